using System.Collections;
using Blockyard.Blocks;

namespace Blockyard.World.Cells;

/// <summary>
/// The cells of one chunk as plain data: the chunk's key and a block (none for air) in each of its
/// 16 × 16 × 16 cells, nothing of the scene. Files, terrain, the read-ahead and the chunk component hand
/// it around; every read and write of a cell goes through its members, [x, y, z] as the design's grid.
/// </summary>
/// <remarks>
/// Most chunks of a streamed world are all air or all stone, so the cells are held compactly: a chunk of
/// one kind of block holds that block only; any other holds one byte a cell, naming an entry of its own
/// palette of the kinds it holds. A worker may be filling the cells while another thread reads single
/// ones: every read sees either the old block of a cell or the new one. Cells are written by one thread
/// at a time (the worker that fills them, then the frame loop); a write that changes how they are held
/// takes a lock.
/// </remarks>
public sealed class ChunkCells : IEnumerable<Block?>
{
    public const int Width = 16;
    public const int Height = 16;

    /// <summary>Cells of a chunk.</summary>
    public const int Count = Width * Height * Width;

    // Palette entries a byte can name.
    private const int MostKinds = 256;
    private const int FirstPaletteRoom = 8;

    private readonly object writeGate = new();
    private Layout layout;

    /// <summary>All air.</summary>
    public ChunkCells(Vector3 key)
    {
        Key = key;
        layout = new Layout([null], null);
    }

    /// <summary>Cells copied from a grid [x, y, z] of the chunk's size.</summary>
    public ChunkCells(Vector3 key, Block?[,,] grid) : this(key)
    {
        if (grid.GetLength(0) != Width || grid.GetLength(1) != Height || grid.GetLength(2) != Width)
            throw new ArgumentException("A chunk's grid is 16 × 16 × 16 cells.", nameof(grid));
        for (var x = 0; x < Width; x++)
            for (var y = 0; y < Height; y++)
                for (var z = 0; z < Width; z++)
                    Write(x, y, z, grid[x, y, z]);
        Compact();
    }

    // The same cells at another key; they are shared, so a write through either shows in both.
    private ChunkCells(Vector3 key, ChunkCells cells)
    {
        Key = key;
        writeGate = cells.writeGate;
        layout = cells.Current;
        shared = cells;
    }

    // Cells moved to another key read the original's layout, which writes keep up to date.
    private readonly ChunkCells? shared;

    /// <summary>A grid becomes cells at no key yet; a chunk given them moves them to its own.</summary>
    public static implicit operator ChunkCells(Block?[,,] grid) => new(Vector3.Zero, grid);

    /// <summary>The chunk key: the world position of the chunk's lowest corner.</summary>
    public Vector3 Key { get; }

    /// <summary>These cells, at another key.</summary>
    public ChunkCells MovedTo(Vector3 key) => key == Key ? this : new ChunkCells(key, shared ?? this);

    /// <summary>The block of cell [x, y, z]; none for air.</summary>
    public Block? this[int x, int y, int z]
    {
        get => Read(x, y, z);
        set => Write(x, y, z, value);
    }

    /// <summary>Whether every cell holds the same block (or air), which is then all the cells hold.</summary>
    public bool IsUniform => Current.Ids == null;

    /// <summary>The block every cell holds, when <see cref="IsUniform"/>.</summary>
    public Block? UniformBlock => Current.Palette[0];

    /// <summary>Bytes the cells hold beyond the object: a byte a cell and the palette, nothing for one kind of block.</summary>
    public long Bytes
    {
        get
        {
            var now = Current;
            return now.Ids == null ? 0 : now.Ids.Length + (long)now.Palette.Length * IntPtr.Size;
        }
    }

    public Block? Read(int x, int y, int z)
    {
        var now = Current;
        var ids = now.Ids;
        if (ids == null) return now.Palette[0];
        var id = Volatile.Read(ref ids[Index(x, y, z)]);
        var palette = now.Palette;
        // A palette grown after this layout was read already names the new entry.
        return id < palette.Length ? palette[id] : Current.Palette[id];
    }

