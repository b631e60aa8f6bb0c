/*
 * Checks the menu from its first frame to the entry into a world: panels, world list, creation,
 * deletion, seeds, names and layout. Tests put worlds into the rig's data directory, act through
 * clicks and keys or call Menu.CreateWorld directly, and then compare the shown panel, the texts,
 * GameManager's static fields and the files left. The world list is built when its panel opens, so
 * files must be in place before OpenWorldList, and later changes need the list reopened. Entering
 * a world takes one more Engine.Step after the action, because the scene changes on a following
 * frame.
 */
using Blockyard.Engine;
using Blockyard.Frontend;
using Blockyard.Player.State;
using Blockyard.Scenes;
using Blockyard.Settings;
using Blockyard.World.Store;

namespace Blockyard.Tests.Frontend;

public sealed class MenuTests
{
    [Fact]
    public void TheMenuAsksForTheSplashAndTheTopBannerAndShowsOnlyTheMainPanel()
    {
        using var rig = new MenuRig();
        var ads = (OfflineAdService)rig.Engine.App.Ads;
        // The comparison includes the order: the splash is asked for before the banner, and
        // nothing else is requested at start.
        Assert.Equal(new[] { new AdRequest(AdPlacement.Splash, null), new AdRequest(AdPlacement.TopBanner, "bannerTag") }, ads.Requests);
        // ActiveInHierarchy also requires the parents to be active, so the main panel must really
        // be showing; for the other panels their own switch being off is enough.
        Assert.True(rig.Menu.MainMenuPanel.ActiveInHierarchy);
        Assert.False(rig.Menu.LoadWorldPanel.ActiveSelf);
        Assert.False(rig.Menu.CreateWorldPanel.ActiveSelf);
        Assert.False(rig.Menu.Settings.SceneObject.ActiveSelf);
        Assert.Equal("", rig.Menu.CWErrorText.Text);
    }

    /// <summary>What a row of buttons (and keys) in the menu leads to: the scene, the panel shown, and the world entered.</summary>
    [Theory]
    [InlineData("new world", "Menu", "CreateWorldPanel", null)]
    [InlineData("new world, back", "Menu", "MainMenuPanel", null)]
    [InlineData("new world, escape", "Menu", "MainMenuPanel", null)]
    [InlineData("new world, create", "Game", null, "New world")]
    [InlineData("new world, enter", "Game", null, "New world")]
    [InlineData("load world", "Menu", "LoadWorldPanel", null)]
    [InlineData("load world, back", "Menu", "MainMenuPanel", null)]
    [InlineData("load world, load Alpha", "Game", null, "Alpha")]
    [InlineData("load world, delete Alpha", "Menu", "DeleteConfirmPanel", null)]
    [InlineData("load world, delete Alpha, cancel", "Menu", "LoadWorldPanel", null)]
    [InlineData("load world, delete Alpha, escape", "Menu", "LoadWorldPanel", null)]
    [InlineData("settings", "Menu", "SettingsPanel", null)]
    [InlineData("settings, done", "Menu", "MainMenuPanel", null)]
    [InlineData("settings, escape", "Menu", "MainMenuPanel", null)]
    [InlineData("settings, enter", "Menu", "MainMenuPanel", null)]
    [InlineData("exit", "Menu", "MainMenuPanel", null)]
    [InlineData("web page", "Menu", "MainMenuPanel", null)]
    public void EachMenuActionLeadsWhereItShould(string actions, string scene, string? panel, string? world)
    {
        // Alpha is stored in each case, so the rows that load or delete have a world to act on and
        // the others show that it is left alone.
        using var rig = new MenuRig();
        rig.AddWorld("Alpha", "1234");
        // The row is a script: "load world, delete Alpha, escape" runs three actions in that order
        // and must end on LoadWorldPanel, one level back rather than at the main menu.
        foreach (var action in actions.Split(", ")) Do(rig, action);
        rig.Engine.Step();

        Assert.Equal(scene, rig.Engine.ActiveSceneName);
        // Rows that end in the game scene give null here, as no menu panel is expected to show
        // there.
        if (panel != null) Assert.Equal(panel, rig.ShownPanel);
        Assert.Equal(world, GameManager.WorldName);
        // Exit only raises the quit request; the menu scene and its main panel stay as they are.
        Assert.Equal(actions == "exit", rig.Engine.QuitRequested);
        Assert.Equal(actions == "web page" ? [WebPage.DefaultAddress] : Array.Empty<string>(), rig.Opener.Opened);
        // Only the settings panel's Done (or Escape) keeps the settings; only a delete confirmed removes a world.
        Assert.Equal(actions.StartsWith("settings, "), File.Exists(Path.Combine(rig.ConfigDir, SettingsFile.FileName)));
        // No row presses the confirm button, so Alpha's seed file must outlast even the rows that
        // open the delete question. In the check above, "settings" alone lacks the comma and so
        // expects no settings file, while "settings, done" expects one.
        Assert.True(File.Exists(Path.Combine(rig.WorldDir("Alpha"), "seed")));
    }

