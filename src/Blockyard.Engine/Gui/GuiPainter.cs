/*
 * Turns the current GUI state into Raylib draw calls. Paint walks the widget trees through
 * PaintWidgets, which decides visibility and clipping and hands each object with a UiRect to
 * PaintWidget, then PaintCommands replays the recorded immediate-mode commands on top. The class
 * keeps no state of its own, but painting an input field writes its scroll position and text
 * measurements back to that InputField for the next frame. It needs an open Raylib drawing pass,
 * and GuiState.RunEvents must have run first for the commands to be this frame's.
 */
using System.Numerics;
using Raylib_cs;

namespace Blockyard.Engine;

/// <summary>
/// Draws the GUI of a frame over the 3D scene: first the retained widgets of the scene, in hierarchy
/// order so children cover their parents, then what the immediate-mode GUI drew on its last repaint.
/// </summary>
internal static class GuiPainter
{
    private const float LabelPadding = 3f;
    private const float FieldInset = 10f;
    private const float CaretWidth = 2f;

    public static void Paint(GameEngine engine, RaylibTextureCache textures)
    {
        var roots = engine.WidgetRoots();
        for (var i = 0; i < roots.Count; i++) PaintWidgets(engine, roots[i]);
        PaintCommands(engine.Gui.Commands, textures);
    }

