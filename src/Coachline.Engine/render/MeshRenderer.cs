namespace Coachline.Engine;

/// <summary>Draws a mesh with a material at its object's transform while the object is active.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh Mesh { get; set; } = Mesh.Box;

    public Material Material { get; set; } = new("Default", Color.White);

    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled != value)
            {
                _enabled = value;
                if (IsAttached)
                {
                    Host.ActivationVersion++;
                }
            }
        }
    }

    /// <summary>
    /// Never moves, changes mesh or material after its scene is built (roads, kerbs, houses,
    /// trees): the renderer may merge it with the scene's other static objects into a few
    /// large meshes. Switching it on and off is fine.
    /// </summary>
    public bool Static { get; set; }

    /// <summary>Left out of the minimap camera's picture (labels, the sky dome).</summary>
    public bool HiddenOnMinimap { get; set; }
}
