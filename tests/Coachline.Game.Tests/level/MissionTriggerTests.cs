/*
 * Drives a level through LevelRun and checks what happens when the bus enters or leaves a tagged
 * trigger zone. The AtOnce table pairs a tag with a child count, a level index and a check; the
 * first theory builds the zone, enters it and hands it to that check, while a companion fact holds
 * the table against ZoneKinds.All. Other tests cover letter case, repeated entry, barrier movement
 * and effects that come seconds later. The level tests begin with Started, because the checks look
 * for controls and minimap being switched off and so need them on first.
 */
using Coachline.Engine;
using Coachline.Game.Level;

namespace Coachline.Game.Tests.Level;

public sealed class MissionTriggerTests
{
    /// <summary>What a zone of each tag does the moment the bus enters it, in a level that places the tag (the level after the tag).</summary>
    public static TheoryData<string, int, int, Action<LevelRun, SceneObject>> AtOnce => new()
    {
        { "CP", 2, 0, (run, zone) => Assert.True(zone.ActiveSelf && !zone.GetChild(0).ActiveSelf && zone.GetChild(1).ActiveSelf) },
        { "Voice_MidTrigger", 0, 0, (run, zone) => Assert.True(!zone.ActiveSelf && run.Gm.MDrop_Voices[0]!.IsPlaying) },
        { "E_VoiceTrigger", 0, 0, (run, zone) => Assert.True(!zone.ActiveSelf && run.Gm.EDrop_Voices[0]!.IsPlaying) },
        { "Ani_Change", 0, 2, (run, zone) =>
            {
                // The voice, the wave flag and the pending StopVoice call must all be there before
                // any time has run; the delayed stop itself is covered by a test of its own
                // further down.
                Assert.True(!zone.ActiveSelf && run.Gm.MDrop_Voices[5]!.IsPlaying);
                Assert.True(run.Player.Waving_MaleL3!.GetComponent<Animator>()!.GetBool("Wave"));
                Assert.True(run.Player.IsInvoking(nameof(Player.StopVoice)));
            } },
        { "Ani_Change2", 0, 2, (run, zone) =>
            {
                var waving = run.Player.Waving_MaleL3!.GetComponent<Animator>()!;
                // A false Wave would also hold for an animator nobody had touched, so Idle has to
                // be true as well.
                Assert.True(!zone.ActiveSelf && !waving.GetBool("Wave") && waving.GetBool("Idle"));
                Assert.True(run.Gm.Pick_Announcement[5]!.IsPlaying && run.Gm.Sub_TitleImage!.ActiveSelf && run.Gm.Pick_AnnouncementText[5]!.ActiveSelf);
            } },
        { "Pick", 0, 0, (run, zone) => AssertEntrySteps(run, zone, "PickL", markerCleared: true) },
        { "Mid_CubeL1", 0, 0, (run, zone) => AssertEntrySteps(run, zone, "Mid_CubeLv1", markerCleared: true) },
        { "PickL2", 0, 1, (run, zone) => AssertEntrySteps(run, zone, "PickL2", markerCleared: true) },
        { "Mid_CubeL3", 0, 2, (run, zone) => AssertEntrySteps(run, zone, "Mid_CubeLv3", markerCleared: true) },
        { "Mid_CubeL4", 0, 3, (run, zone) => AssertEntrySteps(run, zone, "Mid_CubeLv4", markerCleared: true) },
        { "Drop_CubeL3_1", 0, 2, (run, zone) => AssertEntrySteps(run, zone, "Drop_CubeL3", markerCleared: true) },
        { "Finish_CubeL2", 0, 0, (run, zone) => AssertEntrySteps(run, zone, "Finish_CubeL2", markerCleared: false) },
        { "FuelTriggerL2", 0, 1, (run, zone) =>
            {
                AssertEntrySteps(run, zone, "FuelTriggerL2", markerCleared: true);
                // Both fuel objects must be off: the OR makes the assertion fail if either one is
                // still active.
                Assert.False(run.Gm.RedFuel!.ActiveSelf || run.Gm.FuelBarL2!.ActiveSelf);
            } },
        { "TextureChange", 0, 4, (run, zone) =>
            {
                AssertEntrySteps(run, zone, "TextureChange_1", markerCleared: true);
                // The view changes hands in the same step: the service camera is on and the
                // driving camera's object is off, so exactly one of the two is active.
                Assert.True(run.Player.Service_Cam!.ActiveSelf && !run.Gm.Drive_Cam!.SceneObject.ActiveSelf);
            } },
        { "Barrier1", 0, 0, (run, zone) => Assert.All(run.Gm.Barrier1, g => AssertFlags(g!, ("Open", true), ("Close", false))) },
        { "Barrier2", 0, 0, (run, zone) => Assert.All(run.Gm.Barrier2, g => AssertFlags(g!, ("Open", true), ("Close", false))) },
        { "Barrier3", 0, 0, (run, zone) => AssertFlags(run.Gm.Gate3!, ("open", true), ("close", false)) },
    };

