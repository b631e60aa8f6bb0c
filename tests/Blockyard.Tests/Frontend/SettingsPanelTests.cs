/*
 * Checks the settings panel by opening it in a MenuRig, pressing its buttons and keys, and
 * comparing the panel's texts with DesktopSettings and, where the change must last, with the
 * settings file. OpenSettings starts each run on the open panel, except where a damaged file has
 * to be in place before the menu starts. A change acts on DesktopSettings.Current at once, while
 * the player name is checked and taken when Done is pressed. SettingsFile.Load reads the file
 * again, so it shows what a later run would find.
 */
using Blockyard.Engine;
using Blockyard.Frontend;
using Blockyard.Player;
using Blockyard.Settings;
using Blockyard.Tests.Frontend;

namespace Blockyard.Tests.Frontend;

public sealed class SettingsPanelTests
{
    /// <summary>
    /// Hands the rig back along with the panel, because the caller owns it and must dispose it to
    /// shut the engine down and delete its directory.
    /// </summary>
    private static (MenuRig Rig, SettingsPanel Panel) OpenSettings()
    {
        var rig = new MenuRig();
        rig.Click(rig.Menu.SettingsButtonMenu);
        return (rig, rig.Menu.Settings);
    }

    /// <summary>
    /// Buttons and captions are laid out in the order of KeyBindings.Actions, so an action's index
    /// there finds its row in both arrays. Changing one order without the other would test the
    /// wrong row.
    /// </summary>
    private static Button Binding(SettingsPanel panel, GameAction action) => panel.BindingButtons[KeyBindings.Actions.IndexOf(action)];

    private static string Caption(SettingsPanel panel, GameAction action) => panel.BindingTexts[KeyBindings.Actions.IndexOf(action)].Text;

    [Fact]
    public void EveryActionHasABindingRowShowingItsKeyFlyAndSinkIncluded()
    {
        var (rig, panel) = OpenSettings();
        using var _ = rig;
        // Comparing the lengths makes a newly added action without a row fail here.
        Assert.Equal(KeyBindings.Actions.Length, panel.BindingButtons.Length);
        Assert.Equal("F", Caption(panel, GameAction.Fly));
        Assert.Equal("Left Control", Caption(panel, GameAction.Sink));
        Assert.Equal("Space", Caption(panel, GameAction.Jump));
    }

    [Fact]
    public void AWaitingBindingTakesTheNextKeyAndAKeyHeldByAnotherActionSwaps()
    {
        var (rig, panel) = OpenSettings();
        using var _ = rig;

        rig.Click(Binding(panel, GameAction.Jump));
        // After the click the row shows the waiting caption in place of its key, and the next key
        // press goes to it.
        Assert.Equal(SettingsPanel.WaitingCaption, Caption(panel, GameAction.Jump));
        rig.PressKey(Key.K);
        Assert.Equal(Key.K, DesktopSettings.Current.Keys[GameAction.Jump]);
        Assert.Equal("K", Caption(panel, GameAction.Jump));

        rig.Click(Binding(panel, GameAction.Forward));
        rig.PressKey(Key.K);
        // K belonged to Jump, so giving it to Forward hands Jump the key Forward had, W. No action
        // is left without a key and no key serves two.
        Assert.Equal((Key.K, Key.W), (DesktopSettings.Current.Keys[GameAction.Forward], DesktopSettings.Current.Keys[GameAction.Jump]));
    }

