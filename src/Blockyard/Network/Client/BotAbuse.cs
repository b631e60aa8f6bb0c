using Blockyard.Network.Protocol;
using Blockyard.Player;

namespace Blockyard.Network.Client;

/// <summary>How a bot misbehaves, to show that one client cannot stop the server or hold up the others.</summary>
public enum BotAbuseKind
{
    /// <summary>1,000 messages that do not decode (cut short, unknown types, huge counts, oversized) at once.</summary>
    Malformed,

    /// <summary>1,000 edits a second, for as long as it plays.</summary>
    Flood,
}

/// <summary>Sends a bot's bad traffic once it plays; call every frame.</summary>
public sealed class BotAbuse(BotAbuseKind kind)
{
    public const int MalformedCount = 1000;
    public const int EditsPerSecond = 1000;
    public const int OversizedBytes = 100_000;

    private double startedAt = double.NaN;
    private long sent;

    public void Act(GameClient client, double nowSeconds, Vector3 position)
    {
        if (client.Phase != ClientPhase.Playing) return;
        if (double.IsNaN(startedAt)) startedAt = nowSeconds;
        if (kind == BotAbuseKind.Malformed)
        {
            for (; sent < MalformedCount; sent++) client.SendRaw(Malformed((int)sent));
            return;
        }
        // Breaks in turn the 25 cells of the ground around the feet (a cell is drawn one unit lower in x).
        var due = (long)((nowSeconds - startedAt) * EditsPerSecond);
        var under = CellPosition.Holding(position - PlayerBody.FeetToOrigin - Vector3.UnitY + Vector3.UnitX);
        for (; sent < due; sent++) client.Edit(under with { X = under.X + (int)(sent % 5) - 2, Z = under.Z + (int)(sent / 5 % 5) - 2 }, 0, 0);
    }

    private static byte[] Malformed(int i) => (i % 4) switch
    {
        // An edit cut short after its sequence number.
        0 => [(byte)MessageType.Edit, 1, 0, 0, 0],
        // A type no client sends.
        1 => [(byte)MessageType.ChunkCells, 0],
        // A chat line that claims far more text than it holds.
        2 => [(byte)MessageType.Chat, 0xff, 0xff, (byte)'a'],
        // A move message the size of many chunks.
        _ => Oversized(),
    };

    private static byte[] Oversized()
    {
        var message = new byte[OversizedBytes];
        message[0] = (byte)MessageType.Move;
        return message;
    }
}
