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
}
