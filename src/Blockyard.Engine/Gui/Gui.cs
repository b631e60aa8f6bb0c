namespace Blockyard.Engine;

/// <summary>The immediate-mode GUI of the running engine. Drawing shows on repaint events only.</summary>
public static class Gui
{
    private static GuiState State => GameEngine.Current.Gui;

    public static GuiEvent CurrentEvent => State.Current;

    public static Color Color { get => State.Tint; set => State.Tint = value; }

    /// <summary>Draws the texture stretched to fill the rectangle; nothing for no texture.</summary>
    public static void DrawTexture(Rect rect, Texture? texture)
    {
        if (texture != null) State.Draw(new GuiDrawCommand(rect, texture, null, State.Tint));
    }

    /// <summary>Draws text in the default label style, from the rectangle's top-left corner.</summary>
    public static void Label(Rect rect, string text) => State.Draw(new GuiDrawCommand(rect, null, text, State.Tint));

    /// <summary>Draws text in the default label style, centred across the rectangle.</summary>
    public static void CentredLabel(Rect rect, string text) =>
        State.Draw(new GuiDrawCommand(rect, null, text, State.Tint, Alignment: TextAlignment.Center));

    /// <summary>Draws a frame in the tint along the rectangle's edges, <paramref name="width"/> pixels wide inwards.</summary>
    public static void DrawFrame(Rect rect, float width) => State.Draw(new GuiDrawCommand(rect, null, null, State.Tint, width));
}

/// <summary>The size of the game view in pixels.</summary>
public static class Screen
{
    public static int Width => GameEngine.Current.Display.Width;
    public static int Height => GameEngine.Current.Display.Height;
}
