using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Scenes.Town;

namespace Coachline.Game.Scenes.Levels;

/// <summary>When a zone of a level is switched on.</summary>
public enum ZoneStage
{
    /// <summary>With the level's content, from the start.</summary>
    Always,

    /// <summary>By the start button: the level's first pick-up (its pick trigger group).</summary>
    FirstPick,

    /// <summary>By the first pick-up's hand-back (with the level's route arrows).</summary>
    AfterPick,

    /// <summary>By the midway stop's hand-back (the level's finish trigger).</summary>
    AfterMidway,
}

/// <summary>A trigger zone of a level: its tag, where it stands on the route and when it is switched on.</summary>
public sealed record ZonePlan(string Name, string Tag, TownRoad Road, float Distance, ZoneStage Stage)
{
    /// <summary>Across the lane and a little over, tall enough for a coach, short along the road.</summary>
    public Vector3 Size { get; init; } = new(6.5f, 4.5f, 4f);

    /// <summary>The stop's name the screen shows while it is next; none for zones that are not stops.</summary>
    public string? Label { get; init; }

    /// <summary>Sideways from the lane's centre, to the driver's right.</summary>
    public float Offset { get; init; }

    public Vector3 Position => Road.LaneCentreAt(Distance, forward: true) + (Road.Right * Offset);

    public Quaternion Rotation => Rotations.Yaw(TownLayout.HeadingOf(Road.Direction));
}

/// <summary>
/// One level laid out on the town: where the bus starts, the route line it follows (the
/// autopilot drives it, the arrows and the minimap show it), the stop poses and the zones.
/// </summary>
public sealed class LevelLayout
{
    public required int LevelNO { get; init; }

    public required TownPlace Start { get; init; }

    public required IReadOnlyList<Vector3> Route { get; init; }

    /// <summary>Where the bus stands at its pick-up stop.</summary>
    public required TownPlace Pick { get; init; }

    /// <summary>The midway stop's pose, if the level has one.</summary>
    public TownPlace? Midway { get; init; }

    /// <summary>Where the bus stands when the level is finished.</summary>
    public required TownPlace Finish { get; init; }

    public required IReadOnlyList<ZonePlan> Zones { get; init; }

    /// <summary>The intro camera's flight, if the level has one: positions and the points looked at.</summary>
    public IReadOnlyList<(Vector3 Eye, Vector3 Focus)> IntroFlight { get; init; } = [];
}
