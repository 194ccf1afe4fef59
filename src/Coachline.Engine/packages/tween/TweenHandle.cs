namespace Coachline.Engine;

/// <summary>
/// A started tween. The state behind it is pooled; the handle remembers which use of that
/// state it belongs to, so an old handle never kills or reads a later tween.
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenState? _state;
    private readonly int _version;

    internal TweenHandle(TweenState state)
    {
        _state = state;
        _version = state.Version;
    }

    /// <summary>Reached its target, was killed, or its object was destroyed. A default handle is done.</summary>
    public bool IsDone => _state is null || _state.Version != _version || !_state.Running;

    /// <summary>Stops the tween where it is.</summary>
    public void Kill()
    {
        if (!IsDone)
        {
            _state!.Runner?.Finish(_state, reached: false);
        }
    }

    /// <summary>Jumps to the target at once.</summary>
    public void Complete()
    {
        if (!IsDone)
        {
            _state!.Apply(1f);
            _state.Runner?.Finish(_state, reached: true);
        }
    }
}
