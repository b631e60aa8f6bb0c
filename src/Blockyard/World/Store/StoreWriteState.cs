namespace Blockyard.World.Store;

/// <summary>
/// Whether the world store's writes fail right now, and the system's reason. Any thread may report; the log
/// gets one line when writes start failing and one when a write succeeds again, never one per attempt.
/// </summary>
public sealed class StoreWriteState
{
    private const string NoticeStart = "The world cannot be saved: ";
    private const int DiskFullErrno = 28;
    private const int WindowsDiskFull = unchecked((int)0x80070070);
    private const int WindowsHandleDiskFull = unchecked((int)0x80070027);

    private readonly object gate = new();
    private volatile bool failing;
    private volatile string? notice;

    public bool Failing => failing;

    /// <summary>The system's reason of the last failed write while failing ("disk full"), else none.</summary>
    public string? Reason { get; private set; }

    /// <summary>The line the window shows while failing, made once per change so drawing it allocates nothing.</summary>
    public string? Notice => notice;

    /// <summary>Records a failed write or store operation; <paramref name="what"/> says what was being done.</summary>
    public void Failed(string what, Exception e)
    {
        var reason = ReasonOf(e);
        lock (gate)
        {
            var wasFailing = failing;
            Reason = reason;
            notice = NoticeStart + reason;
            failing = true;
            if (!wasFailing) Log.Error($"{notice} (while trying to {what}). Later failures are not logged until a write succeeds.");
        }
    }

    /// <summary>Records a successful write; cheap when nothing was failing.</summary>
    public void Succeeded()
    {
        if (!failing) return;
        lock (gate)
        {
            if (!failing) return;
            failing = false;
            Reason = null;
            notice = null;
            Log.Write("The world is saved again: a write to the world store succeeded.");
        }
    }

    /// <summary>"disk full" for a full disk, else the exception's own message.</summary>
    public static string ReasonOf(Exception e) =>
        e is IOException && (OperatingSystem.IsWindows()
            ? e.HResult is WindowsDiskFull or WindowsHandleDiskFull
            : e.HResult == DiskFullErrno)
            ? "disk full"
            : e.Message;
}
