/*
 * Builds the 3D half of the main menu: a depot yard at the origin with a turntable, a hall behind
 * it at z -30, a road at z 26, and clouds overhead. Build calls BuildWorld before it makes the
 * panels, then hands the returned World to the garage panel, which needs the buses and the camera
 * controller. A bus is known by its array index, and that number ties together its price, its
 * name, the saved selection and its paint and tyre loaders. Placement is plain numbers in world or
 * parent space, so moving one piece usually means checking its neighbours.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Garage;
using Coachline.Game.Scenes.Props;
using PropKit = Coachline.Game.Scenes.Props.Props;

namespace Coachline.Game.Scenes;

public static partial class MainMenuScene
{
    /// <summary>What the garage needs of the 3D world: the buses by vehicle index and the camera's controller.</summary>
    public sealed record World(SceneObject[] Vehicles, CameraRot Camera);

    private static World BuildWorld(Scene scene)
    {
        ScreenKit.DaylightSky(scene);
        // The town's cloudy sky, turning slowly behind the depot.
        scene.Lighting.SkyMaterial = Town.TownSky.SkyMaterial;
        scene.CreateObject("Sky").AddComponent(new skyBox { rotationSpeed = 1.5f });
        var depot = scene.CreateObject("Depot");
        PropKit.Shape(depot, "Ground", Mesh.Plane, Palette.Grass, Vector3.Zero, new Vector3(400f, 1f, 400f));
        // The slab spans y 0 to 0.02, so its top lies just above the grass plane and the two
        // surfaces do not flicker through each other.
        PropKit.Box(depot, "Forecourt", Color.Hex("#B9B4AA"), new Vector3(0f, 0.01f, 0f), new Vector3(34f, 0.02f, 34f));

        // The stage: a low turntable with a bright rim, lit from above.
        var stage = depot.CreateChild("Stage");
        PropKit.Shape(stage, "Base", Mesh.Cylinder, Color.Hex("#2A2F3A"), new Vector3(0f, 0.15f, 0f), new Vector3(17f, 0.3f, 17f));
        PropKit.Shape(stage, "Rim", Mesh.Cylinder, Color.Hex("#FFC83D"), new Vector3(0f, 0.33f, 0f), new Vector3(16.2f, 0.06f, 16.2f));
        // With discs one unit high before scaling, the top spans y 0.34 to 0.40 and the rim ends
        // at 0.36. The rim is 0.6 wider, so it shows as a band 0.3 wide all round.
        PropKit.Shape(stage, "Top", Mesh.Cylinder, Color.Hex("#3B4252"), new Vector3(0f, 0.37f, 0f), new Vector3(15.6f, 0.06f, 15.6f));

        var parked = stage.CreateChild("Vehicles");
        // 0.4 is the upper face of the turntable (0.37 + 0.03); change it together with the discs,
        // or the buses sink or float.
        parked.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        parked.Transform.LocalEulerAngles = new Vector3(0f, -30f, 0f);
        var cityBus = VehicleModels.BuildCityBus(parked, "CityBus");
        var coach = VehicleModels.BuildCoach(parked, "Coach");
        // The order here must match Prices and VehicleNames: 0 is the city bus, 1 the coach.
        SceneObject[] vehicles = [cityBus, coach];
        for (int i = 0; i < vehicles.Length; i++)
        {
            // Both buses share the turntable, so just the selected one is active; an index outside
            // the array would leave the stage empty.
            vehicles[i].SetActive(i == VehicleSelectionAfterAd._index);
            // Show each bus in the paint and tyres the player picked for it.
            var parts = vehicles[i].GetComponent<VehicleParts>()!;
            // The group order is fixed: rear right, rear left, front left, front right. A vehicle
            // builder must attach VehicleParts and fill four groups in that order, or tyres land
            // on the wrong wheels.
            var groups = parts.TyreGroups;
            vehicles[i].AddComponent(new GameplayMaterialLoader { targetMaterial = parts.BodyMaterial, playerID = i });
            vehicles[i].AddComponent(new TyreLoader
            {
                RR_Tyres = Children(groups[0]),
                RL_Tyres = Children(groups[1]),
                FL_Tyres = Children(groups[2]),
                FR_Tyres = Children(groups[3]),
                playerID = i,
            });
        }

        BuildDepotBuilding(depot);
        BuildBackdropRoad(scene);
        BuildClouds(scene);

        var focus = scene.CreateObject("StageFocus");
        focus.Transform.Position = new Vector3(0f, 1.8f, 0f);

        var camera = ScreenKit.MainCamera(scene);
        var views = scene.CreateObject("CameraViews");
        var presets = new List<Transform?>();
        var targets = new List<Transform?>();
        foreach (var (name, yaw, pitch) in new[] { ("FrontQuarter", 35f, 14f), ("Side", 90f, 8f), ("RearQuarter", 160f, 18f) })
        {
            var view = views.CreateChild(name);
            var rotation = CameraRot.OrbitRotation(yaw, pitch);
            // Rotating (0, 0, 17) by the view's own rotation puts the view 17 units from the focus
            // along its own Z axis. That radius equals the controller's distance below, so change
            // both together.
            view.Transform.SetPositionAndRotation(focus.Transform.Position + Vector3.Transform(new Vector3(0f, 0f, 17f), rotation), rotation);
            presets.Add(view.Transform);
            targets.Add(focus.Transform);
        }
        // The two lists run in parallel, one target per view, here the same focus each time. The
        // preset pitches of 8, 14 and 18 lie inside the 2 to 40 limits.
        var orbit = camera.SceneObject.AddComponent(new CameraRot
        {
            cameraPositions = presets,
            cartargets = targets,
            distance = 17f,
            lerpSpeed = 4f,
            yMinLimit = 2f,
            yMaxLimit = 40f,
        });
        // Starts the camera on the FrontQuarter view; this relies on the loop above having filled
        // the list.
        camera.Transform.SetPositionAndRotation(presets[0]!.Position, presets[0]!.Rotation);
        return new World(vehicles, orbit);
    }

    private static void BuildDepotBuilding(SceneObject depot)
    {
        var hall = depot.CreateChild("DepotHall");
        hall.Transform.LocalPosition = new Vector3(0f, 0f, -30f);
        PropKit.Box(hall, "Walls", Color.Hex("#E8DCC8"), new Vector3(0f, 4f, 0f), new Vector3(40f, 8f, 10f));
        PropKit.Box(hall, "Roof", Color.Hex("#B5553C"), new Vector3(0f, 8.4f, 0f), new Vector3(42f, 0.8f, 11f));
        for (int i = 0; i < 4; i++)
        {
            // Door centres fall at -15, -5, 5 and 15; doors 7 wide leave gaps of 3.
            float x = -15f + (i * 10f);
            // The wall's front face is at z 5, so a door 0.1 thick centred at 5.05 rests against
            // it, on the side facing the stage.
            PropKit.Box(hall, "Door" + i, Color.Hex("#4A5568"), new Vector3(x, 3f, 5.05f), new Vector3(7f, 6f, 0.1f));
            PropKit.Box(hall, "Lintel" + i, Color.Hex("#FFC83D"), new Vector3(x, 6.3f, 5.1f), new Vector3(7.6f, 0.5f, 0.1f));
        }
        PropKit.Box(hall, "Sign", Color.Hex("#1E88E5"), new Vector3(0f, 9.9f, 4.8f), new Vector3(14f, 2.2f, 0.3f));
        // The fixed seed gives the same trees on every visit. A skipped tree draws one number and
        // a planted one two, so altering the skip test reshapes the trees after it.
        var random = new Random(11);
        for (int i = 0; i < 14; i++)
        {
            float angle = (i / 14f) * MathF.Tau;
            float radius = 34f + ((float)random.NextDouble() * 14f);
            var at = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            // Keeps trees out of the hall, which covers x -21 to 21 with its roof. At i = 10 the
            // angle is about 257 degrees, so z is -33 or lower and x within 11 of the middle:
            // skipped.
            if (at.Z < -20f && MathF.Abs(at.X) < 26f)
            {
                continue;
            }
            Tree(depot, at, 0.9f + ((float)random.NextDouble() * 0.7f));
        }
    }

    /// <summary>
    /// The foot of the tree is at the root's origin, so scaling keeps it on the ground. The crown
    /// starts at 2.5, below the trunk's top at 3, which leaves no gap.
    /// </summary>
    private static void Tree(SceneObject parent, Vector3 at, float scale)
    {
        var tree = parent.CreateChild("Tree");
        tree.Transform.LocalPosition = at;
        tree.Transform.LocalScale = new Vector3(scale);
        PropKit.Shape(tree, "Trunk", Mesh.Cylinder, Palette.Trunk, new Vector3(0f, 1.5f, 0f), new Vector3(0.6f, 3f, 0.6f));
        PropKit.Shape(tree, "Crown", Mesh.Sphere, Palette.Leaves, new Vector3(0f, 4.2f, 0f), new Vector3(3.6f, 3.4f, 3.6f));
    }

    /// <summary>A road behind the stage with a bus coming past again and again.</summary>
    private static void BuildBackdropRoad(Scene scene)
    {
        var road = scene.CreateObject("BackdropRoad");
        road.Transform.LocalPosition = new Vector3(0f, 0f, 26f);
        PropKit.Box(road, "Asphalt", Palette.Asphalt, new Vector3(0f, 0.02f, 0f), new Vector3(300f, 0.02f, 9f));
        // Gives 38 dashes from -148 to 148; the last ends at 149.5, just inside the asphalt's edge
        // at 150.
        for (float x = -148f; x < 150f; x += 8f)
        {
            PropKit.Box(road, "Dash", Palette.RoadLine, new Vector3(x, 0.04f, 0f), new Vector3(3f, 0.02f, 0.2f));
        }
        // The buses face opposite ways and start at opposite ends, 240 apart, the same length as
        // their Stretch.
        foreach (var (lane, yaw, colour, start) in new[] { (2.2f, -90f, Palette.BusBody, -120f), (-2.2f, 90f, Color.Hex("#43C465"), 120f) })
        {
            var bus = BusModel.Build(road, "PassingBus", colour);
            bus.Transform.LocalPosition = new Vector3(start, 0f, lane);
            bus.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
            bus.AddComponent(new Cruise { Speed = 9f, Stretch = 240f });
        }
    }

    /// <summary>Soft clouds drifting across the sky.</summary>
    private static void BuildClouds(Scene scene)
    {
        var sky = scene.CreateObject("Clouds");
        var random = new Random(5);
        for (int i = 0; i < 9; i++)
        {
            var cloud = sky.CreateChild("Cloud");
            // Cloud centres run from x -150 to 138 in steps of 36, a spread of 288 that fits
            // within the Stretch of 320.
            cloud.Transform.LocalPosition = new Vector3(-150f + (i * 36f), 42f + ((float)random.NextDouble() * 14f), -60f + ((float)random.NextDouble() * 140f));
            cloud.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
            for (int k = 0; k < 3; k++)
            {
                float s = 7f + ((float)random.NextDouble() * 5f);
                // Puffs sit at -6, 0 and 6 on the cloud's Z axis, which the quarter turn lays
                // along world X; the middle one is raised by 2.
                PropKit.Shape(cloud, "Puff", Mesh.Sphere, Color.Hex("#FFFFFF"), new Vector3(0f, k == 1 ? 2f : 0f, (k - 1) * 6f), new Vector3(s, s * 0.55f, s));
            }
            cloud.AddComponent(new Cruise { Speed = 2.5f, Stretch = 320f });
        }
    }
}
