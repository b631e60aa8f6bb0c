/*
 * Puts two other players and a chat line into a loaded world and checks by screenshot that
 * figures, names, chat and player list appear, and that a figure and its name go when the player
 * leaves. A picture taken beforehand is the baseline. The test never turns the camera, so a pixel
 * position found by projecting a world point stays valid in all the later pictures.
 */
using System.Numerics;
using Blockyard.Engine;
using Blockyard.Hud;
using Blockyard.Player;
using Blockyard.Player.Together;
using Blockyard.Scenes;

namespace Blockyard.WindowTests;

[Collection(WindowInThisProcess.Name)]
public sealed class OthersWindowTests : IDisposable
{
    private readonly WindowedEngine game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void OtherPlayersShowAsNamedFiguresUntilTheyLeaveAndTheChatAndTheListShowOverTheWorld()
    {
        Blockyard.Tests.BareGround.Use();
        game.Engine.LoadScene(SceneList.GameIndex);
        game.Steps(1);
        var loading = game.Engine.FindComponents<LoadingIndicator>().Single();
        // Stops as soon as loading is done, and after 600 frames at the latest, so a stuck load
        // fails below instead of hanging.
        for (var i = 0; i < 600 && !loading.Done; i++) game.Steps(1);
        Assert.True(loading.Done, "the ground did not load");
        game.Steps(30);
        var before = game.Shoot("before.png");

        var player = game.Engine.FindWithTag(GameScene.PlayerTag)!;
        var camera = Camera.Main!;
        // The player's position is its origin, so the offset to the feet is taken off to put Ada
        // on the same ground level, 1.5 to the side and 4 along z.
        var ada = player.Position - GameScene.FeetToOrigin + new Vector3(-1.5f, 0, 4f);
        var others = OtherPlayers.Current;
        var now = Time.SinceStartup;
        others.Join(1, "Ada", now);
        others.Join(2, "Grace", now);
        // Facing the player; Grace a little farther, turned aside and looking up.
        others.Move(1, new PlayerSnapshot(now, ada, MathF.PI, 0f));
        others.Move(2, new PlayerSnapshot(now, ada + new Vector3(3.5f, 0, 2f), MathF.PI * 0.75f, 0.6f));
        ChatLog.Current.AddMessage("Ada", "hello there", now);
        game.Steps(10);
        var shown = game.Shoot("others.png");

        // The shirt, a blue no ground has.
        var body = At(camera, ada + new Vector3(0, FigureMeshes.BodyHeight * 0.8f, 0), shown);
        Assert.True(Distance(before.PixelAt(body.X, body.Y), shown.PixelAt(body.X, body.Y)) > 0.2f, $"no figure where Ada stands: {body} {before.PixelAt(body.X, body.Y)} {shown.PixelAt(body.X, body.Y)}");
        var name = At(camera, ada + new Vector3(0, OtherPlayersView.NameHeight, 0), shown);
        // The box ends at the projected point and reaches up from it: a point at (640, 300) gives
        // columns 600 to 679 and rows 274 to 299.
        var nameArea = (name.X - 40, name.Y - 26, 80, 26);
        // Bright ground or sky can pass for letters, so only the increase over the baseline
        // counts.
        Assert.True(Letters(shown, nameArea) > Letters(before, nameArea) + 20, "no name over Ada's head");
        var chatArea = (12, shown.Height - 190, 400, 84);
        Assert.True(Letters(shown, chatArea) > Letters(before, chatArea) + 100, "the chat lines do not show");

        // Tab stays down until the picture is taken, since the list is expected only while it is
        // held.
        game.Engine.Input.KeyDown(Key.Tab);
        game.Steps(2);
        var list = game.Shoot("list.png");
        game.Engine.Input.KeyUp(Key.Tab);
        var listArea = (list.Width / 2 - 200, 60, 400, 120);
        Assert.True(Letters(list, listArea) > Letters(shown, listArea) + 100, "holding Tab shows no list of players");

        others.Leave(1, Time.SinceStartup);
        game.Steps(2);
        var left = game.Shoot("left.png");
        // With the figure gone, the pixel has to be back near its baseline colour.
        Assert.True(Distance(before.PixelAt(body.X, body.Y), left.PixelAt(body.X, body.Y)) < 0.1f, "Ada's figure stayed after she left");
        Assert.True(Letters(left, nameArea) < Letters(before, nameArea) + 10, "Ada's name stayed after she left");
    }

    private static (int X, int Y) At(Camera camera, Vector3 point, Screenshot shot)
    {
        // A point behind the camera has no place in the picture, so the test fails here rather
        // than read an unrelated pixel.
        Assert.True(camera.WorldToScreen(point, shot.Width, shot.Height, out var at), $"{point} is behind the view");
        return ((int)at.X, (int)at.Y);
    }

    // Pixels of the light letters the GUI writes.
    private static int Letters(Screenshot shot, (int X, int Y, int W, int H) area)
    {
        var count = 0;
        for (var y = area.Y; y < area.Y + area.H; y++)
        {
            for (var x = area.X; x < area.X + area.W; x++)
            {
                var c = shot.PixelAt(x, y);
                // The blue limit is the loosest, so yellowish letters such as (1, 0.9, 0.5) count
                // along with white ones.
                if (c.R > 0.9f && c.G > 0.85f && c.B > 0.4f) count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Adds up the three channel differences, from 0 for equal colours to 3 for black against
    /// white; alpha is left out.
    /// </summary>
    private static float Distance(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
