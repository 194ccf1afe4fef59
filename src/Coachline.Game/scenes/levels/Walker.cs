using Coachline.Engine;

namespace Coachline.Game.Scenes.Levels;

/// <summary>
/// A person of a stop's cut-scene. One who gets off stays out of sight until their path
/// mover is switched on at the door; a group shown at the finish sets off walking as soon
/// as it appears.
/// </summary>
public sealed class Walker : Behaviour
{
    public SceneObject? Model { get; set; }

    /// <summary>Hidden until the path mover is enabled.</summary>
    public bool HiddenUntilWalking { get; set; }

    /// <summary>Starts the walk pose each time the object is shown.</summary>
    public bool WalkOnEnable { get; set; }

    private PathMover? _mover;

    protected override void OnEnable()
    {
        if (WalkOnEnable)
        {
            GetComponent<Animator>()?.SetBool("walk", true);
        }
        Sync();
    }

    protected override void Update() => Sync();

    private void Sync()
    {
        if (!HiddenUntilWalking || Model is null)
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
