/*
 * Turns the bus's contact with tagged zones into game events. ZoneEntered compares the tag row by
 * row: small zones play a voice, change an animation or open gates at once, while stops first take
 * the controls away and then start a cut-scene sequence. That sequence, not the trigger code,
 * later gives the bus back, except at the finish, which ends the level. ZoneLeft only closes
 * gates. Both reach scene objects through the Game_Manager, and the helpers at the end are shared
 * with the cut-scenes.
 */
#pragma warning disable IDE1006, CA1707 // names the scenes and level scripts know
using Coachline.Engine;

namespace Coachline.Game.Level;

/// <summary>What each trigger zone does when the bus enters or leaves it, by its tag.</summary>
public sealed partial class Player
{
    protected override void OnTriggerEnter(Collider other) => ZoneEntered(other);

    protected override void OnTriggerExit(Collider other) => ZoneLeft(other);

    internal void ZoneEntered(Collider other)
    {
        var zone = other.SceneObject;
        var gm = Manager;
        // Tags compare exactly; every row is tested, a zone has one tag.
        if (other.CompareTag("poles"))
        {
            StartSequence(poles(other), nameof(poles));
        }
        if (other.CompareTag("TextureChange"))
        {
            // The bay does the work of EntrySteps itself because it also changes to the service
            // camera and puts the bus at Start_Position before the sequence begins.
            HoldInput(true);
            Controlers?.SetActive(false);
            PointerIndicator?.SetActive(false);
            DriveCamObject?.SetActive(false);
            Service_Cam?.SetActive(true);
            Mirrors_Control?.SetActive(false);
            ClearMarker(zone);
            gm?.Mini_Map?.SetActive(false);
            SetDrag(20f);
            PlaceAt(Start_Position);
            zone.SetActive(false);
            StartSequence(TextureChange_1(), nameof(TextureChange_1));
        }
        if (other.CompareTag("CP"))
        {
            // With fewer than two children there is nothing to swap. The zone stays on, and
            // entering it again leaves the same child showing.
            if (zone.ChildCount >= 2)
            {
                zone.GetChild(0).SetActive(false);
                zone.GetChild(1).SetActive(true);
            }
        }
        if (other.CompareTag("Ani_Change"))
        {
            zone.SetActive(false);
            gm?.MDrop_Voices[5]?.Play();
            AnimatorOf(Waving_MaleL3)?.SetBool("Wave", true);
            // Invoke finds the method by its name, so nameof keeps this call in step if StopVoice
            // is renamed. The voice gets 2 s unless the Ani_Change2 zone stops it sooner.
            Invoke(nameof(StopVoice), 2f);
        }
        if (other.CompareTag("Ani_Change2"))
        {
            zone.SetActive(false);
            // The pedestrian goes from waving to standing idle. The subtitle switched on below
            // stays until Mid_CubeLv3 hides it at the stop.
            var waving = AnimatorOf(Waving_MaleL3);
            waving?.SetBool("Wave", false);
            waving?.SetBool("Idle", true);
            gm?.Pick_Announcement[5]?.Play();
            gm?.Sub_TitleImage?.SetActive(true);
            gm?.Pick_AnnouncementText[5]?.SetActive(true);
            gm?.MDrop_Voices[5]?.Stop();
        }
        if (other.CompareTag("Voice_MidTrigger"))
        {
            zone.SetActive(false);
            // The voice is picked by level number, so the array needs an entry for each level that
            // places this zone; a null entry plays nothing.
            gm?.MDrop_Voices[LevelNO]?.Play();
        }
        if (other.CompareTag("E_VoiceTrigger"))
        {
            zone.SetActive(false);
            gm?.EDrop_Voices[LevelNO]?.Play();
        }
        if (other.CompareTag("Pick"))
        {
            EntrySteps(zone);
            StartSequence(PickL(), nameof(PickL));
        }
        if (other.CompareTag("PickL2"))
        {
            EntrySteps(zone);
            StartSequence(PickL2(), nameof(PickL2));
        }
        if (other.CompareTag("FuelTriggerL2"))
        {
            HideControls();
            SetDrag(20f);
            gm?.RedFuel?.SetActive(false);
            gm?.FuelBarL2?.SetActive(false);
            gm?.Mini_Map?.SetActive(false);
            ClearMarker(zone);
            zone.SetActive(false);
            StartSequence(FuelTriggerL2(), nameof(FuelTriggerL2));
        }
        if (other.CompareTag("Mid_CubeL1"))
        {
            EntrySteps(zone);
            StartSequence(Mid_CubeLv1(), nameof(Mid_CubeLv1));
        }
        if (other.CompareTag("Mid_CubeL3"))
        {
            EntrySteps(zone);
            StartSequence(Mid_CubeLv3(), nameof(Mid_CubeLv3));
        }
        if (other.CompareTag("Finish_CubeL2"))
        {
            // These are the steps of EntrySteps without ClearMarker. The sequence works from
            // LevelNO whatever the tag says, and it ends in LevelComplete without handing the bus
            // back.
            gm?.Mini_Map?.SetActive(false);
            HideControls();
            SetDrag(20f);
            zone.SetActive(false);
            StartSequence(Finish_CubeL2(), nameof(Finish_CubeL2));
        }
        if (other.CompareTag("Drop_CubeL3_1"))
        {
            EntrySteps(zone);
            StartSequence(Drop_CubeL3(), nameof(Drop_CubeL3));
        }
        if (other.CompareTag("Mid_CubeL4"))
        {
            EntrySteps(zone);
            StartSequence(Mid_CubeLv4(), nameof(Mid_CubeLv4));
        }
        if (other.CompareTag("Barrier1") && gm is not null)
        {
            OpenGates(gm.Barrier1);
        }
        if (other.CompareTag("Barrier2") && gm is not null)
        {
            OpenGates(gm.Barrier2);
        }
        if (other.CompareTag("Barrier3") && gm is not null)
        {
            // Gate3 is a single object whose animator flags are written in lower case, unlike the
            // capitals OpenGates sets, so it is driven directly here and in ZoneLeft.
            var gate = AnimatorOf(gm.Gate3);
            gate?.SetBool("open", true);
            gate?.SetBool("close", false);
        }
    }

