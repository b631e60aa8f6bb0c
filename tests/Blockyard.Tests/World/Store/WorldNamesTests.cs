/*
 * Checks which names a new world may have and which names belong to files the store put aside. Two
 * theories feed names to WorldNames.Problem, where null means usable and a text gives the reason
 * for refusal; a third asks WorldNames.IsKeptAside. The last goes through CommandLine.Parse
 * against a temporary data directory, because there the answer depends on the directories on disk
 * as well as on the name.
 */
using Blockyard.World.Store;

namespace Blockyard.Tests.World.Store;

public sealed class WorldNamesTests
{
    /// <summary>
    /// Reserved words match whole and whatever their case: "seedling" passes while "SEED" and
    /// "Hills.PENDING" do not. Two coordinates pass, three make a chunk file's name. The second
    /// column is only a fragment of the expected message.
    /// </summary>
    [Theory]
    [InlineData("Hills", null)]
    [InlineData("my world.v2", null)]
    [InlineData("seedling", null)]
    [InlineData("(0.0, 0.0)", null)]
    [InlineData("", "it is empty")]
    [InlineData("a/b", "directory separator")]
    [InlineData("a\\b", "directory separator")]
    [InlineData("tab\there", "character no file name may hold")]
    [InlineData("...", "full stops only")]
    [InlineData("seed", "seed files")]
    [InlineData("SEED", "seed files")]
    [InlineData(".lock", "lock files")]
    [InlineData("(0.0, 0.0, 0.0)", "chunk file")]
    [InlineData("(-16.0, 160000.0, 48.0)", "chunk file")]
    [InlineData("Hills.meta", "companion files")]
    [InlineData("(0.0, 0.0, 0.0).damaged", "kept aside")]
    [InlineData("Hills.writing", "being written")]
    [InlineData("(0.0, 16.0, -32.0).pending", "waiting for chunks")]
    [InlineData("Hills.PENDING", "waiting for chunks")]
    [InlineData("Café", null)]
    [InlineData("two words", null)]
    [InlineData(" ", "nothing but blanks")]
    [InlineData("\u00A0\u3000", "nothing but blanks")]
    [InlineData("\u200B", "nothing but blanks")]
    [InlineData("\u2060\uFEFF", "nothing but blanks")]
    [InlineData("evil\u202Etxt.exe", "reorders the text")]
    [InlineData("\u2067Hills", "reorders the text")]
    public void ANewWorldNameIsOneTheStoreNeverUsesItself(string name, string? problem)
    {
        if (problem == null) Assert.Null(WorldNames.Problem(name));
        else Assert.Contains(problem, WorldNames.Problem(name));
    }

    [Theory]
    [InlineData("w", 64, null)]
    [InlineData("w", 65, "longer than 64 characters")]
    // An accented letter made of two code points, and a letter outside the first plane: one character each.
    [InlineData("e\u0301", 64, null)]
    [InlineData("e\u0301", 65, "longer than 64 characters")]
    [InlineData("\U0001F332", 63, null)]
    [InlineData("\U0001F332", 64, "255 bytes")]
    public void ANameHasAtMost64CharactersAsAReaderCountsThemWithinAFileNamesBytes(string character, int count, string? problem)
    {
        // 64 of the two-code-point letter are 192 bytes in UTF-8 and pass. The four-byte letter
        // makes 252 bytes at 63 and 256 at 64, so there the byte limit refuses a name whose
        // character count is still allowed.
        var name = string.Concat(Enumerable.Repeat(character, count));
        if (problem == null) Assert.Null(WorldNames.Problem(name));
        else Assert.Contains(problem, WorldNames.Problem(name));
    }

    /// <summary>
    /// The ending alone is not enough: a chunk's key must stand before it, with an optional number
    /// such as "-3" between them.
    /// </summary>
    [Theory]
    [InlineData("(0.0, 0.0, 0.0).damaged", true)]
    [InlineData("(16.0, -32.0, 0.0)-3.damaged", true)]
    [InlineData("Hills.damaged", false)]
    [InlineData("Hills", false)]
    public void OnlyAChunkPathsThingKeptAsideIsNoWorld(string name, bool keptAside) =>
        Assert.Equal(keptAside, WorldNames.IsKeptAside(name));

    /// <summary>
    /// A directory with exactly the given name wins over both refusals, so "Hills" opens even with
    /// "hills" beside it.
    /// </summary>
    [Theory]
    [InlineData("seed", false, null)]
    [InlineData("seed", true, null)]
    [InlineData("(0.0, 0.0, 0.0)", true, null)]
    [InlineData("hills", false, "Hills")]
    [InlineData("HILLS", false, "Hills")]
    [InlineData("Hills", true, "hills")]
    public void TheCommandLineRefusesABadNameOnlyForANewWorld(string name, bool onDisk, string? storedWorld)
    {
        var data = Path.Combine(Path.GetTempPath(), "blockyard-names-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (onDisk) Directory.CreateDirectory(Path.Combine(data, "Worlds", name));
            // On a disk that ignores case a world whose name differs only in case is the same directory.
            if (storedWorld != null) Directory.CreateDirectory(Path.Combine(data, "Worlds", storedWorld));
            // Parsing is put off into a delegate so that Assert.Throws can run it and catch the
            // refusal.
            var parse = () => CommandLine.Parse(["--data-dir", data, "--world", name]);

            if (onDisk) Assert.Equal(name, parse().World);
            else Assert.Contains(storedWorld == null ? "is not a world name for a new world" : $"the world \"{storedWorld}\" differs from it only in case", Assert.Throws<CommandLineException>(parse).Message);
        }
        finally
        {
            // A refused name without a stored world leaves no directory behind, and
            // Directory.Delete would throw on a missing one.
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
