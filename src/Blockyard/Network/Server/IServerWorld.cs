using Blockyard.Network.Protocol;

namespace Blockyard.Network.Server;

/// <summary>The world as the server serves it: chunks by key, cells by position, and edits through the world's own path.</summary>
public interface IServerWorld
{
    /// <summary>Where a new player starts.</summary>
    Vector3 StartPosition { get; }

    /// <summary>The world's seed.</summary>
    int Seed { get; }

    /// <summary>How far each player's streamed cube reaches, in units.</summary>
    int ViewRange { get; }

    /// <summary>
    /// Keeps the chunks of these cubes loaded and asks for those that are not; a chunk one beyond all of them goes.
    /// Called every tick with every player's place.
    /// </summary>
    void Stream(IReadOnlyList<StreamedPlace> places);

    /// <summary>Keys of chunks whose cells changed in the last <see cref="Stream"/> other than by an edit: clients holding them get them again.</summary>
    IReadOnlyList<Vector3> ChangedByGrowth { get; }

    /// <summary>
    /// The cells of a chunk, its waiting blocks merged, once they are ready to send; false while they are not.
    /// </summary>
    bool TryReadChunk(Vector3 key, Span<byte> cells, out uint revision);

    /// <summary>The revision of a chunk whose cells are ready to send; false while they are not.</summary>
    bool TryGetRevision(Vector3 key, out uint revision);

    /// <summary>The cell as the world holds it, and its chunk's revision; false when its chunk is not ready.</summary>
    bool TryReadCell(CellPosition cell, out byte block, out uint revision);

    /// <summary>Puts a block into a cell (0 breaks it) as single player does; answers the chunk's new revision.</summary>
    uint Apply(CellPosition cell, byte block);
}

/// <summary>Where a player is and where they are going: their streamed cube follows it.</summary>
public readonly record struct StreamedPlace(Vector3 Position, Vector3 Velocity);
