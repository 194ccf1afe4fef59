#pragma warning disable IDE1006, CA1707 // names the scenes and level scripts know
using System.Globalization;
using Coachline.Engine;
using Coachline.Game.Ads;
using Coachline.Game.Shell;

namespace Coachline.Game.Level;

/// <summary>The level screen's ad badges and the skip button.</summary>
public sealed partial class Game_Manager
{
    /// <summary>
    /// A badge button's first press on this install asks for an interstitial and hides the
    /// badge for good; it grants nothing and blocks nothing.
    /// </summary>
    public void Reward_Ads(int BtnIndex)
    {
        string n = BtnIndex.ToString(CultureInfo.InvariantCulture);
        string key = PrefKeys.AdShownButton(BtnIndex);
        if (Prefs.GetInt(key) == 1)
        {
            Log.Info($"Button {n}'s child has already been disabled in a previous session.");
            return;
        }
        if (adShownForButton.TryGetValue(BtnIndex, out bool shown) && shown)
        {
            Log.Info($"Reward ad for button {n} has already been shown this session.");
            return;
        }
        if (!Device.IsNetworkReachable)
        {
            return;
        }
        var button = BtnIndex >= 0 && BtnIndex < UI_Buttons.Length ? UI_Buttons[BtnIndex] : null;
        var badge = button is not null && button.SceneObject.ChildCount > 0 ? button.SceneObject.GetChild(0) : null;
        if (badge is not null && badge.ActiveSelf)
        {
            AdsController.Instance?.ShowInterstitialAd_Admob();
            badge.SetActive(false);
            adShownForButton[BtnIndex] = true;
            Prefs.SetInt(key, 1);
            Prefs.Flush();
            return;
        }
        Log.Info("Already REwarded");
    }

    public void Skip()
    {
    }

    public void skipbtn() => _skip = StartSequence(skip_Levels(), nameof(skip_Levels));

    public void LoadInter() => _skip = StartSequence(skip_Levels(), nameof(skip_Levels));

    private Sequence? _skip;

    /// <summary>The last skip sequence started is still running.</summary>
    internal bool IsSkipping => _skip is { IsRunning: true };

    /// <summary>Seconds a skip lasts, its waits added up: the screen's cover fills its bar over them.</summary>
    internal const float SkipSeconds = 5f + 1f + 0.5f + 2f;

    /// <summary>Credits the level as done without driving it: "Level" and 500 coins after 5 s, muted 3.5 s later.</summary>
    private IEnumerator<Wait> skip_Levels()
    {
        DriveCamObject?.SetActive(false);
        yield return Wait.Seconds(5);
        Prefs.SetInt(PrefKeys.Level, levels_Selection.LevelNO + 1);
        Prefs.SetInt(PrefKeys.TotalCash, Prefs.GetInt(PrefKeys.TotalCash) + 500);
        Prefs.Flush();
        yield return Wait.Seconds(1);
        yield return Wait.Seconds(0.5);
        yield return Wait.Seconds(2);
        Audio.MasterVolume = 0f;
    }
}
