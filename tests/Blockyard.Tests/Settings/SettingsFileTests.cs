/*
 * Saves, loads and damages a settings file in a directory of the test's own, and checks what comes
 * back along with the message for the player. A missing file or line falls back to the usual
 * values without a message, while one unusable line rejects the whole file. Further tests cover
 * command line values, which apply to the run but stay out of the stored settings, and the choice
 * of the default directory.
 */
using Blockyard.Engine;
using Blockyard.Settings;
using Blockyard.Settings.Files;

namespace Blockyard.Tests.Settings;

public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// Only the path is made here; the directory does not exist until a test or a save creates it.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "blockyard-config-" + Guid.NewGuid().ToString("N"));

    public SettingsFileTests()
    {
        // These tests need no blocks, so the registry stays empty. Pointing SettingsFile at the
        // temporary directory comes before any test body, so loads and saves go there.
        TestGame.Start(fillRegistry: false);
        SettingsFile.Directory = directory;
    }

    public void Dispose()
    {
        // A test that writes nothing leaves no directory, and deleting a missing one would throw.
        if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);
    }

    private string FilePath => Path.Combine(directory, SettingsFile.FileName);

    [Fact]
    public void SettingsComeBackFromTheFileAsTheyWent()
    {
        var settings = new GameSettings { FieldOfView = 95f, MouseSensitivity = 0.64f, ViewDistance = 8, Fullscreen = true, Volume = 0, DayMinutes = 0, PlayerName = "Ada_Lovelace-2" };
        settings.Keys.Bind(GameAction.Jump, Key.J);
        // Two actions cannot share a key: giving J to Fly takes it from Jump, which ends up on F,
        // as checked after loading.
        settings.Keys.Bind(GameAction.Fly, Key.J);

        Assert.Null(SettingsFile.Save(settings));
        var back = SettingsFile.Load(out var message);

        Assert.Null(message);
        // The file's text is the failure message, so a mismatch shows what was written.
        Assert.True(settings.SameAs(back), File.ReadAllText(FilePath));
        Assert.Equal((Key.F, Key.J), (back.Keys[GameAction.Jump], back.Keys[GameAction.Fly]));
        Assert.False(File.Exists(FilePath + DurableFile.WritingSuffix));
    }

    [Fact]
    public void NoFileGivesTheUsualSettingsAndALineLeftOutKeepsItsUsualValue()
    {
        Assert.True(new GameSettings().SameAs(SettingsFile.Load(out var none)));
        Assert.Null(none);

        Directory.CreateDirectory(directory);
        // The comment and the blank line are skipped, and only the view distance departs from its
        // usual value.
        File.WriteAllText(FilePath, "# mine\nviewDistance = 3\n\n");
        var settings = SettingsFile.Load(out var message);
        Assert.Null(message);
        Assert.Equal((3, GameSettings.NormalFieldOfView, Key.W), (settings.ViewDistance, settings.FieldOfView, settings.Keys[GameAction.Forward]));
    }

    [Theory]
    [InlineData("fieldOfView = wide")]
    [InlineData("fieldOfView = 150")]
    [InlineData("viewDistance = 17")]
    [InlineData("verticalReach = 0")]
    [InlineData("viewDistance = 2")]
    [InlineData("mouseSensitivity = NaN")]
    [InlineData("fullscreen = maybe")]
    [InlineData("volume = 101")]
    [InlineData("volume = -1")]
    [InlineData("dayMinutes = 121")]
    [InlineData("dayMinutes = 7.5")]
    [InlineData("key.jump = Escape")]
    [InlineData("key.jump = Digit4")]
    [InlineData("key.jump = 3")]
    [InlineData("key.dance = K")]
    [InlineData("key.forward = S")]
    [InlineData("playerName = Ada Lovelace")]
    [InlineData("playerName =")]
    [InlineData("just words")]
    [InlineData("\0\u0001binary")]
    public void ADamagedFileIsKeptAsideTheUsualSettingsAreUsedAndAMessageSaysSo(string line)
    {
        Directory.CreateDirectory(directory);
        // A valid line comes first to show that nothing is taken from a file with a bad line: the
        // result must equal the usual settings as a whole.
        var text = "fieldOfView = 80\n" + line + "\n";
        File.WriteAllText(FilePath, text);

        var settings = SettingsFile.Load(out var message);

        Assert.True(new GameSettings().SameAs(settings));
        Assert.False(File.Exists(FilePath));
        // The player's text survives unchanged under the new name, so it can still be repaired by
        // hand.
        Assert.Equal(text, File.ReadAllText(FilePath + ".damaged"));
        Assert.NotNull(message);
        Assert.Contains(FilePath, message);
        Assert.Contains(FilePath + ".damaged", message);
    }

    [Fact]
    public void TheCommandLineWinsForItsRunAndTheFileKeepsItsOwnValues()
    {
        Directory.CreateDirectory(directory);
        File.WriteAllText(FilePath, "fieldOfView = 80\nmouseSensitivity = 2\n");

        // The null sensitivity means none was given, so the file's 2 applies, while 100 overrides
        // the file's 80 for this run.
        DesktopSettings.StartRun(directory, fieldOfView: 100f, sensitivity: null, new HeadlessDisplay());
        Assert.Equal((100f, 2f), (DesktopSettings.Current.FieldOfView, DesktopSettings.Current.MouseSensitivity));

        // A change made in the panel is kept; the command line's value is not.
        DesktopSettings.Change(s => s.ViewDistance = 7);
        // Stored is saved, not Current: it has the panel's 7 but still the file's 80, where
        // Current would write the command line's 100.
        SettingsFile.Save(DesktopSettings.Stored);
        var stored = SettingsFile.Load(out _);
        Assert.Equal((80f, 7), (stored.FieldOfView, stored.ViewDistance));
    }

    [Fact]
    public void TheConfigDirectoryFollowsXdgConfigHome()
    {
        // The variable belongs to the whole process, so its earlier value is put back even when an
        // assertion fails.
        var before = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "/tmp/xdg-here");
            Assert.Equal("/tmp/xdg-here/Blockyard", SettingsFile.DefaultDirectory());
            // Setting null removes the variable, which brings in the fallback below the home
            // directory.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", null);
            Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "Blockyard"), SettingsFile.DefaultDirectory());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", before);
        }
    }
}
