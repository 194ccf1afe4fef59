/*
 * Runs the later stops as timed sequences, started by ZoneEntered once it has held the input,
 * raised the drag to 20 and switched the zone off. Each sequence moves the bus or its passengers,
 * then has to give back the controls, the drag and the kinematic state, either itself or through
 * SeeOff and HandBack. Voices and subtitles come from the Game_Manager; if there is none, those
 * steps are skipped and the waits still run. In arrays indexed by level number, such as Arrows,
 * slots 0 to 4 belong to the levels, so the extra stops use fixed slots from 5 up.
 */
#pragma warning disable IDE1006, CA1707 // names the scenes and level scripts know
using Coachline.Engine;
using Coachline.Game.Garage;

namespace Coachline.Game.Level;

/// <summary>The cut-scenes of the stops that levels 2 to 5 place: the second pick-up, the service bay, fuel and the later drops.</summary>
public sealed partial class Player
{
    /// <summary>The level-2 pick-up: a group walks in, then the fuel bar starts and the fuel warning is armed.</summary>
    private IEnumerator<Wait> PickL2()
    {
        var gm = Manager;
        int level = LevelNO;
        yield return Wait.Run(AnnouncementOpening(gm?.Pick_Announcement[level], gm?.Pick_AnnouncementText[level]));
        yield return Wait.Seconds(1);
        FadeOut();
        yield return Wait.Seconds(1);
        // The curtain has had 1 s to close since FadeOut, so the jump to the stop is made out of
        // sight.
        PlaceAt(PickPosition[level]);
        DriveCamObject?.SetActive(false);
        CamP_D?.SetActive(true);
        yield return Wait.Seconds(0.5);
        FadeIn();
        yield return Wait.Seconds(1);
        Black_Screen?.SetActive(false);
        AnimatorOf(Busgate)?.SetBool("open", true);
        BusgateSound?.Play();
        Walking_PersonsL2?.SetActive(true);
        Subtitle(gm?.Pick_AnnouncementText[level], false);
        yield return Wait.Seconds(8);
        FadeOut();
        yield return Wait.Seconds(1);
        // Behind the second fade the walking group is swapped for the seated one, which makes the
        // passengers seem to have boarded.
        Walking_PersonsL2?.SetActive(false);
        SitPerson[1]?.SetActive(true);
        DriveCamObject?.SetActive(true);
        CamP_D?.SetActive(false);
        yield return Wait.Seconds(0.5);
        FadeIn();
        AnimatorOf(Busgate)?.SetBool("close", true);
        BusgateSound?.Play();
        Arrows[level]?.SetActive(true);
        yield return Wait.Seconds(0.5);
        Black_Screen?.SetActive(false);
        gm?.Announcement[5]?.Play();
        Subtitle(gm?.AnnouncementText[5], true);
        ShowControls();
        gm?.FuelBarL2?.SetActive(true);
        // FuelBar starts its sequence on the Game_Manager, not on this Player, so the manager has
        // to be attached and active. Its 35 s count from here, 15.5 s after the zone was entered,
        // which puts the red marker at about 50.5 s.
        if (gm is not null && gm.IsAttached && gm.SceneObject.ActiveInHierarchy)
        {
            gm.FuelBar();
        }
        yield return Wait.Seconds(0.5);
        var fuelAnimator = gm?.FuelBarL2?.GetComponent<Animator>();
        if (fuelAnimator is not null)
        {
            fuelAnimator.Enabled = true;
        }
        // The controls came back half a second earlier, but the drag of 20 set on entry lasts
        // until here: the bus drives freely 16 s after the zone.
        SetKinematic(false);
        SetDrag(0f);
        EnableCollisionDamage();
        yield return Wait.Seconds(3);
        Subtitle(gm?.AnnouncementText[5], false);
    }

