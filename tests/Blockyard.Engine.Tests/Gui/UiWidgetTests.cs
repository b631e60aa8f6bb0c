/*
 * Tests buttons, input fields, lists, anchors and labels by feeding pointer, key and text events
 * into a headless engine and stepping it. Events take effect in the widgets during engine.Step, so
 * the helpers queue their input first and then run one frame. Box builds the rectangle that the
 * widgets are attached to, and the tests compare clicks, text or screen rectangles with values
 * worked out from its numbers. The clock moves by hand, which makes the timed key repeat exact.
 */
using System.Numerics;

namespace Blockyard.Engine.Tests;

public sealed class UiWidgetTests : IDisposable
{
    private readonly EngineRig rig = new();
    private readonly GameEngine engine;
    private readonly ManualClock clock;

    public UiWidgetTests()
    {
        (engine, clock) = (rig.Engine, rig.Clock);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// A null parent places the box against the display. Its place is the parent's corner plus
    /// anchor times (parent size - own size) plus offset, so a zero anchor makes the offset a plain
    /// distance from the top left.
    /// </summary>
    private static UiRect Box(SceneObject? parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = new SceneObject("Widget");
        o.SetParent(parent);
        var rect = o.AddComponent<UiRect>();
        (rect.Anchor, rect.Offset, rect.Size) = (anchor, offset, size);
        return rect;
    }

    /// <summary>
    /// The button covers x 100 to 300 and y 100 to 150. One frame runs before it is returned, so it
    /// is already live when the first input comes, and the list grows by one entry per click.
    /// </summary>
    private (Button Button, List<int> Clicks) NewButton()
    {
        var button = Box(null, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 50)).SceneObject.AddComponent<Button>();
        var clicks = new List<int>();
        button.AddListener(() => clicks.Add(1));
        engine.Step();
        return (button, clicks);
    }

    /// <summary>
    /// The pointer is moved before the button goes down, so the press is judged at the new place
    /// within the same frame.
    /// </summary>
    private void Press(Vector2 at)
    {
        engine.Input.MovePointer(at);
        engine.Input.ButtonDown(0);
        engine.Step();
    }

    private void Release(Vector2 at)
    {
        engine.Input.MovePointer(at);
        engine.Input.ButtonUp(0);
        engine.Step();
    }

    /// <summary>
    /// This point lies in the 200 by 50 button and also in the 200 by 40 input fields, since both
    /// start at (100, 100).
    /// </summary>
    private static readonly Vector2 Inside = new(150, 120);
    private static readonly Vector2 Outside = new(50, 50);

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void AClickNeedsPressAndReleaseInsideTheButton(bool pressInside, bool releaseInside, int clicks)
    {
        var (button, clicked) = NewButton();
        Press(pressInside ? Inside : Outside);
        Assert.Equal(pressInside, button.IsPressed);
        // A press alone must not click; the listener runs on the release.
        Assert.Empty(clicked);
        Release(releaseInside ? Inside : Outside);
        Assert.Equal(clicks, clicked.Count);
    }

    [Fact]
    public void APressAndReleaseBetweenTwoFramesStillClicksOnce()
    {
        var (_, clicked) = NewButton();
        engine.Input.MovePointer(Inside);
        engine.Input.ButtonDown(0);
        engine.Input.ButtonUp(0);
        engine.Step();
        // The second frame leaves room for a release that counts one frame after its press, and
        // also shows that the click does not repeat.
        engine.Step();
        Assert.Single(clicked);
    }

    [Fact]
    public void APressMadeBeforeTheButtonWasHiddenDoesNotClickWhenItShowsAgain()
    {
        var (button, clicked) = NewButton();
        Press(Inside);
        button.SceneObject.SetActive(false);
        // The button is inactive while the pointer is let go, so the press it remembered must not
        // survive until it is shown again.
        Release(Inside);
        button.SceneObject.SetActive(true);
        engine.Step();
        Assert.Empty(clicked);
    }

    [Fact]
    public void AnInputFieldTakesTypingOnlyWhileFocused()
    {
        var field = Box(null, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 40)).SceneObject.AddComponent<InputField>();
        field.CharacterLimit = 4;
        engine.Step();
        Type("ab");
        // Text typed without focus is dropped, not saved up: "ab" does not turn up once the field
        // is focused below.
        Assert.Equal("", field.Text);

        Press(Inside);
        Release(Inside);
        Type("abc\tde");
        // The tab is skipped and does not use up the limit of 4, so "abc", tab, "de" gives a, b,
        // c, d and loses the e.
        Assert.Equal("abcd", field.Text);
        engine.Input.KeyDown(Key.Backspace);
        engine.Step();
        engine.Input.KeyUp(Key.Backspace);
        Assert.Equal("abc", field.Text);

