namespace Blockyard.Blocks;

/// <summary>One block type: its name, id, atlas tiles, flags, stack limit, colour and item picture.</summary>
public class Block
{
    public string? BlockName;
    public int BlockID = -1;
    public bool Transparent = true;
    public bool IsCollider = true;
    public int TextureX;
    public int TextureY;
    public Texture? ItemView;
    public int TextureXSide;
    public int TextureYSide;
    public int TextureXBottom;
    public int TextureYBottom;
    public int BlockMaxStack;
    public bool BlockGlow;
    public Color BlockColor = Color.White;
    /// <summary>The name the player reads: over the hotbar and on inventory slots.</summary>
    public string DisplayName = "";

    /// <summary>The default block: id -1, see-through, solid, tiles (0, 0), no picture, no stacking.</summary>
    public Block()
    {
    }

    /// <summary>One tile for all six faces.</summary>
    public Block(string name, bool transparent, int tX, int tY)
        : this(name, transparent, tX, tY, tX, tY, tX, tY)
    {
    }

    /// <summary>Top and bottom tile (tX, tY), side tile (sX, sY).</summary>
    public Block(string name, bool transparent, int tX, int tY, int sX, int sY)
        : this(name, transparent, tX, tY, sX, sY, tX, tY)
    {
    }

    /// <summary>Top, side and bottom tiles given separately.</summary>
    public Block(string name, bool transparent, int tX, int tY, int sX, int sY, int bX, int bY)
    {
        IsCollider = true;
        BlockColor = Color.White;
        BlockName = name;
        DisplayName = name;
        Transparent = transparent;
        BlockID = BlockList.Blocks.Count;
        TextureX = tX;
        TextureY = tY;
        TextureXSide = sX;
        TextureYSide = sY;
        TextureXBottom = bX;
        TextureYBottom = bY;
        ItemView = Resources.LoadTexture(name);
    }

    public void SetColor(Color color, bool Glow)
    {
        BlockColor = color;
        BlockGlow = Glow;
    }

    public void SetTextureView(Texture? texture) => ItemView = texture;

    public void SetMaxStack(int maxStack) => BlockMaxStack = maxStack;

    /// <summary>The first registered block with this exact name, or a new default block.</summary>
    public static Block GetBlock(string name) => GetBlock(name, BlockList.Blocks);

    /// <summary>The first block with this exact name in a registry fetched once (a worker's), or a new default block.</summary>
    public static Block GetBlock(string name, List<Block> blocks)
    {
        for (var i = 0; i < blocks.Count; i++)
        {
            if (string.Equals(blocks[i].BlockName, name, StringComparison.Ordinal)) return blocks[i];
        }
        return new Block();
    }

    /// <summary>The first registered block with this id, or a new default block.</summary>
    public static Block GetBlock(int id) => GetBlock(id, BlockList.Blocks);

    /// <summary>The first block with this id in a registry fetched once for many lookups, or a new default block.</summary>
    public static Block GetBlock(int id, List<Block> blocks)
    {
        for (var i = 0; i < blocks.Count; i++)
        {
            if (blocks[i].BlockID == id) return blocks[i];
        }
        return new Block();
    }
}
