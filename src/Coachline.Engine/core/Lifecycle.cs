using System.Collections.Concurrent;
using System.Reflection;

namespace Coachline.Engine;

/// <summary>
/// Keeps the lists a frame walks: live behaviours (enabled on active objects) in the order
/// they went live, and those still waiting for <c>Start</c>. Removal leaves a hole that is
/// closed after the frame, so the lists never shift under a running loop. Only behaviours
/// whose class overrides <c>FixedUpdate</c>, <c>Update</c> or <c>LateUpdate</c> are on that
/// phase's list, so a town full of markers costs nothing a frame.
/// </summary>
internal sealed class Lifecycle(GameHost host)
{
    internal const int FixedPhase = 0;
    internal const int UpdatePhaseIndex = 1;
    internal const int LatePhase = 2;

    private static readonly ConcurrentDictionary<Type, bool[]> Overrides = new();

    private readonly List<Behaviour?> _live = [];
    private readonly List<Behaviour> _pendingStart = [];
    private readonly List<Behaviour?>[] _phases = [[], [], []];
    private bool _holes;

    /// <summary>Behaviours on the per-frame list of <paramref name="phase"/> (holes included until the frame ends).</summary>
    internal int PhaseCount(int phase) => _phases[phase].Count;

    /// <summary>Which of FixedUpdate, Update and LateUpdate the class of <paramref name="type"/> overrides.</summary>
    internal static bool[] OverridesOf(Type type) => Overrides.GetOrAdd(type, static t =>
    [
        Overridden(t, nameof(Behaviour.FixedUpdate)),
        Overridden(t, nameof(Behaviour.Update)),
        Overridden(t, nameof(Behaviour.LateUpdate)),
    ]);

    private static bool Overridden(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }

    /// <summary>
    /// Makes room on every list for all the behaviours a freshly built scene holds, switched
    /// on or not, and learns their classes' phases: a cut-scene's camera or a stop switched on
    /// mid-drive then never grows a list (a copy of thousands of entries) in that frame.
    /// </summary>
    public void Reserve(Scene scene)
    {
        Span<int> perPhase = stackalloc int[3];
        int all = 0;
        foreach (var root in scene.Roots)
        {
            all += Count(root, perPhase);
        }
        _live.EnsureCapacity(_live.Count + all);
        _pendingStart.EnsureCapacity(_pendingStart.Count + all);
        for (int phase = 0; phase < _phases.Length; phase++)
        {
            _phases[phase].EnsureCapacity(_phases[phase].Count + perPhase[phase]);
        }
    }

    private static int Count(SceneObject node, Span<int> perPhase)
    {
        int count = 0;
        foreach (var component in node.Components)
        {
            if (component is not Behaviour behaviour)
            {
                continue;
            }
            count++;
            var overrides = OverridesOf(behaviour.GetType());
            for (int phase = 0; phase < overrides.Length; phase++)
            {
                perPhase[phase] += overrides[phase] ? 1 : 0;
            }
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            count += Count(node.GetChild(i), perPhase);
        }
        return count;
    }

    public void Activate(Behaviour behaviour)
    {
        if (!behaviour.Awoken)
        {
            behaviour.Awoken = true;
            Call(behaviour, static b => b.Awake(), "Awake");
        }
        if (behaviour.Enabled && !behaviour.IsDestroyed && behaviour.SceneObject.ActiveInHierarchy)
        {
            Enable(behaviour);
        }
    }

    public void Enable(Behaviour behaviour)
    {
        if (behaviour.Live)
        {
            return;
        }
        if (!behaviour.Awoken)
        {
            Activate(behaviour);
            return;
        }
        behaviour.Live = true;
        behaviour.LiveIndex = _live.Count;
        _live.Add(behaviour);
        var overrides = OverridesOf(behaviour.GetType());
        for (int phase = 0; phase < _phases.Length; phase++)
        {
            if (overrides[phase])
            {
                behaviour.PhaseIndex[phase] = _phases[phase].Count;
                _phases[phase].Add(behaviour);
            }
        }
        if (!behaviour.Started)
        {
            _pendingStart.Add(behaviour);
        }
        Call(behaviour, static b => b.OnEnable(), "OnEnable");
    }

