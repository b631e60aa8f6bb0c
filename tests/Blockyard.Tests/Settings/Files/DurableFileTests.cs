/*
 * Runs DurableFile.Write against a temporary directory and checks both the order of its steps and
 * what is left on disk. The steps are reached through GameRun.Current.WriteSteps, which a test
 * replaces before writing: RecordingSteps notes each call and passes it on, FailingSteps breaks
 * one chosen step. The last test keeps the normal steps and instead puts a link, directory or FIFO
 * in the way at the target or temporary name.
 */
using System.Text;
using Blockyard.Settings;
using Blockyard.Settings.Files;
using Blockyard.Tests.World;
using Microsoft.Win32.SafeHandles;

namespace Blockyard.Tests.Settings.Files;

/// <summary>
/// A durable write leaves the old file or the new one whole whatever fails, and never writes through a link
/// or over anything but a regular file.
/// </summary>
public sealed class DurableFileTests : IDisposable
{
    /// <summary>
    /// Old and new content differ in both letter and length, so a truncated or mixed file equals
    /// neither.
    /// </summary>
    private static readonly byte[] Old = Encoding.ASCII.GetBytes(new string('o', 5000));
    private static readonly byte[] New = Encoding.ASCII.GetBytes(new string('n', 9000));

    private readonly TempWorld world = new();

    private string Target => Path.Combine(world.DataPath, "file");
    private string Temporary => Target + DurableFile.WritingSuffix;
    private string Outside => Path.Combine(world.DataPath, "outside");

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheFileIsCreatedNewWrittenFlushedAndOnlyThenRenamedOverTheOld()
    {
        File.WriteAllBytes(Target, Old);
        var steps = new RecordingSteps();
        // The write takes its steps from the current run, so they have to be in place before the
        // call.
        GameRun.Current.WriteSteps = steps;

        DurableFile.Write(Target, New);

        // The 9000 in the last entry is the temporary file's size just before the rename, which
        // shows that the full content was there before the old file was touched.
        Assert.Equal(["create file.writing", "write 9000", "flush", "replace file.writing file holding 9000"], steps.Calls);
        Assert.Equal(New, File.ReadAllBytes(Target));
        Assert.False(File.Exists(Temporary));
    }

    [Theory]
    [InlineData("create")]
    [InlineData("write")]
    [InlineData("flush")]
    [InlineData("replace")]
    public void AWriteThatFailsAtAnyStepLeavesTheOldFileWholeAndNoTemporaryFile(string failingStep)
    {
        File.WriteAllBytes(Target, Old);
        GameRun.Current.WriteSteps = new FailingSteps(failingStep);

        var e = Assert.Throws<IOException>(() => DurableFile.Write(Target, New));

        // The same message shows that the failing step's own error reaches the caller.
        Assert.Equal(FailingFileSystem.DiskFull().Message, e.Message);
        Assert.Equal(Old, File.ReadAllBytes(Target));
        Assert.False(Path.Exists(Temporary));
    }

    [Theory]
    [InlineData("link at the temporary name")]
    [InlineData("link at the target")]
    [InlineData("dangling link at the target")]
    [InlineData("directory at the temporary name")]
    [InlineData("directory at the target")]
    [InlineData("FIFO at the target")]
    public void NothingOutsideIsWrittenThroughALinkAndOnlyARegularFileIsReplaced(string oddThing)
    {
        // This file is what the links point to; a write that followed one would replace its 5000
        // old bytes.
        File.WriteAllBytes(Outside, Old);
        var (at, kind) = oddThing switch
        {
            "link at the temporary name" => (Temporary, PathKind.Link),
            "link at the target" or "dangling link at the target" => (Target, PathKind.Link),
            "directory at the temporary name" => (Temporary, PathKind.Directory),
            "directory at the target" => (Target, PathKind.Directory),
            _ => (Target, PathKind.Fifo),
        };
        // The dangling case points at a name that is never created, so the link exists while its
        // destination does not.
        if (kind == PathKind.Link) File.CreateSymbolicLink(at, oddThing.StartsWith("dangling") ? Outside + "-gone" : Outside);
        else OddThings.Make(kind == PathKind.Directory ? OddThing.Directory : OddThing.Fifo, at);

        DurableFile.Write(Target, New);

        Assert.Equal(Old, File.ReadAllBytes(Outside));
        // The entry itself is examined, so a link still standing at the target would show as a
        // link even if reading through it gave the new bytes.
        Assert.Equal(PathKind.RegularFile, FileKind.OfEntry(Target).Kind);
        Assert.Equal(New, File.ReadAllBytes(Target));
        Assert.False(Path.Exists(Temporary));
        // What the player may have put there is kept; a link at the temporary name is a leftover.
        var kept = FileKind.OfEntry(at + KeptAside.Suffix).Kind;
        // A directory at the target, for example, must be found under the target's name plus the
        // kept-aside suffix, still a directory. Only the link at the temporary name leaves nothing
        // behind, hence Missing.
        Assert.Equal(at == Temporary && kind == PathKind.Link ? PathKind.Missing : kind, kept);
    }

    private sealed class RecordingSteps : DurableWriteSteps
    {
        public List<string> Calls { get; } = [];

        public override SafeFileHandle CreateNew(string path)
        {
            Calls.Add("create " + Path.GetFileName(path));
            return base.CreateNew(path);
        }

        public override void Write(SafeFileHandle file, ReadOnlySpan<byte> bytes)
        {
            Calls.Add("write " + bytes.Length);
            base.Write(file, bytes);
        }

        public override void Flush(SafeFileHandle file)
        {
            Calls.Add("flush");
            base.Flush(file);
        }

        public override void Replace(string from, string to)
        {
            // The size is read before the base call, because after the rename nothing is left at
            // the old name.
            Calls.Add($"replace {Path.GetFileName(from)} {Path.GetFileName(to)} holding {new FileInfo(from).Length}");
            base.Replace(from, to);
        }
    }

    // Fails one step the way a full disk does: a write after half of the bytes landed.
    private sealed class FailingSteps(string failing) : DurableWriteSteps
    {
        public override SafeFileHandle CreateNew(string path)
        {
            // The file is really created before the failure, so the write has a leftover to
            // remove. The handle is closed here because the caller never receives it.
            var handle = base.CreateNew(path);
            if (failing != "create") return handle;
            handle.Dispose();
            throw FailingFileSystem.DiskFull();
        }

        public override void Write(SafeFileHandle file, ReadOnlySpan<byte> bytes)
        {
            if (failing != "write")
            {
                base.Write(file, bytes);
                return;
            }
            // For the 9000 new bytes, 4500 land in the temporary file before the error.
            base.Write(file, bytes[..(bytes.Length / 2)]);
            throw FailingFileSystem.DiskFull();
        }

        public override void Flush(SafeFileHandle file)
        {
            if (failing == "flush") throw FailingFileSystem.DiskFull();
            base.Flush(file);
        }

        public override void Replace(string from, string to)
        {
            // Thrown before the rename, so the complete temporary file exists while the target is
            // still the old one.
            if (failing == "replace") throw FailingFileSystem.DiskFull();
            base.Replace(from, to);
        }
    }
}
