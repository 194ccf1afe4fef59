/*
 * Plays the timed sequences that a bus sets off at its stops and checks what holds at given
 * seconds after the zone is entered. Driving brings a run to the point where the player is under
 * way, Enter puts the bus into a zone and Run lets the time pass. The pick-up and finish are
 * written as tables of time, name and condition, with a fresh run for each row. HandedBack is the
 * shared test for a sequence having returned the bus to the player. Other tests cover pausing,
 * restarting, saved rewards, knocks and the service bay.
 */
using Coachline.Engine;
using Coachline.Game.Level;
using Coachline.Game.Shell;

namespace Coachline.Game.Tests.Level;

/// <summary>
/// Sequences are looked up by name as text ("PickL", "CrashAnuce"), so renaming one has to be
/// matched here. Otherwise a check that it is not running would pass without proving anything.
/// </summary>
public sealed class MissionSequenceTests
{
    /// <summary>The standard pick-up, step by step: at each time after the zone, what must already hold.</summary>
    public static TheoryData<double, string, Func<LevelRun, bool>> PickUpSteps => new()
    {
        { 0.05, "the chime", r => r.Gm.AnnouncRing!.IsPlaying && !r.Gm.Sub_TitleImage!.ActiveSelf },
        { 2.05, "the pick-up voice and subtitle", r => r.Gm.Pick_Announcement[0]!.IsPlaying && r.Gm.Sub_TitleImage!.ActiveSelf && r.Gm.Pick_AnnouncementText[0]!.ActiveSelf },
        { 3.05, "the fade out", r => r.Player.Black_Screen!.ActiveSelf && r.Player.Black_Screen.GetComponent<Animator>()!.GetBool("Close") },
        { 4.05, "the cut to the pick-up camera", r => r.Player.CamP_D!.ActiveSelf && !r.Gm.Drive_Cam!.SceneObject.ActiveSelf },
        { 4.55, "the bus held still for its tween", r => r.Body.IsKinematic },
        { 5.55, "the door open", r => r.Player.Busgate!.GetComponent<Animator>()!.GetBool("open") && !r.Player.Black_Screen!.ActiveSelf && !r.Gm.Sub_TitleImage!.ActiveSelf },
        { 7.55, "the passengers walking", r => r.Player.picking_Person.All(p => p!.GetComponent<PathMover>()!.Enabled && p.GetComponent<Animator>()!.GetBool("walk")) },
        { 15.55, "the passengers seated", r => r.Player.picking_Person.All(p => !p!.ActiveSelf) && r.Player.SitPerson[0]!.ActiveSelf },
        { 16.05, "the door closing and the route arrows", r => r.Player.Busgate!.GetComponent<Animator>()!.GetBool("close") && r.Player.Arrows[0]!.ActiveSelf && r.Gm.Drive_Cam!.SceneObject.ActiveSelf && !r.Player.CamP_D!.ActiveSelf },
        { 16.55, "the bus handed back", HandedBack },
    };

    [Theory]
    [MemberData(nameof(PickUpSteps))]
    public void The_pick_up_runs_its_steps_on_time(double at, string what, Func<LevelRun, bool> holds)
    {
        using var run = Driving();
        run.Enter(PickZone(run));
        // Stops 0.1 s short to show that the bus is not returned before its time, then covers the
        // rest. For the last row that means no at 16.45 s and yes at 16.55 s.
        run.Run(at - 0.1);
        Assert.False(HandedBack(run), "handed back early");
        run.Run(0.1);
        Assert.True(holds(run), what);
    }

    [Fact]
    public void The_pick_up_hands_the_bus_back_16_and_a_half_seconds_after_the_zone()
    {
        using var run = Driving();
        run.Enter(PickZone(run));
        // 16.4 s is just short of the end and the next 0.15 s just past it, which pins the whole
        // sequence to about 16.5 s. Both the bus and the sequence's own entry must change between
        // the two.
        run.Run(16.4);
        Assert.False(HandedBack(run));
        Assert.True(run.Running("PickL"));
        run.Run(0.15);
        Assert.True(HandedBack(run));
        Assert.True(run.Player.Car!.CollisionDamage);
        Assert.False(run.Running("PickL"));
    }

    [Fact]
    public void Pausing_a_pick_up_holds_every_wait_and_it_goes_on_where_it_was()
    {
        using var run = Driving();
        run.Enter(PickZone(run));
        run.Run(6);
        run.Gm.pausebtn();
        // A minute is far longer than the whole pick-up, so a wait that ignored the pause would
        // have seated the passengers by now.
        run.Run(60);
        Assert.False(run.Player.SitPerson[0]!.ActiveSelf);
        Assert.True(run.Running("PickL"));
        run.Gm.resume();
        // Only unpaused time counts: 6 + 10.4 = 16.4 s is still too early and another 0.15 s
        // completes it, the same limits as for a pick-up without a pause.
        run.Run(10.4);
        Assert.False(HandedBack(run));
        run.Run(0.15);
        Assert.True(HandedBack(run));
    }

