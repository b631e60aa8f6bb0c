using Blockyard.Engine;

namespace Blockyard;

/// <summary>The game scene as the editor would have laid it out.</summary>
public static class GameScene
{
    public static SceneDefinition Create() => new(SceneList.GameSceneName, Build);

    private static void Build()
    {
        new SceneObject("Blocks").AddComponent<BlockList>();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
    }
}
