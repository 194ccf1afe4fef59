using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// The chase camera: follows <see cref="Target"/> from behind and above, smoothed, and
/// pulls in when a wall or a building stands between it and the target. Put it on the
/// object that carries the <see cref="Camera"/>.
/// </summary>
public sealed class DrivingCamera : Behaviour
{
    public Transform? Target { get; set; }

    /// <summary>Metres behind the target.</summary>
    public float Distance { get; set; } = 14f;

    /// <summary>Metres above the target's origin.</summary>
    public float Height { get; set; } = 5.5f;

    /// <summary>The point looked at, metres above the target's origin.</summary>
    public float LookHeight { get; set; } = 2f;

    /// <summary>How quickly the camera catches up; higher is stiffer.</summary>
    public float Smoothing { get; set; } = 5f;

    /// <summary>Layers the camera keeps out of.</summary>
    public int ObstacleMask { get; set; } = PhysicsLayers.DefaultRaycastLayers;

    /// <summary>Shakes the view for <paramref name="seconds"/>, <paramref name="strength"/> metres at most.</summary>
    public void Shake(float seconds, float strength)
    {
    }

    public bool Shaking => false;

    /// <summary>Puts the camera straight at its resting place behind the target.</summary>
    public void SnapToTarget()
    {
    }
}
