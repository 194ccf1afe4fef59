using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Scenes.Props;

namespace Coachline.Game.Scenes.Town;

/// <summary>Trees, street lights and the bus stop shelters, merged into the chunks.</summary>
internal static class StreetFurniture
{
    private static readonly Color Trunk = Color.Hex("#7A5230");
    private static readonly Color[] Leaves = [Color.Hex("#3F9B3A"), Color.Hex("#4CAF50"), Color.Hex("#2E7D32"), Color.Hex("#7CB342")];
    private static readonly Color Pole = Color.Hex("#5B6370");
    private static readonly Color LampGlow = Color.Hex("#FFF3C4");
    private static readonly Color ShelterFrame = Color.Hex("#2F5DA8");
    private static readonly Color Bench = Color.Hex("#8D6E63");

    /// <summary>The radius of the solid part of a tree of <paramref name="size"/>: its trunk, a little wider; the leaves are not solid.</summary>
    public static float TrunkRadius(float size) => 0.3f * size;

    /// <summary>A ball round the leaves of a tree of <paramref name="size"/> standing at <paramref name="at"/>.</summary>
    public static (Vector3 Centre, float Radius) Crown(Vector3 at, float size) => (at + new Vector3(0f, 3.3f * size, 0f), 1.6f * size);

    public static void Tree(MeshBuilder b, Vector3 at, float size, int kind)
    {
        b.AddPrism(at, 0.22f * size, 0.16f * size, 2.2f * size, 5, Trunk, withTop: false);
        var leaves = Leaves[Math.Abs(kind) % Leaves.Length];
        b.DefaultUv = TownAtlas.Uv(AtlasTile.Leaves);
        if (kind % 2 == 0)
        {
            // A pine: two stacked cones.
            b.AddPrism(at + new Vector3(0f, 1.6f * size, 0f), 1.6f * size, 0f, 2.6f * size, 7, leaves);
            b.AddPrism(at + new Vector3(0f, 3.0f * size, 0f), 1.15f * size, 0f, 2.4f * size, 7, leaves, turn: 0.4f);
        }
        else
        {
            // A round crown: a barrel with a cap above and below.
            var crown = at + new Vector3(0f, 2.0f * size, 0f);
            b.AddPrism(crown, 0.9f * size, 1.7f * size, 1.1f * size, 7, leaves, withTop: false);
            b.AddPrism(crown + new Vector3(0f, 1.1f * size, 0f), 1.7f * size, 1.4f * size, 1.0f * size, 7, leaves, withTop: false);
            b.AddPrism(crown + new Vector3(0f, 2.1f * size, 0f), 1.4f * size, 0f, 0.9f * size, 7, leaves);
        }
        b.DefaultUv = TownAtlas.Uv(AtlasTile.Plain);
    }

    /// <summary>A street light on the pavement at <paramref name="at"/>, its arm reaching over the road along <paramref name="toRoad"/>.</summary>
    public static void StreetLight(MeshBuilder b, Vector3 at, Vector3 toRoad)
    {
        b.AddPrism(at, 0.12f, 0.08f, 6.5f, 6, Pole);
        var heading = TownLayout.HeadingOf(toRoad);
        var m = Matrix4x4.CreateFromQuaternion(Rotations.Yaw(heading)) * Matrix4x4.CreateTranslation(at);
        b.AddBox(new Vector3(0f, 6.45f, -0.8f), new Vector3(0.1f, 0.1f, 1.6f), Pole, BoxFaces.All, m);
        b.AddBox(new Vector3(0f, 6.35f, -1.55f), new Vector3(0.35f, 0.18f, 0.6f), Pole, BoxFaces.AllButBottom, m);
        b.Glowing = true;
        b.AddBox(new Vector3(0f, 6.25f, -1.55f), new Vector3(0.3f, 0.02f, 0.5f), LampGlow, BoxFaces.Bottom, m);
        b.Glowing = false;
    }

