#pragma warning disable IDE1006, CA1707 // names the scenes and level scripts know
using Coachline.Engine;
using Coachline.Game.Menu;
using Coachline.Game.Ads;
using Coachline.Game.Shell;
using System.Globalization;

namespace Coachline.Game.Level;

/// <summary>The stops' cut-scenes, step by step, each wait in game time.</summary>
public sealed partial class Player
{
    /// <summary>Coins paid at every finish.</summary>
    public const int FinishReward = 500;

    /// <summary>The standard pick-up: the passengers walk in and the bus is handed back 16.5 s after the zone.</summary>
    private IEnumerator<Wait> PickL()
    {
        var gm = Manager;
        int level = LevelNO;
        yield return Wait.Run(AnnouncementOpening(gm?.Pick_Announcement[level], gm?.Pick_AnnouncementText[level]));
        yield return Wait.Seconds(1);
        FadeOut();
        yield return Wait.Seconds(1);
        DriveCamObject?.SetActive(false);
        CamP_D?.SetActive(true);
        FadeIn();
        yield return Wait.Seconds(0.5);
        TweenTo(PickPosition[level]);
        yield return Wait.Seconds(1);
        Subtitle(gm?.Pick_AnnouncementText[level], false);
        Black_Screen?.SetActive(false);
        AnimatorOf(Busgate)?.SetBool("open", true);
        BusgateSound?.Play();
        yield return Wait.Seconds(2);
        foreach (var person in picking_Person)
        {
            EnableMover(person, true);
            AnimatorOf(person)?.SetBool("walk", true);
        }
        yield return Wait.Seconds(7);
        FadeOut();
        yield return Wait.Seconds(1);
        foreach (var person in picking_Person)
        {
            person?.SetActive(false);
        }
        SitPerson[0]?.SetActive(true);
        yield return Wait.Seconds(0.5);
        FadeIn();
        AnimatorOf(Busgate)?.SetBool("close", true);
        BusgateSound?.Play();
        Arrows[level]?.SetActive(true);
        DriveCamObject?.SetActive(true);
        CamP_D?.SetActive(false);
        yield return Wait.Seconds(0.5);
        HandBack();
        EnableCollisionDamage();
    }

    /// <summary>The level-1 midway drop: a passenger leaves, then the finish zone is switched on.</summary>
    private IEnumerator<Wait> Mid_CubeLv1()
    {
        var gm = Manager;
        yield return Wait.Run(AnnouncementOpening(gm?.Drop_Announcement[5], gm?.Drop_AnnouncementText[5]));
        yield return Wait.Seconds(1);
        DriveCamObject?.SetActive(false);
        CamD_D?.SetActive(true);
        yield return Wait.Seconds(0.5);
        TweenTo(MDPositionL1);
        yield return Wait.Seconds(1);
        Subtitle(gm?.Drop_AnnouncementText[5], false);
        MidDrop_PersonL1?.SetActive(true);
        StartWalkers();
        yield return Wait.Run(SeeOff(MidDrop_PersonL1, 7, EndTrigerL1, CamD_D));
        EnableCollisionDamage();
    }

    /// <summary>
    /// How every midway drop ends: the door stands open for <paramref name="seconds"/> while
    /// <paramref name="person"/> leaves, the screen fades, the door shuts, <paramref name="next"/>
    /// opens, and the bus is handed back from <paramref name="cutCamera"/>'s view.
    /// </summary>
    private IEnumerator<Wait> SeeOff(SceneObject? person, double seconds, SceneObject? next, SceneObject? cutCamera)
    {
        Busgate?.SetActive(false);
        BusgateSound?.Play();
        yield return Wait.Seconds(seconds);
        FadeOut();
        yield return Wait.Seconds(1);
        person?.SetActive(false);
        Busgate?.SetActive(true);
        BusgateSound?.Play();
        next?.SetActive(true);
        DriveCamObject?.SetActive(true);
        cutCamera?.SetActive(false);
        yield return Wait.Seconds(0.5);
        FadeIn();
        HandBack();
    }

    /// <summary>The finish of every level: the last passengers leave, then the level is complete.</summary>
    private IEnumerator<Wait> Finish_CubeL2()
    {
        var gm = Manager;
        int level = LevelNO;
        yield return Wait.Run(AnnouncementOpening(gm?.Drop_Announcement[level], gm?.Drop_AnnouncementText[level]));
        yield return Wait.Seconds(1);
        FadeOut();
        yield return Wait.Seconds(1);
        PlaceAt(EndPositions[level]);
        yield return Wait.Seconds(0.5);
        StopEngine();
        Busgate?.SetActive(false);
        BusgateSound?.Play();
        DriveCamObject?.SetActive(false);
        CamD_D?.SetActive(true);
        yield return Wait.Seconds(1.5);
        foreach (var seated in SitPerson)
        {
            seated?.SetActive(false);
        }
        Drop_Persons[level]?.SetActive(true);
        StartWalkers();
        yield return Wait.Seconds(0.2);
        FadeIn();
        yield return Wait.Seconds(1);
        Subtitle(gm?.Drop_AnnouncementText[level], false);
        Black_Screen?.SetActive(false);
        yield return Wait.Seconds(4);

        yield return Wait.Run(LevelComplete());
    }

    /// <summary>Music off, the completion panel, the level unlocked and the reward paid, then the game muted.</summary>
    private IEnumerator<Wait> LevelComplete()
    {
        MusicLooper.instance?.MusicOFF();
        yield return Wait.Seconds(2);
        Complete_Panel?.SetActive(true);
        AdsController.Instance?.ShowBannerAd_Admob(0);
        AdsController.Instance?.ShowBannerAd_Admob(2);
        Prefs.SetInt(PrefKeys.Level, LevelNO + 1);
        Prefs.SetInt(PrefKeys.TotalCash, Prefs.GetInt(PrefKeys.TotalCash) + FinishReward);
        if (coins is not null)
        {
            coins.Value = Prefs.GetInt(PrefKeys.TotalCash).ToString(CultureInfo.InvariantCulture);
        }
        Prefs.Flush();
        Log.Info($"Level {LevelNO + 1} complete: {FinishReward} coins paid.");
        yield return Wait.Seconds(0.5);
        AdsController.Instance?.ShowInterstitialAd_Admob();
        yield return Wait.Seconds(1.5);
        Audio.MasterVolume = 0f;
    }

    /// <summary>The opening of an announced stop: the chime, then 2 s later the voice and its subtitle.</summary>
    private static IEnumerator<Wait> AnnouncementOpening(AudioSource? voice, SceneObject? subtitle)
    {
        Manager?.AnnouncRing?.Play();
        yield return Wait.Seconds(2);
        voice?.Play();
        Subtitle(subtitle, true);
    }

    private void FadeOut()
    {
        Black_Screen?.SetActive(true);
        AnimatorOf(Black_Screen)?.SetBool("Close", true);
    }

    private void FadeIn() => AnimatorOf(Black_Screen)?.SetBool("Open", true);

    /// <summary>The end of every stop: the curtain is gone, the controls are back and the bus is free to drive.</summary>
    private void HandBack()
    {
        Black_Screen?.SetActive(false);
        ShowControls();
        SetDrag(0f);
        SetKinematic(false);
    }

    private static void Subtitle(SceneObject? text, bool shown)
    {
        Manager?.Sub_TitleImage?.SetActive(shown);
        text?.SetActive(shown);
    }

    private void StartWalkers()
    {
        foreach (var walker in Droping_Person)
        {
            EnableMover(walker, true);
            AnimatorOf(walker)?.SetBool("walk", true);
        }
    }
}
