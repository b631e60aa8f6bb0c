/*
 * Checks the rules for what a player types to join a server: the address, split into host and port
 * by ServerAddress.TryParse, and the player name, judged by PlayerNames.Problem. Accepted
 * addresses are also written out and parsed again. Refused input is matched on a fragment of the
 * problem text, so the rest of the wording may change.
 */
using Blockyard.Settings;

namespace Blockyard.Tests.Settings;

public sealed class JoinRulesTests
{
    /// <summary>
    /// Outer spaces are trimmed but a trailing dot is kept, and the lowest and highest ports, 1 and
    /// 65535, are accepted. Brackets are not part of the host: "[fe80::1]:30501" gives fe80::1 and
    /// 30501.
    /// </summary>
    [Theory]
    [InlineData("localhost", "localhost", 30500)]
    [InlineData("  example.org  ", "example.org", 30500)]
    [InlineData("example.org.", "example.org.", 30500)]
    [InlineData("192.168.1.20:4000", "192.168.1.20", 4000)]
    [InlineData("my-box_2:1", "my-box_2", 1)]
    [InlineData("host:65535", "host", 65535)]
    [InlineData("[::1]", "::1", 30500)]
    [InlineData("[fe80::1]:30501", "fe80::1", 30501)]
    public void AnAddressIsAHostAndAPortWhichIsTheUsualOneWhenLeftOut(string text, string host, int port)
    {
        Assert.True(ServerAddress.TryParse(text, out var address, out var problem), problem);
        Assert.Equal(new ServerAddress(host, port), address);
        // What is written back reads the same again.
        Assert.True(ServerAddress.TryParse(address.ToString(), out var again, out _));
        // For an IPv6 host this needs ToString to put the brackets back, since a bare "::1" is
        // refused.
        Assert.Equal(address, again);
    }

    /// <summary>
    /// A port that overflows an int, such as 99999999999, must be reported as a port problem like
    /// 65536, not thrown.
    /// </summary>
    [Theory]
    [InlineData("", "needs a host")]
    [InlineData(":30500", "needs a host")]
    [InlineData("host:", "port")]
    [InlineData("host:0", "port")]
    [InlineData("host:65536", "port")]
    [InlineData("host:+12", "port")]
    [InlineData("host:12x", "port")]
    [InlineData("host:99999999999", "port")]
    [InlineData("::1", "brackets")]
    [InlineData("[::1", "closing")]
    [InlineData("[::1]30500", "after")]
    [InlineData("[example.org]:1", "IPv6")]
    [InlineData("two words", "\" \"")]
    [InlineData("a/b", "\"/\"")]
    [InlineData(".hidden", "not a host name")]
    [InlineData("a..b", "not a host name")]
    public void AnAddressThatCannotBeJoinedSaysWhy(string text, string why)
    {
        Assert.False(ServerAddress.TryParse(text, out _, out var problem));
        Assert.Contains(why, problem);
    }

    [Fact]
    public void AHostNameHasAtMostTheLengthNamesCanHave()
    {
        Assert.True(ServerAddress.TryParse(new string('a', ServerAddress.MaxHostLength), out _, out _));
        Assert.False(ServerAddress.TryParse(new string('a', ServerAddress.MaxHostLength + 1), out _, out _));
    }

    /// <summary>
    /// The long name has 21 letters, one over the limit of 20.
    /// </summary>
    [Theory]
    [InlineData("", "at least one")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTU", "at most 20")]
    [InlineData("Ada Lovelace", "\" \"")]
    [InlineData("Zoë", "\"ë\"")]
    [InlineData("a.b", "\".\"")]
    [InlineData("../x", "\".\"")]
    [InlineData("tab\t", "\"\t\"")]
    public void ANameThatIsNotAllowedSaysWhy(string name, string why) => Assert.Contains(why, PlayerNames.Problem(name));
}
