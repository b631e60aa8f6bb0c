/*
 * Checks that a player's position, look, selected slot and carried stacks survive being stored and
 * read again, first through the encoder alone and then through whole game scenes. The damage test
 * encodes a good state, spoils its text and expects the reader to refuse it and set the file
 * aside. The scene tests enter a world, change the player, leave through the pause menu and enter
 * again, or let play run until the file appears. Much of what they touch is static, such as
 * PlayerInventory and Log.LineWritten, so what one test leaves behind can reach another.
 */
using System.Numerics;
using System.Text;
using Blockyard.Engine;

namespace Blockyard.Tests.Player;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which keeps them from
/// changing the game's static state under one another.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PlayerStateTests
{
    private static Block Block(string name) => BlockList.GetBlock(name)!;

    [Fact]
    public void AStateComesBackFromItsFileAsItWent()
    {
        GameStatics.NewWorld();
        // The values sit at the edge of what the decoder takes: slot 8 and a stack of 64 must pass
        // here, while slot 9 and a stack of 65 count as damage in the test below. The filled grid
        // cells include the first, [0, 0].
        var state = new PlayerState { Position = new Vector3(-12.5f, 70.25f, 3e6f), Yaw = 1.5f, Pitch = -0.4f, SelectedSlot = 8 };
        state.Items[8, 5] = Block("Sand");
        state.Counts[8, 5] = 64;
        state.Items[0, 0] = Block("Dirt");
        state.Counts[0, 0] = 1;
        state.HotbarItems[4] = Block("Log");
        state.HotbarCounts[4] = 9;

        var back = PlayerStateFile.Decode(PlayerStateFile.Encode(state), out var damage)!;

        Assert.Null(damage);
        Assert.Equal((state.Position, state.Yaw, state.Pitch, state.SelectedSlot), (back.Position, back.Yaw, back.Pitch, back.SelectedSlot));
        Assert.Equal(state.Items, back.Items);
        Assert.Equal(state.Counts, back.Counts);
        Assert.Equal(state.HotbarItems, back.HotbarItems);
        Assert.Equal(state.HotbarCounts, back.HotbarCounts);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("selectedSlot 9")]
    [InlineData("unknown block")]
    [InlineData("stack of 65")]
    [InlineData("short hotbar")]
    [InlineData("position not a number")]
    public void ADamagedPlayerFileIsKeptAsideAndThePlayerStartsAfresh(string damage)
    {
        var (engine, _) = GameStatics.NewWorld();
        var data = Path.Combine(Path.GetTempPath(), "blockyard-player-" + Guid.NewGuid().ToString("N"));
        engine.App.DataPath = data;
        try
        {
            // Five dirt in hotbar slot 0 give the edits below something to find. They match the
            // encoder's exact spacing and line breaks. A label without an arm of its own, such as
            // "{}", becomes the file's text itself.
            var good = Encoding.UTF8.GetString(PlayerStateFile.Encode(new PlayerState { HotbarItems = { [0] = Block("Dirt") }, HotbarCounts = { [0] = 5 } }));
            var text = damage switch
            {
                "selectedSlot 9" => good.Replace("\"selectedSlot\": 0", "\"selectedSlot\": 9"),
                "unknown block" => good.Replace("\"Dirt\"", "\"Diamond\""),
                "stack of 65" => good.Replace("\"count\": 5", "\"count\": 65"),
                "short hotbar" => good.Replace("\"hotbar\": [", "\"hotbar\": [").Replace("},\n    null,", "},"),
                "position not a number" => good.Replace("\"x\": 0", "\"x\": \"far\""),
                _ => damage,
            };
            // Replace returns the same text when it finds nothing, so a change in the encoder's
            // layout would quietly test a good file without this check.
            Assert.NotEqual(good, text);
            Directory.CreateDirectory(Path.Combine(data, "Worlds", "Beta"));
            var path = PlayerStateFile.PathOf("Beta");
            File.WriteAllText(path, text);
            var logged = new List<string>();
            // The event is static: the handler is taken off again in the finally block, or lines
            // from later tests would still reach this list.
            Log.LineWritten += logged.Add;
            try
            {
                Assert.Null(PlayerStateFile.Read("Beta"));
            }
            finally
            {
                Log.LineWritten -= logged.Add;
            }

            // The file is moved and not just refused: its old path is free again and the spoiled
            // text stays readable beside it.
            Assert.False(File.Exists(path));
            Assert.Equal(text, File.ReadAllText(path + ".damaged"));
            Assert.Contains(logged, l => l.Contains(path) && l.Contains("start"));
        }
        finally
        {
            engine.Shutdown();
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void AWorldLeftAndEnteredAgainPutsThePlayerBackWithWhatTheyCarriedAndANewWorldStartsAfresh()
    {
        using var rig = new GameSceneRig();
        rig.Enter("Beta", 3);
        var spot = rig.Player.Position + new Vector3(2.25f, 0.5f, -1.75f);
        rig.Player.Position = spot;
        rig.Body.Yaw = 2f;
        rig.Body.Pitch = -0.5f;
        // Slot (0, 0) already holds dirt, so the 70 sand go to the next ones: 64 fill (1, 0) and
        // the other 6 go to (2, 0), as the last asserts check.
        rig.Inventory.AddItem(Block("Sand"), 70);
        PlayerInventory.HotbarItems[2] = Block("Log");
        PlayerInventory.HotbarNum[2] = 3;
        PlayerInventory.SelectedSlot = 2;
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
        // The hotbar and the selected slot are static, so visiting Gamma proves two things: Beta's
        // values do not leak into another world, and when they return later they come from Beta's
        // file.
        Assert.NotEqual(spot, rig.Player.Position);
        Assert.Equal(0, PlayerInventory.SelectedSlot);
        Assert.Null(PlayerInventory.HotbarItems[2]);
        Assert.Equal((Block("Dirt"), 12), (rig.Inventory.InventoryItems[0, 0], rig.Inventory.InventoryNum[0, 0]));
        rig.Engine.LoadScene(SceneList.MenuIndex);
        rig.Steps(1);

        // No seed is passed this time, so the 3 checked next has to come from what Beta stored.
        rig.Enter("Beta", null);
        Assert.Equal(3, GameManager.Seed);
        // The spot lies about 2.9 units from where the player stood before the move, so the half
        // unit allowed here cannot mistake that place for the stored one.
        Assert.True(Vector3.Distance(spot, rig.Player.Position) < 0.5f, $"{rig.Player.Position}");
        Assert.Equal((2f, -0.5f), (rig.Body.Yaw, rig.Body.Pitch));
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
        // At 60 frames a second this is 29 seconds without a file; the 2 seconds added below reach
        // 31, so the first write has to fall in between.
        rig.Steps(60 * 29);
        Assert.False(File.Exists(path));
        rig.Steps(60 * 2);
        Assert.True(File.Exists(path));
    }
}
