namespace Blockyard.Player.Together;

/// <summary>
/// Draws the other players of <see cref="OtherPlayers"/>: a figure each, where they stood
/// <see cref="OtherPlayers.InterpolationDelay"/> ago and turned the way they looked, with their name above
/// it; a player who left takes their figure along.
/// </summary>
public class OtherPlayersView : Component
{
    /// <summary>How far above the feet a name floats: a little over the head.</summary>
    public const float NameHeight = FigureMeshes.Height + 0.35f;

    private const float NameWidth = 320f;
    private const float NameLineHeight = 26f;

    /// <summary>What the figures are painted with.</summary>
    public Material FigureMaterial = null!;

    private readonly Dictionary<int, Figure> figures = new();
    private readonly List<int> gone = new();

    /// <summary>The figure of a player with this id, if one is shown.</summary>
    public SceneObject? FigureOf(int id) => figures.TryGetValue(id, out var f) ? f.Root : null;

    protected override void OnFrame()
    {
        var others = OtherPlayers.Current;
        var shownAt = Time.SinceStartup - OtherPlayers.InterpolationDelay;
        foreach (var player in others.All)
        {
            if (!player.Snapshots.TrySample(shownAt, out var at)) continue;
            if (!figures.TryGetValue(player.Id, out var figure)) figures.Add(player.Id, figure = MakeFigure(player));
            figure.Show(at);
        }
        foreach (var (id, figure) in figures)
        {
            if (others.Find(id) != figure.Player) gone.Add(id);
        }
        foreach (var id in gone)
        {
            figures[id].Root.Destroy();
            figures.Remove(id);
        }
        gone.Clear();
    }

    protected override void OnGui()
    {
        if (Gui.CurrentEvent.Type != GuiEventType.Repaint || figures.Count == 0) return;
        var camera = Camera.Main;
        if (camera == null) return;
        foreach (var figure in figures.Values)
        {
            var top = figure.Root.Position + new Vector3(0f, NameHeight, 0f);
            // Names beyond the fog would float over nothing.
            if (Vector3.Distance(top, camera.Position) > camera.FogEnd) continue;
            if (!camera.WorldToScreen(top, Screen.Width, Screen.Height, out var at)) continue;
            Gui.CentredLabel(new Rect(at.X - NameWidth / 2f, at.Y - NameLineHeight, NameWidth, NameLineHeight), figure.Player.Name);
        }
    }

    private Figure MakeFigure(RemotePlayer player)
    {
        var root = new SceneObject("Player " + player.Name);
        return new Figure(player, root, Part(root, "Body"), Part(root, "Head"));
    }

    private MeshFilter Part(SceneObject root, string name)
    {
        var part = new SceneObject(name);
        part.SetParent(root);
        part.LocalPosition = Vector3.Zero;
        part.AddComponent<MeshRenderer>().Material = FigureMaterial;
        return part.AddComponent<MeshFilter>();
    }

    /// <summary>One player's figure: its root stands at the feet, the body and head turned by the look.</summary>
    private sealed class Figure(RemotePlayer player, SceneObject root, MeshFilter body, MeshFilter head)
    {
        public RemotePlayer Player { get; } = player;
        public SceneObject Root { get; } = root;

        public void Show(in PlayerSnapshot at)
        {
            Root.Position = at.Feet;
            var yaw = FigureMeshes.YawStep(at.Yaw);
            var meshes = FigureMeshes.Current;
            body.Mesh = meshes.Body(yaw);
            head.Mesh = meshes.Head(yaw, FigureMeshes.PitchStep(at.Pitch));
        }
    }
}
