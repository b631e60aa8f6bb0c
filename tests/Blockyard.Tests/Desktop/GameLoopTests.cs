/*
 * Runs the real game loop over small scenes to show how frames, scripts and limits fit together. A
 * recorder component in each scene appends one line per frame to a static list, naming the scene,
 * the frame number and the input that frame saw. The tests compare that list or the engine's frame
 * count once Run has returned.
 */
using System.Numerics;
using Blockyard.Desktop;
using Blockyard.Engine;
using Blockyard.Scenes;

namespace Blockyard.Tests.Desktop;

public sealed class GameLoopTests
{
    private static readonly List<string> Seen = new();

    [Fact]
    public void AScriptCountsFramesFromTheProgramsFirstThroughTheMenuIntoTheGameAndTheRunEndsAfterItsLastLine()
    {
        var (engine, _) = TestGame.Start();
        Seen.Clear();
        InputRecorder.pointer = Vector2.Zero;
        // The "menu" enters the game scene in its second frame, as a click on a world would.
        engine.AddScene(new SceneDefinition("Menu", () =>
        {
            new SceneObject("Recorder").AddComponent<InputRecorder>();
            new SceneObject("Entry").AddComponent<EnterGameAtFrame1>();
        }));
        engine.AddScene(new SceneDefinition(SceneList.GameSceneName, () => new SceneObject("Recorder").AddComponent<InputRecorder>()));
        engine.LoadScene("Menu");
        // The two spaces inside the typed text have to survive parsing, as the expected line
        // shows.
        var script = new ScriptPlayer(InputScript.Parse(
            ["0 press e", "1 pointer 100 50.5", "1 type hi  there", "2 scroll -1", "3 hold w 2"], "s", headless: true));

        new GameLoop(engine) { Script = script }.Run();

        // The load asked for in frame 1 takes effect in frame 2, and the count goes on instead of
        // starting again. The hold of 2 from frame 3 covers frames 3 and 4, and the run stops
        // there.
        Assert.Equal(["Menu 0 E", "Menu 1 at 100,50.5 typed hi  there", "Game 2 scroll -1", "Game 3 W", "Game 4 W"], Seen);
    }

    [Fact]
    public void AFrameLimitStopsTheScriptAndWithoutAScriptTheLoopRunsToTheLimit()
    {
        var (engine, _) = TestGame.Start();
        Seen.Clear();
        engine.AddScene(new SceneDefinition(SceneList.GameSceneName, () => new SceneObject("Recorder").AddComponent<InputRecorder>()));
        engine.LoadScene(SceneList.GameSceneName);

        new GameLoop(engine) { MaxFrames = 3, Script = new ScriptPlayer(InputScript.Parse(["9 press e"], "s", true)) }.Run();
        Assert.Equal(3, engine.FrameCount);

        // The limit is compared with the engine's total count: 3 frames are already played, so
        // this loop adds 4, not 7.
        new GameLoop(engine) { MaxFrames = 7 }.Run();
        Assert.Equal(7, engine.FrameCount);
    }

    private sealed class EnterGameAtFrame1 : Component
    {
        protected override void OnFrame()
        {
            if (Time.FrameCount == 1) GameEngine.Current.LoadScene(SceneList.GameSceneName);
        }
    }

    private sealed class InputRecorder : Component
    {
        /// <summary>
        /// Static because each scene creates its own recorder: the position seen in the menu
        /// carries over, so frame 2 does not report the pointer as moved again.
        /// </summary>
        public static Vector2 pointer;

        protected override void OnFrame()
        {
            var line = GameEngine.Current.ActiveSceneName + " " + Time.FrameCount;
            if (Input.PointerPosition != pointer) line += $" at {Input.PointerPosition.X},{Input.PointerPosition.Y}";
            pointer = Input.PointerPosition;
            var typed = GameEngine.Current.Input.TypedText;
            if (typed.Count > 0) line += " typed " + new string(typed.ToArray());
            if (Input.GetKeyDown(Key.E)) line += " E";
            if (Input.GetKey(Key.W)) line += " W";
            var scroll = Input.GetAxis(Input.ScrollWheelAxis);
            if (scroll != 0) line += $" scroll {scroll}";
            Seen.Add(line);
        }
    }
}
