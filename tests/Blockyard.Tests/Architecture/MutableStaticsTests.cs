using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.CompilerServices;
using Blockyard.Engine;
using Blockyard.World.Chunks;

namespace Blockyard.Tests.Architecture;

/// <summary>
/// State of a run lives in the objects the current engine holds (the run, the world), never in a class-wide
/// field: such a field would leak from one world into the next and from one test into the tests beside it.
/// </summary>
public sealed class MutableStaticsTests
{
    // Each entry says why the field may stay class-wide.
    private static readonly ImmutableDictionary<string, string> Allowed = new Dictionary<string, string>
    {
        ["Blockyard.Engine.GameEngine.current"] = "the ambient engine: async-local, each flow of work sees its own",
        ["Blockyard.Engine.GameEngine.partKinds"] = "slot numbers of the kinds of engine parts, handed out once a kind",
        ["Blockyard.Engine.Resources.Cache"] = "loaded assets, the same for every engine; locked",
        ["Blockyard.Engine.Resources.<AssetDirectory>k__BackingField"] = "where the program's assets are, set once at start",
        ["Blockyard.Settings.Files.FileKind.kernelAnswers"] = "whether this machine's kernel answers a question, found once",
        ["Blockyard.World.Meshing.ChunkMeshLists.Pool"] = "scratch lists shared by every thread on purpose; locked",
    }.ToImmutableDictionary();

    [Fact]
    public void NoClassWideFieldHoldsStateOutsideTheAllowList()
    {
        var found = MutableStatics().ToList();

        Assert.Empty(found.Where(f => !Allowed.ContainsKey(f)));
        // A field that went away leaves its entry behind: the list stays as short as it can be.
        Assert.Empty(Allowed.Keys.Where(k => !found.Contains(k)));
    }

    // Fields that can change after start: not constant, not read-only, or read-only but of a collection,
    // array or ambient type. Per-thread scratch buffers ([ThreadStatic]) belong to one thread's work at a
    // time; compiler-made caches of lambdas hold nothing of a run.
    private static IEnumerable<string> MutableStatics() =>
        from assembly in new[] { typeof(GameEngine).Assembly, typeof(Chunk).Assembly }
        from type in assembly.GetTypes()
        where !IsCompilerMade(type)
        from field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        where !field.IsLiteral && !field.IsDefined(typeof(ThreadStaticAttribute))
        where !field.IsInitOnly || IsChangeable(field.FieldType)
        select $"{type.FullName}.{field.Name}";

    private static bool IsCompilerMade(Type type) =>
        type.IsDefined(typeof(CompilerGeneratedAttribute)) || (type.DeclaringType is { } outer && IsCompilerMade(outer));

    private static bool IsChangeable(Type type)
    {
        if (type.IsArray) return true;
        if (type.IsGenericType && type.GetGenericTypeDefinition() is var open && (open == typeof(AsyncLocal<>) || open == typeof(ThreadLocal<>))) return true;
        var ns = type.Namespace ?? "";
        var immutable = ns.StartsWith("System.Collections.Immutable", StringComparison.Ordinal) || ns.StartsWith("System.Collections.Frozen", StringComparison.Ordinal);
        return !immutable && ns.StartsWith("System.Collections", StringComparison.Ordinal);
    }
}
