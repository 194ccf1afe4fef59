using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Scenes.Props;

namespace Coachline.Game.Scenes.Town;

/// <summary>
/// Low-poly buildings merged into the town's chunks: walls in the building's colour, windows and
/// doors from the atlas, pitched or flat roofs. A building is laid out in its own frame, its front
/// facing -Z, and turned to face its street.
/// </summary>
internal static class BuildingMesher
{
    public const float FloorHeight = 3.2f;

    public static readonly Color[] WallColors =
    [
        Color.Hex("#F3E3C3"), Color.Hex("#E9B98F"), Color.Hex("#CFE3E8"), Color.Hex("#F2D0D0"),
        Color.Hex("#E8E1D2"), Color.Hex("#D8E8C8"), Color.Hex("#F6E7A8"), Color.Hex("#C9D4E8"),
    ];

    public static readonly Color[] RoofColors = [Color.Hex("#B5553C"), Color.Hex("#7D4B3A"), Color.Hex("#5E6B7A"), Color.Hex("#9C6B3C")];

    private static readonly Color Parapet = Color.Hex("#B9B3A8");
    private static readonly Color RoofFlat = Color.Hex("#8D9096");

    /// <summary>Height of a building of <paramref name="floors"/> floors up to its eaves.</summary>
    public static float Height(int floors) => floors * FloorHeight;

    /// <summary>How far a shop's awning reaches out from its front, metres.</summary>
    public const float AwningReach = 1.4f;