    /// <summary>
    /// Turns one word of a script into the click or key press it stands for. An unknown word
    /// throws, so a misspelt row fails instead of passing without having done anything.
    /// </summary>
    private static void Do(MenuRig rig, string action)
    {
        var menu = rig.Menu;
        switch (action)
        {
            case "new world": rig.Click(menu.CreateWorldButtonMenu); break;
            case "create": rig.Click(menu.CreateWorldButton); break;
            // Two panels have a back button. This case takes the word only while the create panel
            // is active; otherwise it falls to the next case, the world list's button.
            case "back" when menu.CreateWorldPanel.ActiveSelf: rig.Click(menu.CWBackToMenuButton); break;
            case "back": rig.Click(menu.LWBackToMenuButton); break;
            case "load world": rig.OpenWorldList(); break;
            case "load Alpha": rig.Click(rig.Entry("Alpha").LoadWorldButton); break;
            case "delete Alpha": rig.Click(rig.Entry("Alpha").DeleteWorldButton); break;
            case "cancel": rig.Click(menu.DeleteCancelButton); break;
            case "settings": rig.Click(menu.SettingsButtonMenu); break;
            case "done": rig.Click(menu.Settings.BackButton); break;
            case "exit": rig.Click(menu.ExitButtonMenu); break;
            case "web page": rig.Click(menu.WebPageButton); break;
            case "escape": rig.PressKey(Key.Escape); break;
            case "enter": rig.PressKey(Key.Enter); break;
            default: throw new ArgumentException(action);
        }
    }

    [Fact]
    public void TheCreatePanelOffersAFreeNameAndARandomNumericSeed()
    {
        using var rig = new MenuRig();
        // With "New world" already taken, the panel has to offer the next free name, "New world
        // 2".
        rig.AddWorld("New world");
        rig.Click(rig.Menu.CreateWorldButtonMenu);

        Assert.Equal("New world 2", rig.Menu.CWWorldName.Text);
        // The seed is random, so only its being an int is checked; the second argument prints the
        // text if it is not.
        Assert.True(int.TryParse(rig.Menu.CWWorldSeed.Text, out _), rig.Menu.CWWorldSeed.Text);
    }

    [Fact]
    public void WithNoStoreTheWorldListOpensEmptyAndCreatesNothing()
    {
        // The rig makes the data directory but not Worlds inside it, so the store root is absent
        // here and looking at the list must not create it.
        using var rig = new MenuRig();
        rig.OpenWorldList();

        Assert.True(rig.Menu.LoadWorldPanel.ActiveInHierarchy);
        Assert.False(Directory.Exists(rig.Root));
        Assert.Empty(rig.Menu.Content.Children);
    }

