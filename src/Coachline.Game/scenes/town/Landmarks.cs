using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Garage;
using Coachline.Game.Scenes.Props;
using PropKit = Coachline.Game.Scenes.Props.Props;

namespace Coachline.Game.Scenes.Town;

/// <summary>
/// The fuel station, the service bay, the depot, the gate, the barriers and the finish arch. What
/// stands still is merged into the chunks; what moves (the shutter, the gate leaves, the barrier
/// arms, the display tyre) is its own object under the landmark, named for the level to find.
/// </summary>
internal static class Landmarks
{
    private static readonly Color Red = Color.Hex("#D62F2F");
    private static readonly Color White = Color.Hex("#F7F7F7");
    private static readonly Color Steel = Color.Hex("#9AA3AD");
    private static readonly Color Dark = Color.Hex("#2A2D33");
    private static readonly Color Concrete = Color.Hex("#D5D2CB");
    private static readonly Color HallWall = Color.Hex("#E3E6EA");

    /// <summary>A frame standing at a place's pavement: -Z along the road the way traffic goes, +X away from the road.</summary>
    public static Matrix4x4 FrameAt(TownPlace place, float setBack, float y = 0f)
    {
        var at = place.Road.CentreAt(place.Distance) + (TownLayout.RightOf(place.Direction) * ((TownLayout.RoadWidth / 2f) + setBack));
        return Matrix4x4.CreateFromQuaternion(place.Rotation) * Matrix4x4.CreateTranslation(at + new Vector3(0f, y, 0f));
    }

    public static void FuelStation(TownChunks chunks, List<(Vector3 Centre, Vector3 Size)> solids)
    {
        var place = TownLayout.Places["FuelStation"];
        var b = chunks.At(place.Position);
        var kerb = FrameAt(place, 0f);
        // Forecourt behind the pavement.
        b.AddBox(new Vector3(TownLayout.PavementWidth + 6f, 0.02f, 0f), new Vector3(12f, 0.04f, 26f), Concrete, BoxFaces.Top, kerb);
        // Two pumps on the pavement, where the bus halts beside them.
        foreach (float z in (float[])[-3.5f, 3.5f])
        {
            b.AddBox(new Vector3(1.4f, TownLayout.KerbHeight + 0.1f, z), new Vector3(1.2f, 0.2f, 2.4f), Concrete, BoxFaces.AllButBottom, kerb);
            b.AddBox(new Vector3(1.4f, TownLayout.KerbHeight + 1.1f, z), new Vector3(0.6f, 1.8f, 0.9f), Red, BoxFaces.AllButBottom, kerb);
            b.AddBox(new Vector3(1.4f, TownLayout.KerbHeight + 2.05f, z), new Vector3(0.64f, 0.1f, 0.94f), White, BoxFaces.AllButBottom, kerb);
            b.Glowing = true;
            b.AddBox(new Vector3(1.08f, TownLayout.KerbHeight + 1.5f, z), new Vector3(0.02f, 0.35f, 0.6f), Color.Hex("#7CFFB0"), BoxFaces.Left, kerb);
            b.Glowing = false;
            b.AddBox(new Vector3(1.08f, TownLayout.KerbHeight + 0.9f, z + 0.25f), new Vector3(0.06f, 0.5f, 0.12f), Dark, BoxFaces.Sides, kerb);
        }
        // The canopy over the pavement and the near lane, on two pillars in the forecourt.
        foreach (float z in (float[])[-9f, 9f])
        {
            b.AddBox(new Vector3(TownLayout.PavementWidth + 1.5f, 2.7f, z), new Vector3(0.5f, 5.4f, 0.5f), White, BoxFaces.Sides, kerb);
            solids.Add((Vector3.Transform(new Vector3(TownLayout.PavementWidth + 1.5f, 2.7f, z), kerb), new Vector3(0.5f, 5.4f, 0.5f)));
        }
        b.AddBox(new Vector3(0.5f, 5.6f, 0f), new Vector3(10f, 0.4f, 22f), White, BoxFaces.All, kerb);
        b.AddBox(new Vector3(0.5f, 5.95f, 0f), new Vector3(10.1f, 0.3f, 22.1f), Red, BoxFaces.Sides, kerb);
        b.Glowing = true;
        b.AddBox(new Vector3(0.5f, 5.39f, 0f), new Vector3(8f, 0.02f, 18f), Color.Hex("#FFF8E1"), BoxFaces.Bottom, kerb);
        b.Glowing = false;
        // The kiosk at the back of the forecourt.
        var kiosk = Vector3.Transform(new Vector3(TownLayout.PavementWidth + 15f, 0f, 0f), kerb);
        BuildingMesher.Build(b, kiosk, TownLayout.HeadingOf(-TownLayout.RightOf(place.Direction)), 12f, 8f, 1, BuildingStyle.Shops, new Random(11));
        solids.Add((kiosk + new Vector3(0f, 1.6f, 0f), Rotate(place, new Vector3(8f, 3.2f, 12f))));
        // The price sign by the road.
        var pole = Vector3.Transform(new Vector3(TownLayout.PavementWidth + 1f, 0f, 14f), kerb);
        b.AddPrism(pole, 0.15f, 0.15f, 5f, 6, Steel, withTop: false);
        var sm = Matrix4x4.CreateFromQuaternion(place.Rotation) * Matrix4x4.CreateTranslation(pole);
        b.AddBox(new Vector3(0f, 5.2f, 0f), new Vector3(0.2f, 1.6f, 1.6f), White, BoxFaces.All, sm);
        StreetFurniture.SignDisc(b, sm, new Vector3(0f, 5.2f, 0f) + new Vector3(0f, 0f, 0.08f), AtlasTile.FuelSign, 1.3f);
    }