    /// <summary>
    /// A shelter on the pavement beside a stop: blue frame, roof, bench, and a pole with the round
    /// bus sign at its front end. The glass back wall is see-through, so it is its own object.
    /// </summary>
    public static void Shelter(MeshBuilder b, SceneObject glassParent, TownPlace stop)
    {
        var right = TownLayout.RightOf(stop.Direction);
        var at = stop.Kerbside + (right * 0.3f);
        var m = Matrix4x4.CreateFromQuaternion(stop.Rotation) * Matrix4x4.CreateTranslation(at + new Vector3(0f, TownLayout.KerbHeight, 0f));
        // In the stop's frame: forward -Z along the road, +X away from the road.
        const float length = 4.2f;
        const float depth = 1.5f;
        foreach (float z in (float[])[-length / 2f, length / 2f])
        {
            foreach (float x in (float[])[-depth / 2f, depth / 2f])
            {
                b.AddBox(new Vector3(x, 1.2f, z), new Vector3(0.1f, 2.4f, 0.1f), ShelterFrame, BoxFaces.Sides, m);
            }
        }
        b.AddBox(new Vector3(0f, 2.45f, 0f), new Vector3(depth + 0.4f, 0.12f, length + 0.4f), ShelterFrame, BoxFaces.All, m);
        b.AddBox(new Vector3(depth / 2f - 0.25f, 0.45f, 0f), new Vector3(0.4f, 0.08f, length - 0.6f), Bench, BoxFaces.All, m);
        b.AddBox(new Vector3(depth / 2f - 0.25f, 0.22f, 0f), new Vector3(0.3f, 0.44f, 0.1f), Pole, BoxFaces.Sides, m);
        // The sign pole at the front end, on the kerb.
        var pole = Vector3.Transform(new Vector3(-depth / 2f - 0.3f, 0f, -length / 2f - 1f), m);
        b.AddPrism(pole, 0.06f, 0.06f, 2.9f, 6, Pole, withTop: false);
        var sm = Matrix4x4.CreateFromQuaternion(stop.Rotation) * Matrix4x4.CreateTranslation(pole);
        SignDisc(b, sm, new Vector3(0f, 2.9f, 0f), AtlasTile.BusSign);

        var glass = Props.Props.Box(glassParent, stop.Name + "Glass", Color.Hex("#A8D4F0").WithAlpha(0.35f), Vector3.Zero, new Vector3(0.04f, 1.9f, length - 0.2f));
        glass.Transform.SetPositionAndRotation(Vector3.Transform(new Vector3(depth / 2f, 1.3f, 0f), m), stop.Rotation);
    }

    /// <summary>
    /// The solid parts of a stop's shelter: a box the size of its roof with a round post at each
    /// end (a bus glances off), and the round sign pole.
    /// </summary>
    public static void ShelterSolids(TownPlace stop, List<(Vector3 Centre, Vector3 Size)> solids, List<(Vector3 Foot, float Radius, float Height)> posts)
    {
        var right = TownLayout.RightOf(stop.Direction);
        var at = stop.Kerbside + (right * 0.3f);
        var m = Matrix4x4.CreateFromQuaternion(stop.Rotation) * Matrix4x4.CreateTranslation(at + new Vector3(0f, TownLayout.KerbHeight, 0f));
        const float length = 4.2f;
        const float depth = 1.5f;
        bool alongX = MathF.Abs(stop.Direction.X) > 0.5f;
        var size = new Vector3(depth + 0.2f, 2.6f, length);
        solids.Add((Vector3.Transform(new Vector3(0f, 1.3f, 0f), m), alongX ? new Vector3(size.Z, size.Y, size.X) : size));
        foreach (float z in (float[])[-length / 2f, length / 2f])
        {
            posts.Add((Vector3.Transform(new Vector3(0f, 0f, z), m), (depth / 2f) + 0.1f, 2.6f));
        }
        posts.Add((Vector3.Transform(new Vector3(-depth / 2f - 0.3f, 0f, -length / 2f - 1f), m), 0.2f, 2.9f));
    }

    /// <summary>A square sign with a round picture on both faces, facing along the frame's X (across the road).</summary>
    public static void SignDisc(MeshBuilder b, Matrix4x4 m, Vector3 centre, AtlasTile tile, float size = 0.7f)
    {
        float h = size / 2f;
        var uv = TownAtlas.Uv(tile);
        Vector3 P(float y, float z, float x) => Vector3.Transform(centre + new Vector3(x, y, z), m);
        // Facing the way traffic comes from (+Z in the frame) and the other way.
        b.AddQuad(P(-h, 0.03f, -h), P(-h, 0.03f, h), P(h, 0.03f, h), P(h, 0.03f, -h), Color.White, uv);
        b.AddQuad(P(-h, -0.03f, h), P(-h, -0.03f, -h), P(h, -0.03f, -h), P(h, -0.03f, h), Color.White, uv);
    }
}
