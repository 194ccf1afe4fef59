using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Scenes.Levels;

/// <summary>
/// A cut-scene camera that frames the bus from the pavement by its door, wherever the bus
/// stops: it takes its place each frame from the bus's pose, so one camera serves every stop.
/// </summary>
public sealed class StopCamera : Behaviour
{
    /// <summary>The bus being watched (the chosen one).</summary>
    public Transform? Target { get; set; }

    /// <summary>Where the eye is, in the bus's own frame (+X is the door side, -Z the front).</summary>
    public Vector3 Eye { get; set; } = new(9f, 3.2f, -9f);

    /// <summary>The point looked at, in the bus's own frame.</summary>
    public Vector3 Focus { get; set; } = new(0.5f, 1.4f, -2.5f);

    protected override void OnEnable() => Place();

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (Target is null || Target.SceneObject.IsDestroyed)
        {
            return;
        }
        var flat = FlatRotation(Target.Rotation);
        var origin = Target.Position;
        var eye = origin + Vector3.Transform(Eye, flat);
        var focus = origin + Vector3.Transform(Focus, flat);
        Transform.SetPositionAndRotation(eye, Rotations.LookRotation(focus - eye, Vector3.UnitY));
    }

    private static Quaternion FlatRotation(Quaternion rotation)
    {
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f)
        {
            return Quaternion.Identity;
        }
        forward = Vector3.Normalize(forward);
        return Rotations.Yaw(MathF.Atan2(-forward.X, -forward.Z) * (180f / MathF.PI));
    }
}
