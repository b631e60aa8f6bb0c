using System.Numerics;

namespace Blockyard.Engine;

public enum GuiEventType
{
    Layout,
    Repaint,
    PointerDown,
}

/// <summary>One immediate-mode GUI event: its type, and for a press the button and pointer position.</summary>
public sealed class GuiEvent
{
    public GuiEventType Type { get; internal set; }
    public int Button { get; internal set; }
    public Vector2 PointerPosition { get; internal set; }
}
