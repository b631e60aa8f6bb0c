/*
 * Plays one key script in two headless game processes with the same seed, then compares the final
 * position each run wrote to its stats file.
 */
using System.Text.Json;

namespace Blockyard.WindowTests;

/// <summary>A scripted flight under a fixed step, run twice as separate processes, ends at the same place.</summary>
public sealed class FlightTests
{
    [Fact]
    public void AFixedStepFlightEndsAtTheSamePlaceEveryTime()
    {
        // The last holds start at 120 and run for 150, ending at 270, inside the 300 frames.
        string[] script = ["20 press f", "30 hold space 90", "120 hold d 150", "120 hold shift 150"];
        var ends = new List<string>();
        for (var run = 0; run < 2; run++)
        {
            using var game = new GameProcess();
            var stats = game.PathFor("stats.json");
            var result = game.Run("--headless", "--fixed-step", "--seed", "4", "--frames", "300",
                "--script", game.WriteScript("fly.txt", script), "--stats", stats);
            Assert.True(result.ExitCode == 0, result.ToString());
            using var json = JsonDocument.Parse(File.ReadAllText(stats));
            // Two runs that never moved would match as well.
            Assert.True(json.RootElement.GetProperty("playerTravelled").GetDouble() > 20, "the flight did not get going");
            // The raw JSON text is kept, so the positions are compared digit for digit, without
            // tolerance.
            ends.Add(json.RootElement.GetProperty("playerPosition").GetRawText());
        }

        Assert.Equal(ends[0], ends[1]);
    }
}
