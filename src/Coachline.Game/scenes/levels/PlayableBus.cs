using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Garage;
using Coachline.Game.Scenes.Props;

namespace Coachline.Game.Scenes.Levels;

/// <summary>A drivable bus of the level: the model with its body, wheels, engine, door and seats wired up.</summary>
public sealed class PlayableBus
{
    public required SceneObject Root { get; init; }
    public required VehicleParts Parts { get; init; }

    /// <summary>The middle of the doorway at kerb height, in the bus's own frame.</summary>
    public required Vector3 DoorOffset { get; init; }

    /// <summary>Passengers who appear in their seats after the first pick-up (0) and the level-2 one (1).</summary>
    public required SceneObject[] SitPerson { get; init; }

    public required AudioSource DoorSound { get; init; }
    public required AudioSource CrashSound { get; init; }

    /// <summary>Vehicle 0 is the city bus, vehicle 1 the coach.</summary>
    public static PlayableBus Build(Scene scene, int index)
    {
        var holder = scene.CreateObject("Vehicle" + index);
        var root = index == 0 ? VehicleModels.BuildCityBus(holder, "CityBus") : VehicleModels.BuildCoach(holder, "Coach");
        var shape = index == 0 ? VehicleModels.CityBusShape : VehicleModels.CoachShape;
        var parts = root.GetComponent<VehicleParts>()!;

        var car = VehicleRig.Attach(
            root,
            new Vector3(shape.Width, shape.RoofTop, shape.Length),
            index == 0 ? 12000f : 13000f,
            parts.WheelRadius,
            index == 0 ? VehicleHandling.CityBus : VehicleHandling.Coach,
            parts.FrontLeft.SceneObject, parts.FrontRight.SceneObject, parts.RearLeft.SceneObject, parts.RearRight.SceneObject);
        car.InputEnabled = false; // until the start button
        car.Sway = SwayBody(root, parts);
        // The wheels stand on the road, never on the leaves of a tree.
        car.GroundMask = PhysicsLayers.DefaultRaycastLayers & ~(1 << Town.TownBuilder.FoliageLayer);

        root.AddComponent(new PathMover { Speed = 4.5f, Enabled = false });
        // Town traffic keeps its distance from the bus.
        root.AddComponent(new TrafficObstacle { HalfSize = new Vector2(shape.Width / 2f, shape.Length / 2f) });
        root.AddComponent(new GameplayMaterialLoader { targetMaterial = parts.BodyMaterial, playerID = index });
        var groups = parts.TyreGroups;
        root.AddComponent(new TyreLoader
        {
            RR_Tyres = Children(groups[0]),
            RL_Tyres = Children(groups[1]),
            FL_Tyres = Children(groups[2]),
            FR_Tyres = Children(groups[3]),
            playerID = index,
        });
        parts.Door.AddComponent(new Animator { Controller = AnimatorPresets.Door() });

        float floor = shape.WindowBottom - 0.75f;
        float half = shape.Length / 2f;
        var sit = new SceneObject[2];
        for (int g = 0; g < sit.Length; g++)
        {
            var group = car.Sway.SceneObject.CreateChild($"SitPerson{g}");
            for (int n = 0; n < 3; n++)
            {
                float z = half - 1.2f - (n * 1.4f) - (g * 0.7f);
                float x = (n + g) % 2 == 0 ? (shape.Width / 2f) - 0.45f : -(shape.Width / 2f) + 0.45f;
                var figure = FigureModel.Build(group, "Seated" + n, 60 + (g * 5) + n + (index * 11), seated: true);
                figure.Transform.LocalPosition = new Vector3(x, floor, z);
            }
            group.SetActive(false);
            sit[g] = group;
        }

        var sounds = root.CreateChild("Sounds");
        var door = sounds.CreateChild("BusgateSound").AddComponent(new AudioSource { Clip = LevelSounds.Door, Volume = 0.8f });
        var crash = sounds.CreateChild("CrashSound").AddComponent(new AudioSource { Clip = LevelSounds.Crash, Volume = 0.9f });
        var beep = sounds.CreateChild("ReverseBeep").AddComponent(new AudioSource { Clip = LevelSounds.Beep, Volume = 0.5f });
        root.AddComponent(new ReverseBeeper { Car = car, Beep = beep });

        return new PlayableBus
        {
            Root = root,
            Parts = parts,
            DoorOffset = new Vector3((shape.Width / 2f) + 0.3f, 0f, -half + 1.1f),
            SitPerson = sit,
            DoorSound = door,
            CrashSound = crash,
        };
    }

    /// <summary>
    /// The body, its glass, door, lights and seats under one node that leans in corners and dips
    /// under braking; the wheels and the camera mount stay with the chassis.
    /// </summary>
    private static Transform SwayBody(SceneObject root, VehicleParts parts)
    {
        var sway = root.CreateChild("Sway");
        var stay = new HashSet<Transform> { parts.FrontLeft, parts.FrontRight, parts.RearLeft, parts.RearRight, parts.CameraMount, sway.Transform };
        var move = new List<Transform>();
        for (int n = 0; n < root.Transform.ChildCount; n++)
        {
            var child = root.Transform.GetChild(n);
            if (!stay.Contains(child))
            {
                move.Add(child);
            }
        }
        foreach (var child in move)
        {
            child.SetParent(sway.Transform, keepWorldPose: false);
        }
        return sway.Transform;
    }

    private static List<SceneObject?> Children(Transform group)
    {
        var list = new List<SceneObject?>();
        for (int n = 0; n < group.ChildCount; n++)
        {
            list.Add(group.GetChild(n).SceneObject);
        }
        return list;
    }
}
