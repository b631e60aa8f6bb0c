/*
 * Checks that position, look, time of day and carried stacks outlast a visit to a world, from the
 * file's encoding up to whole game scenes that are entered, left and entered again. GoodFile makes
 * a valid file, Damaged spoils its text and EnterLogged enters the world while collecting the log,
 * so a test can plant a file and watch what the game makes of it. A planted file has to be in
 * place before Enter, as the player is restored on the way in. The hotbar, the selected slot, the
 * worker count and the log event are static and outlive a single rig.
 */
using System.Numerics;
using System.Text;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.Frontend;
using Blockyard.Player;
using Blockyard.Player.Inventory;
using Blockyard.Player.State;
using Blockyard.Scenes;
using Blockyard.Settings;
using Blockyard.World.Chunks;
using Blockyard.World.Streaming;

namespace Blockyard.Tests.Player.State;

public sealed class PlayerStateTests
{
    private static Block Block(string name) => BlockList.GetBlock(name)!;

    [Fact]
    public void AStateComesBackFromItsFileAsItWent()
    {
        // Slots hold block names and not Block objects, so this round trip needs no world. Slot 8
        // and a stack of 64 are still accepted, where the damage cases below use 9 and 65.
        var state = new PlayerState { Position = new Vector3(-12.5f, 70.25f, 3e6f), Yaw = 1.5f, Pitch = -0.4f, SelectedSlot = 8, TimeOfDay = 18.5 };
        state.Grid[8, 5] = new StoredSlot("Sand", 64);
        state.Grid[0, 0] = new StoredSlot("Dirt", 1);
        state.Hotbar[4] = new StoredSlot("Log", 9);

        var back = PlayerStateFile.Decode(PlayerStateFile.Encode(state), out var damage)!;

        Assert.Null(damage);
        Assert.Equal((state.Position, state.Yaw, state.Pitch, state.SelectedSlot, state.TimeOfDay), (back.Position, back.Yaw, back.Pitch, back.SelectedSlot, back.TimeOfDay));
        Assert.Equal(state.Grid, back.Grid);
        Assert.Equal(state.Hotbar, back.Hotbar);
    }

    /// <summary>
    /// The edits in Damaged rely on this content: the single stack of five dirt in hotbar slot 0,
    /// the selected slot left at 0 and no time of day set. The rest of the hotbar and the whole
    /// grid stay empty.
    /// </summary>
    private static string GoodFile(Vector3 position) => Encoding.UTF8.GetString(PlayerStateFile.Encode(new PlayerState
    {
        Position = position,
        Yaw = 1f,
        Hotbar = { [0] = new StoredSlot("Dirt", 5) },
    }));

    /// <summary>
    /// A label without an arm of its own is the file's whole text, as with "not json". The time is
    /// inserted beside selectedSlot because GoodFile sets none to replace. "short hotbar" removes
    /// the empty slot after the filled one, which leaves the list one entry short. The x coordinate
    /// needs a pattern, since the tests work out the position at run time.
    /// </summary>
    private static string Damaged(string good, string damage) => damage switch
    {
        "selectedSlot 9" => good.Replace("\"selectedSlot\": 0", "\"selectedSlot\": 9"),
        "time of day 24" => good.Replace("\"selectedSlot\": 0", "\"selectedSlot\": 0, \"timeOfDay\": 24"),
        "unknown block" => good.Replace("\"Dirt\"", "\"Diamond\""),
        "stack of 65" => good.Replace("\"count\": 5", "\"count\": 65"),
        "empty stack" => good.Replace("\"count\": 5", "\"count\": 0"),
        "short hotbar" => good.Replace("},\n    null,", "},"),
        "position not a number" => System.Text.RegularExpressions.Regex.Replace(good, "\"x\": [-0-9.]+", "\"x\": \"far\""),
        _ => damage,
    };

