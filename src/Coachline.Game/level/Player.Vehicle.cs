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

    /// <summary>Makes the body kinematic and glides the bus to the pose: position and rotation over 1 s each, started together.</summary>
    private void TweenTo(SceneObject? pose)
    {
        SetKinematic(true);
        if (pose is not null)
        {
            Tween.Move(Transform, pose.Transform.Position, TweenSeconds);
            Tween.Rotate(Transform, pose.Transform.Rotation, TweenSeconds);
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

    /// <summary>Takes the zone off the minimap.</summary>
    private static void ClearMarker(SceneObject zone)
    {
        if (zone.GetComponent<MinimapMarker>() is { } marker)
        {
            marker.IconData = null;
        }
    }

    /// <summary>Gives a walker the path its mover follows when it is next enabled.</summary>
    private static void SetMoverPath(SceneObject? walker, SceneObject? pathCarrier)
    {
        var mover = walker?.GetComponent<PathMover>();
        var path = pathCarrier?.GetComponent<MoverPath>();
        if (mover is not null && path is not null)
        {
            mover.SetPath(path.Path);
        }
    }

    private static void EnableMover(SceneObject? walker, bool enabled)
    {
        if (walker?.GetComponent<PathMover>() is { } mover)
        {
            mover.Enabled = enabled;
        }
    }

    private PathMover? OwnMover => GetComponent<PathMover>();

    /// <summary>Sets the bus's own mover on a path and enables it; <paramref name="start"/> also tells it to move.</summary>
    private void FollowOwnPath(PathLine? path, bool start)
    {
        if (OwnMover is not { } mover)
        {
            return;
        }
        mover.SetPath(path);
        if (start)
        {
            mover.StartMoving();
        }
        mover.Enabled = true;
    }

    private void ClearOwnPath() => OwnMover?.SetPath(null);

    private void StopOwnMover() => OwnMover?.StopMoving();
}
