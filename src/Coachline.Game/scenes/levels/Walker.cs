using Coachline.Engine;

namespace Coachline.Game.Scenes.Levels;

/// <summary>A person of a stop's cut-scene; a group shown at the finish sets off walking as soon as it appears.</summary>
public sealed class Walker : Behaviour
{
    /// <summary>Starts the walk pose each time the object is shown.</summary>
    public bool WalkOnEnable { get; set; }

    protected override void OnEnable()
    {
        if (WalkOnEnable)
        {
            GetComponent<Animator>()?.SetBool("walk", true);
        }
    }
}

/// <summary>
/// One who gets off stays out of sight until their path mover is switched on at the door:
/// the figure model shows only while the mover is enabled.
/// </summary>
public sealed class HiddenUntilWalking : Behaviour
{
    public SceneObject? Model { get; set; }

    private PathMover? _mover;

    protected override void OnEnable() => Sync();

    protected override void Update() => Sync();

    private void Sync()
    {
        if (Model is null)
        {
            return;
        }
        _mover ??= GetComponent<PathMover>();
        bool shown = _mover is { Enabled: true };
        if (Model.ActiveSelf != shown)
        {
            Model.SetActive(shown);
        }
    }
}
