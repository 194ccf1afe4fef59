namespace Coachline.Engine;

/// <summary>How a marker looks on the minimap.</summary>
public sealed class MinimapIcon
{
    public Color Color { get; set; } = Color.Hex("#FFC928");

    /// <summary>Width and height in canvas units.</summary>
    public float Size { get; set; } = 16f;

    /// <summary>The picture; none draws a ringed dot.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Pinned to the map's edge, pointing the way, when the marker lies beyond the view.</summary>
    public bool ClampToEdge { get; set; } = true;
}