    public void Write(int x, int y, int z, Block? b)
    {
        // A kind the palette holds already is one byte written.
        var held = Current;
        if (held.Ids != null && PaletteIndex(held, b) is var known and >= 0)
        {
            Volatile.Write(ref held.Ids[Index(x, y, z)], (byte)known);
            return;
        }
        lock (writeGate)
        {
            var now = Current;
            if (now.Ids == null)
            {
                if (ReferenceEquals(now.Palette[0], b)) return;
                var palette = new Block?[FirstPaletteRoom];
                palette[0] = now.Palette[0];
                palette[1] = b;
                var ids = new byte[Count];
                ids[Index(x, y, z)] = 1;
                Publish(new Layout(palette, ids, kinds: 2));
                return;
            }
            Volatile.Write(ref now.Ids[Index(x, y, z)], IdOf(now, b));
        }
    }

    /// <summary>
    /// Copies how the cells are held now, for a thread that reads them all: the palette's kinds (answered)
    /// and each cell's entry into <paramref name="ids"/> (Count long), cell [x, y, z] at (x * Height + y) * Width + z.
    /// Cells of one kind copy no ids and answer a palette of that one kind.
    /// </summary>
    public ReadOnlySpan<Block?> CopyKinds(Span<byte> ids)
    {
        var now = Current;
        if (now.Ids == null) return now.Palette.AsSpan(0, 1);
        now.Ids.CopyTo(ids);
        // A kind added after this layout was read: read again, the ids then name only entries it has.
        var latest = Current;
        if (!ReferenceEquals(latest, now))
        {
            if (latest.Ids == null) return latest.Palette.AsSpan(0, 1);
            latest.Ids.CopyTo(ids);
            now = latest;
        }
        return now.Palette.AsSpan(0, Math.Min(now.Palette.Length, MostKinds));
    }

    /// <summary>A reader of the cells as they are held now, for many reads in a row.</summary>
    public CellReader Reader() => new(this, Current);

    /// <summary>
    /// Reads cells of one layout without asking each time how they are held; a cell written meanwhile
    /// reads as its old block or its new one, as through <see cref="Read"/>.
    /// </summary>
    public readonly struct CellReader
    {
        private readonly ChunkCells cells;
        private readonly Block?[] palette;
        private readonly byte[]? ids;

        internal CellReader(ChunkCells cells, Layout layout)
        {
            this.cells = cells;
            palette = layout.Palette;
            ids = layout.Ids;
        }

        public Block? this[int x, int y, int z]
        {
            get
            {
                if (ids == null) return palette[0];
                var id = Volatile.Read(ref ids[Index(x, y, z)]);
                // An entry added since the reader was made lies beyond its palette.
                return id < palette.Length ? palette[id] : cells.Read(x, y, z);
            }
        }
    }

    /// <summary>The block at a world cell position inside the chunk.</summary>
    public Block? ReadAt(Vector3 worldCell) => Read((int)(worldCell.X - Key.X), (int)(worldCell.Y - Key.Y), (int)(worldCell.Z - Key.Z));

    public void WriteAt(Vector3 worldCell, Block? b) => Write((int)(worldCell.X - Key.X), (int)(worldCell.Y - Key.Y), (int)(worldCell.Z - Key.Z), b);

    /// <summary>The column (x, z) from the bottom up into <paramref name="column"/> (Height long).</summary>
    public void ReadColumn(int x, int z, Span<Block?> column)
    {
        var now = Current;
        var ids = now.Ids;
        if (ids == null)
        {
            column[..Height].Fill(now.Palette[0]);
            return;
        }
        var palette = now.Palette;
        var cell = Index(x, 0, z);
        for (var y = 0; y < Height; y++, cell += Width)
        {
            var id = Volatile.Read(ref ids[cell]);
            column[y] = id < palette.Length ? palette[id] : Current.Palette[id];
        }
    }

