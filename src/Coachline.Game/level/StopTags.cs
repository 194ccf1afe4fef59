namespace Coachline.Game.Level;

/// <summary>The tags of the zones where the bus stops for a cut-scene: pick-ups, drop-offs, fuel, the service bay and the finish.</summary>
public static class StopTags
{
    public static bool IsStop(string? tag) => ZoneKinds.Of(tag)?.IsStop ?? false;
}
