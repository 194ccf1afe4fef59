using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Level;
using Coachline.Game.Scenes.Props;
using Coachline.Game.Scenes.Town;
using PropKit = Coachline.Game.Scenes.Props.Props;

namespace Coachline.Game.Scenes.Levels;

/// <summary>
/// Places a level's guidance aids under its root, so they come and go with it: pedestrians at
/// the kerb who cry out and freeze when the bus runs into them, and stretches of roadworks where
/// amber lamps blink and the traffic's horn sounds while the bus is alongside.
/// </summary>
public static class GuidanceAids
{
    private static readonly Color Amber = Color.Hex("#FFB020");

    public static void Place(BuiltLevel level)
    {
        int n = 0;
        foreach (var aid in level.Layout.Aids)
        {
            var direction = aid.Forward ? aid.Road.Direction : -aid.Road.Direction;
            var right = TownLayout.RightOf(direction);
            var at = aid.Road.LaneCentreAt(aid.Distance, aid.Forward) + (right * aid.Offset);
            var rotation = Rotations.Yaw(TownLayout.HeadingOf(direction));
            switch (aid.Kind)
            {
                case AidKind.Pedestrian:
                    Pedestrian(level.Root, $"Char_Triger{n++}", at, rotation, 50 + n);
                    break;
                case AidKind.Hazard:
                    Hazard(level.Root, $"BlinkZone{n++}", at, rotation);
                    break;
                case AidKind.HelloCube:
                    var cube = level.Root.CreateChild($"HelloCube{n++}");
                    cube.Transform.SetPositionAndRotation(at, rotation);
                    cube.AddComponent(new Collider { IsTrigger = true, Size = new Vector3(2f, 2f, 2f), Center = new Vector3(0f, 1f, 0f) });
                    cube.AddComponent(new AudioSource { Clip = LevelSounds.Door, Enabled = false });
                    cube.AddComponent<HelloCube>();
                    break;
            }
        }
    }

    private static void Pedestrian(SceneObject parent, string name, Vector3 at, Quaternion facingRoad, int variety)
    {
        var person = parent.CreateChild(name);
        // Looking across the road, waiting to cross.
        person.Transform.SetPositionAndRotation(at, facingRoad * Rotations.Yaw(90f));
        FigureModel.Build(person, "Figure", variety);
        var animator = person.AddComponent(new Animator { Controller = AnimatorPresets.Figure() });
        animator.SetBool("Idle", true);
        person.AddComponent(new Collider { IsTrigger = true, Size = new Vector3(0.8f, 1.8f, 0.8f), Center = new Vector3(0f, 0.9f, 0f) });
        var cry = person.AddComponent(new AudioSource { Clip = LevelSounds.Yelp });
        person.AddComponent(new Char_Triger { DyingSound = cry });
    }

    private static void Hazard(SceneObject parent, string name, Vector3 at, Quaternion rotation)
    {
        var zone = parent.CreateChild(name);
        zone.Transform.SetPositionAndRotation(at, rotation);
        zone.AddComponent(new Collider { IsTrigger = true, Size = new Vector3(8f, 4f, 24f), Center = new Vector3(0f, 2f, 0f) });
        // Roadworks at the kerb: a striped barrier the length of the zone, and lamps on it that blink while the bus passes.
        float kerb = (TownLayout.LaneWidth / 2f) + 1.4f;
        for (int i = -2; i <= 2; i++)
        {
            PropKit.Box(zone, "Barrier", i % 2 == 0 ? Color.Hex("#E8E8E8") : Color.Hex("#D8322C"), new Vector3(kerb, 0.7f, i * 4.4f), new Vector3(0.12f, 0.28f, 4.2f));
            PropKit.Box(zone, "Foot", Color.Hex("#2A2D33"), new Vector3(kerb, 0.35f, i * 4.4f), new Vector3(0.5f, 0.7f, 0.15f));
        }
        var lamps = zone.CreateChild("Warning");
        for (int i = -2; i <= 2; i++)
        {
            var lamp = lamps.CreateChild("Lamp");
            lamp.AddComponent(new MeshRenderer { Mesh = Mesh.Sphere, Material = GlowMaterials.For(Amber) });
            lamp.Transform.LocalPosition = new Vector3(kerb, 1.05f, i * 4.4f);
            lamp.Transform.LocalScale = new Vector3(0.32f);
        }
        lamps.AddComponent(new Animator { Controller = AnimatorPresets.Blink() });
        lamps.SetActive(false);
        zone.AddComponent(new BlinkZoneControl { currentBlinkingObject = lamps });
    }
}
