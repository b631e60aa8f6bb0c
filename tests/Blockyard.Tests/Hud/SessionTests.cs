/*
 * Checks what a player is shown while the state in Session.Current changes: the loading caption,
 * the menu after a connection ends, and the join address in the pause menu. The tests start a game
 * or enter a scene, write to that shared session, step the engine or press a key, and then read
 * the texts on screen. The order matters, as a text reflects a change of the session only after
 * the step or key press that follows it.
 */
using System.Numerics;
using Blockyard.Engine;
using Blockyard.Frontend;
using Blockyard.Frontend.Together;
using Blockyard.Hud;
using Blockyard.Player;
using Blockyard.Player.Together;
using Blockyard.Scenes;
using Blockyard.Settings;
using Blockyard.Tests.Player;

namespace Blockyard.Tests.Hud;

public sealed class SessionTests
{
    private static readonly JoinTarget Server = new(new ServerAddress("alpha", 30500), "Ada", null);

    [Fact]
    public void AJoiningPlayerIsToldTheyWaitForTheServerThenForTheWorld()
    {
        var (engine, _) = TestGame.Start();
        new SceneObject("Player") { Tag = GameScene.PlayerTag, Position = new Vector3(8, 40, 8) };
        var loading = new SceneObject("Desktop Controls").AddComponent<LoadingIndicator>();
        engine.Step();
        Assert.StartsWith("Loading the world: 0 of 27", loading.Caption);

        Session.Current.Joined = Server;
        engine.Step();
        Assert.Equal("Connecting to host…", loading.Caption);
        Assert.Contains(engine.Gui.Commands, c => c.Text == "Connecting to host…");

        // Joined without Connected gives the connecting text; with both set the caption turns to
        // counting chunks.
        Session.Current.Connected = true;
        engine.Step();
        Assert.Equal("Receiving the world… 0 of 27 chunks around you are ready", loading.Caption);
    }

    [Theory]
    [InlineData(false, "the password is wrong")]
    [InlineData(true, "The server stopped answering")]
    public void AConnectionThatEndsGoesBackToTheMenuWithTheReason(bool connected, string reason)
    {
        using var rig = new GameSceneRig();
        rig.Enter("Joined", 3);
        var session = Session.Current;
        session.Joined = Server;
        session.Connected = connected;
        // Escape pauses the game first, so the later check on Paused shows that ending the session
        // also lifts the pause.
        rig.PressKey(Key.Escape);

        session.End(reason);
        rig.Steps(3);

        Assert.Equal(MenuScene.Name, rig.Engine.ActiveSceneName);
        Assert.False(rig.Engine.Paused);
        var menu = rig.Engine.FindComponents<Menu>().Single();
        // Where the reason appears depends on how far the player got: a lost game shows it on the
        // main menu, a failed join on the join panel, where the player can try again.
        if (connected)
        {
            Assert.True(menu.MainMenuPanel.ActiveSelf);
            Assert.Equal(reason, menu.MainErrorText.Text);
        }
        else
        {
            Assert.True(menu.NETPanel.ActiveSelf);
            Assert.Equal(reason, menu.JoinPanel.StatusText.Text);
        }
    }

    [Fact]
    public void ThePauseMenuOfAHostedWorldSaysWhereOthersJoin()
    {
        using var rig = new GameSceneRig();
        rig.Enter("Hosted", 3);
        rig.PressKey(Key.Escape);
        Assert.Equal("", rig.Pause.JoinAtText.Text);
        // This closes the menu, so that the next Escape opens it afresh with HostPort set.
        rig.PressKey(Key.Escape);

        Session.Current.HostPort = 30600;
        rig.PressKey(Key.Escape);
        // The host part differs between machines, so the pattern fixes only the port and the next
        // line compares the address.
        Assert.Matches(@"^Others join at \S+:30600$", rig.Pause.JoinAtText.Text);
        Assert.Contains(HostAddress.OthersJoinAt(30600).ToString(), rig.Pause.JoinAtText.Text);
    }
}
