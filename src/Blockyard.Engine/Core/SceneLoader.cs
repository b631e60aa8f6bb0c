namespace Blockyard.Engine;

/// <summary>
/// The scenes the engine knows. A scene asked for replaces the running one at the start of the next
/// frame: the running scene's objects go, but those kept across loads, and the new scene is built.
/// </summary>
internal sealed class SceneLoader(ComponentLifecycle lifecycle, DestructionQueue destruction)
{
    private readonly List<SceneDefinition> scenes = new();
    private int requestedIndex = -1;

    /// <summary>Raised before the objects of a scene are released: on a scene load and at shutdown.</summary>
    public event Action? Unloading;

    public IReadOnlyList<SceneDefinition> Scenes => scenes;

    public string? ActiveSceneName { get; private set; }

    public void Add(SceneDefinition scene) => scenes.Add(scene);

    public void Request(string name)
    {
        var index = scenes.FindIndex(s => s.Name == name);
        if (index < 0) throw new ArgumentException($"No scene is named \"{name}\".", nameof(name));
        requestedIndex = index;
    }

    public void Request(int index)
    {
        if (index < 0 || index >= scenes.Count) throw new ArgumentOutOfRangeException(nameof(index), $"No scene has index {index}.");
        requestedIndex = index;
    }

    /// <summary>Loads the scene asked for since the last frame, if any.</summary>
    public void LoadRequested()
    {
        if (requestedIndex < 0) return;
        var scene = scenes[requestedIndex];
        requestedIndex = -1;
        Unloading?.Invoke();
        destruction.DestroyRoots(spareKept: true);
        ActiveSceneName = scene.Name;
        var outer = lifecycle.BeginCreationBatch();
        scene.Build();
        lifecycle.EndCreationBatch(outer);
    }

    /// <summary>Releases every object of the scene, kept ones too: at shutdown.</summary>
    public void UnloadAll()
    {
        Unloading?.Invoke();
        destruction.DestroyRoots(spareKept: false);
    }
}
