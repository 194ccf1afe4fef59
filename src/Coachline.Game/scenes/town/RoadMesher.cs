using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Scenes.Props;

namespace Coachline.Game.Scenes.Town;

/// <summary>Asphalt, lane markings, zebra crossings, junctions with rounded kerbs, and the raised pavements.</summary>
internal static class RoadMesher
{
    public const float AsphaltY = 0.02f;
    public const float MarkY = 0.035f;
    private const float PieceLength = 40f;

    private static readonly Color Asphalt = Color.Hex("#4A4E57");
    private static readonly Color Line = Color.Hex("#F5F1E6");
    private static readonly Color Yellow = Color.Hex("#F2C230");
    private static readonly Color PavementTop = Color.Hex("#C9C3B8");
    private static readonly Color KerbFace = Color.Hex("#A9A49B");

    public static void Build(TownChunks chunks)
    {
        foreach (var road in TownLayout.Roads)
        {
            Road(chunks, road);
        }
        foreach (var junction in TownLayout.Junctions)
        {
            Junction(chunks, junction);
        }
        foreach (var place in TownLayout.AllPlaces)
        {
            if (place.Kind == TownPlaceKind.Stop)
            {
                StopBox(chunks, place);
            }
        }
    }

    /// <summary>A flat quad on the ground along a road: from distance d0 to d1, from side offset s0 to s1 (right of forward is positive).</summary>
    public static void Strip(MeshBuilder b, TownRoad road, float d0, float d1, float s0, float s1, float y, Color color, Vector4 uv = default)
    {
        var r = road.Right;
        var up = new Vector3(0f, y, 0f);
        var a = road.CentreAt(d0) + (r * s0) + up;
        var bb = road.CentreAt(d0) + (r * s1) + up;
        var c = road.CentreAt(d1) + (r * s1) + up;
        var d = road.CentreAt(d1) + (r * s0) + up;
        // Counter-clockwise seen from above whichever way the road runs.
        if (Vector3.Dot(Vector3.Cross(bb - a, d - a), Vector3.UnitY) >= 0f)
        {
            b.AddQuad(a, bb, c, d, color, uv);
        }
        else
        {
            b.AddQuad(a, d, c, bb, color, uv);
        }
    }

    private static void Road(TownChunks chunks, TownRoad road)
    {
        float half = TownLayout.RoadWidth / 2f;
        for (float d = road.StartDistance; d < road.EndDistance - 0.01f; d += PieceLength)
        {
            float e = MathF.Min(d + PieceLength, road.EndDistance);
            var b = chunks.At(road.CentreAt((d + e) / 2f), ChunkLayer.Road);
            // Edge lines, and the dashed centre line: 3 m of paint, 6 m of gap; the paint goes in
            // before the asphalt under it, which the depth test then skips there.
            Strip(b, road, d, e, -half + 0.25f, -half + 0.4f, MarkY, Line);
            Strip(b, road, d, e, half - 0.4f, half - 0.25f, MarkY, Line);
            for (float m = d + 1.5f; m + 3f <= e; m += 9f)
            {
                Strip(b, road, m, m + 3f, -0.08f, 0.08f, MarkY, Line);
            }
            Strip(b, road, d, e, -half, half, AsphaltY, Asphalt);
            Pavement(b, road, d, e, 1f);
            Pavement(b, road, d, e, -1f);
        }
        // Zebra crossings just outside each junction.
        foreach (float start in (float[])[road.StartDistance + 1.5f, road.EndDistance - 5.5f])
        {
            var b = chunks.At(road.CentreAt(start), ChunkLayer.Road);
            for (float s = -half + 0.6f; s < half - 0.5f; s += 1.2f)
            {
                Strip(b, road, start, start + 4f, s, s + 0.6f, MarkY, Line);
            }
        }
    }

