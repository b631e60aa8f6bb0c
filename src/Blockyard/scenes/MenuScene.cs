using Blockyard.Engine;

namespace Blockyard;

/// <summary>The menu scene as the editor would have laid it out.</summary>
public static class MenuScene
{
    public static SceneDefinition Create() => new("Menu", Build);

    private static void Build()
    {
        new SceneObject("GameManager").AddComponent<GameManager>();
    }
}
