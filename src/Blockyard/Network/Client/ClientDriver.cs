using Blockyard.Network.Protocol;
using Blockyard.Player;
using Blockyard.Player.Together;
using Blockyard.World;
using Blockyard.World.Chunks;

namespace Blockyard.Network.Client;

/// <summary>
/// Plays the client each frame: the player's edits go to the server, its movement when due, chunks that
/// left the world are forgotten, and the figures are sampled; the others' places, who came and went, the
/// chat and the round trips go to the game, and this player's chat lines to the server. When the connection
/// ends, a window goes back to the menu saying why; a run without one ends.
/// </summary>
public sealed class ClientDriver : Component
{
    public GameClient Client { get; set; } = null!;
    public SceneClientWorld World { get; set; } = null!;
    public ScenePlayer Player { get; set; } = null!;
    public ClientFigures Figures { get; set; } = null!;

    protected override void OnCreate()
    {
        var world = GameWorld.Current;
        world.CellEdited = (cell, block, slot) => Client.Edit(CellPosition.Holding(cell), Protocol.CellBytes.ByteOf(block), slot);
        world.ChunkLeft = key =>
        {
            Client.Forget(key);
            World.Served.Forget(key);
        };
        var others = OtherPlayers.Current;
        // Places are stamped as they come: the others are shown a little behind, between the stamps.
        Client.OtherMoved = place => others.Move(place.Id, new PlayerSnapshot(Time.SinceStartup, place.Position - PlayerBody.FeetToOrigin, place.Yaw, place.Pitch));
    }

    protected override void OnFrame()
    {
        var session = Session.Current;
        if (Client.Phase == ClientPhase.Ended)
        {
            if (GameEngine.Current.Display is HeadlessDisplay) GameEngine.Current.RequestQuit();
            else session.End(Client.EndText ?? GameClient.ClosedText);
            return;
        }
        if (Client.Phase == ClientPhase.Playing) session.Connected = true;
        TakeNews();
        Client.Tick(Time.SinceStartup);
        var position = Player.Position;
        Figures.Sample(position, ChunkCensus.ReadyAround(position) == ChunkCensus.Surroundings);
    }

    // What the server told since the last frame goes to the game; what this player said goes to the server.
    private void TakeNews()
    {
        var others = OtherPlayers.Current;
        var chat = ChatLog.Current;
        var now = Time.SinceStartup;
        foreach (var (id, name) in Client.Present) others.Present(id, name);
        Client.Present.Clear();
        foreach (var (id, name, joined) in Client.Notices)
        {
            if (id == Client.Id) chat.AddNotice($"{name} joined the game", now);
            else if (joined) others.Join(id, name, now);
            else others.Leave(id, now);
        }
        Client.Notices.Clear();
        foreach (var (from, text) in Client.ChatLines) chat.AddMessage(from, text, now);
        Client.ChatLines.Clear();
        while (chat.TryTakeOutgoing(out var line)) Client.Chat(line);
        others.OwnRoundTripMs = Client.RoundTripMs;
        foreach (var (id, ms) in Client.RoundTrips)
        {
            if (others.Find(id) is { } other) other.RoundTripMs = ms;
        }
    }
}
