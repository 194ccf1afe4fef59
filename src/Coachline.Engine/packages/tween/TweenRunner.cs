namespace Coachline.Engine;

/// <summary>
/// Advances the tweens of its object in scaled time, so a paused game holds them and an
/// inactive object's tweens wait for it. Added to an object by its first tween; its tweens
/// end when the object is destroyed. Finished states are kept for the object's next tweens.
/// </summary>
internal sealed class TweenRunner : Behaviour
{
    private readonly List<TweenState> _active = [];
    private readonly Stack<TweenState> _free = new();

    public int ActiveCount => _active.Count;

    /// <summary>Makes <paramref name="count"/> tweens ready to run side by side without making anything.</summary>
    public void Reserve(int count)
    {
        _active.EnsureCapacity(count);
        _free.EnsureCapacity(count);
        for (int i = _active.Count + _free.Count; i < count; i++)
        {
            _free.Push(new TweenState());
        }
    }

    public TweenState Rent(Transform target, TweenKind kind, float seconds, Ease ease)
    {
        // A new tween of the same kind on the same transform takes over from the old one.
        for (int i = 0; i < _active.Count; i++)
        {
            var other = _active[i];
            if (other.Running && other.Target == target && other.Kind == kind)
            {
                Finish(other, reached: false);
            }
        }
        var state = _free.Count > 0 ? _free.Pop() : new TweenState();
        state.Version++;
        state.Running = true;
        state.Reached = false;
        state.Runner = this;
        state.Target = target;
        state.Kind = kind;
        state.Ease = ease;
        state.Duration = MathF.Max(0f, seconds);
        state.Elapsed = 0f;
        _active.Add(state);
        return state;
    }

    public void Finish(TweenState state, bool reached)
    {
        if (!state.Running)
        {
            return;
        }
        state.MarkDone(reached);
        state.Target = null;
        int index = _active.IndexOf(state);
        if (index >= 0)
        {
            _active.RemoveAt(index);
        }
        _free.Push(state);
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        // Backwards: a finished tween leaves the list.
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            if (i >= _active.Count)
            {
                continue;
            }
            var state = _active[i];
            if (state.Target is null || state.Target.SceneObject.IsDestroyed)
            {
                Finish(state, reached: false);
                continue;
            }
            state.Elapsed += dt;
            float fraction = state.Duration <= 0f ? 1f : state.Elapsed / state.Duration;
            // A tiny tolerance so that 60 frames of 1/60 s finish a 1 s tween on the 60th frame.
            if (fraction >= 1f - 1e-5f)
            {
                state.Apply(1f);
                Finish(state, reached: true);
            }
            else
            {
                state.Apply(fraction);
            }
        }
    }

    public void KillAll()
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            Finish(_active[i], reached: false);
        }
    }

    protected internal override void OnDetached()
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            Finish(_active[i], reached: false);
        }
    }
}