    [Fact]
    public void TheListShowsEveryWorldWithItsSeedMostRecentlyPlayedFirstAndTheUnnamedWorldWhenItHasChunks()
    {
        using var rig = new MenuRig();
        // The time is read once, so the worlds lie exactly one hour apart however long the loop
        // takes.
        var now = DateTime.UtcNow;
        // The stored order differs from the expected one: Beta was played 1 hour ago, Gamma 2 and
        // Alpha 3. Gamma's seed "x" is no number, which must not keep it off the list.
        foreach (var (name, seed, hoursAgo) in new[] { ("Alpha", "7", 3), ("Beta", "-5", 1), ("Gamma", "x", 2) })
        {
            var dir = rig.AddWorld(name, seed);
            // The file is written before its time is set, since writing would move the time to the
            // present. The age of the player state file is what the list sorts by.
            File.WriteAllText(Path.Combine(dir, PlayerStateFile.FileName), "{}");
            File.SetLastWriteTimeUtc(Path.Combine(dir, PlayerStateFile.FileName), now.AddHours(-hoursAgo));
        }
        // A seed and a companion file in the root are not chunks, so they alone must not bring up
        // the unnamed world.
        File.WriteAllText(Path.Combine(rig.Root, "seed"), "99");
        File.WriteAllText(Path.Combine(rig.Root, "Alpha.meta"), "");
        rig.OpenWorldList();
        Assert.Equal(["Beta", "Gamma", "Alpha"], rig.Entries.Select(e => e.WorldName));

        // Chunk files in the root make the unnamed world one of the list; a file of the root that is no chunk does not.
        File.WriteAllText(Path.Combine(rig.Root, "(0, 0, 0)"), "-1\n");
        // The list is rebuilt when it opens, so it has to be left and opened again to notice the
        // new chunk file.
        rig.Click(rig.Menu.LWBackToMenuButton);
        rig.OpenWorldList();

        Assert.Equal(["", "Beta", "Gamma", "Alpha"], rig.Entries.Select(e => e.WorldName));
        // The unnamed world has an empty WorldName but a readable caption, and takes its seed 99
        // from the root's own seed file.
        Assert.Equal(["Unnamed world\nseed 99", "Beta\nseed -5", "Gamma\nseed unknown", "Alpha\nseed 7"], rig.Entries.Select(e => e.WorldNameText.Text));
        // Contains on a list compares whole items, so one log line has to be exactly the path of
        // Alpha's directory.
        Assert.Contains(rig.WorldDir("Alpha"), rig.LogLines);
        var first = rig.Entries[0].SceneObject.GetComponent<UiRect>()!.ScreenRect;
        var second = rig.Entries[1].SceneObject.GetComponent<UiRect>()!.ScreenRect;
        // Y grows downwards: the second row has to begin at or below the bottom edge of the first,
        // so that rows do not cover each other.
        Assert.True(second.Y >= first.Y + first.Height);
    }

    [Fact]
    public void ADirectoryNameTheStoreWouldReadAsAPathIsNotListed()
    {
        using var rig = new MenuRig();
        rig.AddWorld("Alpha");
        // Where the backslash is an ordinary character, this makes a single directory with that
        // odd name in the root. Where it separates directories, the path resolves to "away" beside
        // Worlds. Neither may appear in the list.
        Directory.CreateDirectory(Path.Combine(rig.Root, "up\\..\\..\\away"));
        rig.OpenWorldList();

        Assert.Equal("Alpha", Assert.Single(rig.Entries).WorldName);
    }

    [Fact]
    public void DeletingAsksFirstNamingTheWorldThenRemovesItsFilesDirectoryAndMetaFileAndOnlyItsEntry()
    {
        using var rig = new MenuRig();
        rig.AddWorld("Alpha");
        rig.AddWorld("Beta");
        var meta = Path.Combine(rig.Root, "Alpha.meta");
        File.WriteAllText(meta, "");
        rig.OpenWorldList();

        rig.Click(rig.Entry("Alpha").DeleteWorldButton);
        Assert.Contains("\"Alpha\"", rig.Menu.DeleteConfirmText.Text);
        // The first click only asks; the directory must still be there until the confirm button is
        // pressed.
        Assert.True(Directory.Exists(rig.WorldDir("Alpha")));
        rig.Click(rig.Menu.DeleteConfirmButton);

        Assert.False(Directory.Exists(rig.WorldDir("Alpha")));
        // The companion file lies beside the world's directory, not in it, so deleting the
        // directory alone would leave it behind.
        Assert.False(File.Exists(meta));
        Assert.True(File.Exists(Path.Combine(rig.WorldDir("Beta"), "seed")));
        Assert.Equal("LoadWorldPanel", rig.ShownPanel);
        Assert.Equal("Beta", Assert.Single(rig.Entries).WorldName);
    }

