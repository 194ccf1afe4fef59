using System.Runtime.CompilerServices;

namespace Coachline.Engine;

/// <summary>
/// Shows its object on the minimap while the object is active and <see cref="IconData"/>
/// is set; clearing the icon data takes the marker off the map.
/// </summary>
public sealed class MinimapMarker : Behaviour
{
    private static readonly ConditionalWeakTable<GameHost, List<MinimapMarker>> Registries = [];

    public MinimapIcon? IconData { get; set; } = new();

    /// <summary>On the map now: active, enabled and with icon data.</summary>
    public bool IsShown => IsActiveAndEnabled && IconData is not null;

    internal static List<MinimapMarker> Registered(GameHost host) => Registries.GetValue(host, static _ => []);

    protected internal override void OnEnable() => Registered(Host).Add(this);

    protected internal override void OnDisable() => Registered(Host).Remove(this);
}
