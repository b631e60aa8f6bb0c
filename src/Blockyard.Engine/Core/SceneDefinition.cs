namespace Blockyard.Engine;

/// <summary>A scene built in code: its name and the recipe that creates its objects.</summary>
public sealed class SceneDefinition(string name, Action build)
{
    public string Name { get; } = name;

    internal Action Build { get; } = build;
}
