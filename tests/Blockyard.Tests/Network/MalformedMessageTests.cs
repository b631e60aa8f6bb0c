/*
 * Sends broken, misplaced or random messages from one client and checks that this client is
 * dropped while another plays on. The tests share a pattern: join a bad and a good player, send
 * raw bytes over the bad one's connection, which bypasses the client's own encoding, pump until
 * the drop, and finish with StillServes. The server's count of malformed drops tells whether a
 * sender was dropped once or several times.
 */
using Blockyard.Engine;
using Blockyard.Network.Client;
using Blockyard.Network.Protocol;
using Blockyard.Network.Server;

namespace Blockyard.Tests.Network;

/// <summary>Whatever one client sends, the server drops only that client and goes on serving the others.</summary>
public sealed class MalformedMessageTests
{
    /// <summary>
    /// A message is a type byte and its fields; a text is a two-byte length, low byte first, and
    /// its UTF-8 bytes. The truncated text promises 5 bytes and has 1, and the length 1, 1 is 257,
    /// one over the limit. 0xC3 opens a two-byte character that 0x28 cannot complete. The second
    /// login has the right size but comes when the player is already in.
    /// </summary>
    public static TheoryData<string, byte[]> AfterLogin => new()
    {
        { "unknown type", [200] },
        { "a type only the server sends", [(byte)MessageType.Welcome] },
        { "truncated text", [(byte)MessageType.Chat, 5, 0, 65] },
        { "huge count", [(byte)MessageType.Chat, 255, 255, .. new byte[16]] },
        { "bytes after the last field", [(byte)MessageType.Chat, 1, 0, 65, 0] },
        { "not UTF-8", [(byte)MessageType.Chat, 2, 0, 0xC3, 0x28] },
        { "chat over 256 characters", [(byte)MessageType.Chat, 1, 1, .. Enumerable.Repeat((byte)'a', 257)] },
        { "a second login", [(byte)MessageType.LoginProof, .. new byte[PasswordProof.ProofBytes]] },
    };

    [Theory]
    [MemberData(nameof(AfterLogin))]
    public void AMalformedMessageDropsItsSenderOnly(string what, byte[] message)
    {
        using var rig = new NetRig();
        var bad = rig.Join("Mallory");
        var good = rig.Join("Ada");
        rig.PumpUntil(() => bad.Joined && good.Joined, "the joins");

        bad.Connection!.Send(NetChannel.Control, message);
        rig.PumpUntil(() => bad.Ended, $"the drop for {what}");

        // The end text is ClosedText, then a colon and a space, then the server's reason; the 2
        // skips the colon and space.
        Assert.Equal(Refusals.Malformed, bad.Client.EndText![(GameClient.ClosedText.Length + 2)..]);
        Assert.Equal(1, rig.Server.Counts.MalformedDrops);
        StillServes(rig, good);
    }

    /// <summary>
    /// The chat message is well formed and is refused only because it comes before the login; the
    /// proofs have the wrong size.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)MessageType.Chat, 1, 0, 65 })]
    [InlineData(new byte[] { (byte)MessageType.LoginProof, 1, 2, 3 })]
    [InlineData(new byte[] { (byte)MessageType.LoginProof })]
    public void AMalformedMessageBeforeTheLoginDropsItsSender(byte[] message)
    {
        // Only a server with a password has a login to come before.
        using var rig = new NetRig(new ServerSettings { Password = "sesame" });
        var good = rig.Join("Ada", "sesame");
        // A deaf client leaves the server's messages unanswered, so it stays connected without
        // completing its login.
        var bad = rig.JoinWith(new GameClient("Mallory", null, "127.0.0.1"), null, deaf: true);
        rig.PumpUntil(() => good.Joined && bad.Connection != null, "the joins");

        bad.Connection!.Send(NetChannel.Control, message);
        rig.PumpUntil(() => rig.Server.Counts.MalformedDrops == 1 && !bad.Connection!.IsConnected, "the drop");

        Assert.DoesNotContain(rig.Server.Players, p => p.Name == "Mallory");
        StillServes(rig, good, "sesame");
    }

    [Fact]
    public void AThousandMalformedMessagesOnEveryChannelEndOnlyTheirSender()
    {
        using var rig = new NetRig();
        var bad = rig.Join("Mallory");
        var good = rig.Join("Ada");
        rig.PumpUntil(() => bad.Joined && good.Joined, "the joins");

        var noise = new Random(5);
        for (var i = 0; i < 1000; i++)
        {
            var channel = (NetChannel)(i % 3);
            // Messages on the movement channel have a size limit, so the noise stays below it
            // there; on the other two channels it may reach 3999 bytes. The fixed seed gives the
            // same noise in each run.
            var message = new byte[noise.Next(1, channel == NetChannel.Movement ? NetConnection.MaxSequencedBytes : 4000)];
            noise.NextBytes(message);
            bad.Connection!.Send(channel, message);
        }
        rig.PumpUntil(() => bad.Ended, "the drop");

        StillServes(rig, good);
    }

    [Fact]
    public void WhatADroppedClientSentAfterItsMalformedMessageIsNotActedOn()
    {
        using var rig = new NetRig();
        var bad = rig.Join("Mallory");
        var good = rig.Join("Ada");
        rig.PumpUntil(() => bad.Joined && good.Joined, "the joins");

        // All in one go, so they reach the server together, ahead of the drop.
        bad.Connection!.Send(NetChannel.Control, [200]);
        // A second bad message from the same sender must not count as a second drop.
        bad.Connection.Send(NetChannel.Control, [200]);
        bad.Client.Chat("sneaked in");
        rig.PumpUntil(() => bad.Ended, "the drop");

        // This runs before the chat is checked: it pumps until a newcomer has joined and a later
        // chat line has come through, so the sneaked line would have had time to arrive.
        StillServes(rig, good);
        Assert.Equal(1, rig.Server.Counts.MalformedDrops);
        Assert.DoesNotContain(("Mallory", "sneaked in"), good.Client.ChatLines);
    }

    // The other player is still in, hears chat, and a newcomer can join.
    private static void StillServes(NetRig rig, NetRig.Joiner good, string? password = null)
    {
        // Chat also goes back to its sender, so seeing the line return proves that the server both
        // reads from and writes to this player. The newcomer is called Bob, so a test that calls
        // this must leave that name free.
        good.Client.Chat("still here");
        var newcomer = rig.Join("Bob", password);
        rig.PumpUntil(() => newcomer.Joined && good.Client.ChatLines.Contains(("Ada", "still here")), "serving the others");
        Assert.True(good.Joined);
    }
}