    public static void ServiceBay(TownChunks chunks, SceneObject root, List<(Vector3 Centre, Vector3 Size)> solids)
    {
        var place = TownLayout.Places["ServiceBay"];
        var b = chunks.At(place.Position);
        // The hall's frame: its door on the pavement's far edge, the hall reaching back along +X.
        var door = FrameAt(place, TownLayout.PavementWidth);
        float w = TownLayout.ServiceBayWidth;
        float d = TownLayout.ServiceBayDepth;
        const float h = 5.5f;
        const float doorWidth = 4.4f;
        const float doorHeight = 4.4f;
        // Floor, back wall, side walls, roof, and the wall above and beside the door.
        b.AddBox(new Vector3(d / 2f, 0.03f, 0f), new Vector3(d, 0.04f, w), Concrete, BoxFaces.Top, door);
        b.AddBox(new Vector3(d, h / 2f, 0f), new Vector3(0.3f, h, w + 0.3f), HallWall, BoxFaces.All & ~BoxFaces.Bottom, door);
        foreach (float z in (float[])[-w / 2f, w / 2f])
        {
            b.AddBox(new Vector3(d / 2f, h / 2f, z), new Vector3(d, h, 0.3f), HallWall, BoxFaces.AllButBottom, door);
            solids.Add((Vector3.Transform(new Vector3(d / 2f, h / 2f, z), door), Rotate(place, new Vector3(d, h, 0.3f))));
        }
        solids.Add((Vector3.Transform(new Vector3(d, h / 2f, 0f), door), Rotate(place, new Vector3(0.3f, h, w))));
        b.AddBox(new Vector3(d / 2f, h + 0.15f, 0f), new Vector3(d + 0.6f, 0.3f, w + 0.9f), Color.Hex("#5E6B7A"), BoxFaces.All, door);
        b.AddBox(new Vector3(0f, (h + doorHeight) / 2f, 0f), new Vector3(0.3f, h - doorHeight, w), HallWall, BoxFaces.Sides, door);
        float jamb = (w - doorWidth) / 2f;
        foreach (float z in (float[])[-(doorWidth + jamb) / 2f, (doorWidth + jamb) / 2f])
        {
            b.AddBox(new Vector3(0f, doorHeight / 2f, z), new Vector3(0.3f, doorHeight, jamb), HallWall, BoxFaces.Sides, door);
        }
        // Yellow and black stripes round the door.
        for (int i = 0; i < 6; i++)
        {
            b.AddBox(new Vector3(-0.16f, doorHeight + 0.2f, -doorWidth / 2f + 0.37f + (i * 0.74f)), new Vector3(0.02f, 0.3f, 0.37f), Color.Hex("#F2C230"), BoxFaces.Left, door);
        }
        // A lamp inside, so the hall is not a black hole.
        b.Glowing = true;
        b.AddBox(new Vector3(d / 2f, h - 0.05f, 0f), new Vector3(d * 0.7f, 0.02f, 0.6f), Color.Hex("#FFFDE7"), BoxFaces.Bottom, door);
        b.Glowing = false;
        // The sign.
        StreetFurniture.SignDisc(b, Matrix4x4.CreateFromQuaternion(Rotations.Yaw(-90f)) * door, new Vector3(0f, h - 0.1f, -0.35f), AtlasTile.ServiceSign, 1.1f);

        var bay = root.CreateChild("ServiceBay");
        // The roller shutter, down (closed): its leaf covers the doorway under the drum; the service
        // bay's animator rolls the leaf up into the drum and down again.
        var shutter = bay.CreateChild("Shutter");
        shutter.Transform.SetPositionAndRotation(Vector3.Transform(new Vector3(-0.3f, doorHeight + 0.1f, 0f), door), place.Rotation * Rotations.Yaw(-90f));
        PropKit.Box(shutter, "Drum", Steel, Vector3.Zero, new Vector3(doorWidth, 0.6f, 0.5f));
        PropKit.Box(shutter, "Shutter", Color.Hex("#B9C0C8"), new Vector3(0f, -doorHeight / 2f, -0.05f), new Vector3(doorWidth, doorHeight, 0.06f));
        // The tyre-shop wheel over the door, turning on its axle.
        var tyre = bay.CreateChild("DisplayTyre");
        var tyreAt = Vector3.Transform(new Vector3(-0.5f, h + 1.4f, w / 2f - 0.6f), door);
        tyre.Transform.SetPositionAndRotation(tyreAt, place.Rotation * Rotations.Yaw(180f));
        PropKit.Shape(tyre, "Rubber", Mesh.Cylinder, Color.Hex("#1E2024"), Vector3.Zero, new Vector3(1.6f, 0.45f, 1.6f), new Vector3(0f, 0f, 90f));
        PropKit.Shape(tyre, "Rim", Mesh.Cylinder, Color.Hex("#D8B04A"), new Vector3(0.24f, 0f, 0f), new Vector3(1.0f, 0.04f, 1.0f), new Vector3(0f, 0f, 90f));
        for (int k = 0; k < 3; k++)
        {
            PropKit.Box(tyre, "Spoke", Color.Hex("#EDEDED"), new Vector3(0.27f, 0f, 0f), new Vector3(0.04f, 0.9f, 0.12f), new Vector3(k * 60f, 0f, 0f));
        }
        tyre.AddComponent(new wheelrotator { speed = 60f, x = true });
        // The bracket it turns on, from the hall's roof.
        b.AddBox(new Vector3(-0.25f, h + 0.5f, w / 2f - 0.6f), new Vector3(0.15f, 1.0f, 0.15f), Steel, BoxFaces.Sides, door);
    }

