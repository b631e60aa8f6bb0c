namespace Blockyard.Engine;

/// <summary>
/// A one-line text box: a press inside gives it the keyboard, a press elsewhere, Enter or Escape
/// takes it away. Typed characters are appended up to <see cref="CharacterLimit"/>; Backspace
/// removes the last one, and held down it goes on removing, as in any text box.
/// </summary>
public sealed class InputField : Component
{
    private const float RepeatDelay = 0.4f;
    private const float RepeatEvery = 0.04f;
    private float backspaceRepeat;

    public string Text = "";
    public string Placeholder = "";
    public int CharacterLimit = 32;
    public float FontSize = 20f;

    public bool IsFocused { get; private set; }

    protected override void OnGui()
    {
        var e = Gui.CurrentEvent;
        if (e.Type != GuiEventType.PointerDown || e.Button != 0) return;
        IsFocused = SceneObject.GetComponent<UiRect>()?.Hit(e.PointerPosition) ?? false;
    }

    protected override void OnFrame()
    {
        if (!IsFocused) return;
        var input = GameEngine.Current.Input;
        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Escape))
        {
            IsFocused = false;
            return;
        }
        if (input.WasKeyPressed(Key.Backspace))
        {
            RemoveLast();
            backspaceRepeat = -RepeatDelay;
        }
        else if (input.IsKeyHeld(Key.Backspace))
        {
            for (backspaceRepeat += Time.DeltaTime; backspaceRepeat >= RepeatEvery; backspaceRepeat -= RepeatEvery) RemoveLast();
        }
        foreach (var c in input.TypedText)
        {
            if (!char.IsControl(c) && Text.Length < CharacterLimit) Text += c;
        }
    }

    private void RemoveLast()
    {
        if (Text.Length > 0) Text = Text[..^1];
    }
}
