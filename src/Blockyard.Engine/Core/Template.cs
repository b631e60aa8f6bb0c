namespace Blockyard.Engine;

/// <summary>
/// A stored object recipe, cloned into the scene at a position with no rotation. The recipe adds the
/// components and sets their scene-facing fields, as an editor would have.
/// </summary>
public sealed class Template(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;

    internal Action<SceneObject> Build { get; } = build;
}
