using Blockyard.Blocks;
using Blockyard.Network.Protocol;
using Blockyard.Network.Protocol.Messages;
using Blockyard.Player.State;

namespace Blockyard.Network.Client;

/// <summary>The client's world as the protocol fills it: chunks from the server, cells set by the server.</summary>
public interface IClientWorld
{
    IReadOnlyList<Block> Blocks { get; }

    /// <summary>The server let the player in: its seed and view range are the world's.</summary>
    void Welcomed(WelcomeMessage welcome);

    /// <summary>A chunk's cells came from the server: the chunk takes them as it would take cells of its own making.</summary>
    void PutChunk(Vector3 key, ReadOnlySpan<byte> cells);

    /// <summary>Sets one cell of a chunk the client holds; false when it holds no cells there.</summary>
    bool SetCell(CellPosition cell, byte block);

    /// <summary>A pickup of the server's lies in a cell: a new one, or one that fell or rose there.</summary>
    void ShowPickup(int id, Block block, CellPosition cell);

    /// <summary>A pickup is gone: taken, by this player when <paramref name="takenHere"/>, or out of the chunks held.</summary>
    void HidePickup(int id, bool takenHere);
}

/// <summary>The client's own player as the protocol moves it.</summary>
public interface IClientPlayer
{
    /// <summary>Where the player is and goes now, to be sent.</summary>
    MoveUpdate Movement { get; }

    /// <summary>Puts the player where the server says.</summary>
    void Place(Vector3 position, float yaw, float pitch);

    /// <summary>The inventory as the server holds it.</summary>
    void TakeInventory(PlayerState state);
}
