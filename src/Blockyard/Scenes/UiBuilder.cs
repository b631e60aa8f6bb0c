using Blockyard.Settings;

namespace Blockyard.Scenes;

/// <summary>Builds the scenes' retained widgets: panels, texts, buttons and fields, each placed on its parent.</summary>
internal static class UiBuilder
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopCentre = new(0.5f, 0f);
    public static readonly Vector2 BottomCentre = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = Vector2.Zero;
    public static readonly Vector2 BottomLeft = new(0f, 1f);

    /// <summary>From one button of a column to the next.</summary>
    public const float ColumnRow = 70;

    public static SceneObject Box(string name, SceneObject? parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = new SceneObject(name);
        o.SetParent(parent);
        var rect = o.AddComponent<UiRect>();
        rect.Anchor = anchor;
        rect.Offset = offset;
        rect.Size = size;
        return o;
    }

    public static SceneObject Panel(string name, SceneObject? parent, Vector2 anchor, Vector2 offset, Vector2 size, Color? background = null)
    {
        var o = Box(name, parent, anchor, offset, size);
        var panel = o.AddComponent<Panel>();
        if (background != null) panel.Background = background.Value;
        return o;
    }

    public static TextLabel Label(string name, SceneObject parent, string text, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize = 20f)
    {
        var label = Box(name, parent, anchor, offset, size).AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        return label;
    }

    /// <summary>A button with its caption as a child label filling it.</summary>
    public static Button Button(string name, SceneObject parent, string caption, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = Box(name, parent, anchor, offset, size);
        var button = o.AddComponent<Button>();
        button.AddListener(GameSounds.PlayClick);
        Label("Text", o, caption, Centre, Vector2.Zero, size);
        return button;
    }

    /// <summary>Buttons of one size in a column down the middle of a panel, from <paramref name="top"/> one row apart.</summary>
    public static Button[] ButtonColumn(SceneObject parent, float top, Vector2 size, params (string Name, string Caption)[] buttons)
    {
        var made = new Button[buttons.Length];
        for (var i = 0; i < buttons.Length; i++)
            made[i] = Button(buttons[i].Name, parent, buttons[i].Caption, TopCentre, new Vector2(0, top + i * ColumnRow), size);
        return made;
    }

    public static InputField Field(string name, SceneObject parent, string placeholder, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var field = Box(name, parent, anchor, offset, size).AddComponent<InputField>();
        field.Placeholder = placeholder;
        return field;
    }
}
