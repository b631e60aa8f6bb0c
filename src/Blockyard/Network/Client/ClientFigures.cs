using System.Diagnostics;
using System.Text.Json;

namespace Blockyard.Network.Client;

/// <summary>
/// A client's figures, sampled every frame: how long from the start of connecting until the ground around
/// the player was there, how often it stayed there, how far the player went, and what the connection carried.
/// </summary>
public sealed class ClientFigures(GameClient client)
{
    private readonly Stopwatch sinceConnecting = Stopwatch.StartNew();
    private double? spawnReadyMs;
    private int framesAfterSpawn;
    private int framesReady;
    private double travelled;
    private Vector3? last;
    private (double Ms, long Bytes)? flightStart;
    private (double Ms, long Bytes)? standStart;

    public GameClient Client { get; } = client;

    public double? SpawnReadyMs => spawnReadyMs;

    /// <summary>The chunk hashes held at the end, written with the figures; set by whoever holds the cells.</summary>
    public Func<IEnumerable<(Vector3 Key, string Hash)>>? Hashes { get; set; }

    /// <summary>The player stands, its cube filled: what comes from here to the flight is what standing still costs.</summary>
    public void NoteStandSettled() => standStart ??= (sinceConnecting.Elapsed.TotalMilliseconds, Client.BytesReceived);

    /// <summary>The player stood until now and moves from here on: the figures tell the two apart.</summary>
    public void NoteFlightStart() => flightStart ??= (sinceConnecting.Elapsed.TotalMilliseconds, Client.BytesReceived);

    public void Sample(Vector3 position, bool surroundingsReady)
    {
        if (Client.Phase != ClientPhase.Playing) return;
        if (spawnReadyMs == null)
        {
            if (!surroundingsReady) return;
            spawnReadyMs = sinceConnecting.Elapsed.TotalMilliseconds;
            last = position;
            return;
        }
        framesAfterSpawn++;
        if (surroundingsReady) framesReady++;
        if (last is { } l) travelled += Vector3.Distance(l, position);
        last = position;
    }

    public void Write(Utf8JsonWriter json)
    {
        var c = Client.Counts;
        if (spawnReadyMs is { } ready) json.WriteNumber("spawnReadyMs", Math.Round(ready, 1));
        else json.WriteNull("spawnReadyMs");
        if (framesAfterSpawn > 0) json.WriteNumber("surroundingsReadyFraction", Math.Round((double)framesReady / framesAfterSpawn, 4));
        else json.WriteNull("surroundingsReadyFraction");
        json.WriteNumber("playerTravelled", Math.Round(travelled, 2));
        json.WriteNumber("editsRequested", c.EditsRequested);
        json.WriteNumber("editsConfirmed", c.EditsConfirmed);
        json.WriteNumber("editsRefused", c.EditsRefused);
        json.WriteNumber("remoteEditsSeen", c.RemoteEditsSeen);
        json.WriteNumber("pickupsTaken", c.PickupsTaken);
        json.WriteNumber("chunksReceived", c.ChunksReceived);
        json.WriteNumber("bytesReceived", Client.BytesReceived);
        json.WriteNumber("bytesSent", Client.BytesSent);
        if (flightStart is { } f && standStart is { } st)
        {
            // Standing on a filled cube until the flight's start, then flying to the end.
            var end = sinceConnecting.Elapsed.TotalMilliseconds;
            json.WriteNumber("standingSeconds", Math.Round((f.Ms - st.Ms) / 1000, 2));
            json.WriteNumber("bytesReceivedStanding", f.Bytes - st.Bytes);
            json.WriteNumber("flyingSeconds", Math.Round((end - f.Ms) / 1000, 2));
            json.WriteNumber("bytesReceivedFlying", Client.BytesReceived - f.Bytes);
        }
        var trips = c.RoundTripsMs.Order().ToArray();
        json.WriteNumber("roundTripMsP50", Percentile(trips, 0.5));
        json.WriteNumber("roundTripMsP99", Percentile(trips, 0.99));
        json.WriteString("connectionEnd", Client.EndText);
        if (Hashes != null) WriteHashes(json, Hashes());
    }

    public static void WriteHashes(Utf8JsonWriter json, IEnumerable<(Vector3 Key, string Hash)> hashes)
    {
        json.WriteStartObject("chunkHashes");
        foreach (var (key, hash) in hashes.OrderBy(h => h.Key.X).ThenBy(h => h.Key.Y).ThenBy(h => h.Key.Z)) json.WriteString(ChunkHashes.NameOf(key), hash);
        json.WriteEndObject();
    }

    private static int Percentile(int[] sorted, double fraction) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];
}
