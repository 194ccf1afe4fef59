namespace Coachline.Engine;

/// <summary>
/// A running timed sequence. The handle stays valid after the sequence ends and is never
/// reused, so stopping an old handle can never stop somebody else's sequence.
/// </summary>
public sealed class Sequence
{
    private readonly IEnumerator<Wait> _routine;

    /// <summary>The parts being run inside the routine, innermost last.</summary>
    private readonly List<IEnumerator<Wait>> _parts = [];
    private Wait _wait;
    private double _deadline;
    private long _startFrame;

    internal Sequence(Behaviour owner, IEnumerator<Wait> routine, string name, bool survivesDeactivation)
    {
        Owner = owner;
        _routine = routine;
        Name = name;
        SurvivesDeactivation = survivesDeactivation;
    }

    public Behaviour Owner { get; }

    public string Name { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>Delayed calls go on while their object is inactive; sequences stop.</summary>
    internal bool SurvivesDeactivation { get; }

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        DisposeAll();
    }

    private void DisposeAll()
    {
        for (int i = _parts.Count - 1; i >= 0; i--)
        {
            _parts[i].Dispose();
        }
        _parts.Clear();
        _routine.Dispose();
    }

    internal bool IsDue(Time time) => _wait.Kind switch
    {
        WaitKind.Frame => time.FrameCount > _startFrame,
        WaitKind.Seconds => time.TotalTime + 1e-6 >= _deadline,
        WaitKind.RealSeconds => time.UnscaledTotalTime + 1e-6 >= _deadline,
        WaitKind.Until => _wait.Condition!(),
        _ => true,
    };

    /// <summary>Runs the routine up to its next wait; false once it has finished.</summary>
    internal bool Step(Time time)
    {
        while (true)
        {
            var current = _parts.Count > 0 ? _parts[^1] : _routine;
            if (!current.MoveNext())
            {
                if (_parts.Count == 0)
                {
                    IsRunning = false;
                    DisposeAll();
                    return false;
                }
                // The part is over: the routine that ran it goes on at once.
                current.Dispose();
                _parts.RemoveAt(_parts.Count - 1);
                continue;
            }
            if (current.Current is { Kind: WaitKind.Nested, Inner: { } inner })
            {
                _parts.Add(inner);
                continue;
            }
            _wait = current.Current;
            break;
        }
        _startFrame = time.FrameCount;
        _deadline = _wait.Kind switch
        {
            WaitKind.Seconds => time.TotalTime + _wait.Duration,
            WaitKind.RealSeconds => time.UnscaledTotalTime + _wait.Duration,
            _ => 0,
        };
        return true;
    }

    public override string ToString() => $"{Owner}.{Name}";
}