    [Fact]
    public void Leaving_the_scene_in_the_middle_of_a_pick_up_stops_it()
    {
        using var run = Driving();
        run.Enter(PickZone(run));
        // At 5 s the passengers have not yet been seated; that is due by 15.55 s. The 20 s run
        // after the restart goes well past it, so a sequence that had survived would show itself.
        run.Run(5);
        run.Gm.Restart();
        run.Game.Step(2);
        Assert.False(run.Running("PickL"));
        run.Run(20);
        Assert.False(run.Player.SitPerson[0]!.ActiveSelf);
        Assert.Empty(run.Host.ScriptErrors);
    }

    [Fact]
    public void Level_1s_stops_open_one_after_another_so_none_can_be_skipped()
    {
        // Builds the run directly and not through Driving, because the state before the start
        // button matters: all three zones must still be closed.
        using var run = new LevelRun(level: 0);
        var pick = run.Find("PickTrigerL1");
        var mid = run.Find("MidTrigerL1");
        var finish = run.Find("EndTrigerL1");
        Assert.False(pick.ActiveInHierarchy || mid.ActiveInHierarchy || finish.ActiveInHierarchy);
        run.Run(13.2);
        run.Gm.StartButn();
        Assert.True(pick.ActiveInHierarchy);
        Assert.False(mid.ActiveInHierarchy || finish.ActiveInHierarchy);
        run.Enter(pick.GetComponent<Collider>()!);
        // Just over the pick-up's 16.5 s. Each stop opens the next one as it ends and is itself
        // closed by then, so the order pick-up, midway, finish cannot be changed by driving past
        // one.
        run.Run(16.6);
        Assert.True(mid.ActiveInHierarchy);
        Assert.False(finish.ActiveInHierarchy || pick.ActiveInHierarchy);
        run.Enter(mid.GetComponent<Collider>()!);
        run.Run(13.1);
        Assert.True(finish.ActiveInHierarchy);
        Assert.False(mid.ActiveInHierarchy);
    }

    [Fact]
    public void The_midway_drop_lets_one_off_and_then_switches_on_the_finish_13_seconds_after_the_zone()
    {
        using var run = Driving();
        var mid = run.Find("MidTrigerL1");
        // No pick-up is played here, so the group it would switch on at its end is switched on by
        // hand before the midway zone is entered.
        run.Player.Arrows[0]!.SetActive(true);
        run.Enter(mid.GetComponent<Collider>()!);
        run.Run(4.6);
        Assert.True(run.Player.MidDrop_PersonL1!.ActiveSelf && !run.Player.Busgate!.ActiveSelf);
        Assert.True(run.Player.Droping_Person[0]!.GetComponent<PathMover>()!.Enabled);
        // Brings the total to 12.4 s, with the finish still closed. It opens by 12.6 s, while the
        // bus is still held, and the bus is free by 13.1 s. The finish is thus ready before the
        // player can move.
        run.Run(7.8);
        Assert.False(run.Player.EndTrigerL1!.ActiveSelf);
        run.Run(0.2);
        Assert.True(run.Player.EndTrigerL1.ActiveSelf && run.Player.Busgate!.ActiveSelf && !run.Player.MidDrop_PersonL1.ActiveSelf);
        Assert.False(HandedBack(run));
        run.Run(0.5);
        Assert.True(HandedBack(run));
        Assert.True(run.Player.Car!.CollisionDamage);
    }

    /// <summary>The finish, step by step, ending in the level completion.</summary>
    public static TheoryData<double, string, Func<LevelRun, bool>> FinishSteps => new()
    {
        { 2.05, "the finish voice and subtitle", r => r.Gm.Drop_Announcement[0]!.IsPlaying && r.Gm.Drop_AnnouncementText[0]!.ActiveSelf },
        { 3.05, "the fade out", r => r.Player.Black_Screen!.ActiveSelf },
        { 4.55, "the engine stopped and the drop-off camera", r => !r.Player.Car!.EngineRunning && r.Player.CamD_D!.ActiveSelf && !r.Player.Busgate!.ActiveSelf },
        { 6.05, "the passengers off", r => !r.Player.SitPerson[0]!.ActiveSelf && !r.Player.SitPerson[1]!.ActiveSelf && r.Player.Drop_Persons[0]!.ActiveSelf },
        { 7.25, "the subtitle gone", r => !r.Gm.Sub_TitleImage!.ActiveSelf && !r.Player.Black_Screen!.ActiveSelf },
        { 13.25, "the completion panel and the reward", r => r.Player.Complete_Panel!.ActiveSelf && r.Host.Prefs.GetInt(PrefKeys.TotalCash) == 500 && r.Player.coins!.Value == "500" },
        { 15.25, "the game muted", r => r.Host.Audio.MasterVolume == 0f },
    };

