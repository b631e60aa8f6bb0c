/*
 * Checks joining and hosting from the menu by pressing its buttons in a headless MenuRig and then
 * reading the panels, the static game state and the files on disk. A join test opens the panel
 * with Open, types with Fill and presses Join; the Joining callback it sets receives the resulting
 * JoinTarget, so the join can be examined as a plain value. The hosting tests go on until the game
 * scene is active and compare the port with Session.Current. Each rig has a data directory of its
 * own, and disposing it deletes that directory, so files must be read while the rig is alive.
 */
using Blockyard.Engine;
using Blockyard.Frontend;
using Blockyard.Player;
using Blockyard.Scenes;
using Blockyard.Settings;

namespace Blockyard.Tests.Frontend;

public sealed class JoinPanelTests
{
    /// <summary>
    /// The click spans two frames, so the panel has been shown and filled in by the time it is
    /// returned.
    /// </summary>
    private static JoinPanel Open(MenuRig rig)
    {
        rig.Click(rig.Menu.JoinServerButtonMenu);
        return rig.Menu.JoinPanel;
    }

    /// <summary>
    /// Writes the field texts directly, without focus or key events. A password left out becomes
    /// empty text, which the join turns into null rather than an empty password.
    /// </summary>
    private static void Fill(JoinPanel panel, string address, string name, string password = "")
    {
        panel.AddressField.Text = address;
        panel.NameField.Text = name;
        panel.PasswordField.Text = password;
    }

    [Fact]
    public void AJoinThatCanGoOnRemembersTheServerFirstKeepsTheNameAndSaysItIsConnecting()
    {
        using var rig = new MenuRig();
        var joined = new List<JoinTarget>();
        var panel = Open(rig);
        panel.Joining = joined.Add;

        // The first address carries its own port and the second none, so "beta" has to come out as
        // beta:30500, the default port.
        Fill(panel, "alpha:4000", "Ada", "secret");
        rig.Click(panel.JoinButton);
        Fill(panel, "beta", "Ada_2");
        rig.Click(panel.JoinButton);

        Assert.Equal([new JoinTarget(new ServerAddress("alpha", 4000), "Ada", "secret"), new JoinTarget(new ServerAddress("beta", 30500), "Ada_2", null)], joined);
        Assert.Equal(JoinPanel.ConnectingText, panel.StatusText.Text);
        Assert.Equal([new ServerAddress("beta", 30500), new ServerAddress("alpha", 4000)], panel.Servers);
        // Rows replaced by a newer list can still be among the children while their destruction is
        // queued, so only live rows are counted.
        Assert.Equal(2, panel.ServerList.Children.Count(c => !c.DestroyQueued && !c.IsDestroyed));
        // The name is the player's from now on, in the settings file too.
        Assert.Equal("Ada_2", DesktopSettings.Current.PlayerName);
        Assert.Equal("Ada_2", SettingsFile.Load(out _).PlayerName);
        // The file has one host:port per line, newest first, with the default port written out
        // even though it was not typed.
        Assert.Equal("beta:30500\nalpha:4000\n", File.ReadAllText(Path.Combine(rig.ConfigDir, RememberedServers.FileName)));
    }

    [Theory]
    [InlineData("", "Ada", "Not an address: the address needs a host")]
    [InlineData("alpha:70000", "Ada", "Not an address: the port \"70000\" is not a number from 1 to 65535")]
    [InlineData("alpha", "", "Not a player name: a name needs at least one character")]
    [InlineData("alpha", "Ada Lovelace", "Not a player name: \" \" is not allowed")]
    public void WhatCannotBeJoinedSaysWhyAndStaysAsTyped(string address, string name, string problem)
    {
        using var rig = new MenuRig();
        var panel = Open(rig);
        var joined = 0;
        panel.Joining = _ => joined++;

        Fill(panel, address, name, "pw");
        rig.Click(panel.JoinButton);

        // Only the start of the message is compared, so wording after the reason is free to
        // change. 70000 fails because it lies above 65535.
        Assert.StartsWith(problem, panel.StatusText.Text);
        Assert.Equal(0, joined);
        Assert.Equal((address, name, "pw"), (panel.AddressField.Text, panel.NameField.Text, panel.PasswordField.Text));
        // A refused address or name must leave no trace: no remembered server, no changed player
        // name and no network role.
        Assert.Empty(panel.Servers);
        Assert.Equal(PlayerNames.Default, DesktopSettings.Current.PlayerName);
        Assert.Equal((false, false), (GameManager.IsServer, GameManager.IsHost));
    }

