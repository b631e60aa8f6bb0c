/*
 * Drives an InputField through simulated keyboard and pointer input and checks its text, caret,
 * selection anchor and focus. xUnit makes a new instance for each test case, so the constructor
 * gives every case a fresh engine with two linked fields, the first focused. Do turns one written
 * step into input followed by one engine frame, and the assertions read the fields afterwards.
 */
using System.Numerics;

namespace Blockyard.Engine.Tests;

/// <summary>The usual keys of a text box, on a field holding "hello world" with the caret at its end.</summary>
public sealed class InputFieldKeysTests : IDisposable
{
    /// <summary>
    /// Initialised before the constructor body runs, so an engine is current by the time Field
    /// creates its scene objects.
    /// </summary>
    private readonly EngineRig rig = new();
    private readonly InputField field;
    private readonly InputField next;

    public InputFieldKeysTests()
    {
        field = Field(new Vector2(100, 100));
        next = Field(new Vector2(100, 200));
        field.Next = next;
        // "hello world" has 11 characters, which leaves room for three more.
        field.CharacterLimit = 14;
        field.Text = "hello world";
        next.Text = "42";
        rig.Engine.Step();
        field.Focus();
        rig.Engine.Step();
    }

    public void Dispose() => rig.Dispose();

    private static InputField Field(Vector2 at)
    {
        var o = new SceneObject("Field");
        var rect = o.AddComponent<UiRect>();
        (rect.Offset, rect.Size) = (at, new Vector2(200, 40));
        return o.AddComponent<InputField>();
    }

    // Steps are keys in angle brackets ("S-" holds shift, "C-" ctrl) or text typed.
    [Theory]
    [InlineData("!", "hello world!", 12, 12)]
    [InlineData("<Home> >>", ">>hello world", 2, 2)]
    [InlineData("<Left> <Left> <Backspace>", "hello wold", 8, 8)]
    [InlineData("<Home> <Delete> H", "Hello world", 1, 1)]
    [InlineData("<Home> <Right> <End> .", "hello world.", 12, 12)]
    [InlineData("<C-A> new", "new", 3, 3)]
    [InlineData("<C-A> <Backspace>", "", 0, 0)]
    [InlineData("<S-Left> <S-Left> <S-Left>", "hello world", 8, 11)]
    [InlineData("<S-Home> <Delete>", "", 0, 0)]
    [InlineData("<Home> <S-End> <Left>", "hello world", 0, 0)]
    [InlineData("<C-A> <Right>", "hello world", 11, 11)]
    [InlineData("<Right> <Delete>", "hello world", 11, 11)]
    [InlineData("<Home> <Left> <Backspace>", "hello world", 0, 0)]
    // Up to the limit of 14 characters, typed over a selection too.
    [InlineData("abcdef", "hello worldabc", 14, 14)]
    [InlineData("<S-Left> xyz", "hello worlxyz", 13, 13)]
    public void KeysEditAtTheCaretAndSelect(string steps, string text, int caret, int anchor)
    {
        // Spaces separate the steps, so a step cannot type a space. In "<S-Left> xyz" the first
        // key selects the "d" (caret 10, anchor 11), x replaces it, and y and z bring the caret to
        // 13.
        foreach (var step in steps.Split(' ')) Do(step);

        Assert.Equal(text, field.Text);
        Assert.Equal((caret, anchor), (field.Caret, field.SelectionAnchor));
    }

    [Fact]
    public void TabGivesTheKeyboardToTheNextFieldWithItsTextSelected()
    {
        Do("<Tab>");
        Assert.False(field.IsFocused);
        Assert.True(next.IsFocused);
        // Caret 2 and anchor 0 span the whole of "42", which is why typing 7 replaces it instead
        // of adding to it.
        Assert.Equal((2, 0), (next.Caret, next.SelectionAnchor));

        Do("7");
        Assert.Equal(("hello world", "7"), (field.Text, next.Text));
    }

    [Fact]
    public void EscapeOrAPressElsewhereTakesTheKeyboardAway()
    {
        Do("<Escape>");
        Assert.False(field.IsFocused);
        // Typing after Escape shows that the field really ignores input, beyond reporting that it
        // lost focus.
        Do("x");
        Assert.Equal("hello world", field.Text);

        field.Focus();
        // The point lies outside the field, and the button stays down through one step so that a
        // frame sees the press.
        rig.Engine.Input.MovePointer(new Vector2(600, 600));
        rig.Engine.Input.ButtonDown(0);
        rig.Engine.Step();
        rig.Engine.Input.ButtonUp(0);
        Assert.False(field.IsFocused);
    }

    /// <summary>
    /// Text without a leading "&lt;" is typed within a single frame. A key step such as
    /// "&lt;S-Left&gt;" loses its brackets, then its prefix, and the remaining "Left" must be the
    /// name of a Key value or Enum.Parse throws.
    /// </summary>
    private void Do(string step)
    {
        var input = rig.Engine.Input;
        if (!step.StartsWith('<'))
        {
            foreach (var c in step) input.AddText(c);
            rig.Engine.Step();
            return;
        }
        var name = step[1..^1];
        var modifier = name.StartsWith("S-") ? Key.LeftShift : name.StartsWith("C-") ? Key.LeftControl : (Key?)null;
        if (modifier != null) name = name[2..];
        var key = Enum.Parse<Key>(name);
        // The modifier goes down before the key, and both are released only after the frame has
        // run, so the frame sees them held together and a repeated step counts as a new press.
        if (modifier is { } m) input.KeyDown(m);
        input.KeyDown(key);
        rig.Engine.Step();
        input.KeyUp(key);
        if (modifier is { } held) input.KeyUp(held);
    }
}