    [Fact]
    public void EscapeCancelsAWaitingBindingAndADigitIsNotTaken()
    {
        var (rig, panel) = OpenSettings();
        using var _ = rig;

        rig.Click(Binding(panel, GameAction.Run));
        rig.PressKey(Key.Digit3);
        // A refused key does not end the waiting; the row goes on listening until it gets a key it
        // can take or Escape.
        Assert.Equal(GameAction.Run, panel.WaitingFor);
        rig.PressKey(Key.Escape);

        Assert.Null(panel.WaitingFor);
        Assert.Equal(Key.LeftShift, DesktopSettings.Current.Keys[GameAction.Run]);
        // Escape ends only the waiting here. With no binding waiting it would close the panel, so
        // the panel still being open shows that the key was used once.
        Assert.True(panel.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Rows with many clicks run into a limit and must stay there, while the single-click day rows
    /// show a value on the way: 30 or 10 minutes after one click, 120 or off after nine. The label
    /// need not repeat the stored number: a vertical reach of 16 is shown as "5 up and down".
    /// </summary>
    [Theory]
    [InlineData("view more", 13, 16, "16 chunks")]
    [InlineData("view less", 13, 3, "3 chunks")]
    [InlineData("reach more", 13, 16, "5 up and down")]
    [InlineData("reach less", 13, 1, "1 up and down")]
    [InlineData("fov more", 20, 120f, "120°")]
    [InlineData("fov less", 20, 30f, "30°")]
    [InlineData("sensitivity more", 30, 20f, "20.00")]
    [InlineData("sensitivity less", 30, 0.05f, "0.05")]
    [InlineData("volume more", 5, 100, "100")]
    [InlineData("volume less", 12, 0, "0")]
    [InlineData("day more", 1, 30, "30 min")]
    [InlineData("day more", 9, 120, "120 min")]
    [InlineData("day less", 1, 10, "10 min")]
    [InlineData("day less", 9, 0, "off")]
    public void TheSteppersStopAtTheirLimits(string stepper, int clicks, float value, string shown)
    {
        var (rig, panel) = OpenSettings();
        using var _ = rig;
        // Picks the button, its label and the setting it changes. The cast in the first arm gives
        // the lambdas a type, without which the tuple could not be taken apart; "sensitivity less"
        // is the row that reaches the last arm.
        var (button, label, read) = stepper switch
        {
            "view more" => (panel.ViewDistanceMore, panel.ViewDistanceText, (Func<GameSettings, float>)(s => s.ViewDistance)),
            "view less" => (panel.ViewDistanceLess, panel.ViewDistanceText, s => s.ViewDistance),
            "reach more" => (panel.VerticalReachMore, panel.VerticalReachText, s => s.VerticalReach),
            "reach less" => (panel.VerticalReachLess, panel.VerticalReachText, s => s.VerticalReach),
            "fov more" => (panel.FieldOfViewMore, panel.FieldOfViewText, s => s.FieldOfView),
            "fov less" => (panel.FieldOfViewLess, panel.FieldOfViewText, s => s.FieldOfView),
            "sensitivity more" => (panel.SensitivityMore, panel.SensitivityText, s => s.MouseSensitivity),
            "volume more" => (panel.VolumeMore, panel.VolumeText, s => s.Volume),
            "volume less" => (panel.VolumeLess, panel.VolumeText, s => s.Volume),
            "day more" => (panel.DayLengthMore, panel.DayLengthText, s => s.DayMinutes),
            "day less" => (panel.DayLengthLess, panel.DayLengthText, s => s.DayMinutes),
            _ => (panel.SensitivityLess, panel.SensitivityText, s => s.MouseSensitivity),
        };
        // A click takes two frames, press and release, so the clicks count one by one and are not
        // merged.
        for (var i = 0; i < clicks; i++) rig.Click(button);

        Assert.Equal(value, read(DesktopSettings.Current));
        // The stored settings have to follow the current ones with each click, before Done is
        // pressed.
        Assert.Equal(value, read(DesktopSettings.Stored));
        Assert.Equal(shown, label.Text);
        // The player controller keeps a static view range of its own, which must agree with the
        // settings after any stepper.
        Assert.Equal(DesktopSettings.Current.ViewRange, PlayerController.viewRange);
    }

    [Fact]
    public void FullscreenTurnsTheWindowOnAndOffAndDoneKeepsTheSettingsInTheirFile()
    {
        var (rig, panel) = OpenSettings();
        using var _ = rig;

        rig.Click(panel.FullscreenButton);
        Assert.True(rig.Engine.Display.Fullscreen);
        Assert.Equal("Fullscreen: on", panel.FullscreenText.Text);
        rig.Click(panel.BackButton);

        Assert.True(SettingsFile.Load(out var message).Fullscreen);
        // A null message means the file was read back without complaint, so the true above is a
        // stored value.
        Assert.Null(message);
        Assert.True(rig.Menu.MainMenuPanel.ActiveSelf);
    }

    [Fact]
    public void F11TurnsFullscreenOnOrOffKeepsItInTheFileAndTheOpenPanelShowsIt()
    {
        var (rig, panel) = OpenSettings();
        // The variable is not called _ as elsewhere, because the "out _" below would then refer to
        // it instead of discarding the message.
        using var disposing = rig;

        rig.PressKey(Key.F11);
        Assert.True(rig.Engine.Display.Fullscreen);
        Assert.Equal("Fullscreen: on", panel.FullscreenText.Text);
        // F11 writes the file at once; Done has not been pressed here.
        Assert.True(SettingsFile.Load(out _).Fullscreen);

        // Escape closes the panel first, so the second F11 is handled with only the main menu
        // showing. Opening the panel again must then refresh its caption.
        rig.PressKey(Key.Escape);
        rig.PressKey(Key.F11);
        Assert.False(rig.Engine.Display.Fullscreen);
        Assert.False(SettingsFile.Load(out _).Fullscreen);
        rig.Click(rig.Menu.SettingsButtonMenu);
        Assert.Equal("Fullscreen: off", panel.FullscreenText.Text);
    }

    [Fact]
    public void ADamagedSettingsFileIsToldInThePanel()
    {
        // The order matters: the bad file is written, StartRun reads it and notes the trouble, and
        // only then does the menu load. "far" is not a number, which is enough to count the file
        // as damaged.
        using var rig = new MenuRig(r =>
        {
            Directory.CreateDirectory(r.ConfigDir);
            File.WriteAllText(Path.Combine(r.ConfigDir, SettingsFile.FileName), "viewDistance = far\n");
            DesktopSettings.StartRun(r.ConfigDir, null, null, r.Engine.Display);
        });
        rig.Click(rig.Menu.SettingsButtonMenu);

        Assert.Contains("damaged", rig.Menu.Settings.MessageText.Text);
        // The message also names the .damaged file, so the player can find the old settings.
        Assert.Contains(SettingsFile.FileName + ".damaged", rig.Menu.Settings.MessageText.Text);
    }

    /// <summary>
    /// The rows try a space inside the name, an empty name and one of 21 letters.
    /// </summary>
    [Theory]
    [InlineData("Ada Lovelace")]
    [InlineData("")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTU")]
    public void ANameThatIsNotAPlayerNameKeepsThePanelOpenAndSaysWhy(string name)
    {
        var (rig, panel) = OpenSettings();
        using var _ = rig;

        panel.PlayerNameField.Text = name;
        rig.Click(panel.BackButton);

        Assert.True(panel.SceneObject.ActiveSelf);
        // The message is broken into lines to fit the panel and a break may fall inside the
        // phrase, so breaks are read as spaces.
        Assert.Contains("is not a player name", panel.MessageText.Text.Replace('\n', ' '));
        // The refused name must not reach the settings, not even for this run.
        Assert.Equal(PlayerNames.Default, DesktopSettings.Current.PlayerName);
    }

    [Fact]
    public void TheNameSetInThePanelIsTheOneOthersSeeAndIsKept()
    {
        var (rig, panel) = OpenSettings();
        using var _ = rig;
        Assert.Equal(PlayerNames.Default, panel.PlayerNameField.Text);

        // The spaces around the name are dropped and not refused, unlike a space inside it; a
        // hyphen and a digit are allowed.
        panel.PlayerNameField.Text = " Grace-1 ";
        rig.Click(panel.BackButton);

        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal("Grace-1", DesktopSettings.Current.PlayerName);
        // Reading the file back shows that Done stored the trimmed name, not the text as typed.
        Assert.Equal("Grace-1", SettingsFile.Load(out var notice).PlayerName);
        Assert.Null(notice);
    }
}
