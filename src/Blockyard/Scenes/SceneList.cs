/*
 * Sets the engine's light to noon, then adds the menu, game and client scenes; the order of these
 * calls has to agree with the index constants taken from SceneOrder.
 */
using Blockyard.Settings;

namespace Blockyard.Scenes;

/// <summary>The game's scenes, registered in their fixed order (see <see cref="SceneOrder"/>).</summary>
public static class SceneList
{
    public const int MenuIndex = SceneOrder.MenuIndex;
    public const int GameIndex = SceneOrder.GameIndex;
    public const string GameSceneName = SceneOrder.GameSceneName;

    public static void Register(GameEngine engine)
    {
        GameSky.Light(engine.Light, GameSky.Noon);
        engine.AddScene(MenuScene.Create());
        engine.AddScene(GameScene.Create());
        engine.AddScene(ClientScene.Create());
    }
}
