/*
 * Lays grass, road, kerbs and dashes along Z, centred on the origin, then walks both roadsides in
 * rows and puts a House or a Tree at each spot. One fixed-seed Random feeds every choice, House's
 * included, so equal lengths give equal scenery, and an added or removed draw shifts all that
 * follow.
 */
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Scenes.Props;

/// <summary>A stretch of straight road through grass with houses and trees: the backdrop of the splash and the placeholder level.</summary>
public static class RoadScenery
{
    public static SceneObject Build(Scene scene, float length = 400f)
    {
        var root = scene.CreateObject("Scenery");
        Props.Shape(root, "Grass", Mesh.Plane, Palette.Grass, Vector3.Zero, new Vector3(600f, 1f, length));
        Props.Box(root, "Road", Palette.Asphalt, new Vector3(0, 0.01f, 0), new Vector3(10f, 0.02f, length));
        foreach (float x in (float[])[-5.3f, 5.3f])
        {
            Props.Box(root, x < 0 ? "KerbLeft" : "KerbRight", Palette.Kerb, new Vector3(x, 0.1f, 0), new Vector3(0.6f, 0.2f, length));
        }
        for (float z = -length / 2f + 2f; z < length / 2f; z += 8f)
        {
            // The road's top is at 0.02 and the dash spans 0.02 to 0.04, so the paint lies on the
            // asphalt.
            Props.Box(root, "Dash", Palette.RoadLine, new Vector3(0, 0.03f, z), new Vector3(0.2f, 0.02f, 3f));
        }
        var random = new Random(7);
        // Rows stand 18 apart and shift by less than 6, leaving over 12 between centres on one
        // side; the widest roof is under 10.6, so houses do not overlap.
        for (float z = -length / 2f + 10f; z < length / 2f; z += 18f)
        {
            foreach (float side in (float[])[-1f, 1f])
            {
                // Centres lie 14 to 24 from the middle, so even a house 10 wide stays clear of the
                // kerb's edge at 5.6.
                float x = side * (14f + (float)random.NextDouble() * 10f);
                if (random.NextDouble() < 0.45)
                {
                    House(root, new Vector3(x, 0, z + (float)random.NextDouble() * 6f), random);
                }
                else
                {
                    Tree(root, new Vector3(x, 0, z + (float)random.NextDouble() * 6f), 0.8f + (float)random.NextDouble() * 0.6f);
                }
            }
        }
        return root;
    }

    private static void House(SceneObject root, Vector3 at, Random random)
    {
        float w = 6f + (float)random.NextDouble() * 4f;
        float h = 4f + (float)random.NextDouble() * 5f;
        var house = root.CreateChild("House");
        house.Transform.LocalPosition = at;
        var wall = Color.Lerp(Palette.Building, Color.Hex("#9CC3D5"), (float)random.NextDouble() * 0.6f);
        Props.Box(house, "Walls", wall, new Vector3(0, h / 2f, 0), new Vector3(w, h, w));
        Props.Box(house, "Roof", Palette.Roof, new Vector3(0, h + 0.4f, 0), new Vector3(w + 0.6f, 0.8f, w + 0.6f));
        Props.Box(house, "Window", Palette.Glass, new Vector3(0, h * 0.6f, -w / 2f - 0.02f), new Vector3(w * 0.5f, 1.2f, 0.04f));
    }

    private static void Tree(SceneObject root, Vector3 at, float size)
    {
        var tree = root.CreateChild("Tree");
        tree.Transform.LocalPosition = at;
        // Every offset and dimension is multiplied by size, so the trunk's foot stays on the
        // ground: its centre is at half its height.
        Props.Shape(tree, "Trunk", Mesh.Cylinder, Palette.Trunk, new Vector3(0, 1.2f * size, 0), new Vector3(0.5f * size, 2.4f * size, 0.5f * size));
        Props.Shape(tree, "Crown", Mesh.Sphere, Palette.Leaves, new Vector3(0, 3.4f * size, 0), new Vector3(3.2f * size, 3f * size, 3.2f * size));
    }
}
