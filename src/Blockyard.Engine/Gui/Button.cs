namespace Blockyard.Engine;

/// <summary>
/// A clickable rectangle. A click is a press of the primary pointer button inside it followed by the
/// release inside it; the click listeners then run in the order they were added.
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> listeners = new();
    private bool armed;
    private long lastGuiFrame = -2;

    public Color Normal = new(0.22f, 0.26f, 0.32f, 0.95f);
    public Color Hover = new(0.32f, 0.40f, 0.50f, 1f);
    public Color Pressed = new(0.14f, 0.17f, 0.22f, 1f);

    /// <summary>Pressed on this button and still held.</summary>
    public bool IsPressed => armed && GameEngine.Current.Input.IsButtonHeld(0);

    public void AddListener(Action action) => listeners.Add(action);

    /// <summary>Runs the click listeners, as a click with the pointer would.</summary>
    public void Click()
    {
        var count = listeners.Count;
        for (var i = 0; i < count; i++) listeners[i]();
    }

    protected override void OnGui()
    {
        var e = Gui.CurrentEvent;
        var input = GameEngine.Current.Input;
        switch (e.Type)
        {
            case GuiEventType.Layout:
                // A press made before the button was hidden must not click when it shows again.
                var frame = GameEngine.Current.FrameCount;
                if (lastGuiFrame != frame - 1) armed = false;
                lastGuiFrame = frame;
                break;
            case GuiEventType.PointerDown when e.Button == 0:
                armed = Hits(e.PointerPosition);
                break;
            case GuiEventType.Repaint when armed && !input.IsButtonHeld(0):
                armed = false;
                if (Hits(input.PointerPosition)) Click();
                break;
        }
    }

    private bool Hits(System.Numerics.Vector2 p) => SceneObject.GetComponent<UiRect>()?.Hit(p) ?? false;
}
