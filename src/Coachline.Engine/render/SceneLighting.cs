namespace Coachline.Engine;

/// <summary>A scene's sky, fog and ambient light.</summary>
public sealed class SceneLighting
{
    public Color SkyTop { get; set; } = Color.Hex("#4A90D9");

    public Color SkyHorizon { get; set; } = Color.Hex("#CFE6F7");

    public Color Ambient { get; set; } = new(0.45f, 0.47f, 0.52f);

    public bool Fog { get; set; } = true;

    public Color FogColor { get; set; } = Color.Hex("#CFE6F7");

    /// <summary>Distance at which fog starts, and at which it hides everything.</summary>
    public float FogStart { get; set; } = 80f;

    public float FogEnd { get; set; } = 300f;

    /// <summary>
    /// The sky's material: its main picture (clouds) is drawn on a dome around the camera, turned
    /// about the vertical by its "_Rotation" value in degrees. Null draws the plain gradient.
    /// </summary>
    public Material? SkyMaterial { get; set; }

    public const string SkyRotationKey = "_Rotation";
}
