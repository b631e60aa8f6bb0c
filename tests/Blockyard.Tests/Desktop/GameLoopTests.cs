using Blockyard.Engine;

namespace Blockyard.Tests.Desktop;

[Collection(GameStaticsCollection.Name)]
public sealed class GameLoopTests
{
    private static readonly List<string> Seen = new();

    [Fact]
    public void AScriptDrivesTheGameSceneFromItsFirstFrameAndTheRunEndsAfterItsLastLine()
    {
        var (engine, _) = GameStatics.NewWorld();
        Seen.Clear();
        engine.AddScene(new SceneDefinition(SceneList.GameSceneName, () => new SceneObject("Recorder").AddComponent<InputRecorder>()));
        engine.LoadScene(SceneList.GameSceneName);
        var script = new ScriptPlayer(InputScript.Parse(["0 press e", "2 scroll -1", "3 hold w 2"], "s", headless: true));

        new GameLoop(engine) { StartsInGame = true, Script = script }.Run();

        Assert.Equal(["0 E", "1", "2 scroll -1", "3 W", "4 W"], Seen);
    }

    [Fact]
    public void AFrameLimitStopsTheScriptAndWithoutAScriptTheLoopRunsToTheLimit()
    {
        var (engine, _) = GameStatics.NewWorld();
        Seen.Clear();
        engine.AddScene(new SceneDefinition(SceneList.GameSceneName, () => new SceneObject("Recorder").AddComponent<InputRecorder>()));
        engine.LoadScene(SceneList.GameSceneName);

        new GameLoop(engine) { StartsInGame = true, MaxFrames = 3, Script = new ScriptPlayer(InputScript.Parse(["9 press e"], "s", true)) }.Run();
        Assert.Equal(3, engine.FrameCount);

        new GameLoop(engine) { MaxFrames = 7 }.Run();
        Assert.Equal(7, engine.FrameCount);
    }

    private sealed class InputRecorder : Component
    {
        private int frame;

        protected override void OnFrame()
        {
            var line = frame++.ToString();
            if (Input.GetKeyDown(Key.E)) line += " E";
            if (Input.GetKey(Key.W)) line += " W";
            var scroll = Input.GetAxis(Input.ScrollWheelAxis);
            if (scroll != 0) line += $" scroll {scroll}";
            Seen.Add(line);
        }
    }
}