    [Fact]
    public void DeletingTheUnnamedWorldRemovesOnlyItsOwnFilesFromTheRoot()
    {
        using var rig = new MenuRig();
        rig.AddWorld("Beta");
        File.WriteAllText(Path.Combine(rig.Root, "Beta.meta"), "");
        // The unnamed world has no directory of its own: its chunks, seed and player state lie
        // directly in the root among the other worlds.
        foreach (var file in new[] { "(0, 0, 0)", "(16, 0, 0)", "seed", PlayerStateFile.FileName }) File.WriteAllText(Path.Combine(rig.Root, file), "0");
        rig.OpenWorldList();

        rig.Click(rig.Entry("").DeleteWorldButton);
        Assert.Contains("\"Unnamed world\"", rig.Menu.DeleteConfirmText.Text);
        rig.Click(rig.Menu.DeleteConfirmButton);

        // GetFiles returns files only, so Beta's directory is checked separately below. The root
        // itself has to stay, as it holds the other worlds.
        Assert.Equal(["Beta.meta"], Directory.GetFiles(rig.Root).Select(Path.GetFileName));
        Assert.True(File.Exists(Path.Combine(rig.WorldDir("Beta"), "seed")));
        Assert.Equal("Beta", Assert.Single(rig.Entries).WorldName);
    }

    [Fact]
    public void AWorldHoldingASubdirectoryKeepsItsDirectoryMetaFileAndEntryAndSaysWhy()
    {
        using var rig = new MenuRig();
        var dir = rig.AddWorld("Alpha");
        // A subdirectory is nothing the store wrote, so the deletion must not descend into it, and
        // a directory that still holds one cannot be removed.
        Directory.CreateDirectory(Path.Combine(dir, "backup"));
        var meta = Path.Combine(rig.Root, "Alpha.meta");
        File.WriteAllText(meta, "");
        rig.OpenWorldList();

        rig.Click(rig.Entry("Alpha").DeleteWorldButton);
        rig.Click(rig.Menu.DeleteConfirmButton);

        // The deletion gets part of the way: the world's own files are gone while the directory
        // stays. Its companion file and entry stay with it, and the entry's second line carries
        // the reason.
        Assert.False(File.Exists(Path.Combine(dir, "seed")));
        Assert.True(Directory.Exists(Path.Combine(dir, "backup")));
        Assert.True(File.Exists(meta));
        Assert.StartsWith("Alpha\nCould not delete", Assert.Single(rig.Entries).WorldNameText.Text);
    }

    [Fact]
    public void LoadingAWorldTakesItsSeedAndNameIntoTheGameScene()
    {
        using var rig = new MenuRig();
        rig.AddWorld("Alpha", "1234");
        rig.OpenWorldList();

        rig.Click(rig.Entry("Alpha").LoadWorldButton);
        rig.Engine.Step();

        Assert.Equal(1234, GameManager.Seed);
        Assert.Equal("Alpha", GameManager.WorldName);
        Assert.Equal(SceneList.GameSceneName, rig.Engine.ActiveSceneName);
        // The rig's game scene creates only a marker object, so this GameManager comes from
        // outside that scene's definition. SingleOrDefault throws on a second one, so the check
        // also proves that there is exactly one.
        Assert.NotNull(rig.Engine.FindComponents<GameManager>().SingleOrDefault());
    }

    /// <summary>
    /// The first text is no number; the second is one but exceeds the int maximum of 2147483647.
    /// Loading refuses both, whereas creating a world from such text hashes it.
    /// </summary>
    [Theory]
    [InlineData("twelve")]
    [InlineData("99999999999")]
    public void AWorldWhoseSeedCannotBeReadChangesNoSettingAndStaysInTheMenu(string seedText)
    {
        using var rig = new MenuRig();
        rig.AddWorld("Alpha", seedText);
        // A value set beforehand shows that the seed was left alone; a default could not be told
        // from a reset.
        GameManager.Seed = 77;
        rig.OpenWorldList();

        rig.Click(rig.Entry("Alpha").LoadWorldButton);
        rig.Engine.Step();

        Assert.Equal(77, GameManager.Seed);
        Assert.Null(GameManager.WorldName);
        Assert.Equal(MenuScene.Name, rig.Engine.ActiveSceneName);
        Assert.Equal("Alpha\nSeed is not a number", rig.Entry("Alpha").WorldNameText.Text);
    }

