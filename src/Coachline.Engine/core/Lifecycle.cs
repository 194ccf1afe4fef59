namespace Coachline.Engine;

/// <summary>
/// Keeps the lists a frame walks: live behaviours (enabled on active objects) in the order
/// they went live, and those still waiting for <c>Start</c>. Removal leaves a hole that is
/// closed after the frame, so the lists never shift under a running loop.
/// </summary>
internal sealed class Lifecycle(GameHost host)
{
    private readonly List<Behaviour?> _live = [];
    private readonly List<Behaviour> _pendingStart = [];
    private bool _holes;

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

    public void RunFixedUpdates() => RunPhase(FixedUpdatePhase, "FixedUpdate");

    public void RunUpdates() => RunPhase(UpdatePhase, "Update");

    public void RunLateUpdates() => RunPhase(LateUpdatePhase, "LateUpdate");

    private static readonly Action<Behaviour> FixedUpdatePhase = static b => b.FixedUpdate();
    private static readonly Action<Behaviour> UpdatePhase = static b => b.Update();
    private static readonly Action<Behaviour> LateUpdatePhase = static b => b.LateUpdate();

    // Behaviours that go live during the pass wait for the next one (they have not started).
    private void RunPhase(Action<Behaviour> phase, string what)
    {
        int count = _live.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _live[i];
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
