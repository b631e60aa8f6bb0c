using System.Numerics;

namespace Blockyard.Engine;

/// <summary>
/// Runs the immediate-mode GUI events of a frame (layout, one event per pointer press, repaint) through
/// every component's GUI call, and keeps what the repaint drew for the window.
/// </summary>
public sealed class GuiState
{
    private readonly List<GuiDrawCommand> commands = new();
    private readonly GuiEvent current = new();

    public GuiEvent Current => current;

    /// <summary>Tint applied to what is drawn next.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>What the last repaint drew, in drawing order.</summary>
    public IReadOnlyList<GuiDrawCommand> Commands => commands;

    internal void RunEvents(GameEngine engine)
    {
        var input = engine.Input;
        // A locked pointer is captured for mouse look and sits under the crosshair, wherever the
        // window's hidden cursor has wandered.
        var pointer = input.PointerLocked
            ? new Vector2(engine.Display.Width / 2, engine.Display.Height / 2)
            : input.PointerPosition;
        Run(engine, GuiEventType.Layout, 0, pointer);
        for (var button = 0; button < 2; button++)
        {
            if (input.WasButtonPressed(button)) Run(engine, GuiEventType.PointerDown, button, pointer);
        }
        commands.Clear();
        Run(engine, GuiEventType.Repaint, 0, pointer);
    }

    private void Run(GameEngine engine, GuiEventType type, int button, Vector2 pointer)
    {
        current.Type = type;
        current.Button = button;
        current.PointerPosition = pointer;
        Tint = Color.White;
        engine.RunGuiPass();
    }

    internal void Draw(GuiDrawCommand command)
    {
        if (current.Type == GuiEventType.Repaint) commands.Add(command);
    }
}
