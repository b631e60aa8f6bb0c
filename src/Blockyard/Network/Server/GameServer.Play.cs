/*
 * Handles the edits, moves and chat lines that Handle passes on for a logged-in session. Edits and
 * moves are judged against the server's own copy of world and player: a pass changes that copy, a
 * refusal is counted and may be answered with the server's values so the client can fall back to
 * them. Edits and chat also draw on a per-session allowance.
 */
using Blockyard.Network.Protocol;
using Blockyard.Network.Protocol.Messages;
using Blockyard.Network.Server.Rules;

namespace Blockyard.Network.Server;

/// <summary>What players do: edits checked and applied, movement checked, chat passed on.</summary>
public sealed partial class GameServer
{
    /// <summary>Shortest time between two messages that send a player back.</summary>
    public const double SendBackInterval = 0.25;

    private void Edit(ServerSession session, EditRequest edit)
    {
        var now = clockSeconds();
        var key = edit.Cell.ChunkKey;
        // A refusal sends the cell as it is, so it is read first.
        var loaded = world.TryReadCell(edit.Cell, out var present, out var current);
        // The allowance is drawn on first, so an edit in an unloaded chunk still costs one; the
        // rules use the cell's block only once it was really read.
        var refusal = !session.Edits.TryTake(now) ? "too many edits"
            : !loaded ? "the chunk is not loaded"
            : EditRules.Refusal(session.State, edit, present, blocks);
        if (refusal != null)
        {
            Counts.EditsRefused++;
            session.Send(NetChannel.Control, new EditAnswer(edit.Sequence, false, edit.Cell, present, current).Encode());
            return;
        }
        // A placement gets here only after Holds found the slot within the hotbar and not empty,
        // which TakeOne relies on.
        if (edit.Block != 0) ServerInventory.TakeOne(session.State, edit.Slot);
        session.State.SelectedSlot = edit.Slot % Player.State.PlayerState.Columns;
        var revision = world.Apply(edit.Cell, edit.Block);
        Counts.EditsApplied++;
        session.Chunks.Advance(key, revision);
        session.Send(NetChannel.Control, new EditAnswer(edit.Sequence, true, edit.Cell, edit.Block, revision).Encode());
        // A broken block is the pickups', not the breaker's: the first player to come near it takes it.
        if (edit.Block != 0) session.Send(NetChannel.Control, InventoryMessage.Encode(session.State, blocks));
        var changed = new BlockChanged(edit.Cell, edit.Block, revision).Encode();
        foreach (var other in sessions.Values)
        {
            // A client without the chunk needs no notice: the new revision makes ChunkMessages
            // encode the cells again before they are sent.
            if (other == session || !other.LoggedIn || !other.Chunks.Holds(key)) continue;
            other.Send(NetChannel.Control, changed);
            other.Chunks.Advance(key, revision);
        }
        PickupsAfterEdit(edit.Cell, present, edit.Block);
    }

    private void Move(ServerSession session, MoveUpdate move)
    {
        var now = clockSeconds();
        var state = session.State;
        // MovedAt advances only on an accepted move, so the allowance grows meanwhile: 0.1 s after
        // it, 8.75 * 0.1 + 1.5 = 2.375 units along the ground pass; after 1 s, 10.25.
        if (!MoveRules.Plausible(state.Position, move.Position, now - session.MovedAt))
        {
            Counts.MovesRefused++;
            if (now - session.SentBackAt < SendBackInterval) return;
            session.SentBackAt = now;
            var w = MessageWriter.Begin(MessageType.MoveBack);
            w.WriteVector3(state.Position);
            session.Send(NetChannel.Control, w.Written);
            return;
        }
        state.Position = move.Position;
        state.Yaw = move.Yaw;
        state.Pitch = move.Pitch;
        session.Velocity = move.Velocity;
        session.MovedAt = now;
    }

    private void Chat(ServerSession session, ref MessageReader r)
    {
        var text = r.ReadText(WireProtocol.MaxChatChars);
        r.End();
        if (!session.Chat.TryTake(clockSeconds()))
        {
            Counts.ChatRefused++;
            return;
        }
        var w = MessageWriter.Begin(MessageType.ChatLine);
        w.WriteText(session.Name);
        w.WriteText(text);
        SendToPlayers(NetChannel.Control, w.Written);
    }
}
