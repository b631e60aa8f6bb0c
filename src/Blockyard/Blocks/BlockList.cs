namespace Blockyard.Blocks;

/// <summary>The registry of block types, filled when the game scene creates this component.</summary>
public class BlockList : Component
{
    /// <summary>The block types of the run; each id equals its place in the list.</summary>
    public static List<Block> Blocks => GameEngine.Current.Part<Registry>().Blocks;

    // Filled once a run: a world entered again finds the eight types the first one registered.
    protected override void OnCreate() => EnsureFilled();

    /// <summary>Fills the registry unless this run has filled it already.</summary>
    public static void EnsureFilled()
    {
        if (Blocks.Count == 0) Fill();
    }

    /// <summary>Appends the eight block types of the game; each id equals its place in the list.</summary>
    public static void Fill()
    {
        Add(new Block("Dirt", false, 2, 23));
        Add(new Block("Grass", false, 0, 23, 3, 23, 2, 23), "Grass block");
        Add(new Block("TallGrass", false, 8, 21), "Tall grass", plant: true);
        Add(new Block("Stone", false, 1, 23));
        Add(new Block("Sand", false, 2, 22));
        Add(new Block("Log", false, 5, 22, 4, 22, 5, 22));
        Add(new Block("Leaves", false, 5, 20));
        Add(new Block("Cactus", false, 5, 19, 6, 19, 7, 19));
    }

    /// <summary>The first registered block with this exact name, or none.</summary>
    public static Block? GetBlock(string name)
    {
        for (var i = 0; i < Blocks.Count; i++)
        {
            if (string.Equals(Blocks[i].BlockName, name, StringComparison.Ordinal)) return Blocks[i];
        }
        return null;
    }

    private static void Add(Block block, string? displayName = null, bool plant = false)
    {
        block.BlockMaxStack = 64;
        if (displayName != null) block.DisplayName = displayName;
        if (plant) block.IsCollider = false;
        Blocks.Add(block);
    }

    private sealed class Registry
    {
        public readonly List<Block> Blocks = new();
    }
}
