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
        // Trees grow at random and a near one can fill a view, so the player looks a little up and turns
        // to take three pictures: each shows the textured world, and sky shows in the view as a whole.
        var views = new[] { game.PathFor("ahead.png"), game.PathFor("turned.png"), game.PathFor("behind.png") };
        var script = game.WriteScript("look.txt",
            "0 look 0 -120",
            $"2300 screenshot {views[0]}",
            "2310 look 600 0",
            $"2320 screenshot {views[1]}",
            "2330 look 600 0",
            $"2340 screenshot {views[2]}");

        var run = game.Run("--seed", "0", "--frames", "2400", "--script", script);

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
