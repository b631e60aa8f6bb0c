/*
 * Creates scene objects with the widget components that screen layouts need. Box is the base step:
 * it makes the object, parents it and sets its UiRect, and the other methods add their component
 * to what it returns. Box and Panel return the object, so callers can parent more widgets to it,
 * while Label, Button and Field return the component.
 */
using System.Numerics;
using Blockyard.Engine;

namespace Blockyard.Scenes;

/// <summary>Lays out retained widgets for the scenes, as an editor's canvas would.</summary>
internal static class UiBuilder
{
    /// <summary>
    /// Anchors are fractions with y growing downwards, so 0 is the top edge and 1 the bottom.
    /// </summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopCentre = new(0.5f, 0f);
    public static readonly Vector2 BottomCentre = new(0.5f, 1f);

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
        // Without a background argument the Panel component keeps its own initial colour.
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
        // The caption has its own UiRect with a copy of the size, so resizing the button later
        // must resize both.
        Label("Text", o, caption, Centre, Vector2.Zero, size);
        return button;
    }

    public static InputField Field(string name, SceneObject parent, string placeholder, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var field = Box(name, parent, anchor, offset, size).AddComponent<InputField>();
        field.Placeholder = placeholder;
        return field;
    }
}
