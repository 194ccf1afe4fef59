using System.Numerics;

namespace Coachline.Game.Scenes.Town;

/// <summary>
/// The ground already taken while the town is laid out: roads with their pavements, the canal,
/// the landmarks' yards, and each building or tree as it is placed. Boxes are axis-aligned on the ground.
/// </summary>
internal sealed class TownLots
{
    private readonly List<(Vector2 Min, Vector2 Max)> _taken = [];

    public TownLots()
    {
        float edge = (TownLayout.RoadWidth / 2f) + TownLayout.PavementWidth + 0.5f;
        foreach (var road in TownLayout.Roads)
        {
            var a = road.From.Position;
            var b = road.To.Position;
            Take(new Vector2(MathF.Min(a.X, b.X) - edge, MathF.Min(a.Z, b.Z) - edge), new Vector2(MathF.Max(a.X, b.X) + edge, MathF.Max(a.Z, b.Z) + edge));
        }
        foreach (var junction in TownLayout.Junctions)
        {
            float e = TownJunction.HalfExtent + 1f;
            Take(new Vector2(junction.Position.X - e, junction.Position.Z - e), new Vector2(junction.Position.X + e, junction.Position.Z + e));
        }
        float canal = (TownLayout.CanalWidth / 2f) + 6f;
        Take(new Vector2(-1000f, TownLayout.CanalZ - canal), new Vector2(1000f, TownLayout.CanalZ + canal));
        // The landmarks' yards, in each place's frame: along the road, then how far back from the kerb.
        Yard("FuelStation", 30f, 30f);
        Yard("ServiceBay", 14f, TownLayout.PavementWidth + TownLayout.ServiceBayDepth + 3f);
        Yard("Depot", 38f, TownLayout.PavementWidth + 27f);
        Yard("Gate", 10f, 6f);
        foreach (var place in TownLayout.AllPlaces)
        {
            if (place.Kind == TownPlaceKind.Stop)
            {
                Yard(place.Name, 12f, TownLayout.PavementWidth + 3f);
            }
        }
    }

    /// <summary>Takes the ground under a box centred on <paramref name="centre"/> if it is free; false when something is already there.</summary>
    public bool Claim(Vector3 centre, Vector3 size)
    {
        var min = new Vector2(centre.X - (size.X / 2f), centre.Z - (size.Z / 2f));
        var max = new Vector2(centre.X + (size.X / 2f), centre.Z + (size.Z / 2f));
        var g = TownLayout.GroundHalfSize;
        if (min.X < -g.X || min.Y < -g.Y || max.X > g.X || max.Y > g.Y)
        {
            return false;
        }
        foreach (var (tMin, tMax) in _taken)
        {
            if (min.X < tMax.X && max.X > tMin.X && min.Y < tMax.Y && max.Y > tMin.Y)
            {
                return false;
            }
        }
        Take(min, max);
        return true;
    }

    private void Take(Vector2 min, Vector2 max) => _taken.Add((min, max));

    private void Yard(string name, float along, float back)
    {
        var place = TownLayout.Places[name];
        var right = TownLayout.RightOf(place.Direction);
        var kerb = place.Road.CentreAt(place.Distance) + (right * (TownLayout.RoadWidth / 2f));
        var a = kerb - (place.Direction * (along / 2f));
        var b = kerb + (place.Direction * (along / 2f)) + (right * back);
        Take(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z)));
    }
}
