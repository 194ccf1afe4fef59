namespace Coachline.Engine;

/// <summary>
/// A pose over time: called every frame while its state is current, with the seconds spent in
/// the state and that time as a fraction of the state's length (clamped to 1 unless it loops).
/// </summary>
public delegate void AnimatorPose(SceneObject target, float seconds, float fraction);

public sealed class AnimatorState(string name, float length = 0f, bool loop = false, AnimatorPose? pose = null)
{
    public string Name { get; } = name;

    /// <summary>Seconds the state takes to play once; 0 for a still pose.</summary>
    public float Length { get; } = length;

    public bool Loop { get; } = loop;

    public AnimatorPose? Pose { get; } = pose;
}

/// <summary>
/// Move from <see cref="From"/> (null: from any state) to <see cref="To"/> when a flag has a
/// value. With <see cref="Over"/>, a flag that must be true also has to have been set true
/// more recently than each of those flags that are true as well: of a door's "open" and
/// "close", both left true, the one set last wins.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, string Flag, bool Value = true, bool AfterStateEnds = false)
{
    public IReadOnlyList<string> Over { get; init; } = [];
}

/// <summary>
/// A small state machine driven by named bool flags: a door that opens and closes, a gate,
/// a passenger who walks, waves or idles, the fade curtain. The first state is where it starts.
/// </summary>
public sealed class AnimatorController(Action<SceneObject>? prepare = null)
{
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _transitions = [];

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Finds on an animated object the parts its poses move, ahead of the first pose.</summary>
    internal Action<SceneObject>? Prepare { get; } = prepare;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorController State(string name, float length = 0f, bool loop = false, AnimatorPose? pose = null)
    {
        _states.Add(new AnimatorState(name, length, loop, pose));
        return this;
    }

    public AnimatorController Transition(string? from, string to, string flag, bool value = true, bool afterStateEnds = false)
    {
        _transitions.Add(new AnimatorTransition(from, to, flag, value, afterStateEnds));
        return this;
    }

    /// <summary>A transition on <paramref name="flag"/> set true later than any of <paramref name="over"/> that are true.</summary>
    public AnimatorController Latest(string? from, string to, string flag, params string[] over)
    {
        _transitions.Add(new AnimatorTransition(from, to, flag) { Over = over });
        return this;
    }

    public AnimatorState? Find(string name)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].Name == name)
            {
                return _states[i];
            }
        }
        return null;
    }
}
