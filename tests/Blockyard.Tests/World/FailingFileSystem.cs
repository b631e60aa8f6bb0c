using System.Collections.Concurrent;
using Blockyard.Settings.Files;

namespace Blockyard.Tests.World;

/// <summary>
/// Makes the store's writes fail on demand, the way a full disk does, until disposed: every write whose
/// target path the filter picks throws the failure while <see cref="Failing"/> is set. Safe for writes from
/// several threads.
/// </summary>
internal sealed class FailingFileSystem : IDisposable
{
    private const int DiskFullErrno = 28;

    private readonly Func<string, bool> picks;
    private readonly Func<Exception> failure;
    private volatile bool failing = true;

    public FailingFileSystem(Func<string, bool>? picks = null, Func<Exception>? failure = null)
    {
        this.picks = picks ?? (_ => true);
        this.failure = failure ?? DiskFull;
        DurableFile.Fault = path =>
        {
            if (!failing || !this.picks(path)) return null;
            FailedPaths.Enqueue(path);
            return this.failure();
        };
    }

    /// <summary>A full disk as the system reports it (ENOSPC).</summary>
    public static Exception DiskFull() => new IOException("No space left on device", DiskFullErrno);

    public bool Failing
    {
        get => failing;
        set => failing = value;
    }

    /// <summary>The target paths of the writes that were made to fail, in order.</summary>
    public ConcurrentQueue<string> FailedPaths { get; } = new();

    public void Dispose() => DurableFile.Fault = null;
}
