using Blockyard.Engine;

namespace Blockyard.WindowTests;

public sealed class WorldViewTests : IDisposable
{
    private readonly GameProcess game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void EnteringAWorldShowsTexturedTerrainUnderTheSky()
    {
        var path = game.PathFor("world.png");
        // Trees grow at random; looking a little up keeps a near one from filling the view.
        var script = game.WriteScript("look.txt", "0 look 0 -120");

        var run = game.Run("--seed", "0", "--frames", "2400", "--script", script, "--screenshot", path);

        Assert.True(run.ExitCode == 0, run.ToString());
        var shot = Screenshot.Read(path);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        // Some sky, and terrain in many shades of its textures.
        Assert.True(shot.FractionNear(RaylibDisplay.SkyColor) > 0.05, "no sky in the picture");
        var ground = 1 - shot.FractionNear(RaylibDisplay.SkyColor);
        Assert.True(ground > 0.2, $"only {ground:P0} of the picture shows something other than sky");
        Assert.True(shot.DistinctColours() > 200, "the terrain is not textured");
    }
}
