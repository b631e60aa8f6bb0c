using System.Collections.Immutable;
using System.Globalization;
using Blockyard.Player;
using Blockyard.Settings;

namespace Blockyard.Frontend;

/// <summary>
/// The settings panel of the menu and the pause menu: field of view, mouse sensitivity, view distance,
/// fullscreen, volume, day length, and a key for every action. A change is used at once; leaving the panel keeps the settings
/// in the settings file. A binding button waits for a key: the next key pressed is taken, Escape cancels.
/// </summary>
public class SettingsPanel : Component
{
    public const float FieldOfViewStep = 5f;
    public const float SensitivityFactor = 1.25f;
    public const string WaitingCaption = "press a key";
    public const int VolumeStep = 10;

    /// <summary>The day lengths the panel steps through, in minutes; 0 is off (a fixed noon).</summary>
    public static readonly ImmutableArray<int> DayLengths = [0, 5, 10, 20, 30, 60, 120];
    private const int MessageWidth = 44;

    public Button FieldOfViewLess = null!;
    public Button FieldOfViewMore = null!;
    public TextLabel FieldOfViewText = null!;
    public Button SensitivityLess = null!;
    public Button SensitivityMore = null!;
    public TextLabel SensitivityText = null!;
    public Button ViewDistanceLess = null!;
    public Button ViewDistanceMore = null!;
    public TextLabel ViewDistanceText = null!;
    public Button VerticalReachLess = null!;
    public Button VerticalReachMore = null!;
    public TextLabel VerticalReachText = null!;
    public Button VolumeLess = null!;
    public Button VolumeMore = null!;
    public TextLabel VolumeText = null!;
    public Button DayLengthLess = null!;
    public Button DayLengthMore = null!;
    public TextLabel DayLengthText = null!;
    public Button FullscreenButton = null!;
    public TextLabel FullscreenText = null!;
    /// <summary>The name other players see; kept when the panel closes, if it is a player name.</summary>
    public InputField PlayerNameField = null!;
    /// <summary>One button per action of <see cref="KeyBindings.Actions"/>, in that order, and the label on each.</summary>
    public Button[] BindingButtons = [];
    public TextLabel[] BindingTexts = [];
    public TextLabel MessageText = null!;
    public Button BackButton = null!;

    /// <summary>Run when the panel closes, to show what opened it.</summary>
    public Action? Closed;

    /// <summary>A message for the player about the settings file (it was damaged, or could not be saved).</summary>
    public static string Notice { get => GameRun.Current.SettingsNotice; set => GameRun.Current.SettingsNotice = value; }

    private static readonly ImmutableArray<Key> AllKeys = [.. Enum.GetValues<Key>()];

    /// <summary>The action whose binding waits for a key, if any.</summary>
    public GameAction? WaitingFor { get; private set; }

    protected override void OnCreate()
    {
        FieldOfViewLess.AddListener(() => Change(s => s.FieldOfView = Math.Max(GameSettings.LeastFieldOfView, s.FieldOfView - FieldOfViewStep)));
        FieldOfViewMore.AddListener(() => Change(s => s.FieldOfView = Math.Min(GameSettings.GreatestFieldOfView, s.FieldOfView + FieldOfViewStep)));
        SensitivityLess.AddListener(() => Change(s => s.MouseSensitivity = Sensitivity(s.MouseSensitivity / SensitivityFactor)));
        SensitivityMore.AddListener(() => Change(s => s.MouseSensitivity = Sensitivity(s.MouseSensitivity * SensitivityFactor)));
        ViewDistanceLess.AddListener(() => Change(s => s.ViewDistance = Math.Max(GameSettings.NearestViewDistance, s.ViewDistance - 1)));
        ViewDistanceMore.AddListener(() => Change(s => s.ViewDistance = Math.Min(GameSettings.FarthestViewDistance, s.ViewDistance + 1)));
        VerticalReachLess.AddListener(() => Change(s => s.VerticalReach = Math.Max(GameSettings.NearestVerticalReach, s.VerticalReach - 1)));
        VerticalReachMore.AddListener(() => Change(s => s.VerticalReach = Math.Min(GameSettings.FarthestViewDistance, s.VerticalReach + 1)));
        VolumeLess.AddListener(() => Change(s => s.Volume = Math.Max(0, s.Volume - VolumeStep)));
        VolumeMore.AddListener(() => Change(s => s.Volume = Math.Min(GameSettings.GreatestVolume, s.Volume + VolumeStep)));
        DayLengthLess.AddListener(() => Change(s => s.DayMinutes = DayLengths.LastOrDefault(m => m < s.DayMinutes)));
        DayLengthMore.AddListener(() => Change(s => s.DayMinutes = DayLengths.FirstOrDefault(m => m > s.DayMinutes, DayLengths[^1])));
        FullscreenButton.AddListener(ToggleFullscreen);
        for (var i = 0; i < BindingButtons.Length; i++)
        {
            var action = KeyBindings.Actions[i];
            BindingButtons[i].AddListener(() => WaitForKey(action));
        }
        BackButton.AddListener(Close);
    }

