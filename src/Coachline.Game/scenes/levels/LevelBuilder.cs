using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Level;
using Coachline.Game.Scenes.Props;
using Coachline.Game.Ui;
using PropKit = Coachline.Game.Scenes.Props.Props;

namespace Coachline.Game.Scenes.Levels;

/// <summary>What a built level hands to the controllers: its root, its zone groups and its poses.</summary>
public sealed class BuiltLevel
{
    public required LevelLayout Layout { get; init; }
    public required SceneObject Root { get; init; }

    /// <summary>The groups of zones by when they are switched on (all but <see cref="ZoneStage.Always"/>).</summary>
    public required IReadOnlyDictionary<ZoneStage, SceneObject> Groups { get; init; }
    public required SceneObject StartPoint { get; init; }
    public required PathLine Route { get; init; }

    /// <summary>The zones by name, wherever they sit.</summary>
    public required IReadOnlyDictionary<string, SceneObject> Zones { get; init; }

    /// <summary>Each stop's pose by the stop's tag.</summary>
    public required IReadOnlyDictionary<string, SceneObject> Poses { get; init; }

    public SceneObject PickTrigger => Groups[ZoneStage.FirstPick];

    public SceneObject Arrows => Groups[ZoneStage.AfterPick];

    public SceneObject EndTrigger => Groups[ZoneStage.AfterMidway];

    /// <summary>The pose of the level's stop with one of <paramref name="tags"/>, if it has one.</summary>
    public SceneObject? PoseOf(params string[] tags)
    {
        foreach (string tag in tags)
        {
            if (Poses.TryGetValue(tag, out var pose))
            {
                return pose;
            }
        }
        return null;
    }

    public SceneObject? PickPosition => PoseOf("Pick", "PickL2");

    public SceneObject? MidPosition => PoseOf("Mid_CubeL1", "Mid_CubeL3", "Mid_CubeL4");

    public SceneObject EndPosition => Poses["Finish_CubeL2"];

    /// <summary>The level's stops in route order: each switches itself off when reached.</summary>
    public IEnumerable<SceneObject> StopsInOrder => Layout.Stops.Select(plan => Zones[plan.Name]);
}

