/*
 * Checks the clock of the day, the light and sky computed from an hour, and how both behave in the
 * running game. DayCycle.Advance and GameSky.Light are called directly with plain values; the
 * remaining tests enter a world through GameSceneRig, step frames and read the player's DayCycle.
 * Settings and run options are static, and the start time has to be set before the world is
 * entered.
 */
using Blockyard.Engine;
using Blockyard.Player;
using Blockyard.Settings;

namespace Blockyard.Tests.Player;

public sealed class DayCycleTests
{
    /// <summary>
    /// The step is seconds / (minutes × 60) × 24 hours. In the second row 150 s of a 20-minute day
    /// add 3 hours, and 23.5 + 3 = 26.5 wraps to 2.5.
    /// </summary>
    [Theory]
    [InlineData(12.0, 60.0, 20, 13.2)]
    [InlineData(23.5, 150.0, 20, 2.5)]
    [InlineData(6.0, 30.0, 1, 18.0)]
    public void TheClockRunsADayInTheDayLengthAndWrapsPastMidnight(double hours, double seconds, int minutes, double after) =>
        Assert.Equal(after, DayCycle.Advance(hours, seconds, minutes), 9);

    [Theory]
    [InlineData(12.0, 1f)]
    [InlineData(0.0, GameSky.NightBrightness)]
    public void NoonHasFullLightAndTheDaylightSkyAndMidnightAFifth(double hours, float brightness)
    {
        var light = new SceneLight();
        GameSky.Light(light, hours);

        Assert.Equal(brightness, light.Brightness, 3);
        Assert.Equal(light.Sky, light.Fog);
        Assert.Equal(hours == GameSky.Noon ? GameSky.Daylight : GameSky.Night, light.Sky);
        // The sun is high at noon and below the ground at midnight, where the moon is high.
        Assert.Equal(hours == GameSky.Noon, light.SunDirection.Y > 0.5f);
    }

    [Fact]
    public void AtDuskTheSkyGlowsWarmAndTheLightIsBetweenNightAndDay()
    {
        var dusk = new SceneLight();
        GameSky.Light(dusk, 18.5);

        Assert.InRange(dusk.Brightness, GameSky.NightBrightness + 0.05f, 0.6f);
        Assert.True(dusk.Sky.R > dusk.Sky.B && dusk.Sky.R > GameSky.Night.R + 0.2f, $"the dusk sky is {dusk.Sky}");
        // At 18:30 the sun is already just under the horizon, while the sky still glows.
        Assert.InRange(dusk.SunDirection.Y, -0.3f, 0f);
    }

    [Fact]
    public void TheWorldsLightFollowsTheClockWhichStandsWhilePausedAndAtNoonWithoutADayLength()
    {
        using var rig = new GameSceneRig();
        rig.Enter("Beta", 3);
        var day = rig.Player.GetComponent<DayCycle>()!;
        // Compared to one decimal only, as entering the world has already run a few frames.
        Assert.Equal(GameSky.Noon, day.Hours, 1);

        // A minute of a 20-minute day is 1.2 hours.
        var before = day.Hours;
        rig.Steps(60 * 60);
        Assert.Equal(before + 1.2, day.Hours, 2);
        var light = new SceneLight();
        GameSky.Light(light, day.Hours);
        // The engine's light has to equal, exactly, what GameSky gives for the same hour.
        Assert.Equal(light.Brightness, rig.Engine.Light.Brightness);

        rig.PressKey(Key.Escape);
        var paused = day.Hours;
        // Ten seconds, which would add 0.2 hours if the clock ran.
        rig.Steps(600);
        Assert.Equal(paused, day.Hours);
        rig.PressKey(Key.Escape);

        DesktopSettings.Current.DayMinutes = 0;
        // A day length of 0 sends the clock back to noon within one frame.
        rig.Steps(1);
        Assert.Equal(GameSky.Noon, day.Hours);
    }

    [Fact]
    public void TheCommandLinesTimeStartsEveryWorldAndStandsWithoutADayLength()
    {
        using var rig = new GameSceneRig();
        GameRun.Current.StartTimeOfDay = 18.5;
        DesktopSettings.Current.DayMinutes = 0;
        rig.Enter("Beta", 3);
        var day = rig.Player.GetComponent<DayCycle>()!;

        rig.Steps(600);

        // Exact equality: here the clock rests at the given start time and not at noon.
        Assert.Equal(18.5, day.Hours);
        Assert.True(rig.Engine.Light.Brightness < 0.6f, $"the light at 18:30 is {rig.Engine.Light.Brightness}");
    }
}
