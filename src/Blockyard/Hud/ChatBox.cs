using Blockyard.Frontend;
using Blockyard.Player;
using Blockyard.Player.Inventory;
using Blockyard.Player.State;
using Blockyard.Player.Together;
using Blockyard.Settings;

namespace Blockyard.Hud;

/// <summary>
/// The chat at the bottom left: the last lines of <see cref="ChatLog"/> for <see cref="ShowSeconds"/> each,
/// and, after the chat key (T), a line to type into. While it is open the keys type and do not play:
/// Enter sends what was typed, Escape drops it.
/// </summary>
public class ChatBox : Component
{
    public const double ShowSeconds = 10;
    public const int ShownEntries = 8;

    private const float Left = 12f;
    private const float Width = 640f;
    private const float LineHeight = 24f;
    private const int WrapCharacters = 56;

    /// <summary>The chat's last line begins this far above the bottom of the screen, clear of the hotbar.</summary>
    public const float BottomMargin = 130f;

    /// <summary>The open line takes the last line's place, and the lines move up above it.</summary>
    public const float FieldHeight = 32f;

    private static readonly Color Backing = new(0f, 0f, 0f, 0.45f);
    private static readonly Color NoticeColour = new(1f, 0.9f, 0.45f, 1f);

    /// <summary>Walking and looking, switched off while the line is open.</summary>
    public FirstPersonController[] Controllers = [];

    /// <summary>The line typed into; shown only while open, under the chat's lines.</summary>
    public InputField Field = null!;

    private readonly List<(string[] Lines, ChatEntry Entry)> wrapped = new();
    private int wrappedVersion = -1;

    /// <summary>Whether the line is open for typing.</summary>
    public bool IsOpen => PlayerWorldState.Current.Typing;

    /// <summary>What has been typed into the open line.</summary>
    public string Typed => Field.Text;

    protected override void OnCreate()
    {
        Field.CharacterLimit = ChatLog.MaxMessageLength;
        Field.SceneObject.SetActive(false);
    }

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
            Say(Field.Text);
            Close();
            return;
        }
        // A click into the world takes no keyboard from the open line.
        if (!Field.IsFocused) Field.Focus();
    }

    // Played alone, a line shows at once; with others, it shows when the server passes it on to everyone.
    private static void Say(string typed)
    {
        if (ChatLog.Tidy(typed) is not { } line) return;
        var log = ChatLog.Current;
        if (Session.Current.Joined == null) log.AddMessage(DesktopSettings.Current.PlayerName, line, Time.SinceStartup);
        else log.Send(line);
    }

    /// <summary>Opens the line; the key that opened it types nothing into it.</summary>
    public void Open()
    {
        var state = PlayerWorldState.Current;
        state.Typing = true;
        state.TypedInFrame = Time.FrameCount;
        Field.Text = "";
        Field.SceneObject.SetActive(true);
        Field.Focus();
        foreach (var c in Controllers) c.Enabled = false;
    }

    public void Close()
    {
        PlayerWorldState.Current.Typing = false;
        Field.Text = "";
        Field.SceneObject.SetActive(false);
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
        var y = Screen.Height - BottomMargin - (open ? FieldHeight + 4f : 0f);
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
        Gui.DrawTexture(new Rect(Left, y, Width, LineHeight), HudTextures.Blank);
        Gui.Color = colour;
        Gui.Label(new Rect(Left + 6f, y, Width - 12f, LineHeight), text);
        Gui.Color = Color.White;
    }
}
