using Blockyard.Engine;
using Blockyard.Scenes;

namespace Blockyard.WindowTests;

/// <summary>
/// The game's scenes in a real window inside the test process, on a data directory of its own, so a
/// test can drive the menu and the inventory directly and read back what the window showed.
/// </summary>
public sealed class WindowedEngine : IDisposable
{
    private const double FrameSeconds = 1.0 / 60;

    private readonly ManualClock clock = new();

    public WindowedEngine()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("The window tests need an X display: run them under xvfb-run as the README shows.");
        DataDir = Path.Combine(Path.GetTempPath(), "blockyard-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        // One window serves every test of the process.
        Display = new RaylibDisplay(new DisplaySettings { LeaveWindowOpen = true });
        // Every frame lasts a sixtieth of a second, however busy the machine: walks and falls come out the same.
        Engine = new GameEngine(Display, clock) { RethrowFailures = true };
        Engine.App.DataPath = DataDir;
        Engine.App.UrlOpener = new NoBrowser();
        SceneList.Register(Engine);
    }

    public GameEngine Engine { get; }
    public RaylibDisplay Display { get; }
    public string DataDir { get; }

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    public void PressKey(Key key)
    {
        Engine.Input.KeyDown(key);
        Step();
        Engine.Input.KeyUp(key);
    }

    private void Step()
    {
        clock.Advance(FrameSeconds);
        Engine.Step();
    }

    public Screenshot Shoot(string name)
    {
        var path = Path.Combine(DataDir, name);
        Display.SaveScreenshot(path);
        return Screenshot.Read(path);
    }

    public void Dispose()
    {
        Engine.Shutdown();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp directory is harmless.
        }
    }

    private sealed class NoBrowser : IUrlOpener
    {
        public void Open(string url)
        {
        }
    }
}
