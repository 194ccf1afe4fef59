#pragma warning disable IDE1006, CA1707 // names the scenes and level scripts know
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Level;

/// <summary>How the cut-scenes take hold of the bus: its body, engine, path mover and the zones' markers.</summary>
public sealed partial class Player
{
    /// <summary>How long a tween to a stop's pose takes.</summary>
    public const float TweenSeconds = 1f;

    private RigidBody? _body;

    private SceneObject? DriveCamObject => Drive_Cam is null ? null : Drive_Cam.SceneObject;

    private RigidBody? Body => _body ??= GetComponent<RigidBody>();

    /// <summary>The car controller on the bus body.</summary>
    public CarController? Car => player?.GetComponent<CarController>() ?? GetComponent<CarController>();

    private void SetDrag(float drag)
    {
        if (Body is { } body)
        {
            body.Drag = drag;
        }
    }

    private void SetKinematic(bool kinematic)
    {
        if (Body is { } body)
        {
            body.IsKinematic = kinematic;
        }
    }

    /// <summary>Moves the body to the pose at once, position then rotation; the kinematic flag stays.</summary>
    private void PlaceAt(SceneObject? pose)
    {
        if (pose is null)
        {
            return;
        }
        if (Body is { } body)
        {
            body.MovePosition(pose.Transform.Position);
            body.MoveRotation(pose.Transform.Rotation);
        }
        else
        {
            Transform.SetPositionAndRotation(pose.Transform.Position, pose.Transform.Rotation);
        }
    }

    /// <summary>Makes the body kinematic and glides the bus to the pose over 1 s.</summary>
    private void TweenTo(SceneObject? pose)
    {
        SetKinematic(true);
        if (pose is not null)
        {
            StartSequence(Glide(pose.Transform.Position, pose.Transform.Rotation), "Tween");
        }
    }

    private IEnumerator<Wait> Glide(Vector3 position, Quaternion rotation)
    {
        var fromPosition = Transform.Position;
        var fromRotation = Transform.Rotation;
        float elapsed = 0f;
        while (elapsed < TweenSeconds)
        {
            yield return Wait.Frame;
            elapsed += Time.DeltaTime;
            float t = Math.Min(1f, elapsed / TweenSeconds);
            t = t * t * (3f - (2f * t));
            Transform.SetPositionAndRotation(Vector3.Lerp(fromPosition, position, t), Quaternion.Slerp(fromRotation, rotation, t));
        }
    }

    private void EnableCollisionDamage()
    {
        if (Car is { } car)
        {
            car.CollisionDamage = true;
        }
    }

    private void StopEngine() => Car?.StopEngine();

    private static void ClearMarker(SceneObject zone)
    {
    }

    private static void SetMoverPath(SceneObject? walker, SceneObject? pathCarrier)
    {
    }

    private static void EnableMover(SceneObject? walker, bool enabled)
    {
    }

    private void FollowOwnPath(IReadOnlyList<Vector3>? path, bool start)
    {
    }

    private void ClearOwnPath()
    {
    }

    private void StopOwnMover()
    {
    }
}