    /// <summary>
    /// The pavement on one side (+1 right of forward, -1 left): a raised top and the kerb's face
    /// toward the road, lowered to a ramp-free driveway where a vehicle must cross it.
    /// </summary>
    private static void Pavement(MeshBuilder b, TownRoad road, float d0, float d1, float side)
    {
        foreach (var (from, to) in Driveways(road, side))
        {
            if (from < d1 && to > d0)
            {
                if (from > d0)
                {
                    Pavement(b, road, d0, from, side);
                }
                PavementPiece(b, road, MathF.Max(d0, from), MathF.Min(d1, to), side, AsphaltY + 0.01f);
                if (to < d1)
                {
                    Pavement(b, road, to, d1, side);
                }
                return;
            }
        }
        PavementPiece(b, road, d0, d1, side, TownLayout.KerbHeight);
    }

    /// <summary>Stretches of a road's pavement lowered to road level: the service bay's door.</summary>
    public static IEnumerable<(float From, float To)> Driveways(TownRoad road, float side)
    {
        var bay = TownLayout.Places["ServiceBay"];
        if (road == bay.Road && side == (bay.Forward ? 1f : -1f))
        {
            float half = (TownLayout.ServiceBayWidth / 2f) + 1f;
            yield return (bay.Distance - half, bay.Distance + half);
        }
    }

    private static void PavementPiece(MeshBuilder b, TownRoad road, float d0, float d1, float side, float h)
    {
        float kerb = TownLayout.RoadWidth / 2f;
        float outer = kerb + TownLayout.PavementWidth;
        float s0 = side * kerb;
        float s1 = side * outer;
        // Paving slabs: one picture every three metres, as the atlas does not repeat.
        for (float d = d0; d < d1 - 0.01f; d += TownLayout.PavementWidth)
        {
            Strip(b, road, d, MathF.Min(d + TownLayout.PavementWidth, d1), MathF.Min(s0, s1), MathF.Max(s0, s1), h, PavementTop, TownAtlas.Uv(AtlasTile.Paving));
        }
        if (h <= AsphaltY + 0.02f)
        {
            return;
        }
        // The kerb face: from the asphalt up to the pavement, facing the road.
        var r = road.Right * side;
        var p0 = road.CentreAt(d0) + (r * kerb);
        var p1 = road.CentreAt(d1) + (r * kerb);
        var hi = new Vector3(0f, h, 0f);
        RoadMesher.AddFacing(b, [p0, p1, p1 + hi, p0 + hi], KerbFace, -r);
    }

    private static void Junction(TownChunks chunks, TownJunction junction)
    {
        var b = chunks.At(junction.Position, ChunkLayer.Road);
        float e = TownJunction.HalfExtent;
        float r = TownLayout.CornerRadius;
        var rim = new List<Vector3>();
        // Counter-clockwise seen from above (east, north, west, south): each corner is an arc bowing in.
        (float X, float Z)[] corners = [(1f, -1f), (-1f, -1f), (-1f, 1f), (1f, 1f)];
        var c0 = junction.Position;
        foreach (var (sx, sz) in corners)
        {
            var centre = c0 + new Vector3(sx * e, AsphaltY, sz * e);
            // Round the corner from one arm's edge to the next arm's, counter-clockwise.
            bool reversed = sx * sz > 0f;
            for (int k = 0; k <= 6; k++)
            {
                float t = reversed ? 1f - (k / 6f) : k / 6f;
                float angle = (MathF.PI / 2f) * t;
                var fromCentre = new Vector3(-sx * MathF.Sin(angle), 0f, -sz * MathF.Cos(angle)) * r;
                rim.Add(centre + fromCentre);
            }
            // Pavement on the corner: a band from the kerb arc outward (toward the corner centre).
            for (int k = 0; k < 6; k++)
            {
                float a0 = (MathF.PI / 2f) * k / 6f;
                float a1 = (MathF.PI / 2f) * (k + 1) / 6f;
                var d0 = new Vector3(-sx * MathF.Sin(a0), 0f, -sz * MathF.Cos(a0));
                var d1 = new Vector3(-sx * MathF.Sin(a1), 0f, -sz * MathF.Cos(a1));
                var top = new Vector3(0f, TownLayout.KerbHeight - AsphaltY, 0f);
                float inner = r - TownLayout.PavementWidth;
                var q = new[] { centre + (d0 * r) + top, centre + (d1 * r) + top, centre + (d1 * inner) + top, centre + (d0 * inner) + top };
                AddUp(b, q, PavementTop, TownAtlas.Uv(AtlasTile.Paving));
                var f = new[] { centre + (d0 * r), centre + (d1 * r), centre + (d1 * r) + top, centre + (d0 * r) + top };
                AddFacing(b, f, KerbFace, c0 - centre);
            }
        }
        // Rim order: corner by corner; make sure it winds counter-clockwise.
        var fan = new List<Vector3>(rim);
        if (SignedArea(fan) < 0f)
        {
            fan.Reverse();
        }
        b.AddFan(c0 + new Vector3(0f, AsphaltY, 0f), fan, Asphalt);
    }

