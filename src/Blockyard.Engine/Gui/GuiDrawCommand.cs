namespace Blockyard.Engine;

/// <summary>One thing drawn by the immediate-mode GUI on a repaint: a stretched texture or a label, centred in its rectangle or from its left.</summary>
public readonly record struct GuiDrawCommand(Rect Rect, Texture? Texture, string? Text, Color Tint, bool Centred = false);
