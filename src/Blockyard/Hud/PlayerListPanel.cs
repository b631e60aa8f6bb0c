using System.Globalization;
using Blockyard.Player;
using Blockyard.Player.State;
using Blockyard.Player.Together;
using Blockyard.Settings;

namespace Blockyard.Hud;

/// <summary>
/// While the player-list key (Tab) is held: the players in the world, this one first, each with their round
/// trip to the server in milliseconds.
/// </summary>
public class PlayerListPanel : Component
{
    private const float Width = 420f;
    private const float Top = 60f;
    private const float RowHeight = 28f;
    private const double RefreshSeconds = 0.25;

    private static readonly Color Backing = new(0f, 0f, 0f, 0.6f);

    private readonly List<(string Name, string RoundTrip)> rows = new();
    private double madeAt = double.NegativeInfinity;

    /// <summary>Whether the list shows this frame.</summary>
    public bool Shown { get; private set; }

    /// <summary>The rows shown: each player's name and round trip.</summary>
    public IReadOnlyList<(string Name, string RoundTrip)> Rows => rows;

    protected override void OnFrame()
    {
        Shown = Input.GetKey(DesktopSettings.Current.Keys[GameAction.PlayerList]) && !PlayerWorldState.Current.KeysTyped;
        if (!Shown)
        {
            madeAt = double.NegativeInfinity;
            return;
        }
        // The rows are made a few times a second while the key is held, not every frame.
        if (Time.SinceStartup - madeAt < RefreshSeconds) return;
        madeAt = Time.SinceStartup;
        var others = OtherPlayers.Current;
        rows.Clear();
        rows.Add((DesktopSettings.Current.PlayerName, RoundTrip(others.OwnRoundTripMs)));
        foreach (var p in others.All) rows.Add((p.Name, RoundTrip(p.RoundTripMs)));
    }

    public static string RoundTrip(int? ms) => ms is { } m ? m.ToString(CultureInfo.InvariantCulture) + " ms" : "-";

    protected override void OnGui()
    {
        if (!Shown || Gui.CurrentEvent.Type != GuiEventType.Repaint) return;
        var x = (Screen.Width - Width) / 2f;
        Gui.Color = Backing;
        Gui.DrawTexture(new Rect(x, Top, Width, RowHeight * (rows.Count + 1) + 12f), HudTextures.Blank);
        Gui.Color = Color.White;
        Gui.CentredLabel(new Rect(x, Top + 4f, Width, RowHeight), "Players");
        for (var i = 0; i < rows.Count; i++)
        {
            var y = Top + 6f + RowHeight * (i + 1);
            Gui.Label(new Rect(x + 16f, y, Width - 140f, RowHeight), rows[i].Name);
            Gui.Label(new Rect(x + Width - 110f, y, 100f, RowHeight), rows[i].RoundTrip);
        }
    }
}