    /// <summary>
    /// Holds the cells as compactly as they allow: one block when all are alike, and a palette of only the
    /// kinds still in use. Call once the cells are filled (generated or loaded).
    /// </summary>
    public void Compact()
    {
        lock (writeGate)
        {
            var now = Current;
            if (now.Ids == null) return;
            Span<bool> used = stackalloc bool[MostKinds];
            foreach (var id in now.Ids) used[id] = true;
            var kinds = 0;
            var only = 0;
            for (var i = 0; i < now.Kinds; i++)
            {
                if (!used[i]) continue;
                kinds++;
                only = i;
            }
            if (kinds == 1) Publish(new Layout([now.Palette[only]], null));
            else if (kinds < now.Kinds) Publish(WithoutUnused(now, used));
        }
    }

    /// <summary>The key of the chunk that holds a world position: each axis floored to a multiple of the chunk size.</summary>
    public static Vector3 KeyOf(Vector3 p) => new(
        (int)MathF.Floor(p.X / Width) * Width,
        (int)MathF.Floor(p.Y / Height) * Height,
        (int)MathF.Floor(p.Z / Width) * Width);

    /// <summary>The cells in the order of a grid [x, y, z]: z fastest, then y, then x.</summary>
    public IEnumerator<Block?> GetEnumerator()
    {
        for (var x = 0; x < Width; x++)
            for (var y = 0; y < Height; y++)
                for (var z = 0; z < Width; z++)
                    yield return Read(x, y, z);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private Layout Current => Volatile.Read(ref (shared ?? this).layout);

    private void Publish(Layout next) => Volatile.Write(ref (shared ?? this).layout, next);

    // Cell [x, y, z] at (x * Height + y) * Width + z.
    private static int Index(int x, int y, int z) => (x * Height + y) * Width + z;

    // The palette entry of a block, added (in a grown palette, published before any cell names it) if new.
    private byte IdOf(Layout now, Block? b)
    {
        if (PaletteIndex(now, b) is var known and >= 0) return (byte)known;
        if (now.Kinds == MostKinds)
        {
            Compact();
            now = Current;
            if (now.Ids == null || now.Kinds == MostKinds) throw new InvalidOperationException("A chunk holds at most 256 kinds of block.");
            return IdOf(now, b);
        }
        var palette = now.Palette;
        if (now.Kinds == palette.Length) Array.Resize(ref palette, Math.Min(MostKinds, palette.Length * 2));
        else palette = (Block?[])palette.Clone();
        palette[now.Kinds] = b;
        Publish(new Layout(palette, now.Ids, now.Kinds + 1));
        return (byte)now.Kinds;
    }

    private static int PaletteIndex(Layout now, Block? b)
    {
        var palette = now.Palette;
        for (var i = 0; i < now.Kinds; i++)
        {
            if (ReferenceEquals(palette[i], b)) return i;
        }
        return -1;
    }

    private static Layout WithoutUnused(Layout now, Span<bool> used)
    {
        Span<byte> renumbered = stackalloc byte[MostKinds];
        var palette = new Block?[Math.Max(FirstPaletteRoom, now.Palette.Length)];
        var kinds = 0;
        for (var i = 0; i < now.Kinds; i++)
        {
            if (!used[i]) continue;
            renumbered[i] = (byte)kinds;
            palette[kinds++] = now.Palette[i];
        }
        var ids = new byte[Count];
        for (var c = 0; c < Count; c++) ids[c] = renumbered[now.Ids![c]];
        return new Layout(palette, ids, kinds);
    }

    /// <summary>How the cells are held: one block (no ids), or a byte a cell naming the palette's first kinds.</summary>
    internal sealed class Layout(Block?[] palette, byte[]? ids, int kinds = 1)
    {
        public readonly Block?[] Palette = palette;
        public readonly byte[]? Ids = ids;
        public readonly int Kinds = kinds;
    }
}
