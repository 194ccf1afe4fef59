/*
 * Lays the canal's static geometry into the town's chunk builders and hangs the water from the
 * scene root as a separate object. Build is the entry point: for both banks it sets the wall, then
 * the coping, then the railings, and afterwards it adds the bridges and the water. UnderBridge
 * decides where coping and railings break, each with its own margin, so a change there moves both.
 * Collision boxes come from the railings alone, appended to the caller's solids list.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Garage;
using Coachline.Game.Scenes.Props;

namespace Coachline.Game.Scenes.Town;

/// <summary>The canal across the town: stone walls, railings along both banks, the three bridges and the flowing water.</summary>
internal static class CanalMesher
{
    private static readonly Color Stone = Color.Hex("#A39E93");
    private static readonly Color Coping = Color.Hex("#CFCAC0");
    private static readonly Color Rail = Color.Hex("#3C4A5C");
    private static readonly Color Parapet = Color.Hex("#BDB6A8");

    /// <summary>
    /// Side is -1 or 1 and picks the bank; the same sign, used as a Z offset elsewhere, points from
    /// the bank away from the water.
    /// </summary>
    public static float BankZ(float side) => TownLayout.CanalZ + (side * TownLayout.CanalWidth / 2f);

    /// <summary>True where a road crosses the canal, between its pavements' outer edges (plus a margin).</summary>
    public static bool UnderBridge(float x, float margin = 0.5f)
    {
        foreach (var road in TownLayout.Roads)
        {
            // A road counts when it runs mainly along Z, so its start's X stands for its whole
            // length.
            if (MathF.Abs(road.Direction.Z) > 0.5f && MathF.Abs(x - road.From.Position.X) < (TownLayout.RoadWidth / 2f) + TownLayout.PavementWidth + margin)
            {
                return true;
            }
        }
        return false;
    }

    public static void Build(TownChunks chunks, SceneObject root, List<(Vector3 Centre, Vector3 Size)> solids)
    {
        float half = TownLayout.GroundHalfSize.X;
        // Puts the wall's foot 0.6 below the water surface, so no gap shows at the waterline.
        float depth = -TownLayout.WaterLevel + 0.6f;
        const float step = 40f;
        foreach (float side in (float[])[-1f, 1f])
        {
            float z = BankZ(side);
            // The 0.01 slack stops rounding in the summed x from adding a sliver of wall at the
            // far end.
            for (float x = -half; x < half - 0.01f; x += step)
            {
                float x1 = MathF.Min(x + step, half);
                var b = chunks.At(new Vector3((x + x1) / 2f, 0f, z));
                // The wall faces the water (toward the canal's middle).
                var q = new[] { new Vector3(x, -depth, z), new Vector3(x1, -depth, z), new Vector3(x1, 0f, z), new Vector3(x, 0f, z) };
                RoadMesher.AddFacing(b, q, Stone, new Vector3(0f, 0f, -side));
            }
            // The coping stones along the top of the wall, broken where a bridge carries a road over.
            for (float x = -half; x < half - 0.01f; x += 2.5f)
            {
                // Tests the stone's middle with no margin, so a stone goes when its middle lies
                // between the pavements' outer edges.
                if (UnderBridge(x + 1.25f, 0f))
                {
                    continue;
                }
                var b = chunks.At(new Vector3(x, 0f, z));
                b.AddBox(new Vector3(x + 1.25f, 0.05f, z + (side * 0.4f)), new Vector3(2.5f, 0.1f, 0.8f), Coping, BoxFaces.Top | BoxFaces.Front | BoxFaces.Back);
            }
            // Railings along the bank, broken where the bridges carry the roads.
            float start = float.NaN;
            // Walks the bank in post spacings; start holds the first open post of the current run,
            // and NaN means no run is under way.
            for (float x = -half; x <= half; x += 2.5f)
            {
                bool open = !UnderBridge(x, 1.5f);
                if (open && float.IsNaN(start))
                {
                    start = x;
                }
                // A run closes at a blocked post or at the last step along the bank. With posts
                // open at 0, 2.5 and 5 and blocked at 7.5, end steps back to 5; a run of one post
                // has no length and is dropped.
                if ((!open || x + 2.5f > half) && !float.IsNaN(start))
                {
                    float end = open ? x : x - 2.5f;
                    if (end > start)
                    {
                        RailRun(chunks, start, end, z + (side * 0.55f), solids);
                    }
                    start = float.NaN;
                }
            }
        }
        foreach (var road in TownLayout.Roads)
        {
            // The product is negative when the road's ends lie on opposite sides of Z = 0, so a
            // road that stops at or before that line gets no bridge.
            if (MathF.Abs(road.Direction.Z) > 0.5f && road.From.Position.Z * road.To.Position.Z < 0f)
            {
                Bridge(chunks, road.From.Position.X);
            }
        }
        Water(root);
    }

    private static void RailRun(TownChunks chunks, float x0, float x1, float z, List<(Vector3 Centre, Vector3 Size)> solids)
    {
        // Cuts the run into 40 m slices so that each goes to the chunk at its own middle; the
        // collision box below still spans the whole run.
        for (float x = x0; x < x1; x += 40f)
        {
            float e = MathF.Min(x + 40f, x1);
            var b = chunks.At(new Vector3((x + e) / 2f, 0f, z));
            b.AddBox(new Vector3((x + e) / 2f, 1.0f, z), new Vector3(e - x, 0.08f, 0.08f), Rail, BoxFaces.Top | BoxFaces.Front | BoxFaces.Back);
            b.AddBox(new Vector3((x + e) / 2f, 0.55f, z), new Vector3(e - x, 0.05f, 0.05f), Rail, BoxFaces.Front | BoxFaces.Back);
            for (float p = x; p <= e; p += 2.5f)
            {
                b.AddBox(new Vector3(p, 0.5f, z), new Vector3(0.08f, 1f, 0.08f), Rail, BoxFaces.Sides);
            }
        }
        solids.Add((new Vector3((x0 + x1) / 2f, 0.6f, z), new Vector3(x1 - x0, 1.2f, 0.3f)));
    }

    private static void Bridge(TownChunks chunks, float x)
    {
        var b = chunks.At(new Vector3(x, 0f, TownLayout.CanalZ));
        // Carries the parapets 2 m past the bank at both ends.
        float span = TownLayout.CanalWidth + 4f;
        float outer = (TownLayout.RoadWidth / 2f) + TownLayout.PavementWidth;
        foreach (float side in (float[])[-1f, 1f])
        {
            // Parapet walls on the pavements' outer edges.
            b.AddBox(new Vector3(x + (side * (outer + 0.2f)), 0.55f, TownLayout.CanalZ), new Vector3(0.4f, 1.1f, span), Parapet, BoxFaces.AllButBottom);
            // The deck's edge and an arch face down to the water.
            var q = new[]
            {
                new Vector3(x + (side * (outer + 0.4f)), TownLayout.WaterLevel, TownLayout.CanalZ - (TownLayout.CanalWidth / 2f)),
                new Vector3(x + (side * (outer + 0.4f)), TownLayout.WaterLevel, TownLayout.CanalZ + (TownLayout.CanalWidth / 2f)),
                new Vector3(x + (side * (outer + 0.4f)), 0.1f, TownLayout.CanalZ + (TownLayout.CanalWidth / 2f)),
                new Vector3(x + (side * (outer + 0.4f)), 0.1f, TownLayout.CanalZ - (TownLayout.CanalWidth / 2f)),
            };
            RoadMesher.AddFacing(b, q, Stone, new Vector3(side, 0f, 0f));
            // The dark panel stands 0.02 proud of the stone face, which keeps the two from
            // flickering in the depth test.
            b.AddBox(new Vector3(x + (side * (outer + 0.41f)), TownLayout.WaterLevel + 0.4f, TownLayout.CanalZ), new Vector3(0.02f, 1.2f, TownLayout.CanalWidth - 3f), Color.Hex("#5C574F"), side < 0 ? BoxFaces.Left : BoxFaces.Right);
        }
    }

    /// <summary>The water surface: its own object, so its picture can flow without touching the town's atlas.</summary>
    private static void Water(SceneObject root)
    {
        var water = root.CreateChild("CanalWater");
        var b = new MeshBuilder();
        float half = TownLayout.GroundHalfSize.X;
        float z0 = BankZ(-1f);
        float z1 = BankZ(1f);
        const float tile = 8f;
        for (float x = -half; x < half - 0.01f; x += 68f)
        {
            float e = MathF.Min(x + 68f, half);
            var y = TownLayout.WaterLevel;
            // Texture coordinates come from world position, so neighbouring quads share the same
            // value at their seam and the picture runs on unbroken, repeating every 8 m.
            b.AddQuad(new Vector3(x, y, z1), new Vector3(e, y, z1), new Vector3(e, y, z0), new Vector3(x, y, z0), Color.White,
                new Vector4(x / tile, z0 / tile, e / tile, z1 / tile));
        }
        water.AddComponent(new MeshRenderer { Mesh = b.ToMesh(), Material = new Material("CanalWater", Color.White) { MainTexture = WaterTexture.Texture } });
        water.AddComponent(new ScrollTextures { scrollSpeed = 0.8f });
    }
}
