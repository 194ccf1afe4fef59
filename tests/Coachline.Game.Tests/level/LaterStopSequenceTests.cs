/*
 * Checks the timed sequences of the later levels by entering a trigger zone and following a table
 * of times and conditions. Driving starts a level and gets the bus under way, Zone finds the
 * collider to enter, and RunSteps advances the clock and tests each condition on both sides of its
 * time. Curtain, Door and HandedBack are the shared conditions the tables use. Times count from
 * the moment RunSteps is called, so it has to follow directly after the event that starts the
 * sequence.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline.Game.Tests.Level;

/// <summary>
/// The stops of levels 2 to 5 and the level screen's timed beats, each against its step
/// table: every step has not happened a moment before its time and has a moment after.
/// </summary>
public sealed class LaterStopSequenceTests
{
    /// <summary>
    /// A condition is evaluated anew at each check against the live run, so it must read the
    /// current state and not a value captured earlier.
    /// </summary>
    private delegate bool Holds(LevelRun run);

    /// <summary>
    /// Seconds on each side of a step's time. Neighbouring steps must be at least twice this, 0.16
    /// s, apart, or the run up to the next check would be negative; the closest pairs in the tables
    /// are 0.2 s apart and leave 0.04 s.
    /// </summary>
    private const double Margin = 0.08;

    /// <summary>
    /// Steps must be listed in rising order of time. A condition is a whole: before its time one
    /// false part is enough, but afterwards all its parts must be true together. A part that was
    /// already true earlier is therefore not itself timed.
    /// </summary>
    private static void RunSteps(LevelRun run, params (double At, string What, Holds Holds)[] steps)
    {
        double now = 0;
        foreach (var (at, what, holds) in steps)
        {
            // For steps at 2 s and 3 s this runs 1.92 s, checks, runs 0.16 s and checks again at
            // 2.08 s; the next step then runs 0.84 s to reach 2.92 s.
            run.Run(at - Margin - now);
            Assert.False(holds(run), $"{what}: already at {at - Margin:0.00} s");
            run.Run(2 * Margin);
            Assert.True(holds(run), $"{what}: not yet at {at + Margin:0.00} s");
            now = at + Margin;
        }
    }

    [Fact]
    public void The_level_2_pick_up_takes_19_seconds_and_arms_the_fuel_bar_and_its_warning()
    {
        using var run = Driving(level: 1);
        var p = run.Player;
        var gm = run.Gm;
        // Entering the zone starts the sequence, so this is time zero for the table below.
        run.Enter(Zone(run, "PickTrigerL2"));
        RunSteps(run,
            (2, "the pick-up voice and subtitle", r => gm.Pick_Announcement[1]!.IsPlaying && gm.Pick_AnnouncementText[1]!.ActiveSelf),
            (3, "the fade out", r => p.Black_Screen!.ActiveSelf),
            (4, "placed at the stop under the pick-up camera", r => p.CamP_D!.ActiveSelf && !gm.Drive_Cam!.SceneObject.ActiveSelf && Vector3.Distance(p.Transform.Position, p.PickPosition[1]!.Transform.Position) < 0.2f),
            (4.5, "the fade in", r => Curtain(r, "Open")),
            (5.5, "the door open and the group walking", r => p.Walking_PersonsL2!.ActiveSelf && !p.Black_Screen!.ActiveSelf && Door(r, "open") && !gm.Pick_AnnouncementText[1]!.ActiveSelf),
            (13.5, "the second fade out", r => p.Black_Screen!.ActiveSelf),
            (14.5, "the group seated and the driving camera back", r => p.SitPerson[1]!.ActiveSelf && !p.Walking_PersonsL2!.ActiveSelf && gm.Drive_Cam!.SceneObject.ActiveSelf && !p.CamP_D!.ActiveSelf),
            (15, "the door closing and the route arrows", r => Door(r, "close") && p.Arrows[1]!.ActiveSelf),
            (15.5, "the fuel line, the controls and the fuel bar", r => !p.Black_Screen!.ActiveSelf && gm.AnnouncementText[5]!.ActiveSelf && gm.Announcement[5]!.IsPlaying && p.Controlers!.ActiveSelf && gm.FuelBarL2!.ActiveSelf && r.Running("FuelBar_1")),
            (16, "the fuel bar's animation and the bus free", r => gm.FuelBarL2!.GetComponent<Animator>()!.Enabled && r.Body.Drag == 0f && !r.Body.IsKinematic),
            (19, "the fuel line's subtitle gone and the sequence over", r => !gm.AnnouncementText[5]!.ActiveSelf && !r.Running("PickL2")));
        Assert.True(p.Car!.CollisionDamage);
    }

    [Fact]
    public void The_fuel_warning_comes_35_seconds_after_the_pick_up_arms_it_even_after_refuelling()
    {
        using var run = Driving(level: 1);
        var gm = run.Gm;
        run.Enter(Zone(run, "PickTrigerL2"));
        // The fuel bar's own sequence starts at 15.5 s, so at 16 s it has just begun to count
        // towards its warning.
        run.Run(16);
        Assert.True(run.Running("FuelBar_1"));
        // Refuelled at once, long before the warning is due.
        run.Enter(Zone(run, "FuelTriggerL2"));
        Assert.False(gm.FuelBarL2!.ActiveSelf);
        // RunSteps counts from the 16 s already run, so 16 is taken off: the warning is due 35 s
        // after 15.5 s, which is 34.5 s from here.
        RunSteps(run,
            (15.5 + 35 - 16, "the red fuel marker and the warning", r => gm.RedFuel!.ActiveSelf && gm.Drop_AnnouncementText[6]!.ActiveSelf && gm.Drop_Announcement[6]!.IsPlaying && gm.Sub_TitleImage!.ActiveSelf),
            (15.5 + 39 - 16, "the warning's subtitle gone", r => !gm.Drop_AnnouncementText[6]!.ActiveSelf));
        // Refuelling hides the bar but does not cancel the sequence already running, so the red
        // marker comes on while the bar stays hidden.
        Assert.True(gm.RedFuel!.ActiveSelf);
        Assert.False(gm.FuelBarL2.ActiveSelf);
    }

    [Fact]
    public void The_refuel_rolls_the_bus_to_the_pump_and_hands_it_back_3_and_a_half_seconds_later()
    {
        using var run = Driving(level: 1);
        var p = run.Player;
        var gm = run.Gm;
        // The marker is switched on by hand, without waiting for the warning, so that the zone has
        // something to clear.
        gm.RedFuel!.SetActive(true);
        run.Enter(Zone(run, "FuelTriggerL2"));
        // Checked without running any time: the marker goes off on entering the zone, and the
        // driving camera stays on since this stop has no cut-scene view.
        Assert.False(gm.RedFuel.ActiveSelf);
        Assert.True(gm.Drive_Cam!.SceneObject.ActiveSelf);
        RunSteps(run,
            (0.5, "the glide to the pump and the full marker", r => r.Body.IsKinematic && gm.GreenFuelL2!.ActiveSelf),
            (3.5, "the hand-back and the next leg", r => !gm.GreenFuelL2!.ActiveSelf && p.Arrows[5]!.ActiveSelf && HandedBack(r)));
        // The glide has to end on the pump position to within 5 cm, and the hand-back must not
        // have moved the bus since.
        Assert.True(Vector3.Distance(p.Transform.Position, p.FuelPositionL2!.Transform.Position) < 0.05f);
        Assert.True(gm.Drive_Cam.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_waving_man_boards_at_his_stop_and_the_drop_opens_10_seconds_later()
    {
        using var run = Driving(level: 2);
        var p = run.Player;
        var gm = run.Gm;
        // The two zones ahead of the stop are entered first because they leave the subtitle on
        // that the stop's sequence has to hide at 1.5 s.
        run.Enter(Zone(run, "WaveZoneL3"));
        run.Enter(Zone(run, "StandZoneL3"));
        Assert.True(gm.Pick_AnnouncementText[5]!.ActiveSelf);
        run.Enter(Zone(run, "MidTrigerL3"));
        // Held in a variable because the steps go on reading the man's state up to 9.5 s, when his
        // object is switched off.
        var man = p.Waving_MaleL3!;
        RunSteps(run,
            (0.5, "the glide to the stop", r => r.Body.IsKinematic),
            (1.5, "the subtitle gone and the fade out", r => !gm.Pick_AnnouncementText[5]!.ActiveSelf && p.Black_Screen!.ActiveSelf),
            (2.5, "the pick-up camera and the fade in", r => p.CamP_D!.ActiveSelf && Curtain(r, "Open")),
            (3.5, "the man walking to the open door", r => !p.Black_Screen!.ActiveSelf && man.GetComponent<PathMover>()!.Enabled && man.GetComponent<Animator>()!.GetBool("walk") && !p.Busgate!.ActiveSelf),
            (8.5, "the fade out", r => p.Black_Screen!.ActiveSelf),
            (9.5, "the man aboard, the door shut and the drop switched on", r => !man.ActiveSelf && p.Busgate!.ActiveSelf && p.EndTrigerL3!.ActiveSelf && gm.Drive_Cam!.SceneObject.ActiveSelf),
            (10, "the hand-back", HandedBack));
        // The man's mover must have been given the path stored on the first pick waypoint, and it
        // still holds it after he has been switched off.
        Assert.Same(p.PickWaypoints[0]!.GetComponent<MoverPath>()!.Path, man.GetComponent<PathMover>()!.Path);
    }

    [Fact]
    public void The_level_4_midway_drop_lets_one_off_and_opens_the_finish_15_seconds_later()
    {
        using var run = Driving(level: 3);
        var p = run.Player;
        var gm = run.Gm;
        // Damage is switched off first, so the last step can only pass if the sequence itself
        // turns it on again.
        p.Car!.CollisionDamage = false;
        run.Enter(Zone(run, "MidTrigerL4"));
        RunSteps(run,
            (2, "the drop voice and subtitle", r => gm.Drop_Announcement[7]!.IsPlaying && gm.Drop_AnnouncementText[7]!.ActiveSelf),
            (3, "the fade out", r => p.Black_Screen!.ActiveSelf),
            (4, "the drop camera", r => p.CamD_D!.ActiveSelf && !gm.Drive_Cam!.SceneObject.ActiveSelf),
            (5, "the glide to the stop", r => r.Body.IsKinematic),
            (5.5, "the door open and the passenger off", r => p.MidDrop_PersonL4!.ActiveSelf && !p.Busgate!.ActiveSelf && !p.Black_Screen!.ActiveSelf && !gm.Drop_AnnouncementText[7]!.ActiveSelf && p.Droping_Person[0]!.GetComponent<PathMover>()!.Enabled),
            (13.5, "the fade out", r => p.Black_Screen!.ActiveSelf),
            (14.5, "the door shut and the finish switched on", r => p.EndTrigerL4!.ActiveSelf && p.Busgate!.ActiveSelf && !p.MidDrop_PersonL4!.ActiveSelf),
            (15, "the hand-back with the damage on", r => HandedBack(r) && p.Car!.CollisionDamage));
    }

    [Fact]
    public void The_level_3_drop_shows_the_town_for_13_seconds_before_the_hand_back_at_25_4_seconds()
    {
        using var run = Driving(level: 2);
        var p = run.Player;
        var gm = run.Gm;
        // The table starts here; the picture returns at 12.4 s and the hand-back follows at 25.4
        // s, which gives the 13 s view of the town.
        run.Enter(Zone(run, "DropTrigerL3"));
        RunSteps(run,
            (2, "the drop voice and the fade out", r => gm.Pick_AnnouncementText[6]!.ActiveSelf && gm.Pick_Announcement[6]!.IsPlaying && p.Black_Screen!.ActiveSelf),
            (3, "the door open under the drop camera", r => !p.Busgate!.ActiveSelf && p.CamD_D!.ActiveSelf),
            (3.5, "the passengers off", r => p.Drop_Persons[5]!.ActiveSelf),
            (3.7, "the fade in", r => Curtain(r, "Open")),
            (4.7, "the glide to the stop", r => r.Body.IsKinematic),
            (5.2, "the subtitle gone", r => !gm.Pick_AnnouncementText[6]!.ActiveSelf && !p.Black_Screen!.ActiveSelf),
            (11.2, "the fade out", r => p.Black_Screen!.ActiveSelf),
            (12.2, "the view of the town", r => p.CamL3!.ActiveSelf && !p.CamD_D!.ActiveSelf && !p.Drop_Persons[5]!.ActiveSelf && p.Busgate!.ActiveSelf),
            (12.4, "the picture back", r => !p.Black_Screen!.ActiveSelf),
            (25.4, "the hand-back and the last leg", r => !p.CamL3!.ActiveSelf && p.Arrows[7]!.ActiveSelf && HandedBack(r)));
    }

    [Fact]
    public void The_service_bay_takes_20_and_a_half_seconds_with_the_shutter_heard_four_times_and_stopped_twice()
    {
        using var run = Driving(level: 4);
        var p = run.Player;
        var gm = run.Gm;
        var door = p.Garage_Door!;
        // This mover sits on the player itself and carries the bus in and out of the bay, unlike
        // the movers on the walking passengers.
        var mover = p.GetComponent<PathMover>()!;
        var shelter = p.Shelter!.GetComponent<Animator>()!;
        // True only in the first 0.2 s of playback, which tells a new start from a sound that is
        // still running. The check 0.08 s after a start falls inside that window, and by the check
        // before the next start the clip has to be past it or stopped.
        bool Fresh() => door.IsPlaying && door.PlaybackTime < 0.2f;
        run.Enter(Zone(run, "ServiceTrigerL5"));
        // The bay camera comes on at once on entering the zone, two seconds before the first step
        // of the table.
        Assert.True(p.Service_Cam!.ActiveSelf);
        RunSteps(run,
            (2, "the shutter going up", r => Fresh() && shelter.GetBool("Open") && r.Body.IsKinematic),
            (4, "the drive in", r => mover.Enabled && mover.Path == p.waypoint_Start),
            (9, "the shutter coming down behind the bus", r => !mover.Enabled && !shelter.GetBool("Open") && Fresh()),
            (10, "the fade out", r => p.Black_Screen!.ActiveSelf),
            (11, "the shutter quiet and the bus repainted", r => !door.IsPlaying && r.Host.Prefs.HasKey(PrefKeys.PlayerTexture(0))),
            (11.5, "the fade in", r => Curtain(r, "Open")),
            (13.5, "the shutter going up again", r => Fresh() && shelter.GetBool("Open")),
            (14, "the reverse out", r => mover.Enabled && mover.Path == p.waypoint_reverse && mover.IsMoving),
            (18, "the driving camera back", r => !mover.IsMoving && gm.Drive_Cam!.SceneObject.ActiveSelf && !p.Service_Cam!.ActiveSelf),
            (18.5, "the hand-back, the next leg and the shutter down", r => HandedBack(r) && p.Arrows[6]!.ActiveSelf && !shelter.GetBool("Open") && Fresh()),
            (20.5, "the shutter stopped and the mover off", r => !door.IsPlaying && !mover.Enabled));
        Assert.True(Vector3.Distance(p.Transform.Position, p.Start_Position!.Transform.Position) < 15f, "the bus is back out on the road by the bay");
    }

    [Fact]
    public void The_service_bays_new_paint_stays_when_the_level_is_left_before_the_bay_is_done()
    {
        using var run = Driving(level: 4);
        run.Enter(Zone(run, "ServiceTrigerL5"));
        // Just past 11 s, when the new paint is saved, and well before the sequence ends at 20.5
        // s.
        run.Run(11.1);
        // The value is read before the restart, so it can be compared with what the reloaded level
        // holds.
        string saved = run.Host.Prefs.GetString(PrefKeys.PlayerTexture(0));
        run.Gm.Restart();
        // A few steps let the restart take effect; the player is then read from the run again and
        // not kept from before.
        run.Game.Step(3);
        Assert.Equal(saved, run.Host.Prefs.GetString(PrefKeys.PlayerTexture(0)));
        // The saved name has to reach the bus's material as well, not only survive in the
        // preferences.
        Assert.Equal(saved, run.Player.targetMaterial!.MainTexture!.Name);
    }

    [Fact]
    public void The_instruction_panel_shows_for_2_seconds_and_the_hint_for_5()
    {
        using var run = Driving(level: 1);
        var gm = run.Gm;
        // Both buttons are pressed at the same instant, so one table can time both: the panel goes
        // at 2 s and the hint, on its own count, at 5 s.
        gm.InstPanelBtn();
        gm.DragONBtn();
        Assert.True(gm.Instruction_Panels[1]!.ActiveSelf && gm.DragONImg!.ActiveSelf);
        RunSteps(run,
            (2, "the instruction panel gone", r => !gm.Instruction_Panels[1]!.ActiveSelf),
            (5, "the hint gone", r => !gm.DragONImg!.ActiveSelf));
    }

    /// <summary>
    /// Reads the flag given to the black screen's animator, which changes when the fade is ordered;
    /// the screen object itself is switched off later, once the fade has had its time.
    /// </summary>
    private static bool Curtain(LevelRun run, string flag) => run.Player.Black_Screen!.GetComponent<Animator>()!.GetBool(flag);

    /// <summary>
    /// Reads the door's animator flag, as the level 2 pick-up uses it. The later stops show an open
    /// door by switching the Busgate object off, so their tables test ActiveSelf instead.
    /// </summary>
    private static bool Door(LevelRun run, string flag) => run.Player.Busgate!.GetComponent<Animator>()!.GetBool(flag);

    /// <summary>
    /// The bus counts as handed back only when the player can both see and drive: controls, mirrors
    /// and minimap shown, black screen gone, no drag, physics in charge again and input accepted. A
    /// sequence that forgets one of these fails its hand-back step.
    /// </summary>
    private static bool HandedBack(LevelRun run) =>
        run.Player.Controlers!.ActiveSelf && run.Player.Mirrors_Control!.ActiveSelf && run.Gm.Mini_Map!.ActiveSelf
        && run.Body.Drag == 0f && !run.Body.IsKinematic && run.Player.Car!.InputEnabled && !run.Player.Black_Screen!.ActiveSelf;

    /// <summary>The level's own zone of that name.</summary>
    private static Collider Zone(LevelRun run, string name) => run.Find(name).GetComponent<Collider>()!;

    /// <summary>A later level after its start button, driving.</summary>
    private static LevelRun Driving(int level)
    {
        // The caller owns this run and must dispose it.
        var run = new LevelRun(level);
        run.Gm.StartButn();
        // Ten seconds let the beats that follow the start button pass, so they do not mix with the
        // sequence under test.
        run.Run(10);
        return run;
    }
}