    /// <summary>
    /// The first thing a command carries decides how it is drawn: texture, then text, then frame.
    /// One with none of them draws nothing.
    /// </summary>
    private static void PaintCommands(IReadOnlyList<GuiDrawCommand> commands, RaylibTextureCache textures)
    {
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Texture != null)
            {
                var gpu = textures.Get(c.Texture);
                var source = new Rectangle(0, 0, gpu.Width, gpu.Height);
                Raylib.DrawTexturePro(gpu, source, ToRaylib(c.Rect), Vector2.Zero, 0f, RaylibColor.From(c.Tint));
            }
            else if (c.Text != null)
            {
                // A text 80 wide centred in a rectangle at x 100, width 200, starts at 100 + (200
                // - 80) / 2 = 160; left-aligned it starts at 103.
                var x = c.Alignment == TextAlignment.Center
                    ? c.Rect.X + (c.Rect.Width - GuiText.Measure(c.Text, GuiText.DefaultSize).X) / 2f
                    : c.Rect.X + LabelPadding;
                GuiText.Draw(c.Text, new Vector2(x, c.Rect.Y + LabelPadding), GuiText.DefaultSize, RaylibColor.From(c.Tint));
            }
            else if (c.FrameWidth > 0f)
            {
                Raylib.DrawRectangleLinesEx(ToRaylib(c.Rect), c.FrameWidth, RaylibColor.From(c.Tint));
            }
        }
    }

    private static void PaintWidgets(GameEngine engine, SceneObject o)
    {
        // Returning here also skips the children, so hiding a parent hides its whole subtree.
        if (!o.ActiveSelf || o.IsDestroyed || o.DestroyQueued) return;
        var rect = o.GetComponent<UiRect>();
        if (rect != null) PaintWidget(engine, rect);
        // Clipping needs both a list and a rectangle; it matches the area in which UiRect.Hit
        // accepts presses on the list's children.
        var clip = rect != null && o.GetComponent<VerticalList>() != null;
        if (clip)
        {
            var area = rect!.ScreenRect;
            Raylib.BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) PaintWidgets(engine, children[i]);
        if (clip) Raylib.EndScissorMode();
    }

    /// <summary>
    /// The order of the checks is the stacking order on one object: a label comes last so that a
    /// button's fill does not cover it.
    /// </summary>
    private static void PaintWidget(GameEngine engine, UiRect widget)
    {
        var o = widget.SceneObject;
        var rect = widget.ScreenRect;
        var box = ToRaylib(rect);
        if (o.GetComponent<Panel>() is { Enabled: true } panel)
        {
            Raylib.DrawRectangleRec(box, RaylibColor.From(panel.Background));
        }
        if (o.GetComponent<Button>() is { Enabled: true } button)
        {
            var hovered = !engine.Input.PointerLocked && widget.Hit(engine.Input.PointerPosition);
            // Pressed wins over hover, so a button held while the pointer is dragged off it keeps
            // the pressed fill but loses the hover border.
            var fill = button.IsPressed ? button.Pressed : hovered ? button.Hover : button.Normal;
            Raylib.DrawRectangleRec(box, RaylibColor.From(fill));
            Raylib.DrawRectangleLinesEx(box, hovered ? 3f : 2f, hovered ? new Raylib_cs.Color(235, 200, 90, 255) : new Raylib_cs.Color(12, 14, 18, 255));
        }
        if (o.GetComponent<InputField>() is { Enabled: true } field)
        {
            PaintField(field, rect, box);
        }
        if (o.GetComponent<TextLabel>() is { Enabled: true } label && label.Text.Length > 0)
        {
            GuiText.DrawInRect(label.Lines, rect, label.FontSize, label.Alignment, RaylibColor.From(label.Color));
        }
    }

    private static void PaintField(InputField field, Rect rect, Rectangle box)
    {
        Raylib.DrawRectangleRec(box, new Raylib_cs.Color(245, 245, 240, 255));
        Raylib.DrawRectangleLinesEx(box, 2f, field.IsFocused ? new Raylib_cs.Color(235, 170, 40, 255) : new Raylib_cs.Color(40, 44, 52, 255));
        var size = field.FontSize;
        var inner = new Rect(rect.X + FieldInset, rect.Y + 2f, rect.Width - 2 * FieldInset, rect.Height - 4f);
        var top = rect.Y + (rect.Height - size) / 2f;
        // Must come before Measured is read below, since this call refreshes it.
        var before = MeasureField(field, size);
        var text = field.Measured.Shown;
        // Scrolled just far enough that the caret shows, and no further than the text's end needs.
        var caretX = before[field.Caret];
        // Never negative, so the clamp's lower bound cannot exceed its upper one, which would
        // throw in a very narrow box.
        var room = Math.Max(0f, inner.Width - CaretWidth);
        // With room 200 and the caret at 260, a scroll of 0 becomes 60, putting the caret at the
        // right edge.
        var scroll = Math.Clamp(field.ScrollPixels, caretX - room, caretX);
        // If the text then shrinks to 150 wide, 150 - 200 is negative and the scroll returns to 0.
        field.ScrollPixels = scroll = Math.Max(0f, Math.Min(scroll, before[^1] - room));
        var left = inner.X - scroll;

        Raylib.BeginScissorMode((int)inner.X, (int)inner.Y, (int)inner.Width, (int)inner.Height);
        if (text.Length == 0)
        {
            if (field.Placeholder.Length > 0) Raylib.DrawTextEx(Raylib.GetFontDefault(), field.Placeholder, new Vector2(left, top), size, GuiText.Spacing(size), new Raylib_cs.Color(130, 130, 130, 255));
        }
        else
        {
            // Drawn before the text so the highlight lies behind the letters.
            if (field.IsFocused && field.HasSelection)
            {
                var from = before[field.SelectionStart];
                Raylib.DrawRectangleRec(new Rectangle(left + from, top - 2f, before[field.SelectionEnd] - from, size + 4f), new Raylib_cs.Color(150, 190, 240, 255));
            }
            Raylib.DrawTextEx(Raylib.GetFontDefault(), text, new Vector2(left, top), size, GuiText.Spacing(size), new Raylib_cs.Color(20, 20, 24, 255));
        }
        // A blinking caret while the field has the keyboard.
        if (field.IsFocused && (long)(Raylib.GetTime() * 2.0) % 2 == 0)
        {
            Raylib.DrawRectangleRec(new Rectangle(left + caretX, top, CaretWidth, size), new Raylib_cs.Color(20, 20, 24, 255));
        }
        Raylib.EndScissorMode();
    }

    // The width of the text before each of its characters, measured again only when the text changes.
    private static float[] MeasureField(InputField field, float size)
    {
        var text = field.Text;
        // Comparing references avoids reading the text each frame; strings are immutable, so an
        // edit always brings a new instance.
        if (ReferenceEquals(field.Measured.Text, text)) return field.Measured.Before;
        var shown = field.Masked ? new string('*', text.Length) : text;
        // One entry more than there are characters: the first stays 0 and the last is the full
        // width, so a caret at the end has an entry too.
        var before = new float[shown.Length + 1];
        // Measures whole prefixes, because single letter widths added up would miss the spacing
        // between letters.
        for (var i = 1; i <= shown.Length; i++) before[i] = GuiText.Measure(shown[..i], size).X;
        field.Measured = (text, shown, before);
        return before;
    }

    private static Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