    /// <summary>Every kind of damage, met the way a player meets it: entering the world in a fresh process.</summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("selectedSlot 9")]
    [InlineData("time of day 24")]
    [InlineData("unknown block")]
    [InlineData("stack of 65")]
    [InlineData("empty stack")]
    [InlineData("short hotbar")]
    [InlineData("position not a number")]
    public void ADamagedPlayerFileIsKeptAsideAndThePlayerStartsAtTheWorldsStartWithTheStartingContents(string damage)
    {
        Vector3 start;
        // An undisturbed visit with the same seed tells where this world starts. Its rig is
        // disposed before the next one is built, because both work on the game's static state.
        using (var first = new GameSceneRig())
        {
            first.Enter("Beta", 3);
            start = first.Player.Position;
        }
        using var rig = new GameSceneRig();
        // The file places the player 30 units from the start, so standing at the start afterwards
        // shows that nothing of its position was used.
        var good = GoodFile(start + new Vector3(30, 0, 0));
        var text = Damaged(good, damage);
        // An edit that finds nothing to replace returns the good text, and the test would then
        // prove nothing.
        Assert.NotEqual(good, text);
        var path = Path.Combine(rig.StoreRoot, "Beta", PlayerStateFile.FileName);
        // The world has not been entered in this rig yet, so its directory is made by hand to hold
        // the planted file.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        var logged = EnterLogged(rig);

        Assert.Equal(text, File.ReadAllText(path + ".damaged"));
        Assert.Contains(logged, l => l.Contains(path) && l.Contains("world's start"));
        Assert.Equal(start, rig.Player.Position);
        Assert.Equal(0f, rig.Body.Yaw);
        // The file's five dirt must not turn up in the hotbar; the 12 dirt in the grid are the
        // starting contents.
        Assert.Null(PlayerInventory.HotbarItems[0]);
        Assert.Equal((Block("Dirt"), 12), (rig.Inventory.InventoryItems[0, 0], rig.Inventory.InventoryNum[0, 0]));
    }

