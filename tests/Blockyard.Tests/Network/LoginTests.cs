/*
 * Covers the way into a server, from the join request to the notice others get, along with chat
 * once inside. A client that is let in becomes Joined, and one that is refused becomes Ended with
 * a text in EndText, so the tests pump the rig until one of these holds and then compare texts
 * exactly. Changing a refusal's wording therefore breaks tests here.
 */
using Blockyard.Network.Server;

namespace Blockyard.Tests.Network;

/// <summary>Joining a server over loopback: who gets in, who is refused, and the texts they are told.</summary>
public sealed class LoginTests
{
    /// <summary>
    /// In the last case the server has no password, and one that is offered does not keep the
    /// player out.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("open sesame", "open sesame")]
    [InlineData(null, "a password the server does not ask for")]
    public void APlayerWithTheRightPasswordJoinsAndIsAnnounced(string? serverPassword, string? clientPassword)
    {
        using var rig = new NetRig(new ServerSettings { Password = serverPassword });
        var ada = rig.Join("Ada", clientPassword);
        // Ada receives the notice of her own join too, so she has one before Bob comes and two
        // after.
        rig.PumpUntil(() => ada.Joined && ada.Client.Notices.Count == 1, "Ada's join");
        var bob = rig.Join("Bob", clientPassword);
        rig.PumpUntil(() => bob.Joined && ada.Client.Notices.Count == 2, "Bob's join");

        Assert.Equal([("Ada", true), ("Bob", true)], ada.Client.Notices.Select(n => (n.Name, n.Joined)));
        Assert.Equal(2, rig.Server.Counts.PlayersPeak);
    }

    /// <summary>
    /// The first case shows that names are compared without regard to case, since Ada is already
    /// in. A missing password gets the same text as a wrong one.
    /// </summary>
    [Theory]
    [InlineData("ADA", null, null, "the name \"ADA\" is taken on this server")]
    [InlineData("Ada Lovelace", null, null, "\"Ada Lovelace\" is not a player name: a name has 1 to 20 letters, digits, _ or -")]
    [InlineData("", null, null, "\"\" is not a player name: a name has 1 to 20 letters, digits, _ or -")]
    [InlineData("Bob", "wrong", "right", "the password is wrong")]
    [InlineData("Bob", null, "right", "the password is wrong")]
    public void ARefusedPlayerIsToldWhyInOneLine(string name, string? clientPassword, string? serverPassword, string text)
    {
        using var rig = new NetRig(new ServerSettings { Password = serverPassword });
        var ada = rig.Join("Ada", serverPassword);
        rig.PumpUntil(() => ada.Joined, "Ada's join");

        var refused = rig.Join(name, clientPassword);
        rig.PumpUntil(() => refused.Ended, "the refusal");

        Assert.Equal(text, refused.Client.EndText);
        Assert.True(ada.Joined);
        // Only Ada is counted, so a refused player takes no place.
        Assert.Single(rig.Server.Players);
    }

    [Fact]
    public void AFullServerRefusesTheNextPlayerAndTakesOneWhenAPlaceIsFree()
    {
        using var rig = new NetRig(new ServerSettings { MaxPlayers = 2 });
        var first = rig.Join("one");
        var second = rig.Join("two");
        rig.PumpUntil(() => first.Joined && second.Joined, "two joins");

        var third = rig.Join("three");
        rig.PumpUntil(() => third.Ended, "the refusal");
        Assert.Equal("the server is full: it holds 2 players", third.Client.EndText);

        first.Connection!.Close([]);
        // The notice shows that the server has handled the leave; joining sooner could still find
        // it full.
        rig.PumpUntil(() => second.Client.Notices.Any(n => (n.Name, n.Joined) == ("one", false)), "the leave notice");
        var fourth = rig.Join("four");
        rig.PumpUntil(() => fourth.Joined, "the join after a place came free");
    }

    /// <summary>
    /// A request is a two-byte version, low byte first, then a two-byte length and the name. So 1,
    /// 0, 3, 0, 65, 100, 97 is version 1 and "Ada", and 0, 1 is version 256, refused for its
    /// version although no name follows. The other three have half a version, a name of 200 bytes
    /// with one present, and a byte too many.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 0, 3, 0, 65, 100, 97 }, "the server speaks protocol version 2 and this game version 1; both must be the same version")]
    [InlineData(new byte[] { 0, 1 }, "the server speaks protocol version 2 and this game version 256; both must be the same version")]
    [InlineData(new byte[] { 2 }, "the request to join is not one this server understands")]
    [InlineData(new byte[] { 2, 0, 200, 0, 65 }, "the request to join is not one this server understands")]
    [InlineData(new byte[] { 2, 0, 3, 0, 65, 100, 97, 0 }, "the request to join is not one this server understands")]
    public void AnotherVersionOrANoiseRequestIsRefused(byte[] joinData, string text)
    {
        using var rig = new NetRig();
        var other = rig.JoinWith(new Blockyard.Network.Client.GameClient("Ada", null, "127.0.0.1"), joinData);
        rig.PumpUntil(() => other.Ended, "the refusal");

        Assert.Equal(text, other.Client.EndText);
    }

    [Fact]
    public void ChatGoesToEveryPlayerWithinItsRate()
    {
        using var rig = new NetRig();
        var ada = rig.Join("Ada");
        var bob = rig.Join("Bob");
        rig.PumpUntil(() => ada.Joined && bob.Joined, "the joins");

        // All 30 lines go out at once, far more than the rate lets through.
        for (var i = 0; i < 30; i++) ada.Client.Chat($"line {i}");
        rig.PumpUntil(() => rig.Server.Counts.ChatRefused > 0 && bob.Client.ChatLines.Count >= 8, "the chat");
        rig.PumpFor(TimeSpan.FromMilliseconds(100));

        Assert.Equal(("Ada", "line 0"), bob.Client.ChatLines[0]);
        // The range allows for a line or two that the rate lets through while the others are being
        // handled.
        Assert.InRange(bob.Client.ChatLines.Count, 8, 10);
        // Each line is either delivered or counted as refused, so none vanishes unseen.
        Assert.Equal(30, bob.Client.ChatLines.Count + rig.Server.Counts.ChatRefused);
    }

    [Fact]
    public void NoServerAtTheAddressIsToldWithinFiveSeconds()
    {
        using var rig = new NetRig();
        var port = rig.ServerTransport.Port;
        // The server stops before Ada tries to join, so nothing answers her and the client has to
        // give up by itself.
        rig.ServerTransport.Stop([]);

        var lost = rig.Join("Ada");
        rig.PumpUntil(() => lost.Ended, "giving up");

        Assert.Equal("no server answered at 127.0.0.1 within 5 s", lost.Client.EndText);
        Assert.NotEqual(0, port);
    }
}
