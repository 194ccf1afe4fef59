/*
 * Runs timed routines cooperatively, a step at a time, on the game's frames. Start runs the first
 * step at once and keeps the sequence in _running only if that step returns true; Resume then
 * steps those whose wait is due. StopOwnedBy stops sequences through their owner's list without
 * removing them, so _running can hold stopped entries until a Resume pass ends and compacts it. An
 * exception from a step or a due check is reported to the host and stops that sequence alone.
 */
namespace Coachline.Engine;

/// <summary>Resumes every running sequence whose wait is over, once a frame.</summary>
internal sealed class SequenceScheduler(GameHost host)
{
    private readonly List<Sequence> _running = [];
    private bool _needsCompaction;

    /// <summary>
    /// Includes stopped sequences not yet compacted away, so it can exceed the number of names
    /// RunningNames yields.
    /// </summary>
    public int Count => _running.Count;

    /// <summary>A sequence or delayed call of this name is running now.</summary>
    public bool IsRunning(string name)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var sequence = _running[i];
            if (sequence.IsRunning && string.Equals(sequence.Name, name, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Names of the sequences running now, for a message.</summary>
    public IEnumerable<string> RunningNames()
    {
        // Lazy walk over the live list: adding or compacting between two items makes the
        // enumeration throw.
        foreach (var sequence in _running)
        {
            if (sequence.IsRunning)
            {
                yield return sequence.Name;
            }
        }
    }

    public Sequence Start(Behaviour owner, IEnumerator<Wait> routine, string name, bool survivesDeactivation)
    {
        var sequence = new Sequence(owner, routine, name, survivesDeactivation);
        if (owner.IsDestroyed || (!survivesDeactivation && !owner.SceneObject.ActiveInHierarchy))
        {
            host.Log.Warning($"Sequence {name} not started: {owner.SceneObject.Path} is inactive or destroyed.");
            // The caller still gets a Sequence, not null, but it enters neither list.
            sequence.Stop();
            return sequence;
        }
        owner.Sequences ??= [];
        owner.Sequences.RemoveAll(s => !s.IsRunning);
        // Added before the first step, so StopOwnedBy can reach the sequence even if that step
        // triggers it.
        owner.Sequences.Add(sequence);
        if (Step(sequence))
        {
            _running.Add(sequence);
        }
        return sequence;
    }

    public void Resume()
    {
        var time = host.Time;
        int count = _running.Count; // sequences started during this pass wait for the next frame
        // Indexed because a step may call Start and append: with 3 entries and one added, the pass
        // still ends at index 2. Removal waits until after the loop so indices stay valid.
        for (int i = 0; i < count; i++)
        {
            var sequence = _running[i];
            if (!sequence.IsRunning)
            {
                _needsCompaction = true;
                continue;
            }
            bool due;
            try
            {
                due = sequence.IsDue(time);
            }
            catch (Exception e)
            {
                host.ReportScriptError(sequence.ToString(), e);
                sequence.Stop();
                _needsCompaction = true;
                continue;
            }
            if (due && !Step(sequence))
            {
                _needsCompaction = true;
            }
        }
        if (_needsCompaction)
        {
            _running.RemoveAll(static s => !s.IsRunning);
            _needsCompaction = false;
        }
    }

    private bool Step(Sequence sequence)
    {
        try
        {
            return sequence.Step(host.Time);
        }
        catch (Exception e)
        {
            host.ReportScriptError(sequence.ToString(), e);
            sequence.Stop();
            return false;
        }
    }

    public static void StopOwnedBy(Behaviour behaviour, bool includeSurvivors)
    {
        if (behaviour.Sequences is null)
        {
            return;
        }
        foreach (var sequence in behaviour.Sequences)
        {
            if (includeSurvivors || !sequence.SurvivesDeactivation)
            {
                sequence.Stop();
            }
        }
    }
}
