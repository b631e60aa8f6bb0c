using Blockyard.Network.Protocol;

namespace Blockyard.Network.Server;

/// <summary>A broken block lying in the world until a player takes it: its number, its block (id + 1) and the cell it rests in.</summary>
public sealed class ServerPickup(int id, byte block, CellPosition cell)
{
    public int Id { get; } = id;

    public byte Block { get; } = block;

    public CellPosition Cell { get; set; } = cell;
}