/// <summary>
/// Turns a <see cref="LevelLayout"/> into scene objects: the zones with their tags, colliders,
/// markers and looks (all by the zone kinds' table), grouped by when they are switched on,
/// the route arrows of each leg (children of the zone that ends the leg, so they go with it),
/// and each stop's pose.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Metres across that a gate's or barrier's zone reaches: the road, both pavements and a little beyond.</summary>
    public const float GateZoneWidth = 26f;

    /// <summary>Metres between route arrows.</summary>
    public const float ArrowSpacing = 18f;

    private static readonly Color ArrowColor = Color.Hex("#FFD23F");
    private static readonly Color ConeOrange = Color.Hex("#FF6A13");
    private static readonly Color ConeWhite = Color.Hex("#F4F4F4");

    /// <summary>The groups' names under the level's root, by level number where the mission controller's field carries one.</summary>
    private static string GroupName(ZoneStage stage, int number) => stage switch
    {
        ZoneStage.FirstPick => $"PickTrigers{number}",
        ZoneStage.AfterPick => $"Arrows{number}",
        ZoneStage.AfterMidway => $"EndTriger{number}",
        ZoneStage.AfterFuel => "Arrows5",
        ZoneStage.AfterService => "Arrows6",
        ZoneStage.AfterDrop => "Arrows7",
        _ => stage.ToString(),
    };

    public static BuiltLevel Build(SceneObject parent, LevelLayout layout)
    {
        int number = layout.LevelNO + 1;
        var root = parent.CreateChild($"Level{number}");
        var route = new PathLine(layout.Route);
        root.AddComponent(new LevelRoute { Line = route });
        var groups = new Dictionary<ZoneStage, SceneObject>();
        foreach (var stage in Enum.GetValues<ZoneStage>())
        {
            if (stage != ZoneStage.Always)
            {
                groups[stage] = root.CreateChild(GroupName(stage, number));
            }
        }

        var zones = new Dictionary<string, SceneObject>();
        foreach (var plan in layout.Zones)
        {
            var group = plan.Stage == ZoneStage.Always ? root : groups[plan.Stage];
            zones[plan.Name] = Zone(group, plan);
        }

        // Each leg's arrows lead to the zone that ends it, and vanish with it.
        float legStart = 0f;
        foreach (var plan in layout.Zones)
        {
            if (plan.Kind is { EndsLeg: true })
            {
                float legEnd = NearestAfter(route, plan.Position, legStart);
                LayArrows(zones[plan.Name], route, legStart + 12f, legEnd - 10f);
                legStart = legEnd;
            }
        }

        foreach (var group in groups.Values)
        {
            group.SetActive(false);
        }
        root.SetActive(false);

        var poses = parent.Scene.CreateObject($"PosesL{number}");
        var stopPoses = new Dictionary<string, SceneObject>();
        foreach (var plan in layout.Stops)
        {
            var pose = plan.Pose!;
            stopPoses.TryAdd(plan.Tag, Pose(poses, plan.Name + "Pose", pose.Position, pose.Rotation));
        }
        return new BuiltLevel
        {
            Layout = layout,
            Root = root,
            Groups = groups,
            StartPoint = Pose(poses, "Start", layout.Start.Position, layout.Start.Rotation),
            Poses = stopPoses,
            Route = route,
            Zones = zones,
        };
    }

    /// <summary>The route distance nearest <paramref name="point"/> at or after <paramref name="from"/>, so a route passing near itself does not confuse legs.</summary>
    public static float NearestAfter(PathLine route, Vector3 point, float from)
    {
        float best = from;
        float bestDistance = float.MaxValue;
        for (float d = from; d <= route.Length; d += 0.5f)
        {
            float distance = Vector3.DistanceSquared(route.PointAt(d), point);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = d;
            }
        }
        return best;
    }

    private static SceneObject Pose(SceneObject parent, string name, Vector3 position, Quaternion rotation)
    {
        var pose = parent.CreateChild(name);
        pose.Transform.SetPositionAndRotation(position, rotation);
        return pose;
    }

    private static SceneObject Zone(SceneObject group, ZonePlan plan)
    {
        var zone = group.CreateChild(plan.Name);
        zone.Tag = plan.Tag;
        zone.Transform.SetPositionAndRotation(plan.Position, plan.Rotation);
        var size = plan.Size;
        if (plan.Tag is "Barrier1" or "Barrier2" or "Barrier3")
        {
            // A gate or barrier opens for a bus coming at it over the pavement as well as down the lane.
            size.X = MathF.Max(size.X, GateZoneWidth);
        }
        zone.AddComponent(new Collider { IsTrigger = true, Size = size, Center = new Vector3(0f, size.Y / 2f, 0f) });
        if (plan.Label is { } label)
        {
            zone.AddComponent(new StopName { Text = label });
        }
        var kind = plan.Kind!;
        var colours = GuideColours.For(zone.Scene.Host.Prefs);
        switch (kind.Look)
        {
            case ZoneLook.StopBay:
                StopMark(zone, colours.StopZone.WithAlpha(colours.BayAlpha), plan.Size);
                break;
            case ZoneLook.FinishBay:
                StopMark(zone, colours.FinishZone.WithAlpha(colours.BayAlpha), plan.Size);
                break;
            case ZoneLook.FuelBay:
                StopMark(zone, colours.FuelZone.WithAlpha(colours.BayAlpha), plan.Size);
                break;
            case ZoneLook.ServiceBay:
                StopMark(zone, colours.ServiceZone.WithAlpha(colours.BayAlpha), plan.Size);
                break;
            case ZoneLook.Cone:
                Cone(zone);
                break;
            case ZoneLook.Checkpoint:
                CheckpointArch(zone, "Unchecked", colours.CheckpointOpen).SetActive(true);
                CheckpointArch(zone, "Checked", colours.CheckpointDone).SetActive(false);
                break;
        }
        if (kind.HasMarker)
        {
            var colour = kind.Look == ZoneLook.FinishBay ? colours.MapFinish : colours.MapStop;
            zone.AddComponent(new MinimapMarker { IconData = new MinimapIcon { Color = colour } });
        }
        return zone;
    }

    /// <summary>A glowing bay on the road where the bus should pull in.</summary>
    private static void StopMark(SceneObject zone, Color glow, Vector3 size)
    {
        var bay = zone.CreateChild("Bay");
        bay.AddComponent(new MeshRenderer { Mesh = Mesh.Box, Material = GlowMaterials.For(glow) });
        bay.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        bay.Transform.LocalScale = new Vector3(size.X - 2.5f, 0.03f, size.Z + 8f);
        foreach (float side in (float[])[-1f, 1f])
        {
            PropKit.Box(zone, "Post", glow.WithAlpha(1f), new Vector3(side * (size.X / 2f), 1.2f, 0f), new Vector3(0.15f, 2.4f, 0.15f));
        }
    }

    private static void Cone(SceneObject zone)
    {
        PropKit.Box(zone, "Base", Color.Hex("#222222"), new Vector3(0f, 0.03f, 0f), new Vector3(0.55f, 0.06f, 0.55f));
        PropKit.Shape(zone, "Cone", Mesh.Cylinder, ConeOrange, new Vector3(0f, 0.45f, 0f), new Vector3(0.36f, 0.8f, 0.36f));
        PropKit.Shape(zone, "Stripe", Mesh.Cylinder, ConeWhite, new Vector3(0f, 0.55f, 0f), new Vector3(0.38f, 0.12f, 0.38f));
    }

    private static SceneObject CheckpointArch(SceneObject zone, string name, Color color)
    {
        var arch = zone.CreateChild(name);
        foreach (float side in (float[])[-1f, 1f])
        {
            PropKit.Box(arch, "Pillar", color, new Vector3(side * 4.2f, 2.6f, 0f), new Vector3(0.35f, 5.2f, 0.35f));
        }
        var banner = arch.CreateChild("Banner");
        banner.AddComponent(new MeshRenderer { Mesh = Mesh.Box, Material = GlowMaterials.For(color) });
        banner.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        banner.Transform.LocalScale = new Vector3(8.8f, 0.8f, 0.2f);
        return arch;
    }

    /// <summary>Yellow chevrons on the road every <see cref="ArrowSpacing"/> metres from one route distance to another.</summary>
    private static void LayArrows(SceneObject parent, PathLine route, float from, float to)
    {
        var material = GlowMaterials.For(ArrowColor);
        int n = 0;
        for (float d = from; d < to; d += ArrowSpacing)
        {
            var at = route.PointAt(d);
            var direction = route.DirectionAt(d);
            var arrow = parent.CreateChild("Arrow" + n++);
            arrow.Transform.SetPositionAndRotation(at + new Vector3(0f, 0.12f, 0f), Rotations.Yaw(Town.TownLayout.HeadingOf(direction)));
            foreach (float side in (float[])[-1f, 1f])
            {
                var stroke = arrow.CreateChild(side < 0 ? "Left" : "Right");
                stroke.AddComponent(new MeshRenderer { Mesh = Mesh.Box, Material = material });
                stroke.Transform.LocalPosition = new Vector3(side * 0.9f, 0f, 0.58f);
                stroke.Transform.LocalEulerAngles = new Vector3(0f, side * 40f, 0f);
                stroke.Transform.LocalScale = new Vector3(0.7f, 0.03f, 2.8f);
            }
        }
    }
}
