using System.Globalization;
using Blockyard.Player;
using Blockyard.Player.State;
using Blockyard.Settings;
using Blockyard.World.Chunks;

namespace Blockyard.Hud;

/// <summary>
/// The overlay key (F3) shows or hides a few lines about the running game: frames per second, where the player is, the time
/// of day, and how far the world around them has loaded.
/// </summary>
public class DebugOverlay : Component
{
    private const double RefreshSeconds = 0.25;
    private static readonly Rect Area = new(8, 8, 640, 110);

    public static bool Shown { get => GameRun.Current.OverlayShown; set => GameRun.Current.OverlayShown = value; }

    private string text = "";
    private double lastRefresh = double.NegativeInfinity;
    private int framesSinceRefresh;

    protected override void OnFrame()
    {
        if (!PlayerWorldState.Current.KeysTyped && Input.GetKeyDown(DesktopSettings.Current.Keys[GameAction.Overlay])) Shown = !Shown;
        framesSinceRefresh++;
        var now = Time.SinceStartup;
        if (!Shown || now - lastRefresh < RefreshSeconds) return;
        // The text is made a few times a second, not every frame.
        var fps = double.IsInfinity(lastRefresh) ? 0 : framesSinceRefresh / (now - lastRefresh);
        text = Describe(fps);
        lastRefresh = now;
        framesSinceRefresh = 0;
    }

    // The pause menu and its settings panel cover the game, the overlay too.
    protected override void OnGui()
    {
        if (Shown && !Time.Paused) Gui.Label(Area, text);
    }

    private static string Describe(double fps)
    {
        var player = SceneObject.FindWithTag(PlayerBody.Tag);
        var census = ChunkCensus.Take();
        var lines = new List<string> { string.Create(CultureInfo.InvariantCulture, $"{fps:0} fps") };
        if (player != null)
        {
            var p = player.Position;
            var key = Chunk.Key(p);
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"position {p.X:0.0} {p.Y:0.0} {p.Z:0.0}   chunk {key.X:0} {key.Y:0} {key.Z:0}"));
            if (player.GetComponent<DayCycle>() is { } day) lines.Add($"time of day {GameSky.Clock(day.Hours)}");
        }
        lines.Add($"chunks: {census.Registered} registered, {census.WithCells} with cells, {census.Ready} ready");
        lines.Add(Chunk.working ? "chunks are loading" : "no chunk is loading");
        return string.Join('\n', lines);
    }
}
