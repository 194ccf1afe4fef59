using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Scenes.Props;

/// <summary>
/// The small cars of the town's traffic, low-poly and built in one piece: a body with a bonnet
/// and a boot, a cabin with tinted windows all round, four wheels with hubs, bumpers, number
/// plates, and lamps that shine. Faces -Z, 4.2 m long, wheels on the ground at y = 0. Two
/// shapes: a saloon and a hatchback (shorter boot, taller cabin). The meshes never change
/// relative to the car, so the renderer keeps them on the graphics card.
/// </summary>
public static class TownCarModel
{
    public const float Length = 4.2f;
    public const float Width = 1.8f;

    /// <summary>Paints the traffic is sprayed in, one a car round the list.</summary>
    public static readonly Color[] Paints =
    [
        Color.Hex("#C62828"), Color.Hex("#1565C0"), Color.Hex("#F9A825"), Color.Hex("#2E7D32"),
        Color.Hex("#ECEFF1"), Color.Hex("#6A1B9A"), Color.Hex("#37474F"), Color.Hex("#EF6C00"),
    ];

    private static readonly Material Plain = new("TownCar", Color.White);
    private static readonly Color Glass = Color.Hex("#22374D");
    private static readonly Color Tyre = Color.Hex("#1E1F22");
    private static readonly Color Hub = Color.Hex("#B0B7BF");
    private static readonly Color Trim = Color.Hex("#2A2D33");
    private static readonly Color Plate = Color.Hex("#F4F1E6");
    private static readonly Color Headlamp = Color.Hex("#FFF6D5");
    private static readonly Color Taillamp = Color.Hex("#E53935");

    /// <summary>A car under <paramref name="parent"/>, all in one mesh on its own object.</summary>
    public static SceneObject Build(SceneObject parent, string name, Color paint, bool hatchback)
    {
        var root = parent.CreateChild(name);
        var body = new MeshBuilder();
        Shell(body, paint, hatchback);
        foreach (float x in (float[])[-1f, 1f])
        {
            foreach (float z in (float[])[-1.35f, 1.3f])
            {
                Wheel(body, new Vector3(x * ((Width / 2f) - 0.12f), 0.33f, z), x);
            }
        }
        // The lamps shine by themselves: faces without a normal are not shaded.
        body.Glowing = true;
        Lamps(body);
        body.Glowing = false;
        var mesh = body.ToMesh();
        mesh.Static = true;
        root.AddComponent(new MeshRenderer { Mesh = mesh, Material = Plain });
        return root;
    }

    private static void Shell(MeshBuilder b, Color paint, bool hatchback)
    {
        float hw = Width / 2f;
        float half = Length / 2f;
        var dark = Color.Lerp(paint, Color.Black, 0.25f);
        // The lower body: sills to the waist, the full length.
        b.AddBox(new Vector3(0f, 0.58f, 0f), new Vector3(Width, 0.5f, Length - 0.1f), paint, BoxFaces.Sides | BoxFaces.Bottom);
        // Bonnet and boot lids, a touch lower at the ends so the nose reads as sloped.
        var below = new Vector3(0f, 0f, 0f);
        Quad(b, new Vector3(-hw, 0.83f, -half + 0.05f), new Vector3(hw, 0.83f, -half + 0.05f), new Vector3(hw, 0.9f, -0.75f), new Vector3(-hw, 0.9f, -0.75f), paint, below);
        float rearEnd = hatchback ? 1.45f : 1.05f;
        Quad(b, new Vector3(-hw, 0.9f, rearEnd), new Vector3(hw, 0.9f, rearEnd), new Vector3(hw, 0.86f, half - 0.05f), new Vector3(-hw, 0.86f, half - 0.05f), paint, below);
        b.AddBox(new Vector3(0f, 0.865f, -0.75f / 2f + (rearEnd / 2f)), new Vector3(Width, 0.07f, rearEnd + 0.75f), paint, BoxFaces.Top);
        // The cabin: a roof narrower than the waist, with glass sloping to it on all four sides.
        float roofFront = hatchback ? -0.35f : -0.25f;
        float roofBack = hatchback ? 1.35f : 0.75f;
        float roofY = hatchback ? 1.5f : 1.42f;
        float waist = 0.9f;
        float inset = 0.16f;
        var wf = new Vector3(0f, waist, -0.75f);
        var wb = new Vector3(0f, waist, rearEnd);
        Vector3 W(float side, Vector3 at) => at with { X = side * (hw - 0.04f) };
        Vector3 R(float side, float z) => new(side * (hw - inset), roofY, z);
        // Windscreen, rear window and the side windows.
        var cabin = new Vector3(0f, waist, (roofFront + roofBack) / 2f);
        Quad(b, W(-1f, wf), W(1f, wf), R(1f, roofFront), R(-1f, roofFront), Glass, cabin);
        Quad(b, W(1f, wb), W(-1f, wb), R(-1f, roofBack), R(1f, roofBack), Glass, cabin);
        Quad(b, W(1f, wf), W(1f, wb), R(1f, roofBack), R(1f, roofFront), Glass, cabin);
        Quad(b, W(-1f, wb), W(-1f, wf), R(-1f, roofFront), R(-1f, roofBack), Glass, cabin);
        // Pillars between the side windows, in the paint, and the roof.
        float mid = (roofFront + roofBack) / 2f;
        foreach (float side in (float[])[-1f, 1f])
        {
            var pillar = new Vector3(side * (hw - (inset / 2f) - 0.02f), (waist + roofY) / 2f, mid + 0.1f);
            b.AddBox(pillar, new Vector3(0.06f, roofY - waist, 0.12f), dark, BoxFaces.Sides);
        }
        b.AddBox(new Vector3(0f, roofY + 0.03f, (roofFront + roofBack) / 2f), new Vector3(Width - (2f * inset) + 0.02f, 0.06f, roofBack - roofFront + 0.04f), paint, BoxFaces.AllButBottom);
        // Bumpers, plates, grille and the dark sills.
        b.AddBox(new Vector3(0f, 0.42f, -half - 0.02f), new Vector3(Width + 0.04f, 0.18f, 0.14f), Trim);
        b.AddBox(new Vector3(0f, 0.42f, half + 0.02f), new Vector3(Width + 0.04f, 0.18f, 0.14f), Trim);
        b.AddBox(new Vector3(0f, 0.42f, -half - 0.1f), new Vector3(0.5f, 0.12f, 0.02f), Plate, BoxFaces.Front);
        b.AddBox(new Vector3(0f, 0.62f, half + 0.01f), new Vector3(0.5f, 0.12f, 0.02f), Plate, BoxFaces.Back);
        b.AddBox(new Vector3(0f, 0.66f, -half - 0.01f), new Vector3(0.8f, 0.14f, 0.02f), Trim, BoxFaces.Front);
        b.AddBox(new Vector3(0f, 0.36f, 0f), new Vector3(Width + 0.02f, 0.12f, Length - 1.9f), Trim, BoxFaces.Sides);
    }

