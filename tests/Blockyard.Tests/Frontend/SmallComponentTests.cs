/*
 * Switches the menu's quit and privacy components on, steps the engine and checks what each did,
 * then covers where the web page address comes from. The component tests work through a MenuRig of
 * their own. The address test changes process-wide state, the environment variable and
 * WebPage.Address, so it puts both back in a finally block.
 */
using Blockyard.Engine;
using Blockyard.Frontend;

namespace Blockyard.Tests.Frontend;

public sealed class SmallComponentTests
{
    [Fact]
    public void MenuMainEndsTheProgramWhenEnabled()
    {
        using var rig = new MenuRig();
        rig.Engine.FindComponents<MenuMain>().Single().Enabled = true;
        rig.Engine.Step();
        Assert.True(rig.Engine.QuitRequested);
    }

    [Fact]
    public void PolicyPrivacyOpensTheWebPageEveryFrameWhileEnabled()
    {
        using var rig = new MenuRig();
        var policy = rig.Engine.FindComponents<PolicyPrivacy>().Single();
        Assert.Empty(rig.Opener.Opened);
        policy.Enabled = true;
        rig.Engine.Step();
        rig.Engine.Step();
        policy.Enabled = false;
        // The third step runs with the component off, so a count of 2 also shows that disabling it
        // stops the opening.
        rig.Engine.Step();
        Assert.Equal(2, rig.Opener.Opened.Count);
    }

    [Theory]
    [InlineData("https://cmd.example/page", "https://env.example/page", "https://cmd.example/page")]
    [InlineData(null, "https://env.example/page", "https://env.example/page")]
    [InlineData(null, null, WebPage.DefaultAddress)]
    public void TheWebPageComesFromTheCommandLineThenTheEnvironmentThenTheDefault(string? commandLine, string? environment, string expected)
    {
        TestGame.Start(fillRegistry: false);
        var before = Environment.GetEnvironmentVariable(WebPage.EnvironmentVariable);
        try
        {
            // A null value deletes the variable, so the rows without one hold even where the
            // machine defines it.
            Environment.SetEnvironmentVariable(WebPage.EnvironmentVariable, environment);
            WebPage.Configure(commandLine);
            Assert.Equal(expected, WebPage.Address);
        }
        finally
        {
            Environment.SetEnvironmentVariable(WebPage.EnvironmentVariable, before);
            WebPage.Address = WebPage.DefaultAddress;
        }
    }

    [Fact]
    public void TheCommandLineNamesTheWebPage() =>
        Assert.Equal("https://maker.example/", CommandLine.Parse(["--web-page", "https://maker.example/"]).WebPage);
}
