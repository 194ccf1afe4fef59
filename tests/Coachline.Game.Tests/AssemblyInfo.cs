using Xunit.Abstractions;

// Each test's game keeps its own cross-scene state, so test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
[assembly: TestCollectionOrderer("Coachline.Game.Tests.LongCollectionsFirst", "Coachline.Game.Tests")]

namespace Coachline.Game.Tests;

/// <summary>
/// Tests that need the process to themselves: they change the environment, the working folder
/// or permissions that every other test would see. They run alone, once the others are done.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessCollection
{
    public const string Name = "Process";
}

/// <summary>
/// Tests that run the game as a child process (in a window under Xvfb, or signalled): one at a
/// time, so two windows never fight for the renderer's threads, but beside the other tests.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ChildProcessCollection
{
    public const string Name = "Child processes";
}

/// <summary>The child processes' collection starts first: its tests are the longest.</summary>
public sealed class LongCollectionsFirst : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => c.DisplayName.Contains(ChildProcessCollection.Name, StringComparison.Ordinal) ? 0 : 1);
}
