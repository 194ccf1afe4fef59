/*
 * Repaints the bus while the service bay's screen is dark. A single random draw decides both body
 * and tyres, so the two match by list position. ApplyRandomTexture sets the texture, saves its
 * name under playerID, then hands the same index to ApplyTyreByIndex for the four wheel groups.
 */
#pragma warning disable IDE1006, CA1707 // names the scenes and level scripts know
using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline.Game.Level;

/// <summary>The service bay's repaint: a random body texture of the bus's own list, and the tyres of the same number.</summary>
public sealed partial class Player
{
    public const string DetailTextureSlot = "_DetailAlbedoMap";

    public int playerID;
    public Texture?[] availableTextures = [];
    public Material? targetMaterial;
    public Transform? RR;
    public Transform? RL;
    public Transform? FL;
    public Transform? FR;

    /// <summary>Picks the repaint; tests hand in a seeded one.</summary>
    public Random Random { get; set; } = new();

    public void ApplyRandomTexture()
    {
        if (availableTextures.Length == 0)
        {
            Log.Warning("No textures assigned for randomization.");
            return;
        }
        // Next leaves out its upper bound, so four textures give k from 0 to 3. A null entry at k
        // leaves the body and the saved name as they were, but the tyres still change.
        int k = Random.Next(availableTextures.Length);
        var texture = availableTextures[k];
        if (targetMaterial is not null && texture is not null)
        {
            targetMaterial.SetTexture(Material.MainTextureSlot, texture);
            targetMaterial.SetTexture(DetailTextureSlot, texture);
            Prefs.SetString(PrefKeys.PlayerTexture(playerID), texture.Name);
            Prefs.Flush();
            Log.Info($"[Player {playerID}] Texture changed to: {texture.Name}");
        }
        ApplyTyreByIndex(RR, k);
        ApplyTyreByIndex(RL, k);
        ApplyTyreByIndex(FL, k);
        ApplyTyreByIndex(FR, k);
    }

    /// <summary>
    /// Children match by position; an index past the last child, such as 4 in a group of four,
    /// switches the whole group off.
    /// </summary>
    public static void ApplyTyreByIndex(Transform? tyreGroup, int indexToActivate)
    {
        if (tyreGroup is null)
        {
            return;
        }
        for (int n = 0; n < tyreGroup.ChildCount; n++)
        {
            tyreGroup.GetChild(n).SceneObject.SetActive(n == indexToActivate);
        }
    }
}
