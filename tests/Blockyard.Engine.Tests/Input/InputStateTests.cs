/*
 * Feeds key and button events straight into an InputState and reads it after BeginFrame, which
 * moves waiting presses into the frame. Events may pile up between two frames, so the tests check
 * that quick presses are spread over later frames and that a held key is not counted again.
 */
namespace Blockyard.Engine.Tests;

/// <summary>Presses reported between frames, however short, each count in a frame of their own.</summary>
public sealed class InputStateTests
{
    [Fact]
    public void PressesMadeAndLetGoBeforeOneFrameCountOncePerFrameUntilAllHaveCounted()
    {
        var input = new InputState();
        for (var i = 0; i < 3; i++)
        {
            input.KeyDown(Key.K);
            input.KeyUp(Key.K);
            input.ButtonDown(2);
            input.ButtonUp(2);
        }
        input.KeyDown(Key.E);
        input.KeyUp(Key.E);

        var seen = new List<string>();
        for (var frame = 0; frame < 5; frame++)
        {
            input.BeginFrame();
            seen.Add($"{(input.WasKeyPressed(Key.K) ? "K" : "-")}{(input.WasButtonPressed(2) ? "2" : "-")}{(input.WasKeyPressed(Key.E) ? "E" : "-")}");
        }

        // K and button 2 were pressed three times and fill three frames; E, pressed once, shares
        // the first frame with them instead of waiting behind.
        Assert.Equal(["K2E", "K2-", "K2-", "---", "---"], seen);
    }

    [Fact]
    public void AHeldKeyOrButtonCountsOnePressHoweverLongItIsHeld()
    {
        var input = new InputState();
        input.KeyDown(Key.W);
        input.ButtonDown(0);
        input.BeginFrame();
        Assert.True(input.WasKeyPressed(Key.W) && input.WasButtonPressed(0));

        // A second down without an up between, as a repeating key sends, must not count as a new
        // press.
        input.KeyDown(Key.W);
        input.ButtonDown(0);
        input.BeginFrame();

        Assert.False(input.WasKeyPressed(Key.W) || input.WasButtonPressed(0));
        Assert.True(input.IsKeyHeld(Key.W) && input.IsButtonHeld(0));
    }
}
