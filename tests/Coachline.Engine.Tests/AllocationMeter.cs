namespace Coachline.Engine.Tests;

/// <summary>
/// Tests that count allocations run alone: another test's work moves this thread's count
/// (the runtime settles every thread's allocation buffer now and then, collections or not).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAloneCollection
{
    public const string Name = "Measured alone";
}

/// <summary>
/// Counts what the current thread allocates, step by step. A collection anywhere in the
/// process (another test's game, side by side) moves this thread's count by the unused rest
/// of its allocation buffer, a few kilobytes it never asked for; so a step during which a
/// collection ran is left out. A real allocation in steady frames shows in the frames around
/// it, and the meter insists that most steps were counted.
/// </summary>
internal sealed class AllocationMeter
{
    public long Bytes { get; private set; }

    public int Counted { get; private set; }

    public int LeftOut { get; private set; }

    private int _steps;
    private int _allocating;
    private string _first = "";

    public void Measure(Action step)
    {
        int collections = Collections();
        long before = GC.GetAllocatedBytesForCurrentThread();
        step();
        long after = GC.GetAllocatedBytesForCurrentThread();
        _steps++;
        if (Collections() == collections)
        {
            Bytes += after - before;
            Counted++;
            if (after != before && _allocating++ == 0)
            {
                _first = $"first at step {_steps}: {after - before} B";
            }
        }
        else
        {
            LeftOut++;
        }
    }

    // A background collection of the oldest generation counts there alone.
    private static int Collections() => GC.CollectionCount(0) + GC.CollectionCount(2);

    public void Measure(int steps, Action step)
    {
        for (int i = 0; i < steps; i++)
        {
            Measure(step);
        }
    }

    /// <summary>Nothing was allocated in the counted steps, and they were most of them.</summary>
    public void AssertNothingAllocated()
    {
        Assert.True(Counted > 0 && Counted >= LeftOut, $"only {Counted} of {Counted + LeftOut} steps ran without a collection somewhere in the process");
        Assert.True(Bytes == 0, $"{Bytes} B allocated in {_allocating} of {Counted} counted steps ({_first})");
    }
}
