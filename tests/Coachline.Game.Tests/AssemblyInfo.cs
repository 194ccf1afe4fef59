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
/// The longest classes start first, so the run ends when the bulk of short tests does: the
/// windows under Xvfb, then the classes that drive whole levels or many child processes.
/// </summary>
public sealed class LongCollectionsFirst : ITestCollectionOrderer
{
    private static readonly string[] Longest = ["Window", "SideFile", "OutputFault", "Autopilot", "HumanDriver", "Scenario"];

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(Rank);

    private static int Rank(ITestCollection collection)
    {
        for (int i = 0; i < Longest.Length; i++)
        {
            if (collection.DisplayName.Contains(Longest[i], StringComparison.Ordinal))
            {
                return i;
            }
        }
        return Longest.Length;
    }
}
