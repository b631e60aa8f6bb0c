/*
 * Checks the list of other players and the chat log that reports their coming and going. Both are
 * reached through a static Current, and the constructor starts the test game before each test, so
 * the tests count on empty lists. Calls carry their own ids and times, which lets the expected
 * notices be compared exactly.
 */
using System.Numerics;
using Blockyard.Player;
using Blockyard.Player.Together;

namespace Blockyard.Tests.Player;

public sealed class OtherPlayersTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before every one of them.
    /// </summary>
    public OtherPlayersTests() => TestGame.Start(fillRegistry: false);

    [Fact]
    public void PlayersComeAndGoWithNoticesInTheChat()
    {
        var others = OtherPlayers.Current;
        others.Join(7, "Ada", 1.0);
        others.Join(9, "Grace", 2.0);
        others.Move(7, new PlayerSnapshot(3.0, Vector3.One, 0f, 0f));
        // News of someone unknown changes nothing.
        others.Move(8, new PlayerSnapshot(3.0, Vector3.One, 0f, 0f));
        others.Leave(8, 3.5);
        others.Leave(7, 4.0);

        Assert.Equal(["Grace"], others.All.Select(p => p.Name));
        Assert.Null(others.Find(7));
        // Id 8 never joined, so its leaving adds no line and three notices remain, in the order of
        // the calls.
        Assert.Equal(
            [("Ada joined the game", 1.0), ("Grace joined the game", 2.0), ("Ada left the game", 4.0)],
            ChatLog.Current.Lines.Select(l => (l.Text, l.Time)));
        Assert.All(ChatLog.Current.Lines, l => Assert.True(l.IsNotice));
    }

    [Fact]
    public void AnIdThatJoinsAgainStartsAfresh()
    {
        var others = OtherPlayers.Current;
        // The snapshot belongs to the first player under this id; it must be gone after the second
        // join.
        others.Join(3, "Ada", 1.0).Snapshots.Add(new PlayerSnapshot(1.0, Vector3.One, 0f, 0f));
        others.Join(3, "Ada2", 2.0);

        var player = Assert.Single(others.All);
        Assert.Equal("Ada2", player.Name);
        Assert.Equal(0, player.Snapshots.Count);
    }

    /// <summary>
    /// Blanks inside a line are kept, while a line of nothing but blanks becomes null.
    /// </summary>
    [Theory]
    [InlineData("  hello  ", "hello")]
    [InlineData("a  b", "a  b")]
    [InlineData("   ", null)]
    [InlineData("", null)]
    public void ATypedLineLosesTheBlanksAroundItAndAnEmptyOneSaysNothing(string typed, string? said) =>
        Assert.Equal(said, ChatLog.Tidy(typed));

    [Fact]
    public void ALongLineIsCutAndLinesSentWaitForTheNetworkInTurn()
    {
        Assert.Equal(ChatLog.MaxMessageLength, ChatLog.Tidy(new string('x', ChatLog.MaxMessageLength + 10))!.Length);
        var chat = ChatLog.Current;
        chat.Send("one");
        chat.Send("two");

        Assert.True(chat.TryTakeOutgoing(out var first));
        Assert.True(chat.TryTakeOutgoing(out var second));
        // Lines come out first in, first out, and taking one removes it, so the third try fails.
        Assert.Equal(("one", "two"), (first, second));
        Assert.False(chat.TryTakeOutgoing(out _));
        // What is sent shows when the server passes it on.
        Assert.Empty(chat.Lines);
    }

    [Fact]
    public void OnlyTheLastLinesAreKept()
    {
        var chat = ChatLog.Current;
        for (var i = 0; i < ChatLog.KeptLines + 3; i++) chat.AddMessage("Grace", i.ToString(), i);
        Assert.Equal(ChatLog.KeptLines, chat.Lines.Count);
        // The messages are numbered from 0 and three too many are added, so 0, 1 and 2 drop out
        // and 3 is the oldest left.
        Assert.Equal("Grace: 3", chat.Lines[0].Text);
        Assert.Equal("Grace: " + (ChatLog.KeptLines + 2), chat.Lines[^1].Text);
    }

    [Fact]
    public void APlayerWhoWasHereAlreadyComesWithoutANotice()
    {
        // Unlike Join, Present adds the player without writing to the chat.
        OtherPlayers.Current.Present(4, "Grace");
        Assert.Equal("Grace", Assert.Single(OtherPlayers.Current.All).Name);
        Assert.Empty(ChatLog.Current.Lines);
    }
}
