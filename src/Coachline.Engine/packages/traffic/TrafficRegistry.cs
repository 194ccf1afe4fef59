using System.Runtime.CompilerServices;

namespace Coachline.Engine;

/// <summary>The cars and obstacles of one game, for the cars' look ahead.</summary>
internal sealed class TrafficRegistry
{
    private static readonly ConditionalWeakTable<GameHost, TrafficRegistry> Registries = [];

    public readonly List<TrafficCar> Cars = [];
    public readonly List<TrafficObstacle> Obstacles = [];

    public static TrafficRegistry For(GameHost host) => Registries.GetValue(host, static _ => new TrafficRegistry());
}
