#pragma warning disable IDE1006 // names the scenes know
using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline.Game.Garage;

/// <summary>Puts the body picture saved in the garage back on a vehicle's material when the driving scene starts.</summary>
public sealed class GameplayMaterialLoader : Behaviour
{
    public const string ResourceFolder = "Textures/";

    public Material? targetMaterial;

    public int playerID;

    protected override void Start()
    {
        string name = Prefs.GetString("Player" + playerID.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_Texture", "");
        if (name.Length == 0)
        {
            return;
        }
        var texture = TextureResources.Load(ResourceFolder + name);
        if (texture is null)
        {
            Log.Warning("Texture not found in Resources/Textures/: " + name);
            return;
        }
        targetMaterial?.SetTexture(Material.MainTextureSlot, texture);
    }
}
