using Blockyard.Settings.Files;

namespace Blockyard.Settings;

/// <summary>
/// What lasts for a whole run of the program, across the worlds entered in it: the settings in use and as
/// stored, where they are stored, the options the command line gave, and what the last world left behind.
/// The run is the current engine's: each engine, and each test with an engine of its own, has its own.
/// </summary>
public sealed class GameRun
{
    private volatile bool somethingLost;

    /// <summary>The run of the current engine.</summary>
    public static GameRun Current => GameEngine.Current.Part<GameRun>();

    /// <summary>What the game uses now; the command line may change it for one run.</summary>
    public GameSettings Settings { get; set; } = new();

    /// <summary>What the settings file holds.</summary>
    public GameSettings StoredSettings { get; set; } = new();

    /// <summary>The directory of the settings file; none until the run reads its settings.</summary>
    public string? SettingsDirectory { get; set; }

    /// <summary>What the settings panel tells the player about the settings file, if anything.</summary>
    public string SettingsNotice { get; set; } = "";

    /// <summary>The page the "Website" button opens unless the command line names another.</summary>
    public const string DefaultWebAddress = "https://example.com/blockyard";

    /// <summary>The page the "Website" button opens.</summary>
    public string WebAddress { get; set; } = DefaultWebAddress;

    /// <summary>Whether the debug overlay shows.</summary>
    public bool OverlayShown { get; set; }

    /// <summary>The time of day, in hours, every world entered in this run starts at; none keeps each world's own.</summary>
    public double? StartTimeOfDay { get; set; }

    /// <summary>Chunk workers of the next world; null for one fewer than the processors (at least one).</summary>
    public int? WorkerCount { get; set; }

    /// <summary>A fixed-step run: the world keeps pace with game time instead of the wall clock.</summary>
    public bool KeepsPaceWithGameTime { get; set; }

    /// <summary>
    /// Every cube face a quad of its own and every chunk drawn on its own, as before faces were merged and
    /// chunks drawn by region: for comparing the two.
    /// </summary>
    public bool PlainMeshes { get; set; }

    /// <summary>Whether meshes are drawn; a run without a window (or a server) only collides with them and casts rays at them.</summary>
    public bool MeshesDrawn { get; set; } = true;

    /// <summary>Blocks waiting for chunks that the last world to end could not keep on disk: they are lost.</summary>
    public int WaitingBlocksLostAtLastEnd { get; set; }

    /// <summary>Whether something of the run could not be saved and is lost (the log says what); any thread may note it.</summary>
    public bool SomethingLost => somethingLost;

    /// <summary>Says in the log what could not be saved, and remembers that the run lost something.</summary>
    public void ReportLoss(string message)
    {
        somethingLost = true;
        Log.Error(message);
    }

    /// <summary>
    /// A file system that fails on demand, for tests: when set, every store write asks it with the target
    /// path, and an exception it answers is thrown as the file system's own would be (a full disk, say).
    /// </summary>
    internal Func<string, Exception?>? FileFault { get; set; }

    /// <summary>The file system calls of the run's durable writes; a test's own to watch or break them.</summary>
    internal DurableWriteSteps WriteSteps { get; set; } = new();
}
