using Blockyard.Network.Protocol;
using Blockyard.Network.Protocol.Messages;

namespace Blockyard.Network.Client;

/// <summary>The client at play: chunks and cells from the server, its own edits predicted, its movement sent.</summary>
public sealed partial class GameClient
{
    /// <summary>Seconds between two movement messages.</summary>
    public const double MoveInterval = 0.05;

    private readonly Dictionary<Vector3, uint> revisions = [];
    private readonly Dictionary<Vector3, List<BlockChanged>> changesAhead = [];
    private readonly Dictionary<uint, CellPosition> unanswered = [];
    private readonly byte[] cells = new byte[CellRuns.CellCount];
    private IClientWorld? world;
    private IClientPlayer? player;
    private uint nextSequence;
    private double movedAt = double.NegativeInfinity;

    /// <summary>The places of the other players, newest first as they came, by id.</summary>
    public Dictionary<int, PlayerPlace> Others { get; } = [];

    /// <summary>Told each other player's place as it comes, for showing them moving; none for a client that shows nobody.</summary>
    public Action<PlayerPlace>? OtherMoved { get; set; }

    private readonly List<PlayerPlace> placesRead = [];

    /// <summary>Where the client puts what the server sends, and whom it moves.</summary>
    public void Attach(IClientWorld into, IClientPlayer own)
    {
        world = into;
        player = own;
    }

    /// <summary>The revision of the chunk the client holds, if it holds one.</summary>
    public bool TryGetRevision(Vector3 key, out uint revision) => revisions.TryGetValue(key, out revision);

    /// <summary>The server's pickups lying in the chunks the client holds.</summary>
    public ClientPickups Pickups { get; } = new();

    /// <summary>The client let a chunk go, and its pickups; a copy the server sends again is taken whatever its revision.</summary>
    public void Forget(Vector3 key)
    {
        revisions.Remove(key);
        HidePickupsIn(key);
    }

    /// <summary>
    /// The player edited a cell (0 breaks it, else a block id + 1 from the hotbar slot): the world shows it
    /// already; the server is asked to take it.
    /// </summary>
    public void Edit(CellPosition cell, byte block, int slot)
    {
        if (server == null || Phase != ClientPhase.Playing) return;
        var sequence = nextSequence++;
        unanswered[sequence] = cell;
        Counts.EditsRequested++;
        server.Send(NetChannel.Control, new EditRequest(sequence, cell, block, (byte)slot).Encode());
    }

    /// <summary>Sends the player's movement when it is due; call every frame.</summary>
    public void Tick(double nowSeconds)
    {
        if (server == null || player == null || Phase != ClientPhase.Playing || nowSeconds - movedAt < MoveInterval) return;
        movedAt = nowSeconds;
        server.Send(NetChannel.Movement, player.Movement.Encode());
        Counts.RoundTripsMs.Add(server.RoundTripMs);
    }

    private void Welcome(WelcomeMessage welcome)
    {
        Id = welcome.Id;
        ViewRange = welcome.ViewRange;
        Seed = welcome.Seed;
        world?.Welcomed(welcome);
        Phase = ClientPhase.Playing;
        player?.Place(welcome.Position, welcome.Yaw, welcome.Pitch);
    }

    private void TakeChunk(ref MessageReader r)
    {
        var (key, revision) = ChunkCellsMessage.Decode(ref r, cells);
        Counts.ChunksReceived++;
        // The pickups lying in it come after it.
        HidePickupsIn(key);
        // A copy older than an edit the client was told of would undo it.
        if (revisions.TryGetValue(key, out var held) && held > revision) return;
        world?.PutChunk(key, cells);
        revisions[key] = revision;
        if (!changesAhead.Remove(key, out var ahead)) return;
        foreach (var change in ahead) Changed(change);
    }

    private void Answered(EditAnswer answer)
    {
        if (!unanswered.Remove(answer.Sequence, out var cell) || cell != answer.Cell)
            throw new MalformedMessageException($"an answer to edit {answer.Sequence}, which this client did not ask for");
        if (answer.Accepted)
        {
            Counts.EditsConfirmed++;
            Note(answer.Cell.ChunkKey, answer.Revision);
        }
        else
        {
            Counts.EditsRefused++;
        }
        // A refused edit is undone by the server's cell; a taken one is set again over any older copy that came
        // meanwhile. A newer copy already holds what came after the answer.
        if (revisions.TryGetValue(answer.Cell.ChunkKey, out var held) && held > answer.Revision) return;
        world?.SetCell(answer.Cell, answer.Block);
    }

    private void Changed(BlockChanged change)
    {
        var key = change.Cell.ChunkKey;
        if (!revisions.TryGetValue(key, out var held))
        {
            // The chunk's cells are still on their way: the change waits for them.
            if (!changesAhead.TryGetValue(key, out var ahead)) changesAhead[key] = ahead = [];
            ahead.Add(change);
            return;
        }
        if (held >= change.Revision) return;
        revisions[key] = change.Revision;
        world?.SetCell(change.Cell, change.Block);
    }

    private void PickupLies(PickupAdded added)
    {
        // Only a pickup of a chunk the client holds is shown: it goes with the chunk.
        if (!revisions.ContainsKey(added.Cell.ChunkKey)) return;
        Pickups.Put(added.Id, added.Cell);
        world?.ShowPickup(added.Id, CellBytes.BlockOf(added.Block, world.Blocks)!, added.Cell);
    }

    private void PickupWent(PickupGone gone)
    {
        var takenHere = gone.TakerId == Id;
        if (takenHere) Counts.PickupsTaken++;
        if (Pickups.Remove(gone.Id)) world?.HidePickup(gone.Id, takenHere);
    }

    private void HidePickupsIn(Vector3 key)
    {
        if (Pickups.Count == 0) return;
        foreach (var id in Pickups.RemoveIn(key)) world?.HidePickup(id, false);
    }

    private void Note(Vector3 key, uint revision)
    {
        if (!revisions.TryGetValue(key, out var held) || held < revision) revisions[key] = revision;
    }

    private void OthersMoved(ref MessageReader r)
    {
        placesRead.Clear();
        PlayersMovedMessage.Decode(ref r, placesRead);
        foreach (var place in placesRead)
        {
            if (place.Id == Id) continue;
            Others[place.Id] = place;
            OtherMoved?.Invoke(place);
        }
    }

    private void SentBack(Vector3 position)
    {
        Counts.SentBack++;
        var move = player?.Movement;
        player?.Place(position, move?.Yaw ?? 0, move?.Pitch ?? 0);
    }
}
