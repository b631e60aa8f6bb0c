using System.Collections.Immutable;
using Blockyard.Player;
using Blockyard.Player.Inventory;
using Blockyard.Player.Together;
using Blockyard.World.Chunks;

namespace Blockyard.Hud;

/// <summary>
/// After entering the game, shows how many of the 27 chunks around the player are ready, until the player
/// stands on loaded ground; a player joining a server is told first that the game waits for the server.
/// </summary>
public class LoadingIndicator : Component
{
    private const float BarWidth = 360f;
    private const float BarHeight = 14f;

    private static readonly Color Track = new(0.1f, 0.1f, 0.12f, 0.75f);
    private static readonly Color Fill = new(0.45f, 0.75f, 0.3f, 1f);
    private static readonly ImmutableArray<string> Captions = CaptionsFor("Loading the world:");
    private static readonly ImmutableArray<string> ReceivingCaptions = CaptionsFor(ReceivingText);

    /// <summary>What a joining player waits for: first the server to let them in, then the ground around them.</summary>
    public const string ConnectingText = "Connecting to host…";
    public const string ReceivingText = "Receiving the world…";

    private static ImmutableArray<string> CaptionsFor(string waiting) => Enumerable.Range(0, ChunkCensus.Surroundings + 1)
        .Select(n => $"{waiting} {n} of {ChunkCensus.Surroundings} chunks around you are ready")
        .ToImmutableArray();

    /// <summary>The caption shown now.</summary>
    public string Caption
    {
        get
        {
            var session = Session.Current;
            if (session.Joined == null) return Captions[ReadyAround];
            return session.Connected ? ReceivingCaptions[ReadyAround] : ConnectingText;
        }
    }

    /// <summary>Ready chunks of the 27 around the player, as of this frame.</summary>
    public int ReadyAround { get; private set; }

    /// <summary>Whether play has started; the indication is gone from then on.</summary>
    public bool Done { get; private set; }

    protected override void OnFrame()
    {
        if (Done) return;
        var player = SceneObject.FindWithTag(PlayerBody.Tag);
        if (player == null) return;
        ReadyAround = ChunkCensus.ReadyAround(player.Position);
        Done = ReadyAround == ChunkCensus.Surroundings && player.GetComponent<SpawnGate>() is not { Waiting: true };
    }

    protected override void OnGui()
    {
        if (Done || PlayerInventory.showInventory || Time.Paused || Gui.CurrentEvent.Type != GuiEventType.Repaint) return;
        var x = (Screen.Width - BarWidth) / 2f;
        var y = Screen.Height * 0.3f;
        Gui.Label(new Rect(x - 60f, y - 30f, BarWidth + 120f, 24f), Caption);
        Gui.Color = Track;
        Gui.DrawTexture(new Rect(x, y, BarWidth, BarHeight), HudTextures.Blank);
        Gui.Color = Fill;
        Gui.DrawTexture(new Rect(x + 2f, y + 2f, (BarWidth - 4f) * ReadyAround / ChunkCensus.Surroundings, BarHeight - 4f), HudTextures.Blank);
        Gui.Color = Color.White;
    }
}