    [Theory]
    [MemberData(nameof(FinishSteps))]
    public void The_finish_runs_its_steps_on_time(double at, string what, Func<LevelRun, bool> holds)
    {
        using var run = Driving();
        // Seats the passengers by hand, since no pick-up has run. Otherwise the row that expects
        // the seat to be empty at 6.05 s would hold from the outset.
        run.Player.SitPerson[0]!.SetActive(true);
        run.Enter(FinishZone(run));
        run.Run(at);
        Assert.True(holds(run), what);
    }

    [Fact]
    public void The_completion_comes_13_2_seconds_after_the_finish_zone_with_its_adverts_in_order()
    {
        using var run = Driving();
        run.Enter(FinishZone(run));
        // Counted after the zone is entered, so that the comparison below sees only the calls made
        // while the sequence runs.
        int before = run.Ads.Count;
        run.Run(13.1);
        Assert.False(run.Player.Complete_Panel!.ActiveSelf);
        Assert.False(run.Host.Prefs.HasKey(PrefKeys.Level));
        // Reaches 13.2 s, when the panel, the saved level and two banners arrive together. The
        // full-screen advert follows by 13.7 s with the sound still on, and the mute by 15.2 s.
        run.Run(0.1);
        Assert.True(run.Player.Complete_Panel.ActiveSelf);
        Assert.Equal(1, run.Host.Prefs.GetInt(PrefKeys.Level));
        Assert.Equal(["ShowBannerAd_Admob(0)", "ShowBannerAd_Admob(2)"], run.Ads.Skip(before));
        run.Run(0.5);
        Assert.Equal("ShowInterstitialAd_Admob()", run.Ads[^1]);
        Assert.Equal(1f, run.Host.Audio.MasterVolume);
        run.Run(1.5);
        Assert.Equal(0f, run.Host.Audio.MasterVolume);
        // Unlike the pick-up and the midway drop, the finish does not hand the bus back: it stays
        // braked and the controls stay hidden behind the panel.
        Assert.Equal(20f, run.Body.Drag);
        Assert.False(run.Player.Controlers!.ActiveSelf);
    }

    /// <summary>
    /// The saved level is the finished index plus one, whatever was stored before: finishing level
    /// 2 over a saved 1 stores 3. Coins are added to what is there, so 100 becomes 600.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0)]
    [InlineData(0, 4, 1, 700)] // an earlier level finished again lowers "Level"
    [InlineData(4, 4, 5, 0)]
    [InlineData(2, 1, 3, 100)]
    public void Finishing_writes_the_level_just_finished_and_pays_500_coins(int level, int before, int after, int cash)
    {
        using var run = Driving(level, saved: p =>
        {
            p.SetInt(PrefKeys.Level, before);
            p.SetInt(PrefKeys.TotalCash, cash);
        });
        run.Enter(FinishZone(run));
        // Past the 13.2 s at which the reward is written, with some time to spare.
        run.Run(14);
        Assert.Equal(after, run.Host.Prefs.GetInt(PrefKeys.Level));
        Assert.Equal(cash + 500, run.Host.Prefs.GetInt(PrefKeys.TotalCash));
    }

    [Fact]
    public void The_first_knock_of_a_run_is_announced_3_seconds_later_for_5_seconds_and_only_once()
    {
        using var run = Driving();
        var text = run.Gm.AnnouncementText[6]!;
        run.Player.Crashed();
        Assert.True(run.Player.CrashSound!.IsPlaying);
        // The text is due 3 s after the first knock: still off at 2.9 s and on at 3.1 s. Had the
        // knock at 2.9 s started the wait afresh, it would not come until 5.9 s.
        run.Run(2.9);
        Assert.False(text.ActiveSelf);
        run.Player.Crashed(); // a second knock while the first is announced: the sound only
        run.Run(0.2);
        Assert.True(text.ActiveSelf && run.Gm.Sub_TitleImage!.ActiveSelf && run.Gm.MDrop_Voices[6]!.IsPlaying);
        // Proves that the second knock did not start another announcement beside the first, which
        // could have switched the shared subtitle off at the wrong time.
        Assert.Equal(1, run.Host.Sequences.RunningNames().Count(n => n == "CrashAnuce"));
        // Totals 7.9 s and the next run 8.1 s, on either side of 3 + 5 = 8 s.
        run.Run(4.8);
        Assert.True(text.ActiveSelf);
        run.Run(0.2);
        Assert.False(text.ActiveSelf || run.Gm.Sub_TitleImage!.ActiveSelf);
        run.Player.Crashed();
        Assert.True(run.Player.CrashSound.IsPlaying);
        // Longer than a full announcement of 8 s, so a second one would have come up by now. The
        // sound still plays at each knock; only the words are limited to one time.
        run.Run(9);
        Assert.False(text.ActiveSelf);
        Assert.True(run.Player.hasCrashedOnce);
    }

