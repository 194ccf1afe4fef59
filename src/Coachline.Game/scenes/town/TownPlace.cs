using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Scenes.Town;

/// <summary>What stands at a named place of the town.</summary>
public enum TownPlaceKind
{
    /// <summary>A bus stop: the shelter on the pavement, the bus halts in the lane beside it.</summary>
    Stop,
    FuelStation,
    ServiceBay,
    Gate,
    Barrier,
    Bridge,

    /// <summary>A pose in the lane where a vehicle can be put at the start of a run.</summary>
    Start,
    Finish,
}

/// <summary>
/// A named pose of the town: where a vehicle stands (on the centre line of its lane, facing the
/// way it drives) and the point of the pavement beside it, where passengers wait or a pump stands.
/// </summary>
public sealed record TownPlace(string Name, TownPlaceKind Kind, TownRoad Road, float Distance, bool Forward)
{
    /// <summary>The vehicle's position: on the lane's centre line, at ground level.</summary>
    public Vector3 Position => Road.LaneCentreAt(Distance, Forward);

    /// <summary>The direction of travel.</summary>
    public Vector3 Direction => Forward ? Road.Direction : -Road.Direction;

    /// <summary>Yaw in degrees about +Y, as <see cref="Transform.LocalEulerAngles"/> takes it.</summary>
    public float Heading => TownLayout.HeadingOf(Direction);

    public Quaternion Rotation => Rotations.Yaw(Heading);

    /// <summary>The middle of the pavement on the driver's right, beside <see cref="Position"/>.</summary>
    public Vector3 Kerbside => Road.CentreAt(Distance)
        + (TownLayout.RightOf(Direction) * ((TownLayout.RoadWidth / 2f) + (TownLayout.PavementWidth / 2f)));

    /// <summary>The pose of a building or yard set back from the pavement on the driver's right.</summary>
    public Vector3 Beside(float setBack) => Road.CentreAt(Distance)
        + (TownLayout.RightOf(Direction) * ((TownLayout.RoadWidth / 2f) + TownLayout.PavementWidth + setBack));
}
