using Blockyard.Engine;
using Blockyard.Hud;
using Blockyard.Player;
using Blockyard.Player.Inventory;
using Blockyard.Player.Together;
using Blockyard.Settings;
using Blockyard.Tests.Player;

namespace Blockyard.Tests.Hud;

public sealed class ChatLineTests
{
    private static void Type(GameSceneRig rig, string text)
    {
        foreach (var c in text) rig.Engine.Input.AddText(c);
        rig.Steps(1);
    }

    [Fact]
    public void TypingInTheChatLineDoesNotPlayAndEnterSendsIt()
    {
        using var rig = new GameSceneRig();
        rig.Enter("Chat", 3);
        rig.Steps(30);
        var chat = rig.Engine.FindComponents<ChatBox>().Single();
        var standing = rig.Player.Position;

        // The key that opens the line types nothing into it, even with its letter typed in the same frame.
        rig.Engine.Input.AddText('t');
        rig.PressKey(Key.T);
        Assert.True(chat.IsOpen);
        Assert.Equal("", chat.Typed);

        // Letters that walk, open the inventory or fly only type while the line is open.
        foreach (var key in new[] { Key.W, Key.E, Key.F, Key.F3 }) rig.Engine.Input.KeyDown(key);
        Type(rig, "wef hi");
        rig.Steps(20);
        foreach (var key in new[] { Key.W, Key.E, Key.F, Key.F3 }) rig.Engine.Input.KeyUp(key);
        Assert.Equal("wef hi", chat.Typed);
        Assert.Equal(standing.X, rig.Player.Position.X, 3);
        Assert.Equal(standing.Z, rig.Player.Position.Z, 3);
        Assert.False(PlayerInventory.showInventory);
        Assert.False(rig.Body.Flying);
        Assert.False(DebugOverlay.Shown);

        rig.PressKey(Key.Backspace);
        rig.PressKey(Key.Enter);
        Assert.False(chat.IsOpen);
        Assert.True(rig.Body.Enabled);
        // Played alone, the line shows at once, and nothing waits for a network.
        Assert.Equal(PlayerNames.Default + ": wef h", ChatLog.Current.Lines[^1].Text);
        Assert.False(ChatLog.Current.TryTakeOutgoing(out _));

        // On a server it goes to the server, and shows when the server passes it on.
        Session.Current.Joined = new JoinTarget(new ServerAddress("alpha", 30500), "Ada", null);
        rig.PressKey(Key.T);
        Type(rig, "  to all  ");
        rig.PressKey(Key.Enter);
        Assert.True(ChatLog.Current.TryTakeOutgoing(out var sent));
        Assert.Equal("to all", sent);
        Assert.Equal(PlayerNames.Default + ": wef h", ChatLog.Current.Lines[^1].Text);
    }

    [Fact]
    public void EscapeDropsTheLineWithoutPausingAndTheChatKeyCanBeBoundAgain()
    {
        using var rig = new GameSceneRig();
        rig.Enter("Chat", 3);
        var chat = rig.Engine.FindComponents<ChatBox>().Single();
        DesktopSettings.Change(s => s.Keys.Bind(GameAction.Chat, Key.Y));

        rig.PressKey(Key.T);
        Assert.False(chat.IsOpen);
        rig.PressKey(Key.Y);
        Type(rig, "never mind");
        rig.PressKey(Key.Escape);

        Assert.False(chat.IsOpen);
        Assert.False(rig.Engine.Paused);
        Assert.True(rig.Body.Enabled);
        Assert.Empty(ChatLog.Current.Lines);
        Assert.False(ChatLog.Current.TryTakeOutgoing(out _));
        // The next Escape pauses as usual.
        rig.PressKey(Key.Escape);
        Assert.True(rig.Engine.Paused);
        // Paused, the chat key opens nothing.
        rig.PressKey(Key.Y);
        Assert.False(chat.IsOpen);
    }

    [Fact]
    public void HoldingThePlayerListKeyListsThisPlayerFirstThenTheOthersWithTheirRoundTrips()
    {
        using var rig = new GameSceneRig();
        rig.Enter("Chat", 3);
        var list = rig.Engine.FindComponents<PlayerListPanel>().Single();
        var others = OtherPlayers.Current;
        others.OwnRoundTripMs = 12;
        others.Join(1, "Ada", 0).RoundTripMs = 40;
        others.Join(2, "Grace", 0);

        rig.Steps(1);
        Assert.False(list.Shown);
        rig.Engine.Input.KeyDown(Key.Tab);
        rig.Steps(1);
        Assert.True(list.Shown);
        Assert.Equal([(PlayerNames.Default, "12 ms"), ("Ada", "40 ms"), ("Grace", "-")], list.Rows);
        rig.Engine.Input.KeyUp(Key.Tab);
        rig.Steps(1);
        Assert.False(list.Shown);
    }
}
