using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Scenes.Props;

namespace Coachline.Game.Scenes.Town;

/// <summary>
/// Two scenes for looking at the town and measuring it: "TownTour" follows a city bus round the
/// loop with a coach waiting at a stop; "TownVehicles" shows both vehicles side by side at the depot.
/// </summary>
public static class TownTourScene
{
    public const string Tour = "TownTour";
    public const string Vehicles = "TownVehicles";
    public const string Views = "TownViews";

    /// <summary>The landmarks one after another, three seconds each, from a passer-by's height and from above.</summary>
    public static void BuildViews(Scene scene)
    {
        TownBuilder.Build(scene);
        var traffic = scene.CreateObject("Traffic");
        var bus = VehicleModels.BuildCityBus(traffic);
        var fuel = TownLayout.Places["FuelStation"];
        bus.Transform.SetPositionAndRotation(fuel.Position, fuel.Rotation);
        var coach = VehicleModels.BuildCoach(traffic);
        var stop = TownLayout.Places["StopA"];
        coach.Transform.SetPositionAndRotation(stop.Position, stop.Rotation);
        var views = new List<(Vector3, Vector3)>();
        foreach (var name in new[] { "StopA", "FuelStation", "ServiceBay", "Gate", "BridgeCentre", "Barrier2", "Depot", "Finish" })
        {
            var place = TownLayout.Places[name];
            var right = TownLayout.RightOf(place.Direction);
            // From ahead and across the road, so the vehicle does not hide what stands on the pavement.
            var eye = place.Position + (place.Direction * 18f) - (right * 7f) + new Vector3(0f, 5f, 0f);
            views.Add((eye, place.Kerbside + new Vector3(0f, 1.5f, 0f)));
        }
        var junction = TownLayout.North.Position;
        views.Add((junction + new Vector3(-30f, 45f, 40f), junction));
        views.Add((new Vector3(-120f, 70f, 60f), new Vector3(-60f, 0f, 0f)));
        var camera = ScreenKit.MainCamera(scene, farClip: 600f);
        camera.SceneObject.AddComponent(new ViewCycler { Views = views });
    }

    public static void BuildTour(Scene scene)
    {
        TownBuilder.Build(scene);
        var traffic = scene.CreateObject("Traffic");
        var bus = VehicleModels.BuildCityBus(traffic);
        bus.AddComponent(new LoopDriver { StartPoint = 0 });
        var coach = VehicleModels.BuildCoach(traffic);
        var stop = TownLayout.Places["StopB"];
        coach.Transform.SetPositionAndRotation(stop.Position, stop.Rotation);
        coach.Find("Door")!.Transform.LocalEulerAngles = new Vector3(0f, -95f, 0f);
        var camera = ScreenKit.MainCamera(scene, farClip: 300f);
        camera.SceneObject.AddComponent(new ChaseCamera { Target = bus.Transform, Offset = new Vector3(0f, 5.5f, 16f), LookAt = new Vector3(0f, 2f, -6f) });
    }

    public static void BuildVehicles(Scene scene)
    {
        TownBuilder.Build(scene);
        var depot = TownLayout.Places["Depot"];
        var show = scene.CreateObject("Showroom");
        var bus = VehicleModels.BuildCityBus(show);
        bus.Transform.SetPositionAndRotation(depot.Position + new Vector3(0f, 0f, 0f), depot.Rotation);
        var coach = VehicleModels.BuildCoach(show);
        coach.Transform.SetPositionAndRotation(depot.Position + new Vector3(-TownLayout.LaneWidth, 0f, 0f), depot.Rotation);
        // The coach stands in the traffic's lane: the cars wait behind it rather than drive through.
        coach.AddComponent(new TrafficObstacle { HalfSize = new Vector2(VehicleModels.CoachShape.Width / 2f, VehicleModels.CoachShape.Length / 2f) });
        // Open the bus door and fit the coach with its sporty tyres, so every part shows.
        bus.Find("Door")!.Transform.LocalEulerAngles = new Vector3(0f, -95f, 0f);
        foreach (var wheel in coach.GetComponent<VehicleParts>()!.TyreGroups)
        {
            for (int i = 0; i < wheel.ChildCount; i++)
            {
                wheel.GetChild(i).SceneObject.SetActive(i == 1);
            }
        }
        var camera = ScreenKit.MainCamera(scene, farClip: 300f);
        camera.SceneObject.AddComponent(new ChaseCamera { Target = bus.Transform, Offset = new Vector3(9f, 3.2f, -7f), LookAt = new Vector3(-2f, 1.6f, 0f), OrbitSpeed = 20f });
    }
}
