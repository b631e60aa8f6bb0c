namespace Blockyard.Engine;

/// <summary>A filled backdrop for a group of widgets; shown and hidden with its scene object.</summary>
public sealed class Panel : Component
{
    public Color Background = new(0.08f, 0.09f, 0.12f, 0.82f);
}
