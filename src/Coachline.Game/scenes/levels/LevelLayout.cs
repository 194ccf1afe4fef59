using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Level;
using Coachline.Game.Scenes.Town;

namespace Coachline.Game.Scenes.Levels;

/// <summary>
/// A trigger zone of a level: its tag, where it stands (on the lane of <see cref="Road"/> going
/// forward, or against the road's direction), when it is switched on, and for a stop the pose the
/// stop's sequence brings the bus to.
/// </summary>
public sealed record ZonePlan(string Name, string Tag, TownRoad Road, float Distance, ZoneStage Stage)
{
    /// <summary>Across the lane and a little over, tall enough for a coach, short along the road.</summary>
    public Vector3 Size { get; init; } = new(6.5f, 4.5f, 4f);

    /// <summary>The stop's name the screen shows while it is next; none for zones that are not stops.</summary>
    public string? Label { get; init; }

    /// <summary>Sideways from the lane's centre, to the driver's right.</summary>
    public float Offset { get; init; }

    /// <summary>On the lane that runs the road's way; false for the lane against it.</summary>
    public bool Forward { get; init; } = true;

    /// <summary>Where the stop's sequence brings the bus (a stop's pose); none for other zones.</summary>
    public TownPlace? Pose { get; init; }

    public Vector3 Direction => Forward ? Road.Direction : -Road.Direction;

    public Vector3 Position => Road.LaneCentreAt(Distance, Forward) + (TownLayout.RightOf(Direction) * Offset);

    public Quaternion Rotation => Rotations.Yaw(TownLayout.HeadingOf(Direction));

    public ZoneKind? Kind => ZoneKinds.Of(Tag);

    /// <summary>A stop's zone a little before its pose, so the bus brakes into the bay.</summary>
    public static ZonePlan StopBefore(string name, string tag, TownPlace pose, ZoneStage stage, string? label, float before = 7f) =>
        new(name, tag, pose.Road, pose.Forward ? pose.Distance - before : pose.Distance + before, stage)
        {
            Forward = pose.Forward,
            Pose = pose,
            Label = label,
        };
}

/// <summary>Something the guidance aids place beside a level's route: a pedestrian, a hazard zone or the test cube.</summary>
public enum AidKind
{
    /// <summary>A pedestrian who reacts when run into.</summary>
    Pedestrian,

    /// <summary>A stretch of road where a warning blinks and the horn sounds while the bus is in it.</summary>
    Hazard,

    /// <summary>A zone that switches a sound on when a "HelloCube" object enters it.</summary>
    HelloCube,
}

/// <summary>A guidance aid at a place of the route.</summary>
public sealed record AidPlan(AidKind Kind, TownRoad Road, float Distance, bool Forward = true, float Offset = 0f);

/// <summary>
/// One level laid out on the town: where the bus starts, the route line it follows (the
/// autopilot drives it, the arrows and the minimap show it), the zones in the order the route
/// reaches them, each stop with its pose, and the guidance aids beside the road. Everything
/// the level's sequences need is built from this, for any level alike.
/// </summary>
public sealed class LevelLayout
{
    public required int LevelNO { get; init; }

    public required TownPlace Start { get; init; }

    public required IReadOnlyList<Vector3> Route { get; init; }

    /// <summary>The zones; the stops among them in the order the route reaches them.</summary>
    public required IReadOnlyList<ZonePlan> Zones { get; init; }

    public IReadOnlyList<AidPlan> Aids { get; init; } = [];

    /// <summary>Played at dusk, in the rain, with a thunderstorm over the town.</summary>
    public bool Dusk { get; init; }

    /// <summary>The intro camera's flight, if the level has one: positions and the points looked at.</summary>
    public IReadOnlyList<(Vector3 Eye, Vector3 Focus)> IntroFlight { get; init; } = [];

    /// <summary>The pose of the first stop with one of <paramref name="tags"/>, if the level has it.</summary>
    public TownPlace? PoseOf(params string[] tags) => Zones.FirstOrDefault(z => z.Pose is not null && tags.Contains(z.Tag))?.Pose;

    public bool Places(string tag) => Zones.Any(z => z.Tag == tag);

    /// <summary>Where the bus stands at its pick-up stop (the standard or the level-2 one), if the level has one.</summary>
    public TownPlace? Pick => PoseOf("Pick", "PickL2");

    /// <summary>The midway stop's pose, if the level has one.</summary>
    public TownPlace? Midway => PoseOf("Mid_CubeL1", "Mid_CubeL3", "Mid_CubeL4");

    /// <summary>Where the bus stands when the level is finished.</summary>
    public TownPlace Finish => PoseOf("Finish_CubeL2") ?? throw new InvalidOperationException($"level {LevelNO + 1} has no finish");

    /// <summary>The stop where passengers board: the pick-up, or in a level without one the waving passenger's stop.</summary>
    public TownPlace? Boarding => Pick ?? PoseOf("Mid_CubeL3");

    public IEnumerable<ZonePlan> Stops => Zones.Where(z => z.Kind is { IsStop: true });
}
