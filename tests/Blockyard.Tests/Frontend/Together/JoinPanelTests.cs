/*
 * Drives the menu's join panel and its two ways of hosting a world as a player would, by filling
 * fields and clicking buttons. A join turns the typed text into a JoinTarget and hands it to the
 * panel's Joining delegate; tests that look only at the panel replace that delegate, and the last
 * test leaves it alone to reach the client scene. Hosting goes through Hosting.Current.Start,
 * which the nested Servers class replaces, so no real server starts. Results are read back from
 * the panel, the session, the settings and the remembered-servers file.
 */
using Blockyard.Engine;
using Blockyard.Frontend;
using Blockyard.Frontend.Together;
using Blockyard.Player;
using Blockyard.Player.Together;
using Blockyard.Scenes;
using Blockyard.Settings;

namespace Blockyard.Tests.Frontend.Together;

public sealed class JoinPanelTests
{
    /// <summary>
    /// Goes through the menu button instead of showing the panel directly, so that whatever opening
    /// does, such as filling in the last address, happens too.
    /// </summary>
    private static JoinPanel Open(MenuRig rig)
    {
        rig.Click(rig.Menu.JoinServerButtonMenu);
        return rig.Menu.JoinPanel;
    }

    /// <summary>
    /// Overwrites all three fields: leaving out the password clears one typed earlier, as the
    /// second join of the first test needs.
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
        // Collects the targets in place of the normal join, so the panel stays usable for a second
        // one.
        panel.Joining = joined.Add;

        Fill(panel, "alpha:4000", "Ada", "secret");
        rig.Click(panel.JoinButton);
        Fill(panel, "beta", "Ada_2");
        rig.Click(panel.JoinButton);

