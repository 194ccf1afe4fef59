namespace Coachline.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object in scaled time. Flags keep their
/// value until set again; a transition fires when its flag has its value, checked in order
/// once a frame, at most one per frame. When its object is deactivated the animator goes
/// back to its first state with every flag cleared, so an object shown again (the fade
/// curtain, the bus door) starts from its resting look; disabling only the animator holds
/// the pose where it is.
/// </summary>
public sealed class Animator : Behaviour
{
    // Room for a figure's three flags from the start: the first flag set mid-drive makes no garbage.
    private readonly Dictionary<string, (bool Value, long Stamp)> _flags = new(4, StringComparer.Ordinal);
    private AnimatorController? _controller;
    private long _stamp;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Enter(value is { States.Count: > 0 } ? value.States[0] : null);
        }
    }

    public AnimatorState? Current { get; private set; }

    public string CurrentStateName => Current?.Name ?? "";

    public float StateTime { get; private set; }

    /// <summary>Keep state and flags while the object is inactive.</summary>
    public bool KeepStateOnDisable { get; set; }

    public void SetBool(string flag, bool value)
    {
        if (value)
        {
            _flags[flag] = (true, ++_stamp);
        }
        else
        {
            _flags[flag] = (false, _flags.TryGetValue(flag, out var old) ? old.Stamp : 0);
        }
    }

    public bool GetBool(string flag) => _flags.TryGetValue(flag, out var f) && f.Value;

    private long StampOf(string flag) => _flags.TryGetValue(flag, out var f) ? f.Stamp : 0;

    // A passenger or a lamp first shown mid-drive has its parts found while the level loads.
    protected internal override void OnSceneBuilt() => _controller?.Prepare?.Invoke(SceneObject);

    // Only a deactivated object starts over: an animator switched off by itself (a pedestrian
    // who was run into) freezes in the pose it had.
    protected internal override void OnDisable()
    {
        if (!KeepStateOnDisable && IsAttached && !SceneObject.ActiveInHierarchy)
        {
            Rebind();
        }
    }

    private bool Holds(AnimatorTransition t)
    {
        if (GetBool(t.Flag) != t.Value)
        {
            return false;
        }
        if (t.Value && t.Over.Count > 0)
        {
            long mine = StampOf(t.Flag);
            for (int i = 0; i < t.Over.Count; i++)
            {
                if (GetBool(t.Over[i]) && StampOf(t.Over[i]) > mine)
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>Jumps to a state at once, without a transition.</summary>
    public void Play(string stateName)
    {
        var state = _controller?.Find(stateName);
        if (state is null)
        {
            Log.Warning($"Animator on '{SceneObject.Path}' has no state '{stateName}'.");
            return;
        }
        Enter(state);
    }

    /// <summary>Back to the first state and clears every flag (the fade curtain starts clear each time it is shown).</summary>
    public void Rebind()
    {
        _flags.Clear();
        Enter(_controller is { States.Count: > 0 } ? _controller.States[0] : null);
    }

    protected internal override void Update() => Advance(Time.DeltaTime);

    internal void Advance(float seconds)
    {
        if (_controller is null || Current is null)
        {
            return;
        }
        StateTime += seconds;
        var transitions = _controller.Transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if ((t.From is null || t.From == Current.Name) && t.To != Current.Name
                && Holds(t)
                && (!t.AfterStateEnds || StateTime >= Current.Length))
            {
                var next = _controller.Find(t.To);
                if (next is not null)
                {
                    Enter(next);
                    break;
                }
            }
        }
        ApplyPose();
    }

    private void Enter(AnimatorState? state)
    {
        Current = state;
        StateTime = 0f;
        ApplyPose();
    }

    private void ApplyPose()
    {
        if (Current?.Pose is not { } pose || !IsAttached)
        {
            return;
        }
        float fraction = Current.Length <= 0f ? 1f
            : Current.Loop ? StateTime / Current.Length % 1f
            : Math.Min(1f, StateTime / Current.Length);
        pose(SceneObject, StateTime, fraction);
    }
}
