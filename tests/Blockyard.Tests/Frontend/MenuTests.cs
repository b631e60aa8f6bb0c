using Blockyard.Engine;

namespace Blockyard.Tests.Frontend;

[Collection(GameStaticsCollection.Name)]
public sealed class MenuTests
{
    [Fact]
    public void TheMenuAsksForTheSplashAndTheTopBannerAndShowsOnlyTheMainPanel()
    {
        using var rig = new MenuRig();
        var ads = (OfflineAdService)rig.Engine.App.Ads;
        Assert.Equal(new[] { new AdRequest(AdPlacement.Splash, null), new AdRequest(AdPlacement.TopBanner, "bannerTag") }, ads.Requests);
        Assert.True(rig.Menu.MainMenuPanel.ActiveInHierarchy);
        Assert.False(rig.Menu.LoadWorldPanel.ActiveSelf);
        Assert.False(rig.Menu.CreateWorldPanel.ActiveSelf);
        Assert.Equal("", rig.Menu.CWErrorText.Text);
    }

    [Fact]
    public void WithNoStoreTheWorldListOpensEmptyAndCreatesNothing()
    {
        using var rig = new MenuRig();
        rig.OpenWorldList();

        Assert.True(rig.Menu.LoadWorldPanel.ActiveInHierarchy);
        Assert.False(rig.Menu.MainMenuPanel.ActiveSelf);
        Assert.False(Directory.Exists(rig.Root));
        Assert.Empty(rig.Menu.Content.Children);
    }

    [Fact]
    public void EachWorldDirectoryBecomesAnEntryLaidOutInOrder()
    {
        using var rig = new MenuRig();
        rig.AddWorld("Alpha");
        rig.AddWorld("Beta");
        File.WriteAllText(Path.Combine(rig.Root, "Alpha.meta"), "");
        rig.OpenWorldList();
        // Opening the list again rebuilds it rather than adding to it.
        rig.Click(rig.Menu.LWBackToMenuButton);
        rig.OpenWorldList();

        var entries = rig.Entries;
        Assert.Equal(new[] { "Alpha", "Beta" }, entries.Select(e => e.WorldName).Order());
        Assert.Equal("Load\nAlpha", rig.Entry("Alpha").WorldNameText.Text);
        Assert.Contains(rig.WorldDir("Alpha"), rig.LogLines);
        var first = entries[0].SceneObject.GetComponent<UiRect>()!.ScreenRect;
        var second = entries[1].SceneObject.GetComponent<UiRect>()!.ScreenRect;
        Assert.True(second.Y >= first.Y + first.Height);
    }

    [Fact]
    public void ADirectoryNameTheStoreWouldReadAsAPathIsNotListed()
    {
        using var rig = new MenuRig();
        rig.AddWorld("Alpha");
        Directory.CreateDirectory(Path.Combine(rig.Root, "up\\..\\..\\away"));
        rig.OpenWorldList();

        Assert.Equal("Alpha", Assert.Single(rig.Entries).WorldName);
    }

    [Fact]
    public void DeletingAWorldRemovesItsFilesDirectoryAndMetaFileAndOnlyItsEntry()
    {
        using var rig = new MenuRig();
        rig.AddWorld("Alpha");
        rig.AddWorld("Beta");
        var meta = Path.Combine(rig.Root, "Alpha.meta");
        File.WriteAllText(meta, "");
        rig.OpenWorldList();

        rig.Click(rig.Entry("Alpha").DeleteWorldButton);

        Assert.False(Directory.Exists(rig.WorldDir("Alpha")));
        Assert.False(File.Exists(meta));
        Assert.True(File.Exists(Path.Combine(rig.WorldDir("Beta"), "seed")));
        Assert.Equal("Beta", Assert.Single(rig.Entries).WorldName);
    }

    [Fact]
    public void AWorldHoldingASubdirectoryKeepsItsDirectoryMetaFileAndEntry()
    {
        using var rig = new MenuRig();
        var dir = rig.AddWorld("Alpha");
        Directory.CreateDirectory(Path.Combine(dir, "backup"));
        var meta = Path.Combine(rig.Root, "Alpha.meta");
        File.WriteAllText(meta, "");
        rig.OpenWorldList();

        rig.Click(rig.Entry("Alpha").DeleteWorldButton);

        Assert.False(File.Exists(Path.Combine(dir, "seed")));
        Assert.True(Directory.Exists(Path.Combine(dir, "backup")));
        Assert.True(File.Exists(meta));
        Assert.Equal("Alpha", Assert.Single(rig.Entries).WorldName);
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
        Assert.NotNull(rig.Engine.FindComponents<GameManager>().SingleOrDefault());
    }