        // "beta" has no port and gets 30500, and the empty password field arrives as null, not as
        // an empty string.
        Assert.Equal([new JoinTarget(new ServerAddress("alpha", 4000), "Ada", "secret"), new JoinTarget(new ServerAddress("beta", 30500), "Ada_2", null)], joined);
        Assert.Equal(JoinPanel.ConnectingText, panel.StatusText.Text);
        Assert.Equal([new ServerAddress("beta", 30500), new ServerAddress("alpha", 4000)], panel.Servers);
        // The list is filled anew after a join, and entries on their way out may still be among
        // the children, so only the live ones count.
        Assert.Equal(2, panel.ServerList.Children.Count(c => !c.DestroyQueued && !c.IsDestroyed));
        // The name is the player's from now on, in the settings file too.
        Assert.Equal("Ada_2", DesktopSettings.Current.PlayerName);
        Assert.Equal("Ada_2", SettingsFile.Load(out _).PlayerName);
        Assert.Equal("beta:30500\nalpha:4000\n", File.ReadAllText(Path.Combine(rig.ConfigDir, RememberedServers.FileName)));
    }

    /// <summary>
    /// Each row has one fault: the first two pair a bad address with a good name, the last two a
    /// good address with a bad name.
    /// </summary>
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

        Assert.StartsWith(problem, panel.StatusText.Text);
        Assert.Equal(0, joined);
        Assert.Equal((address, name, "pw"), (panel.AddressField.Text, panel.NameField.Text, panel.PasswordField.Text));
        Assert.Empty(panel.Servers);
        // In the first two rows "Ada" is a valid name, yet it is not stored, because the address
        // failed.
        Assert.Equal(PlayerNames.Default, DesktopSettings.Current.PlayerName);
        Assert.Equal((false, false), (GameManager.IsServer, GameManager.IsHost));
    }

    [Fact]
    public void ThePanelOpensAsItWasLeftAndAServerJoinedBeforeIsOnePressAway()
    {
        using var rig = new MenuRig();
        var panel = Open(rig);
        // The panel stays, as it does while the join goes on.
        panel.Joining = _ => { };
        Assert.Equal(("", PlayerNames.Default), (panel.AddressField.Text, panel.NameField.Text));
        Fill(panel, "alpha", "Ada", "pw");
        rig.Click(panel.JoinButton);
        Fill(panel, "beta", "Ada", "pw2");
        rig.Click(panel.JoinButton);

        rig.Click(panel.BackButton);
        Assert.Equal(rig.Menu.MainMenuPanel.Name, rig.ShownPanel);
        Open(rig);
        Assert.Equal(("beta", "Ada", "pw2"), (panel.AddressField.Text, panel.NameField.Text, panel.PasswordField.Text));

        // The older server, second in the list.
        rig.Click(panel.ServerList.Children[1].GetComponent<Button>()!);
        // The host was typed as "alpha" alone; the entry fills in the remembered form, with the
        // port.
        Assert.Equal("alpha:30500", panel.AddressField.Text);
    }

    [Fact]
    public void InANewRunTheAddressIsTheLastServerJoined()
    {
        using var first = new MenuRig();
        Directory.CreateDirectory(first.ConfigDir);
        // Written after the rig is built, because the rig supplies the directory, and before the
        // panel opens, which is when the list has to be read for this to pass.
        File.WriteAllText(Path.Combine(first.ConfigDir, RememberedServers.FileName), "gamma:5\nalpha:30500\n");

        var panel = Open(first);
        Assert.Equal("gamma:5", panel.AddressField.Text);
        Assert.Equal([new ServerAddress("gamma", 5), new ServerAddress("alpha", 30500)], panel.Servers);
    }

    [Fact]
    public void AJoinThatFailedOpensTheJoinPanelWithTheReasonAndAServerThatWentTheMainPanel()
    {
        // The callback sets the form before the menu chooses its first panel; no click follows, so
        // what is shown comes from the form alone. A Failure leads to the join panel, a Notice to
        // the main one.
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

    // Stands in for the program's servers: records what was asked and answers as a server would.
    private sealed class Servers
    {
        /// <summary>
        /// Holds refused requests as well as granted ones, in the order asked.
        /// </summary>
        public List<(string? World, int? Seed, int Port)> Asked { get; } = [];
        public int Stopped { get; private set; }
        public string? Refusal { get; set; }

        /// <summary>
        /// Has to be called before a host button is clicked. The delegate reads Refusal at each
        /// request, so a test can change the answer later without calling Use again.
        /// </summary>
        public void Use() => Hosting.Current.Start = (world, seed, port) =>
        {
            Asked.Add((world, seed, port));
            // A granted start carries the address and password the host itself joins with; a
            // refused one carries only the reason. Stopped counts calls of the stop action in
            // either case.
            return Refusal == null
                ? new HostStart(new ServerAddress("127.0.0.1", port), "pw", null, () => Stopped++)
                : new HostStart(null, null, Refusal, () => Stopped++);
        };
    }

    [Fact]
    public void ANewWorldIsHostedOnThePortTypedAndPlayedAsItsServersClient()
    {
        using var rig = new MenuRig();
        var servers = new Servers();
        servers.Use();
        rig.Click(rig.Menu.CreateWorldButtonMenu);
        Assert.Equal("30500", rig.Menu.CWPortField.Text);
        rig.Menu.CWWorldName.Text = "Shared";
        rig.Menu.CWWorldSeed.Text = "42";
        rig.Menu.CWPortField.Text = "0";
        rig.Click(rig.Menu.CWHostButton);
        Assert.StartsWith("Cannot host: the port \"0\"", rig.Menu.CWErrorText.Text);
        // Port 0 is turned down by the menu itself, before any server is asked for.
        Assert.Empty(servers.Asked);

        rig.Menu.CWPortField.Text = "30600";
        rig.Click(rig.Menu.CWHostButton);
        rig.Engine.Step();

        // Only the second click asked for a server, with the seed text "42" turned into a number.
        Assert.Equal([("Shared", 42, 30600)], servers.Asked);
        Assert.Equal(SceneOrder.ClientSceneName, rig.Engine.ActiveSceneName);
        var session = Session.Current;
        Assert.Equal((true, true, 30600), (GameManager.IsServer, GameManager.IsHost, session.HostPort));
        // The host plays as a client of its own server: the address and the password "pw" are
        // those the start returned, and the name is the player's default.
        Assert.Equal(new JoinTarget(new ServerAddress("127.0.0.1", 30600), PlayerNames.Default, "pw"), session.Joined);
        // The session's StopHosting must reach the stop action returned with the start, which
        // raises the count to 1.
        session.StopHosting!();
        Assert.Equal(1, servers.Stopped);
    }

    [Fact]
    public void AListedWorldIsHostedOnTheListsPortAndAServerThatCannotStartSaysWhy()
    {
        using var rig = new MenuRig();
        var servers = new Servers { Refusal = "the UDP port 4100 is in use" };
        servers.Use();
        rig.AddWorld("Alpha", "5");
        rig.OpenWorldList();
        rig.Menu.LWPortField.Text = "x";
        rig.Click(rig.Entry("Alpha").HostWorldButton);
        Assert.StartsWith("Cannot host: the port", rig.Menu.LWErrorText.Text);

        rig.Menu.LWPortField.Text = "4100";
        rig.Click(rig.Entry("Alpha").HostWorldButton);
        Assert.Equal("Cannot host: the UDP port 4100 is in use", rig.Menu.LWErrorText.Text);
        Assert.Equal(MenuScene.Name, rig.Engine.ActiveSceneName);

        // Clearing the refusal lets the same click succeed, so a failed start must leave the entry
        // usable.
        servers.Refusal = null;
        rig.Click(rig.Entry("Alpha").HostWorldButton);
        rig.Engine.Step();
        // The click with port "x" never got this far; the refused and the granted one both did.
        // The seed is null although the world was stored with 5, as the list does not pass one on.
        Assert.Equal([("Alpha", null, 4100), ("Alpha", null, 4100)], servers.Asked);
        Assert.Equal(SceneOrder.ClientSceneName, rig.Engine.ActiveSceneName);
    }

    [Fact]
    public void JoinPlaysTheServersWorldAsItsClient()
    {
        using var rig = new MenuRig();
        var panel = Open(rig);
        Fill(panel, "alpha:4000", "Ada", "secret");
        rig.Click(panel.JoinButton);
        rig.Engine.Step();

        Assert.Equal(SceneOrder.ClientSceneName, rig.Engine.ActiveSceneName);
        Assert.Equal(new JoinTarget(new ServerAddress("alpha", 4000), "Ada", "secret"), Session.Current.Joined);
        // A null HostPort tells a plain join from hosting, where Joined is set as well.
        Assert.Null(Session.Current.HostPort);
    }
}