    /// <summary>
    /// No time is run between entering and checking, so a row may assert only what the entry itself
    /// does. Whatever a sequence does later belongs in a separate test.
    /// </summary>
    [Theory]
    [MemberData(nameof(AtOnce))]
    public void Each_tag_acts_the_moment_the_bus_enters_its_zone(string tag, int children, int level, Action<LevelRun, SceneObject> check)
    {
        using var run = Started(level);
        var zone = run.Zone(tag, children);
        run.Enter(zone);
        check(run, zone.SceneObject);
    }

    [Fact]
    public void Every_kind_of_zone_the_table_knows_is_checked_here()
    {
        // The pole zone is added by hand because its effect comes after 3 seconds and cannot be a
        // row of AtOnce. A new kind in ZoneKinds needs a row here, or this test fails and lists
        // its tag.
        var rows = AtOnce.Select(row => (string)row[0]).Append("poles").ToHashSet();
        string[] missing = [.. ZoneKinds.All.Select(k => k.Tag).Where(t => !rows.Contains(t))];
        Assert.True(missing.Length == 0, "no row for " + string.Join(", ", missing));
        // A kind marked as a stop must also end a leg and carry a marker; the tag is passed as the
        // message so that a failure says which kind broke the rule.
        Assert.All(ZoneKinds.All.Where(k => k.IsStop), k => Assert.True(k.EndsLeg && k.HasMarker, k.Tag));
    }

    [Theory]
    [InlineData("pick")]
    [InlineData("PICK")]
    [InlineData("cp")]
    [InlineData("finish_CubeL2")]
    [InlineData("barrier1")]
    [InlineData("Poles")]
    [InlineData("Untagged")]
    public void A_tag_that_differs_only_in_letter_case_does_nothing(string tag)
    {
        using var run = Started();
        // Two children are given whatever the tag, so that a "cp" wrongly taken for "CP" would
        // show as a swap of the two.
        var zone = run.Zone(tag, children: 2);
        // Counted before the entry and compared with "at most" afterwards, since sequences already
        // running may end during the 4 seconds, while a new one would push the count up.
        int sequences = run.Host.RunningSequenceCount;
        run.Enter(zone);
        run.Run(4);
        Assert.True(zone.SceneObject.ActiveSelf && zone.SceneObject.GetChild(0).ActiveSelf && !zone.SceneObject.GetChild(1).ActiveSelf);
        Assert.True(run.Player.Controlers!.ActiveSelf);
        // Mission zones raise the drag to 20, so 0 shows that the bus was not braked.
        Assert.Equal(0f, run.Body.Drag);
        Assert.All(run.Gm.Barrier1, g => Assert.False(g!.GetComponent<Animator>()!.GetBool("Open")));
        Assert.NotNull(zone.SceneObject.GetComponent<MinimapMarker>()!.IconData);
        Assert.True(run.Host.RunningSequenceCount <= sequences);
    }

    /// <summary>
    /// The first entry hides child 0 and shows child 1. Code that toggled them would pass after one
    /// entry but swap them back on the second, which is why the bus leaves and comes in again.
    /// </summary>
    [Fact]
    public void A_checkpoint_entered_twice_keeps_its_first_child_hidden_and_its_second_shown()
    {
        using var run = Started();
        var zone = run.Zone("CP", children: 2);
        run.Enter(zone);
        run.Leave(zone);
        run.Enter(zone);
        Assert.True(zone.SceneObject.ActiveSelf && !zone.SceneObject.GetChild(0).ActiveSelf && zone.SceneObject.GetChild(1).ActiveSelf);
    }

