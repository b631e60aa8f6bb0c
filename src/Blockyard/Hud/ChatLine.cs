using System.Text;
using Blockyard.Frontend;
using Blockyard.Player;
using Blockyard.Settings;

namespace Blockyard.Hud;

/// <summary>
/// The chat at the bottom left: the last lines of <see cref="ChatLog"/> for <see cref="ShowSeconds"/> each,
/// and, after the chat key (T), a line to type into. While it is open the keys type and do not play:
/// Enter sends what was typed, Escape drops it.
/// </summary>
public class ChatLine : Component
{
    public const double ShowSeconds = 10;
    public const int ShownEntries = 8;
    public const string Prompt = "> ";

    private const float Left = 12f;
    private const float Width = 640f;
    private const float LineHeight = 24f;
    // Clear of the hotbar below.
    private const float BottomMargin = 130f;
    private const int WrapCharacters = 56;
    private const int ShownTypedCharacters = 54;

    private static readonly Texture Blank = new("Blank", 1, 1, [255, 255, 255, 255]);
    private static readonly Color Backing = new(0f, 0f, 0f, 0.45f);
    private static readonly Color NoticeColour = new(1f, 0.9f, 0.45f, 1f);

    /// <summary>Walking and looking, switched off while the line is open.</summary>
    public FirstPersonController[] Controllers = [];

    private readonly StringBuilder typed = new();
    private readonly List<(string[] Lines, ChatEntry Entry)> wrapped = new();
    private int wrappedVersion = -1;
    private string shownTyped = Prompt;

    /// <summary>Whether the line is open for typing.</summary>
    public bool IsOpen => PlayerWorldState.Current.Typing;

    /// <summary>What has been typed into the open line.</summary>
    public string Typed => typed.ToString();

    protected override void OnFrame()
    {
        var state = PlayerWorldState.Current;
        if (!state.Typing)
        {
            if (!Time.Paused && !PlayerInventory.showInventory && !state.KeysTyped && Input.GetKeyDown(DesktopSettings.Current.Keys[GameAction.Chat])) Open();
            return;
        }
        state.TypedInFrame = Time.FrameCount;
        if (Input.GetKeyDown(Key.Escape))
        {
            Close();
            return;
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            ChatLog.Current.Send(DesktopSettings.Current.PlayerName, typed.ToString(), Time.SinceStartup);
            Close();
            return;
        }
        var changed = false;
        if (Input.GetKeyDown(Key.Backspace) && typed.Length > 0)
        {
            typed.Length--;
            changed = true;
        }
        foreach (var c in GameEngine.Current.Input.TypedText)
        {
            if (char.IsControl(c) || typed.Length >= ChatLog.MaxMessageLength) continue;
            typed.Append(c);
            changed = true;
        }
        if (changed) shownTyped = Prompt + (typed.Length > ShownTypedCharacters ? "..." + typed.ToString(typed.Length - ShownTypedCharacters, ShownTypedCharacters) : typed.ToString());
    }

    /// <summary>Opens the line; the key that opened it types nothing.</summary>
    public void Open()
    {
        var state = PlayerWorldState.Current;
        state.Typing = true;
        state.TypedInFrame = Time.FrameCount;
        typed.Clear();
        shownTyped = Prompt;
        foreach (var c in Controllers) c.Enabled = false;
    }

    public void Close()
    {
        PlayerWorldState.Current.Typing = false;
        typed.Clear();
        foreach (var c in Controllers) c.Enabled = true;
    }

    // Leaving the world with the line open leaves nothing switched off.
    protected override void OnDestroyed()
    {
        if (IsOpen) Close();
    }

    protected override void OnGui()
    {
        if (Gui.CurrentEvent.Type != GuiEventType.Repaint) return;
        var log = ChatLog.Current;
        if (wrappedVersion != log.Version) Wrap(log);
        var open = IsOpen;
        var y = Screen.Height - BottomMargin;
        if (open)
        {
            Backed(y, shownTyped + "_", Color.White);
            y -= LineHeight + 6f;
        }
        var now = Time.SinceStartup;
        for (var i = wrapped.Count - 1; i >= 0; i--)
        {
            var (lines, entry) = wrapped[i];
            if (!open && now - entry.Time > ShowSeconds) break;
            for (var l = lines.Length - 1; l >= 0; l--)
            {
                Backed(y, lines[l], entry.IsNotice ? NoticeColour : Color.White);
                y -= LineHeight;
            }
        }
    }

    // The last entries, broken into lines that fit; made again only when the log changes.
    private void Wrap(ChatLog log)
    {
        wrapped.Clear();
        var lines = log.Lines;
        for (var i = Math.Max(0, lines.Count - ShownEntries); i < lines.Count; i++)
            wrapped.Add((TextWrap.Lines(lines[i].Text, WrapCharacters).Split('\n'), lines[i]));
        wrappedVersion = log.Version;
    }

    private static void Backed(float y, string text, Color colour)
    {
        Gui.Color = Backing;
        Gui.DrawTexture(new Rect(Left, y, Width, LineHeight), Blank);
        Gui.Color = colour;
        Gui.Label(new Rect(Left + 6f, y, Width - 12f, LineHeight), text);
        Gui.Color = Color.White;
    }
}
