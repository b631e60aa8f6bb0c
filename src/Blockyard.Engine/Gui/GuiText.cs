using System.Collections.Immutable;
using System.Numerics;
using Raylib_cs;

namespace Blockyard.Engine;

/// <summary>
/// Text in the GUI's default style: Raylib's built-in font, light letters with a dark outline so
/// that counts and captions read on any background.
/// </summary>
internal static class GuiText
{
    public const float DefaultSize = 20f;

    private static readonly ImmutableArray<Vector2> OutlineOffsets = [new(-2, 0), new(2, 0), new(0, -2), new(0, 2), new(2, 2)];
    private static readonly Raylib_cs.Color Outline = new(16, 16, 20, 230);

    public static float Spacing(float size) => size / 10f;

    public static Vector2 Measure(string text, float size) =>
        Raylib.MeasureTextEx(Raylib.GetFontDefault(), Drawable(text), size, Spacing(size));

    public static void Draw(string text, Vector2 position, float size, Raylib_cs.Color color)
    {
        text = Drawable(text);
        var font = Raylib.GetFontDefault();
        var spacing = Spacing(size);
        var outline = Outline with { A = (byte)(Outline.A * color.A / 255) };
        foreach (var offset in OutlineOffsets) Raylib.DrawTextEx(font, text, position + offset, size, spacing, outline);
        Raylib.DrawTextEx(font, text, position, size, spacing, color);
    }

    // The built-in font has no ellipsis: it is drawn as the three dots it stands for.
    private static string Drawable(string text) => text.Contains('…') ? text.Replace("…", "...", StringComparison.Ordinal) : text;

    /// <summary>Draws each line in the rectangle, centred or from the left, the block centred vertically.</summary>
    public static void DrawInRect(string[] lines, Rect rect, float size, TextAlignment alignment, Raylib_cs.Color color)
    {
        var lineHeight = size + size / 2f;
        var top = rect.Y + (rect.Height - (lines.Length * lineHeight - size / 2f)) / 2f;
        foreach (var line in lines)
        {
            DrawLine(line, rect, top, size, alignment, color);
            top += lineHeight;
        }
    }

    private static void DrawLine(string line, Rect rect, float top, float size, TextAlignment alignment, Raylib_cs.Color color)
    {
        var x = alignment == TextAlignment.Center ? rect.X + (rect.Width - Measure(line, size).X) / 2f : rect.X + TextLabel.Margin;
        Draw(line, new Vector2(x, top), size, color);
    }
}