    [Theory]
    [InlineData("Barrier1", "Open", "Close")]
    [InlineData("Barrier2", "Open", "Close")]
    [InlineData("Barrier3", "open", "close")]
    public void Leaving_a_barrier_zone_sets_only_the_close_flag(string tag, string open, string close)
    {
        using var run = Started();
        var zone = run.Zone(tag);
        // Barrier3 works one gate and the other two tags work a list each, so the single gate is
        // wrapped to let the same assertions run over all three cases.
        var gates = tag == "Barrier3" ? [run.Gm.Gate3] : tag == "Barrier1" ? run.Gm.Barrier1 : run.Gm.Barrier2;
        Assert.NotEmpty(gates);
        run.Enter(zone);
        run.Run(1);
        // Up first, so that "closed" at the end says the leaving brought it down.
        Assert.All(gates, g => Assert.NotEqual("Closed", g!.GetComponent<Animator>()!.CurrentStateName));
        run.Leave(zone);
        // Entering set open to true and close to false; leaving turns close to true and leaves
        // open alone, so both flags are true here. The animator has to reach Closed from that
        // pair.
        Assert.All(gates, g => AssertFlags(g!, (open, true), (close, true)));
        run.Run(3);
        Assert.All(gates, g => Assert.Equal("Closed", g!.GetComponent<Animator>()!.CurrentStateName));
    }

    /// <summary>
    /// Measures the moving part itself and not the flags, so it also catches an animation that
    /// plays without turning the arm or leaf it should.
    /// </summary>
    [Theory]
    [InlineData("Barrier3", "LeafLeft")]
    [InlineData("Barrier3", "LeafRight")]
    [InlineData("Barrier1", "Arm")]
    [InlineData("Barrier2", "Arm")]
    public void The_towns_gate_and_barriers_swing_out_of_the_way_and_back(string tag, string part)
    {
        using var run = Started();
        var gate = tag == "Barrier3" ? run.Gm.Gate3! : tag == "Barrier1" ? run.Gm.Barrier1[0]! : run.Gm.Barrier2[0]!;
        var moving = gate.Find(part)!.Transform;
        // The rotation at rest is kept before the zone is entered; both later angles are measured
        // from it, roughly 90 degrees when open and at most 1 when back.
        var rest = moving.LocalRotation;
        var zone = run.Zone(tag);
        run.Enter(zone);
        run.Run(1.5);
        Assert.InRange(Rotations.Angle(rest, moving.LocalRotation), 80f, 100f);
        run.Leave(zone);
        run.Run(1.5);
        Assert.InRange(Rotations.Angle(rest, moving.LocalRotation), 0f, 1f);
    }

    [Fact]
    public void A_barrier_arm_lifts_upward()
    {
        using var run = Started();
        var arm = run.Gm.Barrier1[0]!.Find("Arm")!;
        // The arm's last child serves as its far end. Its height tells up from down, which the
        // angle in the test above cannot: a swing of 90 degrees downward would give the same
        // angle.
        var tip = arm.GetChild(arm.ChildCount - 1).Transform;
        float before = tip.Position.Y;
        run.Enter(run.Zone("Barrier1"));
        run.Run(1.5);
        Assert.True(tip.Position.Y > before + 3f, $"the arm's end went from {before} to {tip.Position.Y} m high");
    }

    [Fact]
    public void A_barrier_zone_with_no_gates_does_nothing_and_other_tags_are_ignored_on_leaving()
    {
        using var run = Started();
        // An empty list stands for a level without such barriers; entering and leaving must then
        // pass without a script error.
        run.Gm.Barrier1 = [];
        var zone = run.Zone("Barrier1");
        run.Enter(zone);
        run.Leave(zone);
        var cp = run.Zone("CP", children: 2);
        // The checkpoint is left without having been entered, so its first child would be hidden
        // only if leaving acted on the tag.
        run.Leave(cp);
        Assert.True(cp.SceneObject.GetChild(0).ActiveSelf);
        Assert.Empty(run.Host.ScriptErrors);
    }