    public void Disable(Behaviour behaviour)
    {
        if (!behaviour.Live)
        {
            return;
        }
        behaviour.Live = false;
        _live[behaviour.LiveIndex] = null;
        behaviour.LiveIndex = -1;
        for (int phase = 0; phase < _phases.Length; phase++)
        {
            int index = behaviour.PhaseIndex[phase];
            if (index >= 0)
            {
                _phases[phase][index] = null;
                behaviour.PhaseIndex[phase] = -1;
            }
        }
        _holes = true;
        SequenceScheduler.StopOwnedBy(behaviour, includeSurvivors: false);
        Call(behaviour, static b => b.OnDisable(), "OnDisable");
    }

    /// <summary>Tells a plain component (a collider, a body) that its object went live; once per activation.</summary>
    public void ActivatePlain(Component component)
    {
        if (component.Activated || component.IsDestroyed)
        {
            return;
        }
        component.Activated = true;
        try
        {
            component.OnActivated();
        }
        catch (Exception e)
        {
            host.ReportScriptError($"{component}.OnActivated", e);
        }
    }

    public void DeactivatePlain(Component component)
    {
        if (!component.Activated)
        {
            return;
        }
        component.Activated = false;
        try
        {
            component.OnDeactivated();
        }
        catch (Exception e)
        {
            host.ReportScriptError($"{component}.OnDeactivated", e);
        }
    }

    public void StopSequencesOf(SceneObject sceneObject)
    {
        foreach (var component in sceneObject.Components)
        {
            if (component is Behaviour behaviour)
            {
                SequenceScheduler.StopOwnedBy(behaviour, includeSurvivors: false);
            }
        }
    }

    public void RunStarts()
    {
        // Index loop: a Start may enable further behaviours, which start in this same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var behaviour = _pendingStart[i];
            if (behaviour.Started || !behaviour.Live)
            {
                continue;
            }
            behaviour.Started = true;
            Call(behaviour, static b => b.Start(), "Start");
        }
        _pendingStart.RemoveAll(static b => b.Started || b.IsDestroyed);
    }

    public void RunFixedUpdates() => RunPhase(_phases[FixedPhase], FixedUpdatePhase, "FixedUpdate");

    public void RunUpdates() => RunPhase(_phases[UpdatePhaseIndex], UpdatePhase, "Update");

    public void RunLateUpdates() => RunPhase(_phases[LatePhase], LateUpdatePhase, "LateUpdate");

    private static readonly Action<Behaviour> FixedUpdatePhase = static b => b.FixedUpdate();
    private static readonly Action<Behaviour> UpdatePhase = static b => b.Update();
    private static readonly Action<Behaviour> LateUpdatePhase = static b => b.LateUpdate();

    // Behaviours that go live during the pass wait for the next one (they have not started).
    private void RunPhase(List<Behaviour?> list, Action<Behaviour> phase, string what)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is not null && b.Started)
            {
                Call(b, phase, what);
            }
        }
    }

    public void CloseHoles()
    {
        if (!_holes)
        {
            return;
        }
        int write = 0;
        for (int read = 0; read < _live.Count; read++)
        {
            var b = _live[read];
            if (b is null)
            {
                continue;
            }
            b.LiveIndex = write;
            _live[write++] = b;
        }
        _live.RemoveRange(write, _live.Count - write);
        for (int phase = 0; phase < _phases.Length; phase++)
        {
            var list = _phases[phase];
            write = 0;
            for (int read = 0; read < list.Count; read++)
            {
                var b = list[read];
                if (b is null)
                {
                    continue;
                }
                b.PhaseIndex[phase] = write;
                list[write++] = b;
            }
            list.RemoveRange(write, list.Count - write);
        }
        _holes = false;
    }

    public void Call(Behaviour behaviour, Action<Behaviour> callback, string what)
    {
        try
        {
            callback(behaviour);
        }
        catch (Exception e)
        {
            host.ReportScriptError($"{behaviour}.{what}", e);
        }
    }

    public void ForEachLive(Action<Behaviour> visit)
    {
        int count = _live.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _live[i];
            if (b is not null)
            {
                Call(b, visit, "callback");
            }
        }
    }
}
