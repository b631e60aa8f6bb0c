using System.Text.Json;
using Blockyard.Settings;
using Blockyard.Settings.Files;
using Blockyard.World.Store;

namespace Blockyard.Player.State;

/// <summary>
/// The player file of a world, "player.json" in the world's directory (a name no chunk key text or seed
/// file has): position, look, selected slot, hotbar and grid, each slot as a block name and a count, and
/// the time of day in hours (a file without it is read as one of a world that had no days yet).
/// A file that cannot be read as a player is kept aside under a new name, and the player starts afresh.
/// </summary>
public static class PlayerStateFile
{
    public const string FileName = WorldNames.PlayerFileName;

    public static string PathOf(string? worldName) => Path.Combine(WorldStore.WorldDirectory(worldName), FileName);

    /// <summary>
    /// Writes the state durably. A world whose directory is not there yet has nothing stored to come back to
    /// (no seed, no chunk), so nothing is written for it: a directory holding only a player would be a world
    /// without its seed.
    /// </summary>
    public static void Write(string? worldName, PlayerState state)
    {
        if (!Directory.Exists(WorldStore.WorldDirectory(worldName))) return;
        DurableFile.Write(PathOf(worldName), Encode(state));
    }

    /// <summary>
    /// Starts reading the world's player file in the background as the world is entered, so the scene that
    /// puts the player back does not wait for the file and its parser to warm up.
    /// </summary>
    public static Task<PlayerState?> BeginRead(string? worldName)
    {
        var read = Task.Run(() => Read(worldName));
        PlayerWorldState.Current.EarlyRead = (worldName, read);
        return read;
    }

    /// <summary>
    /// Writes and reads back a blank state, so the first real read finds the JSON library loaded and ready:
    /// its first use takes longer than the read of many chunk files. Run on a background thread as the
    /// program starts.
    /// </summary>
    public static void WarmUp() => Decode(Encode(new PlayerState()), out _);

    /// <summary>The state read since <see cref="BeginRead"/> for this world, or read now.</summary>
    public static PlayerState? ReadOnEntry(string? worldName)
    {
        var player = PlayerWorldState.Current;
        var started = player.EarlyRead;
        player.EarlyRead = null;
        return started is { } read && read.World == worldName ? read.State.Result : Read(worldName);
    }

    /// <summary>The stored state, or none when the world has no usable player file (a damaged one is kept aside).</summary>
    public static PlayerState? Read(string? worldName)
    {
        var path = PathOf(worldName);
        if (!SmallFile.Exists(path)) return null;
        string? damage;
        PlayerState? state = null;
        try
        {
            state = Decode(SmallFile.Read(path, SmallFile.Cap), out damage);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            damage = e.Message;
        }
        if (damage == null)
        {
            if (!state!.PositionInWorld) Log.Error($"The player file {path} puts the player at {state.Position}, beyond the world's {PlayerState.FarthestCoordinate:0} units; the player starts at the world's start.");
            return state;
        }
        KeepAside(worldName, damage);
        return null;
    }

    /// <summary>Moves a player file that cannot be used out of the way, so the next save does not overwrite it.</summary>
    public static void KeepAside(string? worldName, string damage)
    {
        var path = PathOf(worldName);
        try
        {
            var aside = WorldStore.KeepAside(path);
            Log.Error($"The player file {path} cannot be used ({damage}); it was kept as {aside} and the player starts at the world's start.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The player file {path} cannot be used ({damage}) nor kept aside ({e.Message}); the player starts at the world's start.");
        }
    }

    public static byte[] Encode(PlayerState s)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartObject("position");
            json.WriteNumber("x", s.Position.X);
            json.WriteNumber("y", s.Position.Y);
            json.WriteNumber("z", s.Position.Z);
            json.WriteEndObject();
            json.WriteNumber("yaw", s.Yaw);
            json.WriteNumber("pitch", s.Pitch);
            json.WriteNumber("selectedSlot", s.SelectedSlot);
            if (s.TimeOfDay is { } hours) json.WriteNumber("timeOfDay", hours);
            json.WriteStartArray("hotbar");
            for (var c = 0; c < PlayerState.Columns; c++) WriteSlot(json, s.Hotbar[c]);
            json.WriteEndArray();
            json.WriteStartArray("inventory");
            for (var r = 0; r < PlayerState.Rows; r++)
            {
                json.WriteStartArray();
                for (var c = 0; c < PlayerState.Columns; c++) WriteSlot(json, s.Grid[c, r]);
                json.WriteEndArray();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>Reads a player file; <paramref name="damage"/> says what is wrong with one that cannot be used.</summary>
    public static PlayerState? Decode(byte[] bytes, out string? damage)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            var position = root.GetProperty("position");
            var state = new PlayerState
            {
                Position = new Vector3(Finite(position, "x"), Finite(position, "y"), Finite(position, "z")),
                Yaw = Finite(root, "yaw"),
                Pitch = Finite(root, "pitch"),
                SelectedSlot = root.GetProperty("selectedSlot").GetInt32(),
            };
            if (state.SelectedSlot is < 0 or >= PlayerState.Columns) throw new FormatException("the selected slot is not one of the hotbar");
            if (root.TryGetProperty("timeOfDay", out var hours)) state.TimeOfDay = TimeOfDay(hours.GetDouble());
            var hotbar = Sized(root.GetProperty("hotbar"), PlayerState.Columns, "hotbar");
            for (var c = 0; c < PlayerState.Columns; c++) state.Hotbar[c] = ReadSlot(hotbar[c]);
            var rows = Sized(root.GetProperty("inventory"), PlayerState.Rows, "inventory");
            for (var r = 0; r < PlayerState.Rows; r++)
            {
                var row = Sized(rows[r], PlayerState.Columns, "inventory row");
                for (var c = 0; c < PlayerState.Columns; c++) state.Grid[c, r] = ReadSlot(row[c]);
            }
            damage = null;
            return state;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            damage = e.Message;
            return null;
        }
    }

    private static void WriteSlot(Utf8JsonWriter json, StoredSlot slot)
    {
        if (slot.Block == null)
        {
            json.WriteNullValue();
            return;
        }
        json.WriteStartObject();
        json.WriteString("block", slot.Block);
        json.WriteNumber("count", slot.Count);
        json.WriteEndObject();
    }

    // Whether the name is a registered block, and the count one stack of it, is seen when the state is put
    // into the inventory: the registry is filled after the file is read.
    private static StoredSlot ReadSlot(JsonElement slot)
    {
        if (slot.ValueKind == JsonValueKind.Null) return default;
        var name = slot.GetProperty("block").GetString();
        if (string.IsNullOrEmpty(name)) throw new FormatException("a slot names no block");
        var count = slot.GetProperty("count").GetInt32();
        if (count < 1) throw new FormatException($"a slot holds {count} {name}");
        return new StoredSlot(name, count);
    }

    private static JsonElement Sized(JsonElement array, int length, string what)
    {
        var count = array.GetArrayLength();
        return count == length ? array : throw new FormatException($"the {what} has {count} slots, not {length}");
    }

    private static double TimeOfDay(double hours) =>
        hours is >= 0 and < GameSky.HoursPerDay ? hours : throw new FormatException($"the time of day {hours} is not between 0 and 24 hours");

    private static float Finite(JsonElement o, string name)
    {
        var v = o.GetProperty(name).GetSingle();
        return float.IsFinite(v) ? v : throw new FormatException($"{name} is not a finite number");
    }
}