    /// <summary>A size given in a place's frame (X away from the road, Z along it) as a world box size.</summary>
    private static Vector3 Rotate(TownPlace place, Vector3 size)
    {
        bool alongX = MathF.Abs(place.Direction.X) > 0.5f;
        return alongX ? new Vector3(size.Z, size.Y, size.X) : size;
    }

    public static void Depot(TownChunks chunks, List<(Vector3 Centre, Vector3 Size)> solids)
    {
        var place = TownLayout.Places["Depot"];
        var b = chunks.At(place.Position);
        var m = FrameAt(place, TownLayout.PavementWidth + 2f);
        const float depth = 22f;
        const float length = 32f;
        const float h = 7f;
        b.AddBox(new Vector3(depth / 2f, h / 2f, 0f), new Vector3(depth, h, length), Color.Hex("#DCE3EA"), BoxFaces.Sides, m);
        b.AddBox(new Vector3(depth / 2f, h + 0.2f, 0f), new Vector3(depth + 0.5f, 0.4f, length + 0.5f), Color.Hex("#2F5DA8"), BoxFaces.All, m);
        for (int i = 0; i < 3; i++)
        {
            float z = -length / 2f + 5.5f + (i * 10.5f);
            b.AddBox(new Vector3(-0.02f, 2.6f, z), new Vector3(0.02f, 5.2f, 4.6f), Dark, BoxFaces.Left, m);
            b.AddBox(new Vector3(-0.03f, 5.45f, z), new Vector3(0.02f, 0.3f, 4.8f), Color.Hex("#F2C230"), BoxFaces.Left, m);
        }
        StreetFurniture.SignDisc(b, Matrix4x4.CreateFromQuaternion(Rotations.Yaw(-90f)) * m, new Vector3(0f, 6.2f, -0.1f), AtlasTile.BusSign, 1.4f);
        solids.Add((Vector3.Transform(new Vector3(depth / 2f, h / 2f, 0f), m), Rotate(place, new Vector3(depth, h, length))));
    }

