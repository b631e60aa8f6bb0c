namespace Blockyard.Engine;

public enum TextAlignment
{
    Left,
    Center,
}

/// <summary>What a label does with a line wider than its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>The line runs on past the rectangle.</summary>
    Run,
    /// <summary>The line is cut with an ellipsis.</summary>
    Ellipsis,
    /// <summary>The line breaks into more lines, at spaces where it can.</summary>
    Wrap,
}

/// <summary>Text drawn in its object's rectangle; lines break at "\n", and where <see cref="Overflow"/> says.</summary>
public sealed class TextLabel : Component
{
    /// <summary>Room kept free at either side of the text.</summary>
    public const float Margin = 8f;

    public string Text = "";
    public float FontSize = 20f;
    public Color Color = Color.White;
    public TextAlignment Alignment = TextAlignment.Center;
    public TextOverflow Overflow = TextOverflow.Run;

    private string? splitText;
    private float splitWidth = float.NaN;
    private string[] lines = [];

    /// <summary>
    /// The lines of <see cref="Text"/> as drawn; fitted again only when the text or the width changes, so
    /// painting allocates nothing.
    /// </summary>
    internal string[] Lines
    {
        get
        {
            var width = Overflow == TextOverflow.Run ? 0f : (SceneObject.GetComponent<UiRect>()?.ScreenRect.Width ?? 0f) - 2 * Margin;
            if (!ReferenceEquals(splitText, Text) || width != splitWidth)
            {
                lines = Fit(width);
                splitText = Text;
                splitWidth = width;
            }
            return lines;
        }
    }

    private string[] Fit(float width) => Overflow switch
    {
        TextOverflow.Ellipsis => [.. Text.Split('\n').Select(line => TextFit.Ellipsis(line, width, FontSize))],
        TextOverflow.Wrap => [.. Text.Split('\n').SelectMany(line => TextFit.Wrap(line, width, FontSize).Split('\n'))],
        _ => Text.Split('\n'),
    };
}