    /// <summary>A position 32-bit cells cannot hold, as a hand-edited or foreign file carries.</summary>
    [Theory]
    [InlineData(2.2e9f, 80f, 0f)]
    [InlineData(0f, 3e8f, 0f)]
    [InlineData(0f, 80f, -1e11f)]
    [InlineData(30_000_002f, 80f, 0f)]
    public void AStoredPositionBeyondTheWorldPutsThePlayerAtTheWorldsStartWithWhatTheyCarried(float x, float y, float z)
    {
        Vector3 start;
        using (var first = new GameSceneRig())
        {
            first.Enter("Beta", 3);
            start = first.Player.Position;
        }
        using var rig = new GameSceneRig();
        var path = Path.Combine(rig.StoreRoot, "Beta", PlayerStateFile.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The file is well formed and only its position is out of bounds, so the stack must still
        // arrive and the file is not set aside. The case 30,000,002 is exact as a float, whose
        // steps are 2 at that size.
        File.WriteAllText(path, GoodFile(new Vector3(x, y, z)));
        var logged = EnterLogged(rig);

        Assert.Equal(start, rig.Player.Position);
        Assert.Equal((Block("Dirt"), 5), (PlayerInventory.HotbarItems[0], PlayerInventory.HotbarNum[0]));
        // Exactly one line may tell of the move to the start, so the message is not repeated frame
        // after frame.
        Assert.Single(logged, l => l.Contains(path) && l.Contains("world's start"));
        Assert.False(File.Exists(path + ".damaged"));
        // The chunk at the start is loaded, so streaming went on around the start and not around
        // the stored position.
        Assert.True(Chunk.Chuncks.ContainsKey(Chunk.Key(start)));
    }

    [Fact]
    public void AGoodPlayerFileIsRestoredInAFreshProcessBeforeTheBlocksAreRegistered()
    {
        using var rig = new GameSceneRig();
        var path = Path.Combine(rig.StoreRoot, "Beta", PlayerStateFile.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, GoodFile(new Vector3(40.5f, 90f, -3.5f)));

        rig.Enter("Beta", 3);

        Assert.True(rig.Engine.FindComponents<PlayerStateKeeper>().Single().Restored);
        Assert.Equal(new Vector3(40.5f, 90f, -3.5f), rig.Player.Position);
        // A file from before days passed holds no time of day: its world goes on from noon.
        Assert.Equal(GameSky.Noon, rig.Player.GetComponent<DayCycle>()!.Hours, 1);
        Assert.Equal((Block("Dirt"), 5), (PlayerInventory.HotbarItems[0], PlayerInventory.HotbarNum[0]));
        // GoodFile's grid is empty, so a null here shows that the starting 12 dirt were not handed
        // out on top of the restored state.
        Assert.Null(rig.Inventory.InventoryItems[0, 0]);
        Assert.False(File.Exists(path + ".damaged"));
    }

    [Fact]
    public void AWorldLeftAndEnteredAgainPutsThePlayerBackWithWhatTheyCarriedAndANewWorldStartsAfresh()
    {
        using var rig = new GameSceneRig();
        rig.Enter("Beta", 3);
        // Until the ground is there the loading holds the player at the world's start.
        for (var i = 0; i < 3000 && rig.Player.GetComponent<SpawnGate>()!.Waiting; i++) rig.Steps(1);
        // A minute and a half of a 20-minute day: the afternoon.
        rig.Steps(60 * 90);
        // About 2.9 units from where the player stands, well beyond the half unit allowed when the
        // position is compared at the end.
        var spot = rig.Player.Position + new Vector3(2.25f, 0.5f, -1.75f);
        rig.Player.Position = spot;
        rig.Body.Yaw = 2f;
        rig.Body.Pitch = -0.5f;
        // The dirt in slot (0, 0) does not take sand, so the 70 are split into 64 in (1, 0) and 6
        // in (2, 0).
        rig.Inventory.AddItem(Block("Sand"), 70);
        PlayerInventory.HotbarItems[2] = Block("Log");
        PlayerInventory.HotbarNum[2] = 3;
        PlayerInventory.SelectedSlot = 2;
        // Ninety seconds of a 20-minute day are 1.8 hours, so from noon this is about 13.8 or a
        // little later, far enough from 12 for the check at the end to tell the stored time from a
        // fresh one.
        var hours = rig.Player.GetComponent<DayCycle>()!.Hours;
        rig.PressKey(Key.Escape);
        Assert.True(rig.Engine.Paused);
        rig.Click(rig.Pause.SaveAndQuitButton);
        rig.Steps(1);
        Assert.Equal(MenuScene.Name, rig.Engine.ActiveSceneName);
        Assert.False(rig.Engine.Paused);
        Assert.False(rig.Engine.Input.PointerLocked);
        Assert.True(File.Exists(Path.Combine(rig.StoreRoot, "Beta", PlayerStateFile.FileName)));

        // Another world first: it starts at its own start with the starting contents.
        rig.Enter("Gamma", 4);
        // Gamma overwrites the static hotbar and selected slot with its own, so what is found in
        // Beta afterwards can only come from Beta's file.
        Assert.NotEqual(spot, rig.Player.Position);
        Assert.Equal(GameSky.Noon, rig.Player.GetComponent<DayCycle>()!.Hours, 1);
        Assert.Equal(0, PlayerInventory.SelectedSlot);
        Assert.Null(PlayerInventory.HotbarItems[2]);
        Assert.Equal((Block("Dirt"), 12), (rig.Inventory.InventoryItems[0, 0], rig.Inventory.InventoryNum[0, 0]));
        rig.Engine.LoadScene(SceneList.MenuIndex);
        rig.Steps(1);

        // The seed is left out, so the 3 checked next must come from what the world itself stored.
        rig.Enter("Beta", null);
        Assert.Equal(3, GameManager.Seed);
        Assert.True(Vector3.Distance(spot, rig.Player.Position) < 0.5f, $"{rig.Player.Position}");
        Assert.Equal((2f, -0.5f), (rig.Body.Yaw, rig.Body.Pitch));
        Assert.Equal(hours, rig.Player.GetComponent<DayCycle>()!.Hours, 1);
        Assert.Equal(2, PlayerInventory.SelectedSlot);
        Assert.Equal((Block("Log"), 3), (PlayerInventory.HotbarItems[2], PlayerInventory.HotbarNum[2]));
        Assert.Equal((Block("Sand"), 64), (rig.Inventory.InventoryItems[1, 0], rig.Inventory.InventoryNum[1, 0]));
        Assert.Equal((Block("Sand"), 6), (rig.Inventory.InventoryItems[2, 0], rig.Inventory.InventoryNum[2, 0]));
    }

    [Fact]
    public void ThePlayerIsWrittenEveryThirtySecondsOfPlay()
    {
        using var rig = new GameSceneRig();
        rig.Enter("Beta", 3);
        var path = Path.Combine(rig.StoreRoot, "Beta", PlayerStateFile.FileName);
        // At 60 frames a second this is 29 seconds of play, and the next call reaches 31, so the
        // first write must fall between the two.
        rig.Steps(60 * 29);
        Assert.False(File.Exists(path));
        rig.Steps(60 * 2);
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void AWorldLeftBeforeItsDirectoryExistsGetsNoPlayerFileAndSoNoSeedlessDirectory()
    {
        using var rig = new GameSceneRig();
        // No workers: no generated chunk makes the directory again behind the test's back.
        ChunkPipeline.WorkerCountSetting = 0;
        rig.Enter("Beta", 3);
        var directory = Path.Combine(rig.StoreRoot, "Beta");
        // Entering may already have made the directory, so it is removed to bring about the state
        // under test.
        if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);

        // Saved directly instead of waiting for the timed write. With the directory missing, Save
        // must write nothing: creating it would leave a world that holds a player but no seed.
        rig.Engine.FindComponents<PlayerStateKeeper>().Single().Save();

        Assert.False(Directory.Exists(directory));
    }

    // Enters the world "Beta" of seed 3 and answers the lines logged meanwhile.
    private static List<string> EnterLogged(GameSceneRig rig)
    {
        var logged = new List<string>();
        // The handler comes off again even when entering throws, since the event is static and
        // would go on feeding this list during later tests.
        Log.LineWritten += logged.Add;
        try
        {
            rig.Enter("Beta", 3);
        }
        finally
        {
            Log.LineWritten -= logged.Add;
        }
        return logged;
    }
}
