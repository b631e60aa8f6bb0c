using System.Text;

namespace Blockyard.Engine;

/// <summary>Fits text into a width of the GUI's default font: cut with an ellipsis, or wrapped into lines.</summary>
public static class TextFit
{
    public const string EllipsisMark = "...";

    /// <summary>Width in pixels of text in the default font, as the window draws it.</summary>
    public static float Width(string text, float size) => GameEngine.Current.Display.TextWidth(text, size);

    /// <summary>The text if it fits; else as much of its start as fits with an ellipsis after it.</summary>
    public static string Ellipsis(string text, float width, float size)
    {
        if (Width(text, size) <= width) return text;
        // The longest start that fits with the mark, found by halving.
        int fits = 0, tooLong = text.Length;
        while (tooLong - fits > 1)
        {
            var mid = (fits + tooLong) / 2;
            if (Width(string.Concat(text.AsSpan(0, mid), EllipsisMark), size) <= width) fits = mid;
            else tooLong = mid;
        }
        return text[..fits].TrimEnd() + EllipsisMark;
    }

    /// <summary>The text broken into lines that fit, at spaces where it can and inside a word too long for a line.</summary>
    public static string Wrap(string text, float width, float size)
    {
        var lines = new StringBuilder();
        var line = new StringBuilder();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var joined = line.Length == 0 ? word : line + " " + word;
            if (Width(joined, size) <= width)
            {
                line.Clear().Append(joined);
                continue;
            }
            if (line.Length > 0) EndLine(lines, line);
            foreach (var c in word)
            {
                if (line.Length > 0 && Width(line.ToString() + c, size) > width) EndLine(lines, line);
                line.Append(c);
            }
        }
        if (line.Length > 0) lines.Append(line);
        return lines.ToString();
    }

    private static void EndLine(StringBuilder lines, StringBuilder line)
    {
        lines.Append(line).Append('\n');
        line.Clear();
    }

    /// <summary>
    /// A width for text without a window to measure it: the default font's letters are about three fifths
    /// of the size wide, with a tenth of the size between them.
    /// </summary>
    public static float EstimatedWidth(string text, float size) => text.Length == 0 ? 0f : text.Length * size * 0.6f - size / 10f;
}