    /// <summary>
    /// Counted from the first entry: the second comes at 1 s, the pole still stands at 2.9 s, the
    /// first sequence has hidden it by 3.1 s, and by 4.2 s the second, due at 4 s, has ended too. A
    /// restarted timer would leave the pole standing at 3.1 s.
    /// </summary>
    [Fact]
    public void Each_entry_of_a_pole_zone_starts_its_own_3_second_sequence_that_hides_the_pole()
    {
        using var run = Started();
        var pole = run.Zone("poles");
        run.Enter(pole);
        run.Run(1);
        run.Enter(pole);
        Assert.Equal(2, run.Host.Sequences.RunningNames().Count(n => n == "poles"));
        run.Run(1.9);
        Assert.True(pole.SceneObject.ActiveSelf);
        run.Run(0.2);
        Assert.False(pole.SceneObject.ActiveSelf);
        run.Run(1.1);
        Assert.False(run.Running("poles"));
        Assert.True(run.Player.Controlers!.ActiveSelf); // the bus is never touched
    }

    [Fact]
    public void The_waving_pedestrians_voice_is_stopped_by_name_2_seconds_later()
    {
        using var run = Started(level: 2);
        var call = run.Gm.MDrop_Voices[5]!;
        run.Enter(run.Zone("Ani_Change"));
        Assert.True(call.IsPlaying);
        run.Run(1.9);
        Assert.True(run.Player.IsInvoking(nameof(Player.StopVoice)));
        // The clip may have run out by itself within 1.9 seconds. Playing it again makes sure that
        // the silence at 2.1 seconds comes from StopVoice.
        call.Play(); // still calling out when the stop comes
        run.Run(0.2);
        Assert.False(run.Player.IsInvoking(nameof(Player.StopVoice)));
        Assert.False(call.IsPlaying);
    }

    [Fact]
    public void A_mission_zone_deactivates_itself_so_the_finish_cannot_be_run_twice()
    {
        using var run = Started();
        var finish = run.Zone("Finish_CubeL2");
        run.Enter(finish);
        Assert.False(finish.SceneObject.ActiveSelf);
        // Long enough for the finish sequence to pay out; a total of exactly 500 means that the
        // reward was added once.
        run.Run(20);
        Assert.Equal(500, run.Host.Prefs.GetInt("TotalCash"));
    }

    /// <summary>A level after its intro and the start button, as a player has it when driving.</summary>
    private static LevelRun Started(int level = 0)
    {
        var run = new LevelRun(level);
        if (level == 0)
        {
            // Level 0 has an intro that must run out before the start button is used; the other
            // levels go straight on.
            run.Run(13.2);
        }
        run.Gm.StartButn();
        // The minimap and controls are switched on by hand, without waiting for the game to do it.
        // Otherwise the checks that a zone switches them off could pass on objects that were never
        // on.
        run.Gm.Mini_Map!.SetActive(true);
        run.Player.Controlers!.SetActive(true);
        return run;
    }

    /// <summary>
    /// Checks the steps that mission zones share on entry: the zone, controls, pointer, mirrors and
    /// minimap go off, the drag becomes 20, car input stops and the named sequence starts. It must
    /// be called before time is run, since the sequence may change these again.
    /// </summary>
    private static void AssertEntrySteps(LevelRun run, SceneObject zone, string sequence, bool markerCleared)
    {
        Assert.False(zone.ActiveSelf);
        Assert.False(run.Player.Controlers!.ActiveSelf || run.Player.PointerIndicator!.ActiveSelf || run.Player.Mirrors_Control!.ActiveSelf);
        Assert.False(run.Gm.Mini_Map!.ActiveSelf);
        Assert.Equal(20f, run.Body.Drag);
        // Compares in both directions: with markerCleared false, as for the finish, the icon must
        // still be there.
        Assert.Equal(markerCleared, zone.GetComponent<MinimapMarker>()!.IconData is null);
        Assert.True(run.Running(sequence), $"{sequence} should be running");
        Assert.False(run.Player.Car!.InputEnabled);
    }

    /// <summary>
    /// Flag names are passed as written by the caller because their case differs: the barriers use
    /// "Open" and "Close", the gate "open" and "close".
    /// </summary>
    private static void AssertFlags(SceneObject gate, params (string Flag, bool Value)[] flags)
    {
        var animator = gate.GetComponent<Animator>()!;
        foreach (var (flag, value) in flags)
        {
            Assert.Equal(value, animator.GetBool(flag));
        }
    }
}
