namespace Blockyard.Engine;

public enum TextAlignment
{
    Left,
    Center,
}

/// <summary>Text drawn in its object's rectangle; lines break at "\n".</summary>
public sealed class TextLabel : Component
{
    public string Text = "";
    public float FontSize = 20f;
    public Color Color = Color.White;
    public TextAlignment Alignment = TextAlignment.Center;

    private string? splitText;
    private string[] lines = [];

    /// <summary>The lines of <see cref="Text"/>; split again only when the text changes, so painting allocates nothing.</summary>
    internal string[] Lines
    {
        get
        {
            if (!ReferenceEquals(splitText, Text))
            {
                lines = Text.Split('\n');
                splitText = Text;
            }
            return lines;
        }
    }
}