    [Fact]
    public void A_new_level_run_announces_its_own_first_knock()
    {
        using var run = Driving();
        run.Player.Crashed();
        // Restarts after a knock has already set hasCrashedOnce. If the flag outlived the run, the
        // knock below would make a sound but never be announced.
        run.Gm.Restart();
        run.Game.Step(2);
        Assert.False(run.Player.hasCrashedOnce);
        run.Player.Crashed();
        run.Run(3.1);
        Assert.True(run.Gm.AnnouncementText[6]!.ActiveSelf);
    }

    [Fact]
    public void The_service_bay_repaints_the_bus_and_saves_it_as_soon_as_the_screen_is_dark()
    {
        using var run = Driving(level: 4);
        // A fixed seed makes the choice repeatable. The test still does not assume which texture
        // is drawn, but works it out from the saved name.
        run.Player.Random = new Random(3);
        run.Enter(run.Find("ServiceTrigerL5").GetComponent<Collider>()!);
        run.Run(10.9);
        Assert.False(run.Host.Prefs.HasKey(PrefKeys.PlayerTexture(0)));
        run.Run(0.2);
        string name = run.Host.Prefs.GetString(PrefKeys.PlayerTexture(0));
        // The index ties three things together: the saved name, the texture on the bus material
        // and the child of FL that must be on. An unknown name gives -1, which the range check
        // rejects.
        int k = run.Player.availableTextures.ToList().FindIndex(t => t!.Name == name);
        Assert.InRange(k, 0, run.Player.availableTextures.Length - 1);
        Assert.Same(run.Player.availableTextures[k], run.Player.targetMaterial!.MainTexture);
        Assert.True(run.Player.FL!.GetChild(k).SceneObject.ActiveSelf);
        // The texture is saved between 10.9 and 11.1 s, long before the visit ends. At 20.1 s in
        // all the bus must be back with the player.
        run.Run(9);
        Assert.True(HandedBack(run));
    }

    /// <summary>
    /// All six conditions must hold at once: controls, mirrors and minimap shown, no drag, physics
    /// moving the body, and input on. A false result therefore only says that at least one of them
    /// is still missing, not which.
    /// </summary>
    private static bool HandedBack(LevelRun run) =>
        run.Player.Controlers!.ActiveSelf && run.Player.Mirrors_Control!.ActiveSelf && run.Gm.Mini_Map!.ActiveSelf
        && run.Body.Drag == 0f && !run.Body.IsKinematic && run.Player.Car!.InputEnabled;

    /// <summary>
    /// Found by a name that belongs to the first level, so it suits only runs made by Driving with
    /// its default level.
    /// </summary>
    private static Collider PickZone(LevelRun run) => run.Find("PickTrigerL1").GetComponent<Collider>()!;

    /// <summary>
    /// Looked up by tag and not by name, so the same helper serves the finish of levels 0, 2 and 4
    /// alike.
    /// </summary>
    private static Collider FinishZone(LevelRun run)
    {
        var zone = run.Zone("Finish_CubeL2");
        return zone;
    }

    private static LevelRun Driving(int level = 0, Action<SettingsStore>? saved = null)
    {
        var run = new LevelRun(level, saved: saved);
        if (level == 0)
        {
            // Only the first level has the 13 s intro before its start button appears; later ones
            // can be started at once.
            run.Run(13.2);
        }
        run.Gm.StartButn();
        // Lets the level's own announcement finish. Its subtitle goes about 9 s after the button,
        // so after 10 s a visible subtitle can only come from the sequence under test.
        run.Run(10);
        // Controls and mirrors are switched on by hand because HandedBack asks for both; a
        // sequence must hide them and bring them back for its checks to mean anything.
        run.Player.Controlers!.SetActive(true);
        run.Player.Mirrors_Control!.SetActive(true);
        return run;
    }
}
