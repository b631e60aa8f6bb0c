using System.Text.RegularExpressions;
using Blockyard.Engine;
using Blockyard.World.Chunks;

namespace Blockyard.Tests.Architecture;

/// <summary>
/// Each folder of the game is a namespace of its own, and the folders use one another one way only: a
/// folder may use the engine and the folders before it in <see cref="Order"/>, never one after it. Inside
/// the world the rooms keep an order of their own (<see cref="WorldOrder"/>).
/// </summary>
public sealed partial class OneWayDependencyTests
{
    private static readonly string[] Order = ["Blocks", "Settings", "World", "Player", "Network", "Diagnostics", "Frontend", "Hud", "Scenes", "Desktop", ""];

    // The world's rooms: plain cells first, then terrain, the store and meshing, which know cells and not
    // chunks; the chunk component, the streaming of jobs and the world record (World itself) still use one
    // another, so they share the last place.
    private static readonly string[][] WorldOrder = [["Cells"], ["Terrain"], ["Store"], ["Meshing"], ["Chunks", "Streaming", ""]];

    private static readonly string GameSource = Path.Combine(RepositoryRoot(), "src", "Blockyard");

    [Fact]
    public void EveryFileSitsInTheNamespaceOfItsFolder()
    {
        // The project's global usings declare no type, so they sit in no namespace.
        var wrong = from file in Sources()
                    where Path.GetFileName(file) != "GlobalUsings.cs"
                    let expected = NamespaceOf(file)
                    let declared = NamespaceDeclaration().Match(File.ReadAllText(file)).Groups[1].Value
                    where declared != expected
                    select $"{Relative(file)}: namespace {declared}, not {expected}";
        Assert.Empty(wrong);
    }

    [Fact]
    public void NoFolderUsesAFolderAfterIt()
    {
        // Every type of the game, at the place of its namespace in the order.
        var layers = typeof(Chunk).Assembly.GetTypes()
            .Where(t => !t.IsNested && t.Namespace?.StartsWith("Blockyard", StringComparison.Ordinal) == true)
            .GroupBy(t => t.Name.Split('`')[0])
            .ToDictionary(g => g.Key, g => g.Min(t => LayerOf(t.Namespace!)));

        var against = from file in Sources()
                      let layer = LayerOf(NamespaceOf(file))
                      from name in Identifiers(File.ReadAllText(file)).Distinct()
                      where layers.TryGetValue(name, out var used) && used > layer
                      select $"{Relative(file)} uses {name} of {Describe(layers[name])}";
        Assert.Empty(against);
    }

    [Fact]
    public void NoFileNamesTheNamespaceOfAFolderAfterItsOwn()
    {
        var against = from file in Sources()
                      let layer = LayerOf(NamespaceOf(file))
                      from used in UsingDirective().Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value)
                      where LayerOf(used) > layer
                      select $"{Relative(file)}: using {used}";
        Assert.Empty(against);
    }

    [Fact]
    public void TheEngineKnowsNothingOfTheGame() =>
        Assert.DoesNotContain(typeof(GameEngine).Assembly.GetReferencedAssemblies(), a => a.Name == typeof(Chunk).Assembly.GetName().Name);

    // A folder's place in the order; a room of the world (World.Chunks) sits at its folder's place, then at
    // its own place among the rooms.
    private static int LayerOf(string ns)
    {
        var parts = ns == "Blockyard" ? [""] : ns["Blockyard.".Length..].Split('.');
        var folder = Array.IndexOf(Order, parts[0]);
        if (parts[0] != "World") return folder * RoomsPerFolder;
        var room = parts.Length > 1 ? parts[1] : "";
        return folder * RoomsPerFolder + Array.FindIndex(WorldOrder, place => place.Contains(room));
    }

    private const int RoomsPerFolder = 100;

    private static string Describe(int layer) =>
        Order[layer / RoomsPerFolder] + (Order[layer / RoomsPerFolder] == "World" ? "." + string.Join("/", WorldOrder[layer % RoomsPerFolder]) : "");

    private static string NamespaceOf(string file)
    {
        var folder = Path.GetRelativePath(GameSource, Path.GetDirectoryName(file)!);
        return folder == "." ? "Blockyard" : "Blockyard." + folder.Replace(Path.DirectorySeparatorChar, '.');
    }

    // Names in the code, leaving out comments and texts.
    private static IEnumerable<string> Identifiers(string source) =>
        Identifier().Matches(Noise().Replace(source, " ")).Select(m => m.Value);

    private static IEnumerable<string> Sources() =>
        Directory.EnumerateFiles(GameSource, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));

    private static string Relative(string file) => Path.GetRelativePath(GameSource, file);

    private static string RepositoryRoot()
    {
        for (var dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "Blockyard.sln"))) return dir;
        }
        throw new InvalidOperationException("The tests run outside the repository.");
    }

    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex NamespaceDeclaration();

    [GeneratedRegex(@"^using (Blockyard(?:\.(?!Engine\b)\w+)*);", RegexOptions.Multiline)]
    private static partial Regex UsingDirective();

    [GeneratedRegex(@"\b[A-Za-z_]\w*\b")]
    private static partial Regex Identifier();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|\$?""(?:\\.|[^""\\\n])*""|'(?:\\.|[^'\\])'", RegexOptions.Singleline)]
    private static partial Regex Noise();
}
