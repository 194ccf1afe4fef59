using Coachline.Engine;
using Coachline.Game.Ads;
using Coachline.Game.Shell;

namespace Coachline.Game.Garage;

/// <summary>
/// The ad-badge rule shared by the garage and the level screen: the first use of a badge
/// button on this install shows an interstitial and hides the badge (the button's first
/// child) for good. Each screen keeps its own record of the badges used in this run; the
/// saved flag "AdShown_Btn_{n}" is shared by both screens' button n.
/// </summary>
public static class AdBadges
{
    public static void Use(GameHost host, SceneObject? button, int index, Dictionary<int, bool> usedThisRun)
    {
        var prefs = host.Prefs;
        string key = PrefKeys.AdShownButton(index);
        if (prefs.GetInt(key) == 1)
        {
            host.Log.Info($"Button {index}'s child has already been disabled in a previous session.");
            return;
        }
        if (usedThisRun.TryGetValue(index, out bool used) && used)
        {
            host.Log.Info($"Reward ad for button {index} has already been shown this session.");
            return;
        }
        if (!host.Device.IsNetworkReachable)
        {
            return;
        }
        var badge = button is { ChildCount: > 0 } ? button.GetChild(0) : null;
        if (badge is not null && badge.ActiveSelf)
        {
            AdsController.Instance?.ShowInterstitialAd_Admob();
            badge.SetActive(false);
            usedThisRun[index] = true;
            prefs.SetInt(key, 1);
            prefs.Flush();
            return;
        }
        host.Log.Info("Already REwarded");
    }
}
