/*
 * Sends key taps and clicks through the X server and counts the frames in which the engine reports
 * them as pressed. Each test first moves the pointer over the window, then lets CountPresses tap
 * and step, and at the end checks that nothing is still held.
 */
using Blockyard.Engine;

namespace Blockyard.WindowTests;

/// <summary>Presses shorter than a frame, from the window system itself: every one counts once.</summary>
[Collection(WindowInThisProcess.Name)]
public sealed class QuickPressWindowTests : IDisposable
{
    private const int Presses = 10;
    private const ulong KeysymK = 0x006b;

    private readonly WindowedEngine game = new();
    private readonly WindowSystemEvents events = new();

    public void Dispose()
    {
        events.Dispose();
        game.Dispose();
    }

    [Fact]
    public void KeyTapsWithinSingleFramesCountOnceEach()
    {
        PointIntoTheWindow();
        var counted = CountPresses(() => events.TapKey(KeysymK), () => game.Engine.Input.WasKeyPressed(Key.K));
        Assert.Equal(Presses, counted);
        Assert.False(game.Engine.Input.IsKeyHeld(Key.K));
    }

    /// <summary>
    /// X numbers the right button 3 and the middle one 2, while the game uses 1 and 2, hence the
    /// crossed pairs.
    /// </summary>
    [Theory]
    [InlineData(1u, 0)]
    [InlineData(3u, 1)]
    [InlineData(2u, 2)]
    public void ClicksWithinSingleFramesCountOnceEach(uint xButton, int button)
    {
        PointIntoTheWindow();
        var counted = CountPresses(() => events.TapButton(xButton), () => game.Engine.Input.WasButtonPressed(button));
        Assert.Equal(Presses, counted);
        Assert.False(game.Engine.Input.IsButtonHeld(button));
    }

    private void PointIntoTheWindow()
    {
        var at = Raylib_cs.Raylib.GetWindowPosition();
        events.MovePointer((int)at.X + 200, (int)at.Y + 200);
        game.Steps(3);
    }

    /// <summary>
    /// Looks after both frames of each round, so a lost tap lowers the count and one reported in
    /// two frames raises it.
    /// </summary>
    private int CountPresses(Action tap, Func<bool> pressed)
    {
        var counted = 0;
        for (var i = 0; i < Presses; i++)
        {
            tap();
            game.Steps(1);
            if (pressed()) counted++;
            // A frame between presses, so each press has a frame of its own.
            game.Steps(1);
            if (pressed()) counted++;
        }
        return counted;
    }
}