        // Pressing elsewhere takes the focus away, so the x that follows is ignored although the
        // limit has room for it.
        Press(Outside);
        Type("x");
        Assert.Equal("abc", field.Text);
    }

    [Fact]
    public void BackspaceHeldDownGoesOnRemovingAfterAMoment()
    {
        var field = Box(null, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 40)).SceneObject.AddComponent<InputField>();
        // Eleven characters, so the first removal leaves 10.
        field.Text = "New world 2";
        engine.Step();
        Press(Inside);
        Release(Inside);

        engine.Input.KeyDown(Key.Backspace);
        var lengths = new List<int>();
        for (var i = 0; i < 30; i++)
        {
            // The clock moves 0.02 s before each frame, so entry i is taken i * 0.02 s after the
            // first removal.
            clock.Advance(0.02);
            engine.Step();
            lengths.Add(field.Text.Length);
        }
        engine.Input.KeyUp(Key.Backspace);

        // One at once, then nothing for 0.4 s, then one every 0.04 s until the field is empty.
        Assert.Equal(10, lengths[0]);
        // Entry 18 is 0.36 s after the first removal, still inside the pause. Entry 22 is at 0.44
        // s and entry 29 at 0.58 s, so both fall in the repeating part.
        Assert.Equal(10, lengths[18]);
        Assert.True(lengths[29] < lengths[22] && lengths[22] < lengths[19], string.Join(" ", lengths));
        engine.Step();
        // One more frame after the key is let go must remove nothing.
        Assert.True(field.Text.Length == lengths[29]);
    }

    /// <summary>
    /// The characters are queued together and reach the field in a single frame.
    /// </summary>
    private void Type(string text)
    {
        foreach (var c in text) engine.Input.AddText(c);
        engine.Step();
    }

    [Fact]
    public void AVerticalListStacksVisibleChildrenInOrder()
    {
        var list = Box(null, Vector2.Zero, new Vector2(10, 20), new Vector2(300, 400));
        var layout = list.SceneObject.AddComponent<VerticalList>();
        (layout.Padding, layout.Spacing) = (5f, 4f);
        var first = Box(list.SceneObject, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(100, 30));
        var hidden = Box(list.SceneObject, Vector2.Zero, Vector2.Zero, new Vector2(100, 500));
        var third = Box(list.SceneObject, Vector2.Zero, new Vector2(7, 0), new Vector2(50, 10));
        hidden.SceneObject.SetActive(false);

        // The top is 20 + padding 5 = 25. Padding does not shift x: the middle anchor gives 10 +
        // 0.5 * (300 - 100) = 110. No frame has run, so the layout must be right as soon as it is
        // read.
        Assert.Equal(new Rect(110, 25, 100, 30), first.ScreenRect);
        // The hidden child takes neither its 500 of height nor a gap, so the top is 25 + 30 + 4 =
        // 59; x is 10 + offset 7 = 17.
        Assert.Equal(new Rect(17, 59, 50, 10), third.ScreenRect);
    }

    [Fact]
    public void AListScrollsWithTheWheelAndOnlyItsVisiblePartTakesPresses()
    {
        var list = Box(null, Vector2.Zero, new Vector2(0, 100), new Vector2(300, 200));
        var layout = list.SceneObject.AddComponent<VerticalList>();
        (layout.Padding, layout.Spacing, layout.ScrollStep) = (0f, 0f, 40f);
        // Five rows of 100 make 500 of content in a list 200 high, which leaves 300 to scroll.
        var rows = Enumerable.Range(0, 5).Select(_ => Box(list.SceneObject, Vector2.Zero, Vector2.Zero, new Vector2(300, 100))).ToList();
        var top = rows[0].SceneObject.AddComponent<Button>();
        var clicks = 0;
        top.AddListener(() => clicks++);
        engine.Step();

        engine.Input.MovePointer(new Vector2(150, 150));
        engine.Input.AddScroll(-1f);
        engine.Step();
        // One notch down is -1, times the step of 40, and moves the content up: the top row goes
        // from y 100 to 60.
        Assert.Equal(40f, layout.ScrollOffset);
        Assert.Equal(new Rect(0, 60, 300, 100), rows[0].ScreenRect);

        // The top row now pokes out above the list: a press there misses it, one inside the list hits it.
        Press(new Vector2(150, 70));
        Release(new Vector2(150, 70));
        Assert.Equal(0, clicks);
        Press(new Vector2(150, 120));
        Release(new Vector2(150, 120));
        Assert.Equal(1, clicks);

        // Scrolling stops where the last row's bottom meets the list's bottom.
        engine.Input.AddScroll(-50f);
        engine.Step();
        Assert.Equal(300f, layout.ScrollOffset);
        engine.Input.AddScroll(50f);
        engine.Step();
        Assert.Equal(0f, layout.ScrollOffset);
    }

    [Fact]
    public void AnchorsPlaceABoxInsideItsParent()
    {
        var parent = Box(null, new Vector2(1f, 1f), Vector2.Zero, new Vector2(200, 100));
        var child = Box(parent.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(50, 20));
        var w = engine.Display.Width;
        var h = engine.Display.Height;
        Assert.Equal(new Rect(w - 200, h - 100, 200, 100), parent.ScreenRect);
        // Worked through for x: the parent starts at w - 200, and half of the free 200 - 50 is 75,
        // giving w - 125. For y, h - 100 + 40 - 10 gives h - 70.
        Assert.Equal(new Rect(w - 125, h - 70, 50, 20), child.ScreenRect);
    }

    [Fact]
    public void ALabelIsSplitIntoLinesOnlyWhenItsTextChanges()
    {
        var label = new SceneObject("Label").AddComponent<TextLabel>();
        label.Text = "Load\nAlpha";
        var lines = label.Lines;
        Assert.Equal(["Load", "Alpha"], lines);
        // The same array comes back while the text is unchanged, so reading Lines again does not
        // split the text again.
        Assert.Same(lines, label.Lines);
        label.Text = "Seed file missing\nAlpha";
        Assert.Equal(["Seed file missing", "Alpha"], label.Lines);
    }
}
