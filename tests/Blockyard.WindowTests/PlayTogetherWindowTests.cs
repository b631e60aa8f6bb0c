using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Blockyard.Engine;

namespace Blockyard.WindowTests;

/// <summary>
/// Two players on one machine, each in a window of its own as a player starts it: one hosts a new world from
/// the menu, the other joins it from the menu; both play scripts, and the joiner's pictures are read back.
/// </summary>
public sealed class PlayTogetherWindowTests : IDisposable
{
    private const int FirstShot = 600;
    private const int ShotEvery = 60;
    private const int LastShot = 2400;
    private const int MenuShot = 3300;

    private readonly GameProcess host = new();
    private readonly GameProcess joiner = new();

    public void Dispose()
    {
        host.Dispose();
        joiner.Dispose();
    }

    [Fact]
    public void TheJoinerSeesTheHostsFigureNameEditAndChatAndGoesBackToTheMenuWhenTheHostStops()
    {
        var port = FreeUdpPort();
        var inWorld = host.PathFor("in-world.png");
        // New world of seed 5 (open desert, seldom a cactus) on the port typed, hosted; then, standing at the
        // world's start, a look down and a little to the right, the block there broken and the one under it,
        // and a line of chat. It plays on until stopped.
        var hostScript = host.WriteScript("host.txt",
            "10 pointer 640 257", "11 click 0", "14 press tab", "16 type 5",
            "20 pointer 790 483", "21 click 0", "23 hold ctrl 3", "24 press a", "27 type " + port,
            "30 pointer 655 483", "31 click 0",
            $"300 screenshot {inWorld}",
            "420 look 200 240",
            "1500 click 0", "1600 click 0",
            "1700 press t", "1710 type hello from the host", "1715 press enter");
        using var hosting = host.Start("--fixed-step", "--max-fps", "60", "--frames", "100000", "--script", hostScript);
        WaitFor(() => File.Exists(inWorld) || hosting.HasExited, TimeSpan.FromSeconds(90));
        if (hosting.HasExited) Assert.Fail("the host ended before its world was entered: " + hosting.WaitForExit());

        // The joiner joins from the menu and comes in where the server puts a newcomer, the world's start,
        // where the host stands; it flies up a little and back along -z, and looks down at the host from there.
        var stats = joiner.PathFor("stats.json");
        var lines = new List<string>
        {
            "10 pointer 640 397", "11 click 0",
            $"20 type 127.0.0.1:{port}", "22 press tab", "24 type Joiner", "26 press enter",
            "400 press f", "420 hold space 40", "470 hold s 30", "550 look 0 314",
            $"{MenuShot} screenshot {joiner.PathFor("menu.png")}",
        };
        for (var frame = FirstShot; frame <= LastShot; frame += ShotEvery) lines.Add($"{frame} screenshot {Shot(frame)}");
        using var joining = joiner.Start("--max-fps", "60", "--frames", (MenuShot + 30).ToString(), "--script", joiner.WriteScript("join.txt", [.. lines]), "--stats", stats);
        WaitFor(() => File.Exists(Shot(LastShot)) || joining.HasExited, TimeSpan.FromSeconds(150));
        Stop(hosting);
        var joined = joining.WaitForExit();
        var hosted = hosting.WaitForExit();
        Assert.True(joined.ExitCode == 0, joined.ToString());
        Assert.True(hosted.ExitCode == 0, hosted.ToString());

        var shots = Enumerable.Range(0, (LastShot - FirstShot) / ShotEvery + 1).Select(i => Screenshot.Read(Shot(FirstShot + i * ShotEvery))).ToList();
        var first = shots[0];
        // The host's figure: its blue shirt, which nothing in the world is, with its name over it.
        Assert.True(Count(first, Upper, IsShirt) > 150, "the joiner does not see the host's figure");
        Assert.True(Count(first, Upper, IsLetter) > 40, "the joiner does not see the host's name");
        // The host's edit: the ground ahead of it changes between the first picture and the last.
        Assert.True(Changed(first, shots[^1], Ground) > 150, "the block the host broke is still there for the joiner");
        Assert.Contains(shots, shot => Count(shot, Chat, IsLetter) > Count(first, Chat, IsLetter) + 200);
        // Stopped, the host closes the joiner's connection: the joiner is back in the menu, which says why.
        var menu = Screenshot.Read(joiner.PathFor("menu.png"));
        Assert.True(Count(menu, Reason, IsReasonRed) > 100, "the menu does not say why the joiner is back");
        Assert.Matches("Back to the menu: The server (closed the connection|stopped answering)", joined.Errors);

        using var figures = JsonDocument.Parse(File.ReadAllText(stats));
        Assert.True(figures.RootElement.GetProperty("remoteEditsSeen").GetInt32() >= 1, "the joiner was not told of the host's edit");
    }

    // Where the host's figure and name show, where the ground it breaks lies (ahead of it), the chat, and
    // the menu's reason.
    private static readonly Rect Upper = new(0, 0, 1280, 620);
    private static readonly Rect Ground = new(0, 300, 1280, 320);
    private static readonly Rect Chat = new(12, 540, 500, 60);
    private static readonly Rect Reason = new(420, 620, 440, 50);

    private string Shot(int frame) => joiner.PathFor($"joiner-{frame}.png");

    private static bool IsShirt(Color c) => c.R < 0.3f && c.G is > 0.3f and < 0.55f && c.B > 0.5f;

    private static bool IsLetter(Color c) => c.R > 0.93f && c.G > 0.93f && c.B > 0.93f;

    private static bool IsReasonRed(Color c) => c.R > 0.8f && c.G < 0.6f && c.B < 0.55f;

    private static int Count(Screenshot shot, Rect area, Func<Color, bool> what)
    {
        var count = 0;
        for (var y = (int)area.Y; y < area.Y + area.Height; y++)
        {
            for (var x = (int)area.X; x < area.X + area.Width; x++)
            {
                if (what(shot.PixelAt(x, y))) count++;
            }
        }
        return count;
    }

    private static int Changed(Screenshot a, Screenshot b, Rect area)
    {
        var count = 0;
        for (var y = (int)area.Y; y < area.Y + area.Height; y++)
        {
            for (var x = (int)area.X; x < area.X + area.Width; x++)
            {
                Color p = a.PixelAt(x, y), q = b.PixelAt(x, y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 0.3f) count++;
            }
        }
        return count;
    }

    // As a player's Ctrl+C or a system shutdown does: the host quits, its server closing every connection.
    private static void Stop(RunningGame game)
    {
        using var kill = Process.Start("kill", ["-TERM", game.Id.ToString()]);
        kill.WaitForExit(5000);
    }

    private static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    private static void WaitFor(Func<bool> done, TimeSpan bound)
    {
        var until = DateTime.UtcNow + bound;
        while (!done() && DateTime.UtcNow < until) Thread.Sleep(100);
    }
}
