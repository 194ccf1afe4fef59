namespace Coachline.Engine;

/// <summary>Draws a mesh with a material at its object's transform while the object is active.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh Mesh { get; set; } = Mesh.Box;

    private Material _material = new("Default", Color.White);
    private bool _ownsMaterial;

    /// <summary>The material drawn with; often shared by many renderers.</summary>
    public Material Material
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own copy of its material, made on first use, so a change here (a scrolling
    /// offset) leaves every other renderer of the shared material as it was.
    /// </summary>
    public Material OwnMaterial
    {
        get
        {
            if (!_ownsMaterial)
            {
                _material = new Material(_material);
                _ownsMaterial = true;
            }
            return _material;
        }
    }

    public bool Enabled { get; set; } = true;

    /// <summary>Left out of the minimap camera's picture (labels, the sky dome).</summary>
    public bool HiddenOnMinimap { get; set; }
}
