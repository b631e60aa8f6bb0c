/*
 * Measures encoding and decoding one chunk's cells for each pairing of chunk kind and codec, and
 * reports the coded size. Setup fills the raw cells through CellsOf and encodes them once, leaving
 * in the code buffer and codedLength what Decode reads; Decode therefore depends on Setup, while
 * Encode needs only the cells. CellsOf builds its chunk inside an engine that lives just for that
 * call. The size column does not read the measured instance: it makes a fresh one with the same
 * parameters and runs Setup again.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.Network.Protocol;
using Blockyard.World;
using Blockyard.World.Cells;
using Blockyard.World.Terrain;
using K4os.Compression.LZ4;
using ZstdSharp;

/// <summary>
/// Chunk cells coded for the network: the game's own runs against LZ4 and zstd, on real chunks. The
/// "Coded bytes" column is what goes on the wire for one chunk.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(CodedBytesConfig))]
public class CellCodingBenchmarks
{
    public enum Kind { Surface, Underground, AllAir, AllStone }

    public enum Codec { Runs, Lz4, Lz4High, Zstd1, Zstd3 }

    private readonly byte[] cells = new byte[CellRuns.CellCount];
    /// <summary>
    /// One buffer serves all the codecs. The 1,024 bytes above the runs' own bound leave room for
    /// LZ4 and zstd, whose output can exceed the input when nothing compresses.
    /// </summary>
    private readonly byte[] code = new byte[CellRuns.MaxCodedBytes + 1024];
    private readonly byte[] back = new byte[CellRuns.CellCount];
    private readonly Compressor zstd1 = new(1);
    private readonly Compressor zstd3 = new(3);
    private readonly Decompressor unzstd = new();
    private int codedLength;

    [Params(Kind.Surface, Kind.Underground, Kind.AllAir, Kind.AllStone)]
    public Kind Chunk { get; set; }

    [Params(Codec.Runs, Codec.Lz4, Codec.Lz4High, Codec.Zstd1, Codec.Zstd3)]
    public Codec With { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        CellsOf(Chunk, cells);
        codedLength = Encode();
    }

    /// <summary>
    /// Returns the number of bytes written to the front of the code buffer. Repeated runs code the
    /// same cells with the same codec, so codedLength from Setup stays right.
    /// </summary>
    [Benchmark]
    public int Encode() => With switch
    {
        Codec.Runs => CellRuns.Encode(cells, code),
        Codec.Lz4 => LZ4Codec.Encode(cells, code, LZ4Level.L00_FAST),
        Codec.Lz4High => LZ4Codec.Encode(cells, code, LZ4Level.L09_HC),
        Codec.Zstd1 => zstd1.Wrap(cells, code),
        _ => zstd3.Wrap(cells, code),
    };

    [Benchmark]
    public int Decode()
    {
        // Only the written part is passed on, as what lies behind it in the buffer is not coded
        // data.
        var coded = code.AsSpan(0, codedLength);
        switch (With)
        {
            case Codec.Runs:
                CellRuns.Decode(coded, back);
                return back.Length;
            // Both LZ4 levels write the same block format, so one decoder reads either; the same
            // holds for the zstd levels below.
            case Codec.Lz4 or Codec.Lz4High:
                return LZ4Codec.Decode(coded, back);
            default:
                return unzstd.Unwrap(coded, back);
        }
    }

    /// <summary>The cells of a chunk of the kind, made by the game's terrain generator where it is real terrain.</summary>
    public static void CellsOf(Kind kind, Span<byte> cells)
    {
        using var engine = new EngineScope(seed: 0);
        // Underground sits at height 16, the other kinds at 80. AllAir has no case below, so
        // nothing is written to its chunk before the bytes are taken.
        var chunk = new ChunkCells(kind == Kind.Underground ? new Vector3(16, 16, -32) : new Vector3(16, 80, -32));
        switch (kind)
        {
            case Kind.Surface or Kind.Underground:
                var world = GameWorld.Current;
                ChunkTerrain.Generate(world.Terrain, chunk, world.WaitingBlocks, world.NewDecorationRandom);
                break;
            case Kind.AllStone:
                foreach (var (x, y, z) in Cells()) chunk.Write(x, y, z, BlockList.GetBlock("Stone"));
                break;
        }
        CellBytes.Fill(chunk, cells);
    }

    private static IEnumerable<(int, int, int)> Cells() =>
        from x in Enumerable.Range(0, 16) from y in Enumerable.Range(0, 16) from z in Enumerable.Range(0, 16) select (x, y, z);

    private sealed class EngineScope : IDisposable
    {
        private readonly GameEngine engine;

        public EngineScope(int seed) => engine = BenchWorld.Start(seed);

        public void Dispose() => engine.Shutdown();
    }

    private sealed class CodedBytesConfig : ManualConfig
    {
        public CodedBytesConfig() => AddColumn(new CodedBytesColumn());
    }

    private sealed class CodedBytesColumn : IColumn
    {
        public string Id => nameof(CodedBytesColumn);
        public string ColumnName => "Coded bytes";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Size;
        public string Legend => "bytes of one chunk's cells as coded (4,096 raw)";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var bench = new CellCodingBenchmarks
            {
                Chunk = (Kind)benchmarkCase.Parameters["Chunk"],
                With = (Codec)benchmarkCase.Parameters["With"],
            };
            // Costs a chunk and an encode for each value shown, but needs nothing from the
            // measured run.
            bench.Setup();
            return bench.codedLength.ToString();
        }

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
    }
}
