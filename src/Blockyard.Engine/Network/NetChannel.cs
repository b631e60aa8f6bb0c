namespace Blockyard.Engine;

/// <summary>
/// The lanes a message travels on. Chunk cells are bulk data with a lane of their own, so that login,
/// edits and chat never queue behind them; movement is sequenced, so a late position is dropped, not waited for.
/// </summary>
public enum NetChannel : byte
{
    /// <summary>Reliable and ordered: login, edits, inventory, chat.</summary>
    Control = 0,

    /// <summary>Reliable and ordered, on its own: chunk cells.</summary>
    Cells = 1,

    /// <summary>Sequenced: positions and looks; only the newest counts.</summary>
    Movement = 2,
}
