namespace Blockyard.Settings;

/// <summary>What a player does with a key that may be bound to another one.</summary>
public enum GameAction
{
    Forward,
    Back,
    Left,
    Right,
    Jump,
    Run,
    Sink,
    Fly,
    Inventory,
    Overlay,
    Chat,
    PlayerList,
}
