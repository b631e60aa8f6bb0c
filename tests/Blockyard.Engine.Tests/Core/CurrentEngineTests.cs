/*
 * Checks which engine GameEngine.Current gives in concurrent flows, in work started from a flow,
 * and after a shutdown. The tests make engines through EngineRig and compare Current with the
 * rig's own engine.
 */
namespace Blockyard.Engine.Tests;

public sealed class CurrentEngineTests
{
    [Fact]
    public void EnginesMadeInTwoFlowsAtOnceEachSeeOnlyTheirOwnScene()
    {
        using var bothMade = new Barrier(2);
        var seen = new (GameEngine Made, GameEngine Current, int Objects)[2];

        Threads.RunAndJoin(Side(0), Side(1));

        // If the two flows shared one current engine, both objects would land in the same scene
        // and a count would differ from 1.
        Assert.NotSame(seen[0].Made, seen[1].Made);
        Assert.All(seen, s => Assert.Same(s.Made, s.Current));
        Assert.All(seen, s => Assert.Equal(1, s.Objects));

        Action Side(int i) => () =>
        {
            using var rig = new EngineRig();
            // Waiting here until both engines exist means the later one has had its chance to
            // replace the earlier before Current is used.
            Threads.Meet(bothMade);
            _ = new SceneObject("thing");
            seen[i] = (rig.Engine, GameEngine.Current, rig.Engine.Objects.Count);
        };
    }

    public static TheoryData<string> WaysToStartWork => ["thread", "task"];

    [Theory]
    [MemberData(nameof(WaysToStartWork))]
    public async Task WorkStartedFromAFlowSeesThatFlowsEngine(string way)
    {
        using var rig = new EngineRig();
        GameEngine? seen = null;

        if (way == "thread") Threads.RunAndJoin(() => seen = GameEngine.Current);
        else await Task.Run(() => seen = GameEngine.Current).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Same(rig.Engine, seen);
    }

    [Fact]
    public void AShutDownEngineStaysCurrentUntilAnotherIsMade()
    {
        var first = new EngineRig();
        first.Dispose();
        // The second engine is made only after this check, so Current still has the first one to
        // return.
        Assert.Same(first.Engine, GameEngine.Current);

        using var second = new EngineRig();
        Assert.Same(second.Engine, GameEngine.Current);
    }
}
