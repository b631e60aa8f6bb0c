/*
 * Checks the play script language in two stages. InputScript turns text lines into actions, or
 * refuses a bad line with a message naming it; ScriptPlayer then feeds those actions into an input
 * state frame by frame. The playback tests call BeforeFrame and then BeginFrame for each frame, as
 * the state read afterwards must already hold that frame's script events.
 */
using System.Numerics;
using Blockyard.Desktop;
using Blockyard.Engine;

namespace Blockyard.Tests.Desktop;

public sealed class InputScriptTests
{
    [Fact]
    public void EveryActionIsReadAndCommentsAndBlankLinesAreSkipped()
    {
        // The indented line shows that surrounding blanks are ignored, and the three lines for
        // frame 6 that several actions may share a frame and keep their order.
        var actions = InputScript.Parse(
        [
            "# a walk",
            "",
            "0 press F3",
            "5 hold w 30",
            "  6 click 1  ",
            "6 click 2",
            "6 tap k",
            "7 scroll -2",
            "8 look 12.5 -3",
            "9 screenshot shot.png",
        ], "walk.txt", headless: false);

        // A relative screenshot name is expected as a full path, resolved against the current
        // directory while parsing.
        Assert.Equal(
        [
            new ScriptAction(0, ScriptActionKind.Press, Key.F3),
            new ScriptAction(5, ScriptActionKind.Hold, Key.W, Count: 30),
            new ScriptAction(6, ScriptActionKind.Click, Count: 1),
            new ScriptAction(6, ScriptActionKind.Click, Count: 2),
            new ScriptAction(6, ScriptActionKind.Tap, Key.K),
            new ScriptAction(7, ScriptActionKind.Scroll, Count: -2),
            new ScriptAction(8, ScriptActionKind.Look, Motion: new Vector2(12.5f, -3f)),
            new ScriptAction(9, ScriptActionKind.Screenshot, Text: Path.GetFullPath("shot.png")),
        ], actions);
    }

    /// <summary>
    /// Upper and lower case are both accepted, a digit names its key in the number row, and plain
    /// "shift" means the left one.
    /// </summary>
    [Theory]
    [InlineData("space", Key.Space)]
    [InlineData("Escape", Key.Escape)]
    [InlineData("e", Key.E)]
    [InlineData("7", Key.Digit7)]
    [InlineData("f11", Key.F11)]
    [InlineData("shift", Key.LeftShift)]
    public void KeysAreNamedAsOnTheKeyboard(string name, Key key)
    {
        Assert.True(ScriptKeys.TryParse(name, out var parsed));
        Assert.Equal(key, parsed);
    }

    /// <summary>
    /// The last two rows guard the int range: 2147483000 + 1000 is 2147484000, above the largest
    /// int, 2147483647, so the sum must be refused and not wrap round to a negative frame.
    /// </summary>
    [Theory]
    [InlineData("10 jump", "unknown action \"jump\"")]
    [InlineData("x press e", "the frame must be a whole number")]
    [InlineData("-1 press e", "the frame must be a whole number")]
    [InlineData("3", "expected FRAME ACTION")]
    [InlineData("3 press", "expected 1 argument, found 0")]
    [InlineData("3 press f13", "unknown key \"f13\"")]
    [InlineData("3 hold w", "expected 2 arguments, found 1")]
    [InlineData("3 hold w 0", "positive whole number")]
    [InlineData("3 click 3", "click takes 0 (primary), 1 (secondary) or 2 (middle)")]
    [InlineData("3 tap", "expected 1 argument, found 0")]
    [InlineData("3 scroll up", "scroll takes a whole number")]
    [InlineData("3 look 4", "expected 2 arguments, found 1")]
    [InlineData("3 look 4 NaN", "look takes pixel distances")]
    [InlineData("2147483647 press e", "the action runs past frame 2147483646")]
    [InlineData("2147483000 hold w 1000", "the action runs past frame 2147483646")]
    public void AMalformedLineIsRefusedNamingTheLine(string line, string message)
    {
        // The comment in front puts the bad line second, which proves that skipped lines still
        // count in the reported number.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(["# first", line], "play.txt", headless: false));

        Assert.StartsWith($"play.txt line 2 (\"{line}\")", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void HeadlessRunsRefuseScreenshots()
    {
        // The refusal comes from parsing, before any frame is played.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(["4 screenshot a.png"], "play.txt", headless: true));

        Assert.Contains("line 1", e.Message);
        Assert.Contains("headless", e.Message);
    }

    [Fact]
    public void AMissingScriptIsReportedByName()
    {
        var path = Path.Combine(Path.GetTempPath(), "blockyard-no-such-script-" + Guid.NewGuid().ToString("N"));

        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path, headless: false));

        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void KeysAndButtonsGoDownForTheirFramesAndUpAfterwards()
    {
        // The lines are not in frame order: the hold for frame 2 stands before the actions for
        // frame 1.
        var player = new ScriptPlayer(InputScript.Parse(["2 hold w 3", "1 press e", "1 click 0", "3 scroll 2", "3 look 5 6"], "s", headless: false));
        var input = new InputState();
        var seen = new List<string>();
        for (var frame = 0; frame < 7; frame++)
        {
            player.BeforeFrame(input, frame);
            input.BeginFrame();
            // One text per frame: W held, E pressed, button 0 held, then the scroll, a colon and
            // the horizontal pointer motion. "-E00:0" is thus E pressed, button 0 down, scroll 0
            // and motion 0.
            seen.Add($"{(input.IsKeyHeld(Key.W) ? "W" : "-")}{(input.WasKeyPressed(Key.E) ? "E" : "-")}{(input.IsButtonHeld(0) ? "0" : "-")}{input.Scroll}:{input.PointerDelta.X}");
        }

        // The hold of 3 from frame 2 shows W in frames 2, 3 and 4 and has it up in frame 5, which
        // is also the last frame. Scroll and motion last for frame 3 alone.
        Assert.Equal(["---0:0", "-E00:0", "W--0:0", "W--2:5", "W--0:0", "---0:0", "---0:0"], seen);
        Assert.Equal(5, player.LastFrame);
        // A script that ends with a click runs until the button is up again, so the click happens.
        Assert.Equal(6, new ScriptPlayer(InputScript.Parse(["4 click 0"], "s", headless: true)).LastFrame);
    }

    /// <summary>
    /// With 1 the taps fall on frames 0 to 9; with 0 all ten arrive before frame 0.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void TenTapsOfNoLengthCountTenPressesSpacedOrAllBeforeOneFrame(int framesApart)
    {
        var lines = Enumerable.Range(0, 10).Select(i => $"{i * framesApart} tap k").ToList();
        var player = new ScriptPlayer(InputScript.Parse(lines, "s", headless: true));
        var input = new InputState();
        var pressed = 0;
        for (var frame = 0; frame < 20; frame++)
        {
            player.BeforeFrame(input, frame);
            input.BeginFrame();
            // This adds at most one per frame, so ten taps arriving together reach 10 only if the
            // input state spreads them over later frames. The 20 frames leave room for that.
            if (input.WasKeyPressed(Key.K)) pressed++;
            // A tap goes down and up before the frame, so it shows as a press but never as held.
            Assert.False(input.IsKeyHeld(Key.K));
        }

        Assert.Equal(10, pressed);
    }
}