    /// <summary>A double gate across the road with a gatehouse; "Gate/LeafLeft" and "Gate/LeafRight" swing on their hinges.</summary>
    public static SceneObject Gate(TownChunks chunks, SceneObject root)
    {
        var place = TownLayout.Places["Gate"];
        var b = chunks.At(place.Position);
        var centre = place.Road.CentreAt(place.Distance);
        var right = TownLayout.RightOf(place.Direction);
        float half = TownLayout.RoadWidth / 2f + 0.4f;
        foreach (float s in (float[])[-1f, 1f])
        {
            b.AddBox(centre + (right * s * half) + new Vector3(0f, 1.4f, 0f), new Vector3(0.5f, 2.8f, 0.5f), Steel, BoxFaces.AllButBottom);
        }
        var house = FrameAt(place, 1.2f, TownLayout.KerbHeight);
        b.AddBox(new Vector3(0.9f, 1.3f, 3f), new Vector3(1.8f, 2.6f, 2.2f), Color.Hex("#F3E3C3"), BoxFaces.Sides, house);
        b.AddBox(new Vector3(0.9f, 2.7f, 3f), new Vector3(2.2f, 0.2f, 2.6f), Red, BoxFaces.All, house);

        var gate = root.CreateChild("Gate");
        gate.Transform.SetPositionAndRotation(centre, place.Rotation);
        float leafLength = half - 0.3f;
        foreach (float s in (float[])[-1f, 1f])
        {
            var hinge = gate.CreateChild(s < 0 ? "LeafLeft" : "LeafRight");
            hinge.Transform.LocalPosition = new Vector3(s * (half - 0.25f), 0f, 0f);
            float mid = -s * leafLength / 2f;
            PropKit.Box(hinge, "Top", Color.Hex("#F2C230"), new Vector3(mid, 2.0f, 0f), new Vector3(leafLength, 0.14f, 0.1f));
            PropKit.Box(hinge, "Bottom", Color.Hex("#F2C230"), new Vector3(mid, 0.4f, 0f), new Vector3(leafLength, 0.14f, 0.1f));
            for (int i = 0; i <= 4; i++)
            {
                PropKit.Box(hinge, "Bar", Steel, new Vector3(-s * (0.2f + (i * (leafLength - 0.3f) / 4f)), 1.2f, 0f), new Vector3(0.08f, 1.6f, 0.08f));
            }
            hinge.AddComponent(new Collider { Size = new Vector3(leafLength, 2.2f, 0.3f), Center = new Vector3(mid, 1.2f, 0f) });
        }
        return gate;
    }