    private static float SignedArea(List<Vector3> rim)
    {
        // Counter-clockwise seen from above (x right, -z up) is positive.
        float area = 0f;
        for (int i = 0; i < rim.Count; i++)
        {
            var p = rim[i];
            var q = rim[(i + 1) % rim.Count];
            area += (p.X * -q.Z) - (q.X * -p.Z);
        }
        return area;
    }

    /// <summary>A quad facing up, whichever order its corners came in.</summary>
    public static void AddUp(MeshBuilder b, Vector3[] q, Color color, Vector4 uv = default)
    {
        if (Vector3.Dot(Vector3.Cross(q[1] - q[0], q[3] - q[0]), Vector3.UnitY) >= 0f)
        {
            b.AddQuad(q[0], q[1], q[2], q[3], color, uv);
        }
        else
        {
            b.AddQuad(q[0], q[3], q[2], q[1], color, uv);
        }
    }

    /// <summary>A quad facing along <paramref name="toward"/>, whichever order its corners came in.</summary>
    public static void AddFacing(MeshBuilder b, Vector3[] q, Color color, Vector3 toward, Vector4 uv = default)
    {
        if (Vector3.Dot(Vector3.Cross(q[1] - q[0], q[3] - q[0]), toward) >= 0f)
        {
            b.AddQuad(q[0], q[1], q[2], q[3], color, uv);
        }
        else
        {
            b.AddQuad(q[1], q[0], q[3], q[2], color, uv);
        }
    }

    private static void StopBox(TownChunks chunks, TownPlace stop)
    {
        // A yellow box in the lane where the bus halts.
        var b = chunks.At(stop.Position, ChunkLayer.Road);
        var road = stop.Road;
        float s = stop.Forward ? 1f : -1f;
        float lane0 = s * 0.4f;
        float lane1 = s * (TownLayout.RoadWidth / 2f - 0.5f);
        float lo = MathF.Min(lane0, lane1);
        float hi = MathF.Max(lane0, lane1);
        float d0 = stop.Distance - 8f;
        float d1 = stop.Distance + 8f;
        Strip(b, road, d0, d1, lo, lo + 0.2f, MarkY + 0.002f, Yellow);
        Strip(b, road, d0, d1, hi - 0.2f, hi, MarkY + 0.002f, Yellow);
        Strip(b, road, d0, d0 + 0.2f, lo, hi, MarkY + 0.002f, Yellow);
        Strip(b, road, d1 - 0.2f, d1, lo, hi, MarkY + 0.002f, Yellow);
        for (float d = d0 + 1f; d < d1 - 0.8f; d += 1.6f)
        {
            Strip(b, road, d, d + 0.18f, lo, hi, MarkY + 0.001f, Yellow.WithAlpha(1f) * 0.9f);
        }
    }
}
