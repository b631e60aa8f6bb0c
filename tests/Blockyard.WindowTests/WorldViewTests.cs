using Blockyard.Engine;
using Blockyard.Settings;

namespace Blockyard.WindowTests;

public sealed class WorldViewTests : IDisposable
{
    private readonly GameProcess game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void EnteringAWorldShowsTexturedTerrainUnderTheSky()
    {
        // A near tree can fill a view, so the player looks a little up and turns to take three pictures: each
        // shows the textured world, and sky shows in the view as a whole. A fixed step: by frame 500 the world
        // around the player has loaded however busy the machine is.
        var views = new[] { game.PathFor("ahead.png"), game.PathFor("turned.png"), game.PathFor("behind.png") };
        var script = game.WriteScript("look.txt",
            "0 look 0 -120",
            $"500 screenshot {views[0]}",
            "510 look 600 0",
            $"520 screenshot {views[1]}",
            "530 look 600 0",
            $"540 screenshot {views[2]}");

        var run = game.Run("--seed", "0", "--fixed-step", "--frames", "600", "--script", script);

        Assert.True(run.ExitCode == 0, run.ToString());
        var shots = views.Select(Screenshot.Read).ToArray();
        Assert.All(shots, shot =>
        {
            Assert.Equal((1280, 720), (shot.Width, shot.Height));
            Assert.True(shot.DistinctColours() > 200, "the terrain is not textured");
            var ground = 1 - shot.FractionNear(GameSky.Daylight);
            Assert.True(ground > 0.2, $"only {ground:P0} of the picture shows something other than sky");
        });
        Assert.True(shots.Max(shot => shot.FractionNear(GameSky.Daylight)) > 0.05, "no sky in any picture");
    }
}