    /// <summary>The gate's posts (round) and its gatehouse (a box), solid.</summary>
    public static void GateSolids(List<(Vector3 Centre, Vector3 Size)> solids, List<(Vector3 Foot, float Radius, float Height)> posts)
    {
        var place = TownLayout.Places["Gate"];
        var centre = place.Road.CentreAt(place.Distance);
        var right = TownLayout.RightOf(place.Direction);
        float half = TownLayout.RoadWidth / 2f + 0.4f;
        foreach (float s in (float[])[-1f, 1f])
        {
            posts.Add((centre + (right * s * half), 0.35f, 2.8f));
        }
        var house = FrameAt(place, 1.2f, TownLayout.KerbHeight);
        solids.Add((Vector3.Transform(new Vector3(0.9f, 1.4f, 3f), house), Rotate(place, new Vector3(2.2f, 2.8f, 2.6f))));
    }

    /// <summary>A lifting barrier across the road: a post on the right kerb and an "Arm" pivot with a striped pole.</summary>
    public static SceneObject Barrier(SceneObject root, string name)
    {
        var place = TownLayout.Places[name];
        var centre = place.Road.CentreAt(place.Distance);
        var right = TownLayout.RightOf(place.Direction);
        var barrier = root.CreateChild(name);
        barrier.Transform.SetPositionAndRotation(centre + (right * (TownLayout.RoadWidth / 2f + 0.5f)), place.Rotation);
        PropKit.Box(barrier, "Post", Color.Hex("#F7F7F7"), new Vector3(0f, 0.55f, 0f), new Vector3(0.45f, 1.1f, 0.45f));
        PropKit.Box(barrier, "Cap", Red, new Vector3(0f, 1.15f, 0f), new Vector3(0.5f, 0.1f, 0.5f));
        barrier.CreateChild("PostCollider").AddComponent(new Collider { Shape = ColliderShape.Capsule, Size = new Vector3(0.6f, 1.3f, 0.6f), Center = new Vector3(0f, 0.65f, 0f) });
        var arm = barrier.CreateChild("Arm");
        arm.Transform.LocalPosition = new Vector3(0f, 0.95f, 0f);
        float length = TownLayout.RoadWidth + 0.6f;
        for (int i = 0; i < 9; i++)
        {
            PropKit.Box(arm, "Stripe", i % 2 == 0 ? Red : White, new Vector3(-(i + 0.5f) * length / 9f, 0f, 0f), new Vector3(length / 9f, 0.14f, 0.14f));
        }
        arm.AddComponent(new Collider { Size = new Vector3(length, 1.9f, 0.4f), Center = new Vector3(-length / 2f, 0f, 0f) });
        return barrier;
    }

    /// <summary>A chequered banner over the road at the finish, on two posts.</summary>
    public static void FinishArch(TownChunks chunks)
    {
        var place = TownLayout.Places["Finish"];
        var b = chunks.At(place.Position);
        var m = Matrix4x4.CreateFromQuaternion(place.Rotation) * Matrix4x4.CreateTranslation(place.Road.CentreAt(place.Distance));
        float half = TownLayout.RoadWidth / 2f + 1.2f;
        foreach (float x in (float[])[-half, half])
        {
            b.AddBox(new Vector3(x, 3.3f, 0f), new Vector3(0.35f, 6.6f, 0.35f), Steel, BoxFaces.AllButBottom, m);
        }
        int squares = 16;
        float size = (2f * half) / squares;
        for (int row = 0; row < 2; row++)
        {
            for (int i = 0; i < squares; i++)
            {
                var colour = (i + row) % 2 == 0 ? Dark : White;
                b.AddBox(new Vector3(-half + ((i + 0.5f) * size), 6.2f - (row * size), 0f), new Vector3(size, size, 0.06f), colour, BoxFaces.Front | BoxFaces.Back, m);
            }
        }
    }
}
