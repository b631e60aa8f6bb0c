using Blockyard.World;

namespace Blockyard.Player.Together;

/// <summary>One line of the chat: a message ("Ada: hello") or a notice ("Ada joined the game"), and when it came.</summary>
public readonly record struct ChatEntry(string Text, double Time, bool IsNotice);

/// <summary>
/// What was said in the world and what this player wants to say: lines come in from the network and from
/// this player's chat line; the lines this player sends wait in an outbox for the network to take. Touched
/// on the main thread only.
/// </summary>
public sealed class ChatLog
{
    /// <summary>The longest message a player may send.</summary>
    public const int MaxMessageLength = 256;

    /// <summary>Lines kept for showing; older ones go.</summary>
    public const int KeptLines = 50;

    private readonly List<ChatEntry> lines = new();
    private readonly Queue<string> outbox = new();

    /// <summary>The chat of the current world.</summary>
    public static ChatLog Current => GameWorld.Current.Part<ChatLog>();

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<ChatEntry> Lines => lines;

    /// <summary>Counts every line ever added, so a view knows when to draw its text again.</summary>
    public int Version { get; private set; }

    public void AddMessage(string from, string text, double time) => Add(new ChatEntry($"{from}: {text}", time, false));

    public void AddNotice(string text, double time) => Add(new ChatEntry(text, time, true));

    /// <summary>What a typed line says: the blanks around it go and a long one is cut to <see cref="MaxMessageLength"/>; none for an empty line.</summary>
    public static string? Tidy(string typed)
    {
        var text = typed.Trim();
        if (text.Length == 0) return null;
        return text.Length > MaxMessageLength ? text[..MaxMessageLength] : text;
    }

    /// <summary>This player says something to the others: it waits for the network, and shows when the server passes it on to everyone.</summary>
    public void Send(string line) => outbox.Enqueue(line);

    /// <summary>The next line this player sent that the network has not taken yet.</summary>
    public bool TryTakeOutgoing(out string text) => outbox.TryDequeue(out text!);

    private void Add(ChatEntry entry)
    {
        if (lines.Count == KeptLines) lines.RemoveAt(0);
        lines.Add(entry);
        Version++;
    }
}
