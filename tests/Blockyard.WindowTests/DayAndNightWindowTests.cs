using Blockyard.Engine;
using Blockyard.Settings;

namespace Blockyard.WindowTests;

/// <summary>
/// One view of one world at noon, at dusk and at midnight, each started with --time-of-day and its day
/// standing still: the sky shows each time's colour and the ground is lit less and less.
/// </summary>
public sealed class DayAndNightWindowTests
{
    [Fact]
    public void NoonDuskAndMidnightShowTheirSkiesOverGroundLitLessAndLess()
    {
        var times = new[] { ("12:00", 12.0), ("18:30", 18.5), ("00:00", 0.0) };
        var ground = new List<double>();
        foreach (var (text, hours) in times)
        {
            using var game = new GameProcess();
            Directory.CreateDirectory(game.PathFor("config"));
            File.WriteAllText(Path.Combine(game.PathFor("config"), SettingsFile.FileName), "dayMinutes = 0\n");
            var picture = game.PathFor("view.png");
            var script = game.WriteScript("look.txt", "0 look 0 -120", $"500 screenshot {picture}");

            var run = game.Run("--seed", "0", "--fixed-step", "--frames", "510", "--time-of-day", text, "--script", script);

            Assert.True(run.ExitCode == 0, run.ToString());
            var shot = Screenshot.Read(picture);
            var light = new SceneLight();
            GameSky.Light(light, hours);
            // The top left corner is sky at every time, away from where the sun or the moon stands.
            Assert.True(shot.FractionNear(light.Sky, firstRow: 0, rows: 20) > 0.5, $"the sky at {text} is not {light.Sky}: {shot.PixelAt(20, 10)}");
            ground.Add(MeanLevel(shot, shot.Height * 2 / 3, shot.Height / 3));
        }

        Assert.True(ground[1] < ground[0] * 0.7, $"the ground at dusk ({ground[1]:0.000}) is not darker than at noon ({ground[0]:0.000})");
        Assert.True(ground[2] < ground[1] * 0.8, $"the ground at midnight ({ground[2]:0.000}) is not darker than at dusk ({ground[1]:0.000})");
        Assert.InRange(ground[2] / ground[0], 0.1, 0.35);
    }

    // The mean of the red, green and blue of the rows given.
    private static double MeanLevel(Screenshot shot, int firstRow, int rows)
    {
        var sum = 0.0;
        for (var y = firstRow; y < firstRow + rows; y++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                var c = shot.PixelAt(x, y);
                sum += (c.R + c.G + c.B) / 3;
            }
        }
        return sum / (shot.Width * rows);
    }
}