    [Fact]
    public void AChunkPathsDirectoryKeptAsideInTheStoreRootIsNoWorld()
    {
        using var rig = new MenuRig();
        rig.AddWorld("Alpha");
        // The name is a chunk file's name followed by the suffix for things kept aside, so the
        // list has to recognise the suffix to leave it out.
        Directory.CreateDirectory(Path.Combine(rig.Root, "(0.0, 16.0, 0.0)" + WorldNames.KeptAsideSuffix));
        rig.OpenWorldList();

        Assert.Equal("Alpha", Assert.Single(rig.Entries).WorldName);
    }

    [Fact]
    public void TheWebPageGivenOnTheCommandLineIsTheOneTheWebPageLinkOpens()
    {
        // The options are applied after the rig has chosen its data directory and before the menu
        // scene loads. Passing that same directory keeps the command line from moving the run
        // elsewhere.
        using var rig = new MenuRig(r => CommandLine.Parse(["--data-dir", r.DataPath, "--web-page", "https://maker.example/"]).ApplyTo(r.Engine, r.Engine.Display));
        rig.Click(rig.Menu.WebPageButton);

        Assert.Equal(new[] { "https://maker.example/" }, rig.Opener.Opened);
    }

    [Fact]
    public void AWorldPlayedByAnotherProcessIsShownInUseAndNotEntered()
    {
        using var rig = new MenuRig();
        rig.AddWorld("Alpha", "12");
        // The system's lock conflicts between two opens of the file as between two processes.
        using var elsewhere = WorldLock.TryTake("Alpha");
        // The lock is taken before the list opens, because the entry shows the world's state as
        // found then. At the end it is released before the rig is disposed, as using declarations
        // end in reverse order, so the file is closed when the directory is deleted.
        rig.OpenWorldList();
        Assert.Equal("Alpha\n" + Menu.InUse, rig.Entry("Alpha").WorldNameText.Text);

        rig.Click(rig.Entry("Alpha").LoadWorldButton);
        rig.Engine.Step();

        Assert.Equal(MenuScene.Name, rig.Engine.ActiveSceneName);
        Assert.Null(GameManager.WorldName);
        // Exactly one such line is allowed, so the refused click is logged once and showing the
        // list adds no second message.
        Assert.Single(rig.LogLines, l => l.Contains("is being played by another Blockyard process"));
    }

    /// <summary>
    /// The rows cover an existing name, path separators, dots, empty text and the names the store
    /// uses for its own files. The two spaces in the empty case's message are right: the name
    /// between them is empty.
    /// </summary>
    [Theory]
    [InlineData("Alpha", "World with name Alpha already exists")]
    [InlineData("../Outside", "World name ../Outside is not allowed: it holds a directory separator")]
    [InlineData("..", "World name .. is not allowed: it is made of full stops only")]
    [InlineData("", "World name  is not allowed: it is empty")]
    [InlineData("seed", "World name seed is not allowed: the store names its seed files so")]
    [InlineData("player.json", "World name player.json is not allowed: the store names its player files so")]
    [InlineData("(0.0, 0.0, 0.0)", "World name (0.0, 0.0, 0.0) is not allowed: it is the name of a chunk file")]
    [InlineData("Old.meta", "World name Old.meta is not allowed: names ending in .meta belong to the worlds' companion files")]
    public void CreatingAWorldThatCannotBeMadeSaysWhyAndStays(string name, string message)
    {
        using var rig = new MenuRig();
        rig.AddWorld("Alpha");

        // CreateWorld is called directly, so the names arrive as given, without passing through
        // the text field.
        rig.Menu.CreateWorld(name, "7");
        rig.Engine.Step();

        Assert.Equal(message, rig.Menu.CWErrorText.Text);
        Assert.Equal(MenuScene.Name, rig.Engine.ActiveSceneName);
        Assert.Null(GameManager.WorldName);
        // Seen from the Worlds root, "../Outside" would land in the data directory, so that is
        // where a wrongly created world would show up.
        Assert.False(Directory.Exists(Path.Combine(rig.DataPath, "Outside")));
    }

