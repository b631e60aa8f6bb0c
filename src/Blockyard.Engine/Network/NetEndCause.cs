namespace Blockyard.Engine;

/// <summary>Why a connection ended, as the side that sees it end can tell.</summary>
public enum NetEndCause
{
    /// <summary>The other side closed it; it may have said why.</summary>
    ClosedThere,

    /// <summary>This side closed it.</summary>
    ClosedHere,

    /// <summary>Nothing came from the other side for the timeout.</summary>
    TimedOut,

    /// <summary>The server refused the connection; it may have said why.</summary>
    Refused,

    /// <summary>No server answered at the address.</summary>
    NoAnswer,
}
