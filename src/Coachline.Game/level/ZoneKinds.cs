namespace Coachline.Game.Level;

/// <summary>When a zone of a level is switched on: with the level, or by the group a stop's sequence switches on.</summary>
public enum ZoneStage
{
    /// <summary>With the level's content, from the start.</summary>
    Always,

    /// <summary>By the start button: the level's pick trigger group, <c>PickTrigers[LevelNO]</c>.</summary>
    FirstPick,

    /// <summary>By a pick-up's hand-back: the level's route arrows, <c>Arrows[LevelNO]</c>.</summary>
    AfterPick,

    /// <summary>By a midway stop's hand-back: the level's finish group, <c>EndTrigerL1</c>, <c>EndTrigerL3</c> or <c>EndTrigerL4</c>.</summary>
    AfterMidway,

    /// <summary>By the refuel's hand-back: <c>Arrows[5]</c>.</summary>
    AfterFuel,

    /// <summary>By the service bay's hand-back: <c>Arrows[6]</c>.</summary>
    AfterService,

    /// <summary>By the level-3 drop's hand-back: <c>Arrows[7]</c>.</summary>
    AfterDrop,
}

/// <summary>How a zone of the driving scene looks on the road.</summary>
public enum ZoneLook
{
    /// <summary>Nothing to see: a voice, a gate's sensor, a wave.</summary>
    None,

    /// <summary>A glowing yellow bay where the bus pulls in.</summary>
    StopBay,

    /// <summary>A glowing green bay: the end of the line.</summary>
    FinishBay,

    /// <summary>A glowing bay beside the pumps.</summary>
    FuelBay,

    /// <summary>A glowing bay before the service hall's door.</summary>
    ServiceBay,

    /// <summary>A traffic cone that can be knocked over.</summary>
    Cone,

    /// <summary>A red arch that turns green once driven through.</summary>
    Checkpoint,
}

/// <summary>
/// What a zone of one tag is: whether the bus stops there for a cut-scene, whether it ends a leg
/// of the route (the road arrows of the leg lead to it), whether it carries a minimap marker,
/// how it looks, and which group of zones its sequence switches on at its end.
/// </summary>
public sealed record ZoneKind(string Tag, bool IsStop, bool EndsLeg, bool HasMarker, ZoneLook Look, ZoneStage? Opens);

/// <summary>
/// The one table of zone kinds, in the order the mission controller tests the tags. The
/// dispatch, the level builder, the arrow over the bus and the autopilot all read it.
/// </summary>
public static class ZoneKinds
{
    public static readonly IReadOnlyList<ZoneKind> All =
    [
        new("poles", IsStop: false, EndsLeg: false, HasMarker: false, ZoneLook.Cone, Opens: null),
        new("TextureChange", IsStop: true, EndsLeg: true, HasMarker: true, ZoneLook.ServiceBay, Opens: ZoneStage.AfterService),
        new("CP", IsStop: false, EndsLeg: false, HasMarker: false, ZoneLook.Checkpoint, Opens: null),
        new("Ani_Change", IsStop: false, EndsLeg: false, HasMarker: false, ZoneLook.None, Opens: null),
        new("Ani_Change2", IsStop: false, EndsLeg: false, HasMarker: false, ZoneLook.None, Opens: null),
        new("Voice_MidTrigger", IsStop: false, EndsLeg: false, HasMarker: false, ZoneLook.None, Opens: null),
        new("E_VoiceTrigger", IsStop: false, EndsLeg: false, HasMarker: false, ZoneLook.None, Opens: null),
        new("Pick", IsStop: true, EndsLeg: true, HasMarker: true, ZoneLook.StopBay, Opens: ZoneStage.AfterPick),
        new("PickL2", IsStop: true, EndsLeg: true, HasMarker: true, ZoneLook.StopBay, Opens: ZoneStage.AfterPick),
        new("FuelTriggerL2", IsStop: true, EndsLeg: true, HasMarker: true, ZoneLook.FuelBay, Opens: ZoneStage.AfterFuel),
        new("Mid_CubeL1", IsStop: true, EndsLeg: true, HasMarker: true, ZoneLook.StopBay, Opens: ZoneStage.AfterMidway),
        new("Mid_CubeL3", IsStop: true, EndsLeg: true, HasMarker: true, ZoneLook.StopBay, Opens: ZoneStage.AfterMidway),
        new("Finish_CubeL2", IsStop: true, EndsLeg: true, HasMarker: true, ZoneLook.FinishBay, Opens: null),
        new("Drop_CubeL3_1", IsStop: true, EndsLeg: true, HasMarker: true, ZoneLook.StopBay, Opens: ZoneStage.AfterDrop),
        new("Mid_CubeL4", IsStop: true, EndsLeg: true, HasMarker: true, ZoneLook.StopBay, Opens: ZoneStage.AfterMidway),
        new("Barrier1", IsStop: false, EndsLeg: false, HasMarker: false, ZoneLook.None, Opens: null),
        new("Barrier2", IsStop: false, EndsLeg: false, HasMarker: false, ZoneLook.None, Opens: null),
        new("Barrier3", IsStop: false, EndsLeg: false, HasMarker: false, ZoneLook.None, Opens: null),
    ];

    private static readonly IReadOnlyDictionary<string, ZoneKind> ByTag = All.ToDictionary(k => k.Tag, StringComparer.Ordinal);

    /// <summary>The kind of a zone tag, compared exactly; null for a tag the mission controller ignores.</summary>
    public static ZoneKind? Of(string? tag) => tag is not null && ByTag.TryGetValue(tag, out var kind) ? kind : null;
}