    /// <summary>
    /// Text that parses as an int is the seed itself, with spaces around it ignored: " 17 " gives
    /// 17. Other text is hashed, including 99999999999, which is too large for an int. The expected
    /// hashes are fixed numbers because the same text must give the same world in each run, which
    /// string.GetHashCode does not promise between processes.
    /// </summary>
    [Theory]
    [InlineData("-42", -42)]
    [InlineData(" 17 ", 17)]
    [InlineData("hello", 1335831723)]
    [InlineData("Wald über", 1216881009)]
    [InlineData("99999999999", -157947006)]
    public void CreatingANewWorldTakesTheSeedOrTheStableHashOfItsTextAndEntersTheGame(string seedText, int seed)
    {
        using var rig = new MenuRig();
        rig.Menu.CreateWorld("Gamma", seedText);
        rig.Engine.Step();

        // A world created this way runs with both flags true, while a join sets only IsServer.
        Assert.Equal((seed, "Gamma", true, true), (GameManager.Seed, GameManager.WorldName, GameManager.IsServer, GameManager.IsHost));
        Assert.Equal(SceneList.GameSceneName, rig.Engine.ActiveSceneName);
        // The world is stored with its seed at once, so leaving it before any chunk is made loses nothing.
        Assert.Equal(seed.ToString(), File.ReadAllText(Path.Combine(rig.WorldDir("Gamma"), "seed")));
        var interstitials = ((OfflineAdService)rig.Engine.App.Ads).Requests.Count(r => r.Placement == AdPlacement.Interstitial);
        Assert.Equal(2, interstitials);
    }

    [Fact]
    public void AStoreThatCannotBeWrittenKeepsTheCreatePanelAndSaysWhy()
    {
        using var rig = new MenuRig();
        // A file standing where the Worlds directory belongs makes creating directories below it
        // fail, without relying on permissions.
        File.WriteAllText(rig.Root, "not a directory");

        rig.Menu.CreateWorld("Gamma", "1");
        rig.Engine.Step();

        Assert.Equal("Store not writable", rig.Menu.CWErrorText.Text);
        Assert.Equal(MenuScene.Name, rig.Engine.ActiveSceneName);
        Assert.Null(GameManager.WorldName);
    }

    [Fact]
    public void JoiningShowsTheNetworkPanelAndJoinGoesOnAsAClient()
    {
        using var rig = new MenuRig();
        JoinTarget? joined = null;
        // The callback takes the place of going on to connect, so the test needs no server and can
        // look at the target itself.
        rig.Menu.JoinPanel.Joining = target => joined = target;
        rig.Click(rig.Menu.JoinServerButtonMenu);
        Assert.True(rig.Menu.NETPanel.ActiveSelf);
        Assert.False(rig.Menu.MainMenuPanel.ActiveSelf);

        rig.Menu.JoinPanel.AddressField.Text = "example.org";
        rig.Click(rig.Menu.JoinPanel.JoinButton);

        // This pair marks a joined client here; hosting sets both flags.
        Assert.Equal((true, false), (GameManager.IsServer, GameManager.IsHost));
        // Only the address was typed: the port is the default 30500, the name comes from the
        // settings, and the untouched password field gives null.
        Assert.Equal(new JoinTarget(new ServerAddress("example.org", 30500), PlayerNames.Default, null), joined);
    }

    [Fact]
    public void TheNameIsTypedOverTabLeadsToTheSeedAndEnterCreatesTheWorld()
    {
        using var rig = new MenuRig();
        rig.Click(rig.Menu.CreateWorldButtonMenu);

        // Nothing is clicked first, so the name field must have the focus with its offered text
        // selected; otherwise the typed name would be lost or joined to "New world".
        Type(rig, "Ada's hill");
        rig.PressKey(Key.Tab);
        // Tab has to select the random seed as well, or 42 would be added to its digits.
        Type(rig, "42");
        rig.PressKey(Key.Enter);
        rig.Engine.Step();

        Assert.Equal((SceneList.GameSceneName, "Ada's hill", 42), (rig.Engine.ActiveSceneName, GameManager.WorldName, GameManager.Seed));
    }

    /// <summary>
    /// Queues all the characters and then runs one frame, so the focused field receives the whole
    /// text at once.
    /// </summary>
    private static void Type(MenuRig rig, string text)
    {
        foreach (var c in text) rig.Engine.Input.AddText(c);
        rig.Engine.Step();
    }

    /// <summary>
    /// Has 1 + 4 × 15 + 3 = 64 characters, the longest name allowed; the test of the list checks
    /// that it still equals the limit.
    /// </summary>
    private static readonly string LongestName = "A" + string.Concat(Enumerable.Repeat("very long name ", 4)) + "end";