    [Theory]
    [InlineData(null, "Seed file missing\nAlpha")]
    [InlineData("twelve", "Seed is not a number\nAlpha")]
    [InlineData("99999999999", "Seed is not a number\nAlpha")]
    public void AWorldWhoseSeedCannotBeReadChangesNoSettingAndStaysInTheMenu(string? seedText, string shown)
    {
        using var rig = new MenuRig();
        rig.AddWorld("Alpha", seedText);
        GameManager.Seed = 77;
        rig.OpenWorldList();

        rig.Click(rig.Entry("Alpha").LoadWorldButton);
        rig.Engine.Step();

        Assert.Equal(77, GameManager.Seed);
        Assert.Null(GameManager.WorldName);
        Assert.Equal(MenuScene.Name, rig.Engine.ActiveSceneName);
        Assert.Equal(shown, rig.Entry("Alpha").WorldNameText.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheNewWorldButtonsEnterTheGameWithTheSettingsAsTheyStand(bool fromCreatePanel)
    {
        using var rig = new MenuRig();
        var button = rig.Menu.CreateWorldButtonMenu;
        if (fromCreatePanel)
        {
            rig.Menu.MainMenuPanel.SetActive(false);
            rig.Menu.CreateWorldPanel.SetActive(true);
            rig.Menu.CWWorldName.Text = "Typed";
            rig.Menu.CWWorldSeed.Text = "55";
            button = rig.Menu.CreateWorldButton;
        }

        rig.Click(button);
        rig.Engine.Step();

        Assert.Equal(SceneList.GameSceneName, rig.Engine.ActiveSceneName);
        Assert.Equal(0, GameManager.Seed);
        Assert.Null(GameManager.WorldName);
        // Entering tries the store first: its root now holds the unnamed world's lock file and nothing else.
        Assert.Equal([WorldNames.LockFileName], Directory.GetFileSystemEntries(rig.Root).Select(Path.GetFileName));
    }

    [Fact]
    public void ExitOpensTheWebPageAndTheMenuKeepsRunning()
    {
        using var rig = new MenuRig();
        rig.Click(rig.Menu.ExitButtonMenu);

        Assert.Equal(new[] { WebPage.DefaultAddress }, rig.Opener.Opened);
        Assert.False(rig.Engine.QuitRequested);
        Assert.Equal(MenuScene.Name, rig.Engine.ActiveSceneName);
    }

    [Fact]
    public void AChunkPathsDirectoryKeptAsideInTheStoreRootIsNoWorld()
    {
        using var rig = new MenuRig();
        rig.AddWorld("Alpha");
        Directory.CreateDirectory(Path.Combine(rig.Root, "(0.0, 16.0, 0.0)" + WorldNames.KeptAsideSuffix));
        rig.OpenWorldList();

        Assert.Equal("Alpha", Assert.Single(rig.Entries).WorldName);
    }

    [Fact]
    public void TheWebPageGivenOnTheCommandLineIsTheOneTheExitButtonOpens()
    {
        using var rig = new MenuRig(r => CommandLine.Parse(["--data-dir", r.DataPath, "--web-page", "https://maker.example/"]).ApplyTo(r.Engine));
        rig.Click(rig.Menu.ExitButtonMenu);

        Assert.Equal(new[] { "https://maker.example/" }, rig.Opener.Opened);
    }

    [Fact]
    public void AWorldPlayedByAnotherProcessIsShownInUseAndNotEntered()
    {
        using var rig = new MenuRig();
        rig.AddWorld("Alpha", "12");
        // The system's lock conflicts between two opens of the file as between two processes.
        using var elsewhere = WorldLock.TryTake("Alpha");
        rig.OpenWorldList();
        Assert.Equal(Menu.InUse + "\nAlpha", rig.Entry("Alpha").WorldNameText.Text);

        rig.Click(rig.Entry("Alpha").LoadWorldButton);
        rig.Engine.Step();

        Assert.Equal(MenuScene.Name, rig.Engine.ActiveSceneName);
        Assert.Null(GameManager.WorldName);
        Assert.Single(rig.LogLines, l => l.Contains("is being played by another Blockyard process"));
    }

    [Fact]
    public void BackReturnsToTheMainPanel()
    {
        using var rig = new MenuRig();
        rig.OpenWorldList();
        rig.Click(rig.Menu.LWBackToMenuButton);

        Assert.True(rig.Menu.MainMenuPanel.ActiveSelf);
        Assert.False(rig.Menu.LoadWorldPanel.ActiveSelf);
    }

    [Theory]
    [InlineData("Alpha", "7", "World with name Alpha already exists")]
    [InlineData("../Outside", "7", "World name ../Outside is not allowed: it holds a directory separator")]
    [InlineData("..", "7", "World name .. is not allowed: it is made of full stops only")]
    [InlineData("seed", "7", "World name seed is not allowed: the store names its seed files so")]
    [InlineData("Gamma", "seven", "Seed seven is not a whole number")]
    public void CreatingAWorldThatCannotBeMadeSaysWhyAndStays(string name, string seed, string message)
    {
        using var rig = new MenuRig();
        rig.AddWorld("Alpha");

        rig.Menu.CreateWorld(name, seed);
        rig.Engine.Step();

        Assert.Equal(message, rig.Menu.CWErrorText.Text);
        Assert.Equal(MenuScene.Name, rig.Engine.ActiveSceneName);
        Assert.Null(GameManager.WorldName);
        Assert.False(Directory.Exists(Path.Combine(rig.DataPath, "Outside")));
    }

    [Fact]
    public void CreatingANewWorldSetsTheSettingsAndEntersTheGame()
    {
        using var rig = new MenuRig();
        rig.Menu.CreateWorld("Gamma", "-42");
        rig.Engine.Step();

        Assert.Equal((-42, "Gamma", true, true), (GameManager.Seed, GameManager.WorldName, GameManager.IsServer, GameManager.IsHost));
        Assert.Equal(SceneList.GameSceneName, rig.Engine.ActiveSceneName);
        var interstitials = ((OfflineAdService)rig.Engine.App.Ads).Requests.Count(r => r.Placement == AdPlacement.Interstitial);
        Assert.Equal(2, interstitials);
    }

    [Fact]
    public void JoiningShowsTheNetworkPanelAndEntersTheGameAsAClient()
    {
        using var rig = new MenuRig();
        rig.Menu.JoinServer();
        Assert.True(rig.Menu.NETPanel.ActiveSelf);
        rig.Engine.Step();

        Assert.Equal((true, false), (GameManager.IsServer, GameManager.IsHost));
        Assert.Equal(SceneList.GameSceneName, rig.Engine.ActiveSceneName);
    }
}
