#pragma warning disable IDE1006, CA1707 // names the scenes and level scripts know
using Coachline.Engine;

namespace Coachline.Game.Level;

/// <summary>
/// A waypoint of the town's traffic lane, under the names the level designers set. The
/// traffic cars read these values as they reach and leave the marker; nothing of the game's
/// own code does.
/// </summary>
public sealed class EasyWaypoint : WaypointMarker
{
    public Color color { get => Color; set => Color = value; }

    public float radius { get => Radius; set => Radius = value; }

    public string iconName { get => IconName; set => IconName = value; }

    public float delay { get => Delay; set => Delay = value; }

    public float angle { get => Angle; set => Angle = value; }

    public string callFunction { get => CallFunction; set => CallFunction = value; }

    public string callExitFunction { get => CallExitFunction; set => CallExitFunction = value; }

    public float newMoverSpeed { get => NewMoverSpeed; set => NewMoverSpeed = value; }

}
