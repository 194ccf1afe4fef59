/*
 * Registers a click handler at start that puts one picture on a vehicle's material and stores the
 * picture's name under the vehicle's number. Without a material or picture, a click changes and
 * saves nothing.
 */
#pragma warning disable IDE1006 // names the scenes know
using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline.Game.Garage;

/// <summary>A garage button that paints one vehicle's body with one picture and remembers the choice.</summary>
public sealed class TextureButton : Behaviour
{
    public Texture? sharedTexture;

    public Material? targetMaterial;

    public int playerID;

    protected override void Start()
    {
        GetComponent<Button>()?.OnClick.AddListener(ApplyTexture);
    }

    private void ApplyTexture()
    {
        if (targetMaterial is null || sharedTexture is null)
        {
            return;
        }
        targetMaterial.SetTexture(Material.MainTextureSlot, sharedTexture);
        targetMaterial.SetTexture(Material.DetailTextureSlot, sharedTexture);
        // Only the name is saved, so restoring the picture depends on finding a texture by it.
        Prefs.SetString(PrefKeys.PlayerTexture(playerID), sharedTexture.Name);
        Prefs.Flush();
    }
}
