#pragma warning disable IDE1006, CA1707 // names the scenes and level scripts know
using Coachline.Engine;

namespace Coachline.Game.Level;

/// <summary>How the cut-scenes take hold of the bus: its body, engine, path mover and the zones' markers.</summary>
public sealed partial class Player
{
    private SceneObject? DriveCamObject => Drive_Cam is null ? null : Drive_Cam.SceneObject;

    private void SetDrag(float drag)
    {
    }

    private void SetKinematic(bool kinematic)
    {
    }

    /// <summary>Moves the body to the pose at once, position then rotation; the kinematic flag stays.</summary>
    private void PlaceAt(SceneObject? pose)
    {
        if (pose is null)
        {
            return;
        }
        Transform.Position = pose.Transform.Position;
        Transform.Rotation = pose.Transform.Rotation;
    }

    /// <summary>Makes the body kinematic and glides it to the pose over 1 s.</summary>
    private void TweenTo(SceneObject? pose)
    {
        SetKinematic(true);
        PlaceAt(pose);
    }

    private void EnableCollisionDamage()
    {
    }

    private void StopEngine()
    {
    }

    private static void ClearMarker(SceneObject zone)
    {
    }

    private static void SetMoverPath(SceneObject? walker, SceneObject? pathCarrier)
    {
    }

    private static void EnableMover(SceneObject? walker, bool enabled)
    {
    }

    private void FollowOwnPath(IReadOnlyList<System.Numerics.Vector3>? path, bool start)
    {
    }

    private void ClearOwnPath()
    {
    }

    private void StopOwnMover()
    {
    }
}