    [Fact]
    public void ThePanelOpensAsItWasLeftAndAServerJoinedBeforeIsOnePressAway()
    {
        using var rig = new MenuRig();
        var panel = Open(rig);
        Assert.Equal(("", PlayerNames.Default), (panel.AddressField.Text, panel.NameField.Text));
        Fill(panel, "alpha", "Ada", "pw");
        rig.Click(panel.JoinButton);
        Fill(panel, "beta", "Ada", "pw2");
        rig.Click(panel.JoinButton);

        rig.Click(panel.BackButton);
        Assert.Equal(rig.Menu.MainMenuPanel.Name, rig.ShownPanel);
        Open(rig);
        // The fields keep the last join, password included, across closing and reopening the
        // panel.
        Assert.Equal(("beta", "Ada", "pw2"), (panel.AddressField.Text, panel.NameField.Text, panel.PasswordField.Text));

        // The older server, second in the list.
        rig.Click(panel.ServerList.Children[1].GetComponent<Button>()!);
        Assert.Equal("alpha:30500", panel.AddressField.Text);
    }

    [Fact]
    public void InANewRunTheAddressIsTheLastServerJoined()
    {
        using var first = new MenuRig();
        // The rig creates its data directory but not the config directory inside it, so that has
        // to exist before the file is written.
        Directory.CreateDirectory(first.ConfigDir);
        // The file appears after the menu has started, so the test passes only if the servers are
        // read when the panel opens.
        File.WriteAllText(Path.Combine(first.ConfigDir, RememberedServers.FileName), "gamma:5\nalpha:30500\n");

        var panel = Open(first);
        Assert.Equal("gamma:5", panel.AddressField.Text);
        Assert.Equal([new ServerAddress("gamma", 5), new ServerAddress("alpha", 30500)], panel.Servers);
    }

    [Fact]
    public void AJoinThatFailedOpensTheJoinPanelWithTheReasonAndAServerThatWentTheMainPanel()
    {
        // The callback runs before the menu scene loads. The menu chooses its first panel from
        // JoinForm.Current as it starts: a Failure leads to the join panel, a Notice to the main
        // one.
        using var refused = new MenuRig(rig =>
        {
            JoinForm.Current.Address = "alpha:4000";
            JoinForm.Current.Failure = "the name \"Ada\" is taken on this server";
        });
        Assert.Equal(refused.Menu.NETPanel.Name, refused.ShownPanel);
        Assert.Equal("the name \"Ada\" is taken on this server", refused.Menu.JoinPanel.StatusText.Text);
        Assert.Equal("alpha:4000", refused.Menu.JoinPanel.AddressField.Text);

        using var gone = new MenuRig(rig => JoinForm.Current.Notice = "The server closed the connection");
        Assert.Equal(gone.Menu.MainMenuPanel.Name, gone.ShownPanel);
        Assert.Equal("The server closed the connection", gone.Menu.MainErrorText.Text);
    }

    [Fact]
    public void AWorldIsHostedFromTheCreatePanelOrTheWorldListOnThePortTyped()
    {
        using var rig = new MenuRig();
        rig.Click(rig.Menu.CreateWorldButtonMenu);
        Assert.Equal("30500", rig.Menu.CWPortField.Text);
        rig.Menu.CWWorldName.Text = "Shared";
        rig.Menu.CWPortField.Text = "0";
        rig.Click(rig.Menu.CWHostButton);
        Assert.StartsWith("Cannot host: the port \"0\"", rig.Menu.CWErrorText.Text);
        // The port is checked before anything is stored, so a refused port leaves no world
        // directory behind.
        Assert.False(Directory.Exists(rig.WorldDir("Shared")));

        rig.Menu.CWPortField.Text = "30600";
        rig.Click(rig.Menu.CWHostButton);
        // The scene change asked for by the click needs a further frame before the game scene is
        // the active one.
        rig.Engine.Step();
        Assert.Equal(SceneList.GameSceneName, rig.Engine.ActiveSceneName);
        Assert.Equal((true, true, 30600), (GameManager.IsServer, GameManager.IsHost, Session.Current.HostPort));
        Assert.True(File.Exists(Path.Combine(rig.WorldDir("Shared"), "seed")));
    }

    [Fact]
    public void AListedWorldIsHostedOnTheListsPort()
    {
        using var rig = new MenuRig();
        rig.AddWorld("Alpha", "5");
        rig.OpenWorldList();
        // The list has a port field and an error text separate from the create panel's, so they
        // are checked on their own.
        rig.Menu.LWPortField.Text = "x";
        rig.Click(rig.Entry("Alpha").HostWorldButton);
        Assert.StartsWith("Cannot host", rig.Menu.LWErrorText.Text);
        Assert.Equal(MenuScene.Name, rig.Engine.ActiveSceneName);

        rig.Menu.LWPortField.Text = "4100";
        rig.Click(rig.Entry("Alpha").HostWorldButton);
        rig.Engine.Step();
        // The 5 comes from the world's seed file and 4100 from the list's port field.
        Assert.Equal((SceneList.GameSceneName, "Alpha", 5, 4100), (rig.Engine.ActiveSceneName, GameManager.WorldName, GameManager.Seed, Session.Current.HostPort));
    }
}
