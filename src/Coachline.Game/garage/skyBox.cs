#pragma warning disable IDE1006 // names the scenes know
using Coachline.Engine;

namespace Coachline.Game.Garage;

/// <summary>Turns the scene's sky slowly about the vertical, with the game's (scaled) clock.</summary>
public sealed class skyBox : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 2f;

    protected override void Update()
    {
        SceneObject.Scene.Lighting.SkyMaterial?.SetFloat(SceneLighting.SkyRotationKey, (float)(Time.TotalTime * rotationSpeed));
    }
}