    /// <summary>Every line is narrower than the label, and the lines (a line and a half apart) fit its height.</summary>
    private static void AssertFits(TextLabel label)
    {
        var rect = label.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        // The margin is kept free on both sides, so the text has the label's width less two
        // margins.
        var width = rect.Width - 2 * TextLabel.Margin;
        Assert.All(label.Lines, line => Assert.True(TextFit.Width(line, label.FontSize) <= width, $"\"{line}\" is wider than {width}"));
        // Each line takes 1.5 font sizes, and the half-size gap after the last one is not needed.
        // Two lines at size 20 take 2 × 30 − 10 = 50.
        Assert.True(label.Lines.Length * label.FontSize * 1.5f - label.FontSize / 2 <= rect.Height, $"{label.Lines.Length} lines overflow {rect.Height}");
    }

    [Fact]
    public void ALongNameIsCutWithAnEllipsisInTheListAndTheDeleteQuestionAndEnterConfirms()
    {
        Assert.Equal(WorldNames.MaxLength, LongestName.Length);
        using var rig = new MenuRig();
        rig.AddWorld(LongestName, "5");
        rig.OpenWorldList();

        // The entry is found by its full name: only the label is cut, while WorldName stays whole
        // for loading and deleting.
        var entry = rig.Entry(LongestName);
        Assert.EndsWith(TextFit.EllipsisMark, entry.WorldNameText.Lines[0]);
        Assert.StartsWith("Avery long", entry.WorldNameText.Lines[0]);
        AssertFits(entry.WorldNameText);

        rig.Click(entry.DeleteWorldButton);
        var question = rig.Menu.DeleteConfirmText;
        Assert.StartsWith("Delete the world \"Avery long", question.Lines[0]);
        // The cut falls inside the quotation marks, so the closing mark and the question mark stay
        // visible after the ellipsis.
        Assert.EndsWith(TextFit.EllipsisMark + "\"?", question.Lines[0]);
        AssertFits(question);

        // With the question open, Enter means delete, and the full name must reach the deletion
        // even though the label shows a shortened one.
        rig.PressKey(Key.Enter);
        Assert.False(Directory.Exists(rig.WorldDir(LongestName)));
        Assert.Equal("LoadWorldPanel", rig.ShownPanel);
    }

    [Fact]
    public void AnErrorAboutALongNameWrapsInsideTheCreatePanel()
    {
        using var rig = new MenuRig();

        // Dropping two characters and adding two keeps the name at 64, so the refusal is about the
        // separator and not about the length.
        rig.Menu.CreateWorld(LongestName[..^2] + "/x", "7");

        var error = rig.Menu.CWErrorText;
        Assert.StartsWith("World name Avery long", error.Text);
        // Unlike a name in the list, the error must be shown to its end, since the reason comes
        // last; so it wraps over several lines instead of being cut.
        Assert.EndsWith("is not allowed: it holds a directory separator", error.Text);
        Assert.True(error.Lines.Length > 1);
        AssertFits(error);
        var panel = rig.Menu.CreateWorldPanel.GetComponent<UiRect>()!.ScreenRect;
        var box = error.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        // Fitting the label is not enough: the label itself must lie within the panel's left and
        // right edges.
        Assert.True(box.X >= panel.X && box.X + box.Width <= panel.X + panel.Width);
    }

    [Fact]
    public void TheDeleteQuestionsButtonsStandApart()
    {
        using var rig = new MenuRig();
        rig.AddWorld("Alpha");
        rig.OpenWorldList();
        rig.Click(rig.Entry("Alpha").DeleteWorldButton);

        var delete = rig.Menu.DeleteConfirmButton.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        var cancel = rig.Menu.DeleteCancelButton.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        var panel = rig.Menu.DeleteConfirmPanel.GetComponent<UiRect>()!.ScreenRect;
        // Delete stands to the left with at least 16 units before Cancel, so a slightly misplaced
        // click does not hit the wrong one.
        Assert.True(delete.X + delete.Width + 16 <= cancel.X, $"{delete} and {cancel} touch");
        Assert.True(delete.X >= panel.X && cancel.X + cancel.Width <= panel.X + panel.Width);
    }
}
