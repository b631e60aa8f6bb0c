using Xunit.Abstractions;
using Xunit.Sdk;

// One window at a time: every test here opens the game's window.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: TestCollectionOrderer("Blockyard.WindowTests.WindowInThisProcessFirst", "Blockyard.WindowTests")]

namespace Blockyard.WindowTests;

/// <summary>The tests that open the game's window inside the test process (see <see cref="WindowedEngine"/>).</summary>
[CollectionDefinition(Name)]
public sealed class WindowInThisProcess
{
    public const string Name = "A window in this process";
}

/// <summary>
/// The window inside the test process opens before any game runs in a process of its own: the X server
/// and its GL driver are then fresh, as they are for a player's first window.
/// </summary>
public sealed class WindowInThisProcessFirst : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => c.DisplayName == WindowInThisProcess.Name ? 0 : 1).ThenBy(c => c.DisplayName, StringComparer.Ordinal);
}
