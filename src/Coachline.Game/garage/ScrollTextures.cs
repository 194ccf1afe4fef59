#pragma warning disable IDE1006 // names the scenes know
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Garage;

/// <summary>Slides the picture of its own surface along the picture's first axis (flowing water, a moving belt).</summary>
public class ScrollTextures : Behaviour
{
    /// <summary>Ten makes one picture width a second.</summary>
    public float scrollSpeed;

    public float offset;

    private Material? _own;

    protected override void Start()
    {
        // The renderer's own copy: the shared material on other surfaces stays still.
        _own = GetComponent<MeshRenderer>()?.OwnMaterial;
    }

    protected override void Update()
    {
        offset += Time.DeltaTime * scrollSpeed / 10f;
        _own?.SetTextureOffset(Material.MainTextureSlot, Offset(offset));
    }

    protected virtual Vector2 Offset(float value) => new(value, 0f);
}
