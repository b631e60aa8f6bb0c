namespace Blockyard.Engine;

/// <summary>
/// One thing drawn by the immediate-mode GUI on a repaint: a stretched texture, a label (from the
/// rectangle's left or centred in it), or a frame of <see cref="FrameWidth"/> pixels along its edges.
/// </summary>
public readonly record struct GuiDrawCommand(Rect Rect, Texture? Texture, string? Text, Color Tint, float FrameWidth = 0f, TextAlignment Alignment = TextAlignment.Left);
