using System.Numerics;

namespace Coachline.Engine;

/// <summary>Something traffic stops for: the player's bus. A rectangle seen from above, centred on its object.</summary>
public sealed class TrafficObstacle : Behaviour
{
    /// <summary>Half the width (X) and half the length (Y) of the footprint, in world units.</summary>
    public Vector2 HalfSize { get; set; } = new(1.3f, 6f);

    protected internal override void OnEnable() => TrafficRegistry.For(Host).Obstacles.Add(this);

    protected internal override void OnDisable() => TrafficRegistry.For(Host).Obstacles.Remove(this);
}
