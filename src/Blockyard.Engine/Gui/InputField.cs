namespace Blockyard.Engine;

/// <summary>
/// A one-line text box with a caret. A press inside gives it the keyboard, a press elsewhere or Escape
/// takes it away. Typed characters go in at the caret (over the selection) up to
/// <see cref="CharacterLimit"/>; Backspace and Delete remove before and after it, and held down go on
/// removing; the arrows, Home and End move the caret (with shift they select), Ctrl+A selects all and Tab
/// gives the keyboard to <see cref="Next"/>; Enter is left to the panel, which presses its main button.
/// The text scrolls inside the box so the caret always shows.
/// </summary>
public sealed class InputField : Component
{
    private const float RepeatDelay = 0.4f;
    private const float RepeatEvery = 0.04f;
    private float eraseRepeat;
    private long focusedInFrame = -1;
    private string text = "";

    public string Placeholder = "";
    public int CharacterLimit = 32;
    public float FontSize = 20f;

    /// <summary>Shows a star for each character, as a password field does.</summary>
    public bool Masked;

    /// <summary>The field Tab moves the keyboard to.</summary>
    public InputField? Next;

    public string Text
    {
        get => text;
        set
        {
            text = value;
            Caret = value.Length;
            SelectionAnchor = Caret;
        }
    }

    public bool IsFocused { get; private set; }

    /// <summary>Characters before the caret.</summary>
    public int Caret { get; private set; }

    /// <summary>Where the selection began; equal to <see cref="Caret"/> when nothing is selected.</summary>
    public int SelectionAnchor { get; private set; }

    public int SelectionStart => Math.Min(Caret, SelectionAnchor);
    public int SelectionEnd => Math.Max(Caret, SelectionAnchor);
    public bool HasSelection => Caret != SelectionAnchor;

    /// <summary>Pixels of text scrolled out to the left of the box; kept by the painter.</summary>
    internal float ScrollPixels { get; set; }

    /// <summary>The painter's measure of the text: what shows of it, and the width before each character, for the text it was made for.</summary>
    internal (string Text, string Shown, float[] Before) Measured { get; set; } = ("", "", [0f]);

    /// <summary>Gives this field the keyboard, with all its text selected or the caret at the end.</summary>
    public void Focus(bool selectAll = false)
    {
        IsFocused = true;
        // The key that moved the keyboard here is not also this field's.
        focusedInFrame = GameEngine.Current.FrameCount;
        Caret = text.Length;
        SelectionAnchor = selectAll ? 0 : Caret;
    }

    protected override void OnGui()
    {
        var e = Gui.CurrentEvent;
        if (e.Type != GuiEventType.PointerDown || e.Button != 0) return;
        var hit = SceneObject.GetComponent<UiRect>()?.Hit(e.PointerPosition) ?? false;
        if (hit && !IsFocused) Focus();
        else if (!hit) IsFocused = false;
    }

    protected override void OnFrame()
    {
        if (!IsFocused || focusedInFrame == GameEngine.Current.FrameCount) return;
        var input = GameEngine.Current.Input;
        if (input.WasKeyPressed(Key.Escape))
        {
            IsFocused = false;
            return;
        }
        if (input.WasKeyPressed(Key.Tab) && Next != null)
        {
            IsFocused = false;
            Next.Focus(selectAll: true);
            return;
        }
        var shift = input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift);
        var ctrl = input.IsKeyHeld(Key.LeftControl) || input.IsKeyHeld(Key.RightControl);
        if (ctrl && input.WasKeyPressed(Key.A))
        {
            SelectionAnchor = 0;
            Caret = text.Length;
        }
        if (input.WasKeyPressed(Key.Left)) MoveCaret(HasSelection && !shift ? SelectionStart : Caret - 1, shift);
        if (input.WasKeyPressed(Key.Right)) MoveCaret(HasSelection && !shift ? SelectionEnd : Caret + 1, shift);
        if (input.WasKeyPressed(Key.Home)) MoveCaret(0, shift);
        if (input.WasKeyPressed(Key.End)) MoveCaret(text.Length, shift);
        Erase(input, Key.Backspace, -1);
        Erase(input, Key.Delete, 1);
        foreach (var c in input.TypedText)
        {
            if (!char.IsControl(c)) Insert(c);
        }
    }

    private void MoveCaret(int to, bool select)
    {
        Caret = Math.Clamp(to, 0, text.Length);
        if (!select) SelectionAnchor = Caret;
    }

    // One erase per press, then again and again while the key stays down, as in any text box.
    private void Erase(InputState input, Key key, int direction)
    {
        if (input.WasKeyPressed(key))
        {
            EraseOnce(direction);
            eraseRepeat = -RepeatDelay;
        }
        else if (input.IsKeyHeld(key))
        {
            for (eraseRepeat += Time.DeltaTime; eraseRepeat >= RepeatEvery; eraseRepeat -= RepeatEvery) EraseOnce(direction);
        }
    }

    private void EraseOnce(int direction)
    {
        if (HasSelection)
        {
            DeleteSelection();
            return;
        }
        var from = direction < 0 ? Caret - 1 : Caret;
        if (from < 0 || from >= text.Length) return;
        text = text.Remove(from, 1);
        Caret = SelectionAnchor = from;
    }

    private void Insert(char c)
    {
        if (HasSelection) DeleteSelection();
        if (text.Length >= CharacterLimit) return;
        text = text.Insert(Caret, c.ToString());
        Caret = SelectionAnchor = Caret + 1;
    }

    private void DeleteSelection()
    {
        var start = SelectionStart;
        text = text.Remove(start, SelectionEnd - start);
        Caret = SelectionAnchor = start;
    }
}
