using Blockyard.Engine;

namespace Blockyard;

/// <summary>The game's scenes in their fixed order: the menu is index 0, the game scene "Game" index 1.</summary>
public static class SceneList
{
    public const int MenuIndex = 0;
    public const int GameIndex = 1;
    public const string GameSceneName = "Game";

    public static void Register(GameEngine engine)
    {
        engine.AddScene(MenuScene.Create());
        engine.AddScene(GameScene.Create());
    }
}
