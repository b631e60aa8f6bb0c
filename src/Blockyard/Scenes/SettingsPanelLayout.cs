/*
 * Builds the settings panel under a given parent, hidden, and returns its SettingsPanel component
 * with the widgets stored in it. Both halves share one grid of rows: Row turns a row number into a
 * height, with settings starting at x 36 and keys at x 500. The values, the fullscreen caption and
 * the key captions are created empty and are reached through the component's fields.
 */
using System.Collections.Immutable;
using Blockyard.Frontend;
using Blockyard.Settings;
using static Blockyard.Scenes.UiBuilder;

namespace Blockyard.Scenes;

/// <summary>The settings panel's layout: the settings on the left, the keys on the right.</summary>
internal static class SettingsPanelLayout
{
    private const float RowHeight = 38f;
    private const float FirstRow = 110f;
    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Vector2 StepSize = new(48, 34);
    private const float RowWidgetHeight = 34f;

    /// <summary>
    /// Paired by index with KeyBindings.Actions: an action added there without a caption here makes
    /// the loop in Build throw an IndexOutOfRangeException, and a different order puts captions
    /// beside the wrong keys.
    /// </summary>
    private static readonly ImmutableArray<string> ActionCaptions =
    [
        "Walk forward", "Walk back", "Step left", "Step right", "Jump (fly up)", "Run", "Sink (flying)", "Fly", "Inventory", "Overlay", "Chat", "Player list",
    ];

    public static SettingsPanel Build(SceneObject parent)
    {
        var o = Panel("SettingsPanel", parent, Centre, Vector2.Zero, new Vector2(940, 640));
        var settings = o.AddComponent<SettingsPanel>();
        Label("Title", o, "Settings", TopCentre, new Vector2(0, 18), new Vector2(400, 50), 32f);

        (settings.FieldOfViewLess, settings.FieldOfViewText, settings.FieldOfViewMore) = Stepper(o, "FieldOfView", "Field of view", 0);
        (settings.SensitivityLess, settings.SensitivityText, settings.SensitivityMore) = Stepper(o, "Sensitivity", "Mouse sensitivity", 1);
        (settings.ViewDistanceLess, settings.ViewDistanceText, settings.ViewDistanceMore) = Stepper(o, "ViewDistance", "View distance", 2);
        (settings.VerticalReachLess, settings.VerticalReachText, settings.VerticalReachMore) = Stepper(o, "VerticalReach", "Vertical reach", 3);
        // A single button takes the whole row in place of a stepper: 386 wide from x 36, it ends
        // at 422, level with the right edge of the steppers' raising buttons (374 + 48).
        settings.FullscreenButton = Button("FullscreenButton", o, "", TopLeft, new Vector2(36, Row(4)), new Vector2(386, RowWidgetHeight));
        settings.FullscreenText = CaptionOf(settings.FullscreenButton);
        (settings.VolumeLess, settings.VolumeText, settings.VolumeMore) = Stepper(o, "Volume", "Volume", 5);
        (settings.DayLengthLess, settings.DayLengthText, settings.DayLengthMore) = Stepper(o, "DayLength", "Day length", 6);
        Label("PlayerNameCaption", o, "Your name", TopLeft, new Vector2(36, Row(7)), new Vector2(180, RowWidgetHeight), 18f).Alignment = TextAlignment.Left;
        settings.PlayerNameField = Field("PlayerName", o, "Name", TopLeft, new Vector2(216, Row(7)), new Vector2(206, RowWidgetHeight));
        settings.PlayerNameField.FontSize = 18f;
        settings.MessageText = Label("MessageText", o, "", TopLeft, new Vector2(36, Row(8)), new Vector2(420, 110), 16f);
        settings.MessageText.Alignment = TextAlignment.Left;
        settings.MessageText.Color = new Color(1f, 0.75f, 0.45f, 1f);

        Label("KeysTitle", o, "Keys", TopLeft, new Vector2(500, FirstRow - 42), new Vector2(400, 36), 24f).Alignment = TextAlignment.Left;
        Label("SettingsTitle", o, "Look and view", TopLeft, new Vector2(36, FirstRow - 42), new Vector2(400, 36), 24f).Alignment = TextAlignment.Left;
        var actions = KeyBindings.Actions;
        // Both arrays are sized from the actions, so index i means the same action in the buttons,
        // the texts and KeyBindings.Actions.
        settings.BindingButtons = new Button[actions.Length];
        settings.BindingTexts = new TextLabel[actions.Length];
        for (var i = 0; i < actions.Length; i++)
        {
            var caption = Label("Action" + actions[i], o, ActionCaptions[i], TopLeft, new Vector2(500, Row(i)), new Vector2(200, RowWidgetHeight), 18f);
            caption.Alignment = TextAlignment.Left;
            settings.BindingButtons[i] = Button("Bind" + actions[i], o, "", TopLeft, new Vector2(710, Row(i)), new Vector2(190, RowWidgetHeight));
            settings.BindingTexts[i] = CaptionOf(settings.BindingButtons[i]);
        }
        settings.BackButton = Button("BackButton", o, "Done", BottomCentre, new Vector2(0, -22), new Vector2(320, 54));
        o.SetActive(false);
        return settings;
    }

    /// <summary>
    /// Rows count from 0: row 0 is at 110 and row 11, the last with a caption in ActionCaptions, at
    /// 110 + 11 * 38 = 528. Widgets are 34 high, which leaves 4 between rows.
    /// </summary>
    private static float Row(int i) => FirstRow + i * RowHeight;

    /// <summary>A setting's caption, a button that lowers it, its value, and a button that raises it.</summary>
    private static (Button Less, TextLabel Value, Button More) Stepper(SceneObject parent, string name, string caption, int row)
    {
        var y = Row(row);
        var label = Label(name + "Caption", parent, caption, TopLeft, new Vector2(36, y), new Vector2(180, RowWidgetHeight), 18f);
        label.Alignment = TextAlignment.Left;
        // Across the row, the lowering button covers 216 to 264, the value 266 to 372 and the
        // raising button 374 to 422, so widening one means moving its neighbours.
        var less = Button(name + "Less", parent, "-", TopLeft, new Vector2(216, y), StepSize);
        var value = Label(name + "Value", parent, "", TopLeft, new Vector2(266, y), new Vector2(106, RowWidgetHeight), 18f);
        var more = Button(name + "More", parent, "+", TopLeft, new Vector2(374, y), StepSize);
        return (less, value, more);
    }

    /// <summary>
    /// Relies on UiBuilder.Button giving the button its caption label as first child; a child added
    /// there before the label would break this lookup.
    /// </summary>
    private static TextLabel CaptionOf(Button button) => button.SceneObject.Children[0].GetComponent<TextLabel>()!;
}