    /// <summary>The service bay: the bus drives itself in, is repainted while the screen is dark and reverses out.</summary>
    private IEnumerator<Wait> TextureChange_1()
    {
        yield return Wait.Seconds(2);
        // The bus is made kinematic before its own path moves it, and stays so until the player
        // gets it back near the end.
        SetKinematic(true);
        Garage_Door?.Play();
        AnimatorOf(Shelter)?.SetBool("Open", true);
        yield return Wait.Seconds(2);
        FollowOwnPath(waypoint_Start, start: false);
        yield return Wait.Seconds(5);
        EnableMover(SceneObject, false);
        AnimatorOf(Shelter)?.SetBool("Open", false);
        Garage_Door?.Play();
        yield return Wait.Seconds(1);
        FadeOut();
        yield return Wait.Seconds(1);
        Garage_Door?.Stop();
        // The entry path is dropped before the bus is placed for reversing, and the repaint
        // follows 11 s after the zone, all while the curtain is closed. Moving these steps past
        // FadeIn would show the jump and the colour change.
        ClearOwnPath();
        PlaceAt(Reverse_Position);
        ApplyRandomTexture();
        yield return Wait.Seconds(0.5);
        FadeIn();
        yield return Wait.Seconds(2);
        Garage_Door?.Play();
        AnimatorOf(Shelter)?.SetBool("Open", true);
        yield return Wait.Seconds(0.5);
        FollowOwnPath(waypoint_reverse, start: true);
        yield return Wait.Seconds(4);
        // The mover stops before ShowControls, so the path and the player do not steer the bus at
        // the same time.
        StopOwnMover();
        DriveCamObject?.SetActive(true);
        Service_Cam?.SetActive(false);
        yield return Wait.Seconds(0.5);
        Black_Screen?.SetActive(false);
        ShowControls();
        // The road on from the bay, as the other stops switch on the next leg.
        Arrows[6]?.SetActive(true);
        AnimatorOf(Shelter)?.SetBool("Open", false);
        Garage_Door?.Play();
        SetDrag(0f);
        SetKinematic(false);
        // The bus is already free to drive; this wait lets the door sound play for 2 s before it
        // is stopped.
        yield return Wait.Seconds(2);
        Garage_Door?.Stop();
        EnableMover(SceneObject, false);
    }

    /// <summary>The level-2 refuel: the bus rolls to the pump and the full-fuel marker shows for 3 s.</summary>
    private IEnumerator<Wait> FuelTriggerL2()
    {
        var gm = Manager;
        yield return Wait.Seconds(0.5);
        TweenTo(FuelPositionL2);
        gm?.GreenFuelL2?.SetActive(true);
        yield return Wait.Seconds(3);
        gm?.GreenFuelL2?.SetActive(false);
        // This gives back the controls but not the map, which the zone also switched off, so
        // Mini_Map is switched on separately below.
        HideControls(false);
        SetDrag(0f);
        SetKinematic(false);
        gm?.Mini_Map?.SetActive(true);
        Arrows[5]?.SetActive(true);
    }

    /// <summary>The level-3 stop where the waving pedestrian boards.</summary>
    private IEnumerator<Wait> Mid_CubeLv3()
    {
        var gm = Manager;
        yield return Wait.Seconds(0.5);
        TweenTo(MDPositionL3);
        yield return Wait.Seconds(1);
        // The voice and this subtitle were started by the Ani_Change2 zone, so there is no
        // AnnouncementOpening here, only the subtitle to take away.
        Subtitle(gm?.Pick_AnnouncementText[5], false);
        FadeOut();
        yield return Wait.Seconds(1);
        DriveCamObject?.SetActive(false);
        CamP_D?.SetActive(true);
        FadeIn();
        yield return Wait.Seconds(1);
        Black_Screen?.SetActive(false);
        EnableMover(Waving_MaleL3, true);
        // The pedestrian's path depends on the chosen bus. With two paths and bus index 2 the
        // result is null rather than an index error.
        var path = PickWaypoints.Length > VehicleSelectionAfterAd._index ? PickWaypoints[VehicleSelectionAfterAd._index] : null;
        SetMoverPath(Waving_MaleL3, path);
        var waving = AnimatorOf(Waving_MaleL3);
        waving?.SetBool("Idle", false);
        waving?.SetBool("walk", true);
        // SeeOff serves for boarding here: after 5 s the pedestrian is hidden behind the fade as
        // if aboard, and the bus is handed back 10 s after the zone.
        yield return Wait.Run(SeeOff(Waving_MaleL3, 5, EndTrigerL3, CamP_D));
    }

