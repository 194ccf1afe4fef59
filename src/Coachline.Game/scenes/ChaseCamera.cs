using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Scenes;

/// <summary>
/// Keeps its camera at an offset from a target (in the target's own frame), looking at a
/// point on it, optionally swinging slowly around it. Runs after everything moved.
/// </summary>
public sealed class ChaseCamera : Behaviour
{
    public Transform? Target { get; set; }

    public Vector3 Offset { get; set; } = new(4f, 3f, 10f);

    public Vector3 LookAt { get; set; } = new(0f, 1.5f, 0f);

    /// <summary>Degrees a second of slow swing around the target; 0 holds still.</summary>
    public float OrbitSpeed { get; set; }

    private float _orbit;

    protected override void LateUpdate()
    {
        if (Target is null || Target.SceneObject.IsDestroyed)
        {
            return;
        }
        _orbit += OrbitSpeed * Time.DeltaTime;
        var swing = Rotations.Yaw(_orbit);
        var eye = Target.TransformPoint(Vector3.Transform(Offset, swing));
        var focus = Target.TransformPoint(LookAt);
        Transform.SetPositionAndRotation(eye, Rotations.LookRotation(focus - eye, Vector3.UnitY));
    }
}