    /// <summary>A quad wound so it faces away from <paramref name="inside"/>, whichever order its corners come in.</summary>
    private static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color color, Vector3 inside)
    {
        var normal = Vector3.Cross(p1 - p0, p3 - p0);
        var middle = (p0 + p1 + p2 + p3) / 4f;
        if (Vector3.Dot(normal, middle - inside) >= 0f)
        {
            b.AddQuad(p0, p1, p2, p3, color);
        }
        else
        {
            b.AddQuad(p3, p2, p1, p0, color);
        }
    }

    private static void Triangle(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Color color, Vector3 inside)
    {
        var normal = Vector3.Cross(p1 - p0, p2 - p0);
        if (Vector3.Dot(normal, ((p0 + p1 + p2) / 3f) - inside) >= 0f)
        {
            b.AddTriangle(p0, p1, p2, color);
        }
        else
        {
            b.AddTriangle(p2, p1, p0, color);
        }
    }

    private static void Wheel(MeshBuilder b, Vector3 centre, float side)
    {
        // A short cylinder lying across the car, the hub on the outer face.
        var m = Matrix4x4.CreateRotationZ(side * -MathF.PI / 2f) * Matrix4x4.CreateTranslation(centre);
        const int sides = 10;
        const float radius = 0.33f;
        const float width = 0.22f;
        var rimOut = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            var p0 = new Vector3(MathF.Cos(a) * radius, -width / 2f, MathF.Sin(a) * radius);
            float a1 = (i + 1) * MathF.Tau / sides;
            var p1 = new Vector3(MathF.Cos(a1) * radius, -width / 2f, MathF.Sin(a1) * radius);
            var up = new Vector3(0f, width, 0f);
            Quad(b, T(p1), T(p0), T(p0 + up), T(p1 + up), Tyre, centre);
            rimOut[i] = T(p0 + up);
        }
        var outer = T(new Vector3(0f, width / 2f, 0f));
        for (int i = 0; i < sides; i++)
        {
            Triangle(b, outer, rimOut[(i + 1) % sides], rimOut[i], Tyre, centre);
        }
        // The hub cap, a smaller disc a little proud of the tyre's face.
        var hubRim = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            hubRim[i] = T(new Vector3(MathF.Cos(a) * radius * 0.55f, (width / 2f) + 0.03f, MathF.Sin(a) * radius * 0.55f));
        }
        var hub = T(new Vector3(0f, (width / 2f) + 0.03f, 0f));
        for (int i = 0; i < sides; i++)
        {
            Triangle(b, hub, hubRim[(i + 1) % sides], hubRim[i], Hub, centre);
        }
        Vector3 T(Vector3 p) => Vector3.Transform(p, m);
    }

    private static void Lamps(MeshBuilder b)
    {
        float half = Length / 2f;
        foreach (float x in (float[])[-1f, 1f])
        {
            b.AddBox(new Vector3(x * 0.62f, 0.68f, -half - 0.01f), new Vector3(0.34f, 0.14f, 0.02f), Headlamp, BoxFaces.Front);
            b.AddBox(new Vector3(x * 0.66f, 0.72f, half + 0.01f), new Vector3(0.3f, 0.14f, 0.02f), Taillamp, BoxFaces.Back);
        }
    }
}