    /// <summary>The level-4 midway drop.</summary>
    private IEnumerator<Wait> Mid_CubeLv4()
    {
        var gm = Manager;
        yield return Wait.Run(AnnouncementOpening(gm?.Drop_Announcement[7], gm?.Drop_AnnouncementText[7]));
        yield return Wait.Seconds(1);
        FadeOut();
        yield return Wait.Seconds(1);
        DriveCamObject?.SetActive(false);
        CamD_D?.SetActive(true);
        FadeIn();
        yield return Wait.Seconds(1);
        TweenTo(MDPositionL4);
        yield return Wait.Seconds(0.5);
        Subtitle(gm?.Drop_AnnouncementText[7], false);
        Black_Screen?.SetActive(false);
        MidDrop_PersonL4?.SetActive(true);
        StartWalkers();
        // The door stays open for 8 s, so the bus is handed back 15 s after the zone; collision
        // damage is enabled only after that.
        yield return Wait.Run(SeeOff(MidDrop_PersonL4, 8, EndTrigerL4, CamD_D));
        EnableCollisionDamage();
    }

    /// <summary>The level-3 drop, ending on a 13 s view of the town before the hand-back.</summary>
    private IEnumerator<Wait> Drop_CubeL3()
    {
        var gm = Manager;
        yield return Wait.Run(AnnouncementOpening(gm?.Pick_Announcement[6], gm?.Pick_AnnouncementText[6]));
        FadeOut();
        yield return Wait.Seconds(1);
        Busgate?.SetActive(false);
        BusgateSound?.Play();
        DriveCamObject?.SetActive(false);
        CamD_D?.SetActive(true);
        yield return Wait.Seconds(0.5);
        Drop_Persons[5]?.SetActive(true);
        yield return Wait.Seconds(0.2);
        FadeIn();
        yield return Wait.Seconds(1);
        TweenTo(EndPositions[5]);
        yield return Wait.Seconds(0.5);
        Subtitle(gm?.Pick_AnnouncementText[6], false);
        Black_Screen?.SetActive(false);
        yield return Wait.Seconds(6);
        FadeOut();
        yield return Wait.Seconds(1);
        Drop_Persons[5]?.SetActive(false);
        Busgate?.SetActive(true);
        // The change from the door view to the town view is made while the screen is dark.
        CamD_D?.SetActive(false);
        CamL3?.SetActive(true);
        yield return Wait.Seconds(0.2);
        FadeIn();
        Black_Screen?.SetActive(false);
        yield return Wait.Seconds(13);
        CamL3?.SetActive(false);
        DriveCamObject?.SetActive(true);
        // The bus is released 25.4 s after the zone: 11.2 s up to the second fade, 1.2 s of
        // darkness and the 13 s view.
        HideControls(false);
        SetKinematic(false);
        SetDrag(0f);
        gm?.Mini_Map?.SetActive(true);
        Arrows[7]?.SetActive(true);
    }

    /// <summary>
    /// Passing false undoes the overload without parameters. Neither touches Mini_Map, so a stop
    /// that ends with this call instead of ShowControls has to switch the map on itself.
    /// </summary>
    private void HideControls(bool hidden)
    {
        HoldInput(hidden);
        Controlers?.SetActive(!hidden);
        PointerIndicator?.SetActive(!hidden);
        Mirrors_Control?.SetActive(!hidden);
    }
}
