using Blockyard.Network.Protocol.Messages;

namespace Blockyard.Network.Server;

/// <summary>The server's frame: the world streams for every player, chunks go out, and places 20 times a second.</summary>
public sealed partial class GameServer
{
    /// <summary>Seconds between two messages of the other players' places.</summary>
    public const double PlacesInterval = 0.05;

    /// <summary>Seconds between two messages of every player's round trip.</summary>
    public const double RoundTripsInterval = 1;

    /// <summary>Seconds between two writes of every player's file while they play.</summary>
    public const double PlayerFileInterval = 30;

    private readonly List<StreamedPlace> places = [];
    private readonly List<PlayerPlace> playerPlaces = [];
    private readonly List<(int Id, int Ms)> roundTrips = [];
    private double placesSentAt = double.NegativeInfinity;
    private double roundTripsSentAt = double.NegativeInfinity;
    private double filesWrittenAt;

    public void Tick()
    {
        var now = clockSeconds();
        places.Clear();
        foreach (var s in sessions.Values)
        {
            if (s.LoggedIn) places.Add(s.Place);
        }
        world.Stream(places);
        foreach (var s in sessions.Values)
        {
            if (!s.LoggedIn) continue;
            foreach (var key in world.ChangedByGrowth) s.Chunks.SendAgain(key);
            s.Chunks.Send(s.Place, s.Connection);
        }
        TakePickups();
        if (now - placesSentAt >= PlacesInterval)
        {
            placesSentAt = now;
            SendPlaces();
        }
        if (now - roundTripsSentAt >= RoundTripsInterval)
        {
            roundTripsSentAt = now;
            SendRoundTrips();
        }
        if (now - filesWrittenAt >= PlayerFileInterval)
        {
            filesWrittenAt = now;
            WritePlayers();
        }
    }

    /// <summary>Writes every playing player's file: on a stop, and every half minute.</summary>
    public void WritePlayers()
    {
        foreach (var s in sessions.Values)
        {
            if (s.LoggedIn) WritePlayer(s);
        }
    }

    private void SendRoundTrips()
    {
        roundTrips.Clear();
        foreach (var s in sessions.Values)
        {
            if (s.LoggedIn && roundTrips.Count < RoundTripsMessage.MaxPlayers) roundTrips.Add((s.Id, s.Connection.RoundTripMs));
        }
        if (roundTrips.Count > 0) SendToPlayers(NetChannel.Control, RoundTripsMessage.Encode(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(roundTrips)));
    }

    // Each player is told where the others are, in messages of one packet each.
    private void SendPlaces()
    {
        playerPlaces.Clear();
        foreach (var s in sessions.Values)
        {
            if (s.LoggedIn) playerPlaces.Add(new PlayerPlace(s.Id, s.State.Position, s.State.Yaw, s.State.Pitch));
        }
        if (playerPlaces.Count < 2) return;
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(playerPlaces);
        for (var start = 0; start < all.Length; start += PlayersMovedMessage.MaxPlaces)
        {
            var message = PlayersMovedMessage.Encode(all.Slice(start, Math.Min(PlayersMovedMessage.MaxPlaces, all.Length - start)));
            SendToPlayers(NetChannel.Movement, message);
        }
    }
}