    internal void ZoneLeft(Collider other)
    {
        var gm = Manager;
        // Only the gates react to leaving, and they all belong to the manager, so without one
        // there is nothing to do.
        if (gm is null)
        {
            return;
        }
        if (other.CompareTag("Barrier1"))
        {
            CloseGates(gm.Barrier1);
        }
        if (other.CompareTag("Barrier2"))
        {
            CloseGates(gm.Barrier2);
        }
        if (other.CompareTag("Barrier3"))
        {
            AnimatorOf(gm.Gate3)?.SetBool("close", true);
        }
    }

    /// <summary>A knocked-over pole vanishes 3 s after the bus hits it.</summary>
    private IEnumerator<Wait> poles(Collider zone)
    {
        yield return Wait.Seconds(3);
        zone.SceneObject.SetActive(false);
    }

    /// <summary>Done at once when a stop's zone is entered, before its cut-scene starts.</summary>
    private void EntrySteps(SceneObject zone)
    {
        HideControls();
        // The high drag holds the bus back during the stop; the cut-scene has to set it to 0 again
        // before the player can drive normally.
        SetDrag(20f);
        Manager?.Mini_Map?.SetActive(false);
        ClearMarker(zone);
        // With the zone off, driving over the same place cannot start the stop twice. The sequence
        // is started on this Player, not on the zone.
        zone.SetActive(false);
    }

    /// <summary>The player's hands off the wheel: the on-screen controls go and the keyboard no longer drives.</summary>
    private void HideControls()
    {
        HoldInput(true);
        Controlers?.SetActive(false);
        PointerIndicator?.SetActive(false);
        Mirrors_Control?.SetActive(false);
    }

    /// <summary>
    /// Unlike HideControls it also handles the map, which the entry steps switch off separately.
    /// </summary>
    private void ShowControls()
    {
        HoldInput(false);
        Manager?.Mini_Map?.SetActive(true);
        Controlers?.SetActive(true);
        PointerIndicator?.SetActive(true);
        Mirrors_Control?.SetActive(true);
    }

    private void HoldInput(bool held)
    {
        // Without a car this does nothing, and the on-screen controls are still switched by the
        // callers.
        if (Car is { } car)
        {
            car.InputEnabled = !held;
        }
    }

    private static void OpenGates(SceneObject?[] gates)
    {
        foreach (var gate in gates)
        {
            var animator = AnimatorOf(gate);
            // CloseGates sets Close but leaves Open true, so after one pass both flags are true.
            // Clearing Close here is what lets the gates open on a second pass.
            animator?.SetBool("Open", true);
            animator?.SetBool("Close", false);
        }
    }

    private static void CloseGates(SceneObject?[] gates)
    {
        foreach (var gate in gates)
        {
            AnimatorOf(gate)?.SetBool("Close", true);
        }
    }

    /// <summary>
    /// A null target gives null, and callers go on with ?., so a missing scene object costs only
    /// its animation and not the rest of the sequence.
    /// </summary>
    private static Animator? AnimatorOf(SceneObject? target) => target?.GetComponent<Animator>();
}