    public static void Build(MeshBuilder b, Vector3 centre, float heading, float width, float depth, int floors, BuildingStyle style, Random random)
    {
        var m = Matrix4x4.CreateFromQuaternion(Rotations.Yaw(heading)) * Matrix4x4.CreateTranslation(centre);
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), m);
        var wall = WallColors[random.Next(WallColors.Length)];
        if (style == BuildingStyle.Flats)
        {
            wall = Color.Lerp(Color.Hex("#B86B4B"), wall, 0.25f);
        }
        float height = Height(floors);
        float hw = width / 2f;
        float hd = depth / 2f;

        // Windows and doors on the front and both ends; the back faces a yard nobody drives past.
        // Each wall is walked to the right of someone looking at it, so its faces point outward.
        // They go in before the walls behind them, so the depth test spares the wall under each window.
        Face(b, P, hw, -hw, -hd, 0f, -1f, floors, style, wall, random, front: true);
        Face(b, P, hd, -hd, hw, 1f, 0f, floors, style, wall, random, front: false);
        Face(b, P, -hd, hd, -hw, -1f, 0f, floors, style, wall, random, front: false);
        b.AddBox(new Vector3(0f, height / 2f, 0f), new Vector3(width, height, depth), wall, BoxFaces.Sides, m);

        if (style == BuildingStyle.House)
        {
            PitchedRoof(b, P, hw, hd, height, RoofColors[random.Next(RoofColors.Length)], wall);
        }
        else
        {
            b.AddBox(new Vector3(0f, height, 0f), new Vector3(width, 0.05f, depth), RoofFlat, BoxFaces.Top, m);
            // A low parapet round the roof, and a plant box on top.
            b.AddBox(new Vector3(0f, height + 0.3f, -hd + 0.15f), new Vector3(width, 0.6f, 0.3f), Parapet, BoxFaces.AllButBottom, m);
            b.AddBox(new Vector3(0f, height + 0.3f, hd - 0.15f), new Vector3(width, 0.6f, 0.3f), Parapet, BoxFaces.AllButBottom, m);
            b.AddBox(new Vector3(-hw + 0.15f, height + 0.3f, 0f), new Vector3(0.3f, 0.6f, depth - 0.6f), Parapet, BoxFaces.AllButBottom, m);
            b.AddBox(new Vector3(hw - 0.15f, height + 0.3f, 0f), new Vector3(0.3f, 0.6f, depth - 0.6f), Parapet, BoxFaces.AllButBottom, m);
            if (style == BuildingStyle.Office || random.Next(2) == 0)
            {
                float pw = MathF.Min(4f, width * 0.4f);
                b.AddBox(new Vector3(random.Next(-1, 2) * width * 0.2f, height + 0.9f, hd * 0.3f), new Vector3(pw, 1.8f, MathF.Min(3f, depth * 0.4f)), Color.Hex("#C3C7CC"), BoxFaces.AllButBottom, m);
            }
        }
    }

    /// <summary>
    /// One wall's openings: from (<paramref name="from"/>) to (<paramref name="to"/>) along the wall at
    /// fixed <paramref name="at"/>, facing (nx, nz) in the building's frame.
    /// </summary>
    private static void Face(MeshBuilder b, Func<float, float, float, Vector3> p, float from, float to, float at, float nx, float nz, int floors, BuildingStyle style, Color wall, Random random, bool front)
    {
        float length = MathF.Abs(to - from);
        float dir = MathF.Sign(to - from);
        int bays = Math.Max(1, (int)(length / (style == BuildingStyle.Office ? 2.6f : 3.2f)));
        float bay = length / bays;
        int doorBay = front ? bays / 2 : -1;
        // Openings stand a hair off the wall.
        float off = 0.03f;
        Vector3 Pt(float along, float y) => nz != 0f
            ? p(from + (dir * along), y, at + (nz * off))
            : p(at + (nx * off), y, from + (dir * along));

        for (int floor = 0; floor < floors; floor++)
        {
            float y0 = floor * BuildingMesher.FloorHeight;
            for (int i = 0; i < bays; i++)
            {
                float c = (i + 0.5f) * bay;
                if (floor == 0 && i == doorBay)
                {
                    var doorTile = style == BuildingStyle.House ? AtlasTile.WoodDoor : AtlasTile.GlassDoor;
                    Quad(b, Pt, c - 0.65f, c + 0.65f, 0.02f, 2.3f, Color.White, doorTile);
                    continue;
                }
                if (floor == 0 && style == BuildingStyle.Shops && front)
                {
                    Quad(b, Pt, c - (bay * 0.42f), c + (bay * 0.42f), 0.35f, 2.5f, Color.White, AtlasTile.ShopWindow);
                    continue;
                }
                var tile = style switch
                {
                    BuildingStyle.Office => AtlasTile.OfficeWindow,
                    _ => AtlasTile.HouseWindow,
                };
                float w = style == BuildingStyle.Office ? bay * 0.45f : 0.8f;
                Quad(b, Pt, c - w, c + w, y0 + 0.8f, y0 + 2.5f, style == BuildingStyle.Office ? Color.White : wall, tile);
            }
        }
        if (style == BuildingStyle.Shops && front)
        {
            // The awning over the shop fronts, sloping out to the street.
            var a = Pt(0.2f, 3f);
            var bb = Pt(length - 0.2f, 3f);
            var lo = nz != 0f ? p(from + (dir * (length - 0.2f)), 2.5f, at + (nz * 1.4f)) : p(at + (nx * 1.4f), 2.5f, from + (dir * (length - 0.2f)));
            var lo0 = nz != 0f ? p(from + (dir * 0.2f), 2.5f, at + (nz * 1.4f)) : p(at + (nx * 1.4f), 2.5f, from + (dir * 0.2f));
            RoadMesher.AddUp(b, [lo0, lo, bb, a], Color.White, TownAtlas.Uv(AtlasTile.Awning));
        }
    }

    private static void Quad(MeshBuilder b, Func<float, float, Vector3> pt, float a0, float a1, float y0, float y1, Color color, AtlasTile tile)
    {
        b.AddQuad(pt(a0, y0), pt(a1, y0), pt(a1, y1), pt(a0, y1), color, TownAtlas.Uv(tile));
    }

    private static void PitchedRoof(MeshBuilder b, Func<float, float, float, Vector3> p, float hw, float hd, float eaves, Color roof, Color wall)
    {
        float rise = MathF.Min(hd, 3.5f) * 0.8f;
        float o = 0.35f;
        var ridgeL = p(-hw - o, eaves + rise, 0f);
        var ridgeR = p(hw + o, eaves + rise, 0f);
        var frontL = p(-hw - o, eaves - 0.2f, -hd - o);
        var frontR = p(hw + o, eaves - 0.2f, -hd - o);
        var backL = p(-hw - o, eaves - 0.2f, hd + o);
        var backR = p(hw + o, eaves - 0.2f, hd + o);
        var uv = TownAtlas.Uv(AtlasTile.RoofTiles);
        b.AddQuad(frontR, frontL, ridgeL, ridgeR, roof, uv);
        b.AddQuad(backL, backR, ridgeR, ridgeL, roof, uv);
        // Gable ends in the wall colour.
        b.AddTriangle(p(hw, eaves, hd), p(hw, eaves, -hd), p(hw, eaves + rise, 0f), wall);
        b.AddTriangle(p(-hw, eaves, -hd), p(-hw, eaves, hd), p(-hw, eaves + rise, 0f), wall);
    }
}
