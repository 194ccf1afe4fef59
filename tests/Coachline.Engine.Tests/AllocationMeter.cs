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
/// collection ran is left out. So is a step during which the runtime compiled code anywhere
/// in the process: putting hot code's optimised form in place stops every thread, and that
/// settles their buffers the same way. A real allocation in steady frames shows in the frames around
/// it, and the meter insists that most steps were counted.
/// </summary>
internal sealed class AllocationMeter
{
    public long Bytes { get; private set; }

    public int Counted { get; private set; }

    public int LeftOut { get; private set; }

    private int _steps;
    private int _wanted;
    private int _allocating;
    private string _first = "";

    public void Measure(Action step)
    {
        int collections = Collections();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        step();
        long after = GC.GetAllocatedBytesForCurrentThread();
        _steps++;
        if (Collections() == collections && System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false) == compiled)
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

    /// <summary>
    /// Runs steps until <paramref name="steps"/> of them were counted: the steps left out are
    /// made up for, up to four times as many steps in all.
    /// </summary>
    public void Measure(int steps, Action step)
    {
        _wanted += steps;
        int limit = _steps + (steps * 4);
        int counted = Counted + steps;
        while (Counted < counted && _steps < limit)
        {
            Measure(step);
        }
    }

    /// <summary>Nothing was allocated in the counted steps, and enough of them were counted.</summary>
    public void AssertNothingAllocated()
    {
        bool enough = _wanted > 0 ? Counted >= _wanted : Counted > 0 && Counted >= LeftOut;
        Assert.True(enough, $"only {Counted} of {Counted + LeftOut} steps ran without a collection or the runtime compiling code somewhere in the process");
        Assert.True(Bytes == 0, $"{Bytes} B allocated in {_allocating} of {Counted} counted steps ({_first})");
    }
}