    public void Open()
    {
        WaitingFor = null;
        SceneObject.SetActive(true);
        PlayerNameField.CharacterLimit = PlayerNames.MaxLength;
        PlayerNameField.Text = DesktopSettings.Current.PlayerName;
        Refresh();
    }

    /// <summary>
    /// Keeps the settings in their file and hands back to what opened the panel; a name that is not a
    /// player name keeps the panel open, saying why.
    /// </summary>
    public void Close()
    {
        WaitingFor = null;
        var name = PlayerNameField.Text.Trim();
        if (PlayerNames.Problem(name) is { } why)
        {
            MessageText.Text = TextWrap.Lines($"\"{name}\" is not a player name: {why}.", MessageWidth);
            return;
        }
        DesktopSettings.Change(s => s.PlayerName = name);
        Keep();
        SceneObject.SetActive(false);
        Closed?.Invoke();
    }

    /// <summary>Writes the settings file; a failure is logged and shown in the panel.</summary>
    public static void Keep()
    {
        var problem = SettingsFile.Save(DesktopSettings.Stored);
        if (problem == null) return;
        GameRun.Current.ReportLoss(problem);
        Notice = problem;
    }

    /// <summary>Puts the window into fullscreen or out of it, and the settings with it.</summary>
    public static void SetFullscreen(bool fullscreen)
    {
        DesktopSettings.Change(s => s.Fullscreen = fullscreen);
        GameEngine.Current.Display.Fullscreen = fullscreen;
    }

    /// <summary>Escape cancels a waiting binding; otherwise it closes the panel.</summary>
    public void HandleEscape()
    {
        if (WaitingFor != null)
        {
            WaitingFor = null;
            Refresh();
            return;
        }
        Close();
    }

    public void WaitForKey(GameAction action)
    {
        WaitingFor = action;
        Refresh();
    }

    /// <summary>Enter presses Done; while a binding waits, the key pressed is taken for it.</summary>
    protected override void OnFrame()
    {
        var input = GameEngine.Current.Input;
        if (WaitingFor is not { } action)
        {
            if (input.WasKeyPressed(Key.Enter)) Close();
            return;
        }
        foreach (var key in AllKeys)
        {
            if (!input.WasKeyPressed(key) || !KeyBindings.CanBind(key)) continue;
            WaitingFor = null;
            Change(s => s.Keys.Bind(action, key));
            return;
        }
    }

    private void Change(Action<GameSettings> change)
    {
        DesktopSettings.Change(change);
        SettingsInUse.Apply();
        Refresh();
    }

    private void ToggleFullscreen()
    {
        SetFullscreen(!GameEngine.Current.Display.Fullscreen);
        Refresh();
    }

    /// <summary>Shows the settings as they are now; fullscreen as the window has it.</summary>
    public void Refresh()
    {
        var s = DesktopSettings.Current;
        FieldOfViewText.Text = s.FieldOfView.ToString("0", CultureInfo.InvariantCulture) + "°";
        SensitivityText.Text = s.MouseSensitivity.ToString("0.00", CultureInfo.InvariantCulture);
        ViewDistanceText.Text = s.ViewDistance.ToString(CultureInfo.InvariantCulture) + " chunks";
        // Above and below, the world reaches no farther than around.
        VerticalReachText.Text = Math.Min(s.VerticalReach, s.ViewDistance).ToString(CultureInfo.InvariantCulture) + " up and down";
        FullscreenText.Text = GameEngine.Current.Display.Fullscreen ? "Fullscreen: on" : "Fullscreen: off";
        VolumeText.Text = s.Volume.ToString(CultureInfo.InvariantCulture);
        DayLengthText.Text = s.DayMinutes == 0 ? "off" : s.DayMinutes.ToString(CultureInfo.InvariantCulture) + " min";
        for (var i = 0; i < BindingTexts.Length; i++)
        {
            var action = KeyBindings.Actions[i];
            BindingTexts[i].Text = WaitingFor == action ? WaitingCaption : KeyName(s.Keys[action]);
        }
        MessageText.Text = TextWrap.Lines(Notice, MessageWidth);
    }

    private static float Sensitivity(float value) =>
        Math.Clamp(MathF.Round(value, 2), GameSettings.LeastSensitivity, GameSettings.GreatestSensitivity);

    /// <summary>A key's name for the player: "LeftShift" reads "Left Shift".</summary>
    public static string KeyName(Key key)
    {
        var name = key.ToString();
        if (name.StartsWith("Digit", StringComparison.Ordinal)) return name[5..];
        var spaced = new System.Text.StringBuilder();
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && char.IsLower(name[i - 1])) spaced.Append(' ');
            spaced.Append(name[i]);
        }
        return spaced.ToString();
    }
}
