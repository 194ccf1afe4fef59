namespace Coachline.Game.Level;

/// <summary>The tags of the zones where the bus stops for a cut-scene: pick-ups, drop-offs, fuel, the service bay and the finish.</summary>
public static class StopTags
{
    public static bool IsStop(string tag) =>
        tag is "Pick" or "PickL2" or "Mid_CubeL1" or "Mid_CubeL3" or "Mid_CubeL4" or "Drop_CubeL3_1" or "Finish_CubeL2" or "FuelTriggerL2" or "TextureChange";
}
