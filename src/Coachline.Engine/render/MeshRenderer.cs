namespace Coachline.Engine;

/// <summary>Draws a mesh with a material at its object's transform while the object is active.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh Mesh { get; set; } = Mesh.Box;

    public Material Material { get; set; } = new("Default", Color.White);

    public bool Enabled { get; set; } = true;

    /// <summary>Left out of the minimap camera's picture (labels, the sky dome).</summary>
    public bool HiddenOnMinimap { get; set; }
}
