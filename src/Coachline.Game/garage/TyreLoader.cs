#pragma warning disable IDE1006 // names the scenes know
using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline.Game.Garage;

/// <summary>Puts the saved tyre variant on a vehicle's four wheels when the vehicle model starts.</summary>
public sealed class TyreLoader : Behaviour
{
    public List<SceneObject?> RR_Tyres = [];

    public List<SceneObject?> RL_Tyres = [];

    public List<SceneObject?> FL_Tyres = [];

    public List<SceneObject?> FR_Tyres = [];

    public int playerID;

    protected override void Start()
    {
        int saved = Prefs.GetInt(PrefKeys.PlayerTyre(playerID), 0);
        int variants = Math.Max(Math.Max(RR_Tyres.Count, RL_Tyres.Count), Math.Max(FL_Tyres.Count, FR_Tyres.Count));
        if (variants > 0 && (saved < 0 || saved >= variants))
        {
            // A damaged or stale save must not leave the vehicle standing on no wheels at all.
            Log.Warning($"Saved tyre variant {saved} for vehicle {playerID} does not exist; showing variant 0.");
            saved = 0;
        }
        ApplyTyre(RR_Tyres, saved);
        ApplyTyre(RL_Tyres, saved);
        ApplyTyre(FL_Tyres, saved);
        ApplyTyre(FR_Tyres, saved);
    }

    public void ApplyTyre(List<SceneObject?> tyreGroup, int activeIndex) => Switch(tyreGroup, activeIndex);

    /// <summary>Entry <paramref name="activeIndex"/> on, every other off; missing entries are skipped, an index outside the group turns them all off.</summary>
    internal static void Switch(List<SceneObject?> tyreGroup, int activeIndex)
    {
        for (int i = 0; i < tyreGroup.Count; i++)
        {
            var tyre = tyreGroup[i];
            if (tyre is not null && !tyre.IsDestroyed)
            {
                tyre.SetActive(i == activeIndex);
            }
        }
    }
}
