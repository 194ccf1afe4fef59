using System.Numerics;

namespace Coachline.Game.Scenes.Town;

/// <summary>A crossing or corner of the road network: a square of asphalt with rounded kerb corners.</summary>
public sealed record TownJunction(string Name, Vector3 Position)
{
    /// <summary>Half the side of the junction's asphalt square: half a road plus the kerb's corner radius.</summary>
    public static float HalfExtent => (TownLayout.RoadWidth / 2f) + TownLayout.CornerRadius;
}
