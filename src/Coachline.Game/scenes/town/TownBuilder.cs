using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Scenes.Props;
using PropKit = Coachline.Game.Scenes.Props.Props;

namespace Coachline.Game.Scenes.Town;

/// <summary>
/// Puts the town of <see cref="TownLayout"/> into a scene under one root, "Town": ground, roads,
/// junctions, the canal and its bridges, and the named places ("Town/Places/StopA", ...).
/// </summary>
public static class TownBuilder
{
    public const string RootName = "Town";

    public static SceneObject Build(Scene scene)
    {
        var root = scene.CreateObject(RootName);
        var ground = root.CreateChild("Ground");
        var g = TownLayout.GroundHalfSize;
        PropKit.Shape(ground, "Grass", Mesh.Plane, Palette.Grass, new Vector3(0f, -0.02f, 0f), new Vector3(g.X * 2f, 1f, g.Y * 2f));

        var roads = root.CreateChild("Roads");
        foreach (var road in TownLayout.Roads)
        {
            float length = road.EndDistance - road.StartDistance;
            var middle = road.CentreAt((road.StartDistance + road.EndDistance) / 2f);
            var segment = PropKit.Box(roads, road.Name, Palette.Asphalt, middle + new Vector3(0f, 0.01f, 0f), new Vector3(TownLayout.RoadWidth, 0.02f, length));
            segment.Transform.LocalRotation = Rotations.Yaw(TownLayout.HeadingOf(road.Direction));
        }
        foreach (var junction in TownLayout.Junctions)
        {
            float side = TownJunction.HalfExtent * 2f;
            PropKit.Box(roads, junction.Name, Palette.Asphalt, junction.Position + new Vector3(0f, 0.01f, 0f), new Vector3(side, 0.02f, side));
        }

        var places = root.CreateChild("Places");
        foreach (var place in TownLayout.AllPlaces)
        {
            var marker = places.CreateChild(place.Name);
            marker.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        }
        return root;
    }
}
