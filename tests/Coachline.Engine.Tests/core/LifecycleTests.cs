/*
 * Pins the order in which scene objects and their behaviours wake, start, update, switch off and
 * are destroyed. Most tests build a scene of Probe behaviours that write "label.Callback" entries
 * into a shared journal, step the game, and compare the journal with the expected sequence.
 * Clearing the journal between actions isolates what the next one causes. The remaining tests
 * cover lookup, script errors, sequences started during teardown, and the memory cost of switching
 * on a large group.
 */
using Coachline.Engine;

namespace Coachline.Engine.Tests.Core;

public sealed class LifecycleTests
{
    [Fact]
    public void A_loaded_object_wakes_at_once_starts_before_its_first_update_and_steps_in_frame_order()
    {
        var journal = new List<string>();
        using var game = new TestGame().WithScenes(("One", s => s.CreateObject("a").AddComponent(new Probe { Journal = journal, Label = "a" })));

        // No frame has run yet: loading the scene is enough for Awake and OnEnable, while Start
        // waits for the first step.
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);
        journal.Clear();

        game.Step(); // 1/60 s: not yet a whole fixed step
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], journal);
        journal.Clear();

        game.Step(); // 2/60 s: one fixed step of 0.02 s is due, before Update
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate"], journal);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_stop_while_paused()
    {
        var journal = new List<string>();
        using var game = new TestGame().WithScenes(("One", s => s.CreateObject("a").AddComponent(new Probe { Journal = journal })));

        game.Run(1.0);
        // Sixty frames of 1/60 s add up to 1 s, which holds 50 fixed steps of 0.02 s.
        Assert.Equal(50, journal.Count(e => e.EndsWith("FixedUpdate", StringComparison.Ordinal)));

        journal.Clear();
        game.Host.Time.TimeScale = 0f;
        game.Run(1.0);
        Assert.DoesNotContain(journal, e => e.EndsWith("FixedUpdate", StringComparison.Ordinal));
        // Pausing holds back fixed steps, not frames, so Update must still arrive. The entry reads
        // "probe" because this Probe was given no label.
        Assert.Contains("probe.Update", journal);
    }

    [Fact]
    public void Deactivation_disables_children_before_parents_and_reactivation_does_not_wake_or_start_again()
    {
        var journal = new List<string>();
        SceneObject parent = null!;
        using var game = new TestGame().WithScenes(("One", s =>
        {
            parent = s.CreateObject("parent");
            parent.AddComponent(new Probe { Journal = journal, Label = "parent" });
            parent.CreateChild("child").AddComponent(new Probe { Journal = journal, Label = "child" });
        }));
        game.Step();
        journal.Clear();

        parent.SetActive(false);
        Assert.Equal(["child.OnDisable", "parent.OnDisable"], journal);
        Assert.False(parent.GetChild(0).ActiveInHierarchy);
        // The child's own flag stays set; it is inactive just because its parent is, which lets it
        // come back when the parent does.
        Assert.True(parent.GetChild(0).ActiveSelf);

        journal.Clear();
        game.Step();
        Assert.Empty(journal);

        parent.SetActive(true);
        game.Step();
        // Enabling goes parent first, the reverse of disabling, and neither Awake nor Start
        // recurs. FixedUpdate is filtered out because this third frame brings the clock to 0.05 s,
        // where the fixed step due at 0.04 s falls.
        Assert.Equal(["parent.OnEnable", "child.OnEnable", "parent.Update", "child.Update", "parent.LateUpdate", "child.LateUpdate"],
            journal.Where(e => !e.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_object_built_inactive_wakes_only_when_first_activated()
    {
        var journal = new List<string>();
        SceneObject hidden = null!;
        using var game = new TestGame().WithScenes(("One", s =>
        {
            hidden = s.CreateObject("hidden");
            hidden.AddComponent(new Probe { Journal = journal, Label = "h" });
            // The object is still active when the component is added and is switched off before
            // the builder returns. The empty journal shows that waking waits until the scene is
            // built.
            hidden.SetActive(false);
        }));
        game.Step(3);
        Assert.Empty(journal);

        hidden.SetActive(true);
        Assert.Equal(["h.Awake", "h.OnEnable"], journal);
        game.Step();
        // Index 2 is the first entry after the two written by SetActive, so Start must precede the
        // frame's update callbacks.
        Assert.Equal("h.Start", journal[2]);
    }

    [Fact]
    public void A_disabled_behaviour_wakes_but_does_not_start_until_enabled()
    {
        var journal = new List<string>();
        Probe probe = null!;
        using var game = new TestGame().WithScenes(("One", s => probe = s.CreateObject("a").AddComponent(new Probe { Journal = journal, Label = "a", Enabled = false })));
        game.Step(2);
        // Awake depends on the object being active, OnEnable and Start also on the behaviour being
        // enabled.
        Assert.Equal(["a.Awake"], journal);

        probe.Enabled = true;
        game.Step();
        // No FixedUpdate is expected although the third frame, at 0.05 s, makes one due: a
        // behaviour that has yet to start is passed over.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_children_first()
    {
        var journal = new List<string>();
        SceneObject bus = null!;
        using var game = new TestGame().WithScenes(("One", s =>
        {
            bus = s.CreateObject("bus");
            bus.AddComponent(new Probe { Journal = journal, Label = "bus" });
            bus.CreateChild("door").AddComponent(new Probe { Journal = journal, Label = "door" });
            // This probe gets no shared journal, so its own callbacks stay out of the comparison.
            s.CreateObject("killer").AddComponent(new Probe { OnUpdate = p => p.Host.Destroy(bus) });
        }));
        game.Step();

        Assert.True(bus.IsDestroyed);
        // The four entries skipped below are Awake and OnEnable of bus and door, written while the
        // scene loaded.
        Assert.Null(game.Host.Scenes.Find("bus"));
        // Still updated in the frame it was destroyed in, then torn down after LateUpdate.
        Assert.Equal(
            ["bus.Start", "door.Start", "bus.Update", "door.Update", "bus.LateUpdate", "door.LateUpdate",
             "door.OnDisable", "door.OnDestroy", "bus.OnDisable", "bus.OnDestroy"],
            journal.Skip(4));
        journal.Clear();
        // The killer calls Destroy on the dead bus again in this frame; the empty journal shows
        // that a second call tears nothing down twice.
        game.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void A_scene_load_happens_at_the_end_of_the_frame_and_keeps_only_what_is_kept()
    {
        var journal = new List<string>();
        SceneObject kept = null!;
        SceneObject left = null!;
        using var game = new TestGame().WithScenes(
            ("First", s =>
            {
                kept = s.CreateObject("ads");
                // The object marks itself as kept while waking, well before the load is requested
                // from the other probe's Update.
                kept.AddComponent(new Probe { Journal = journal, Label = "kept", OnAwake = p => p.Host.Scenes.KeepAcrossLoads(p.SceneObject) });
                left = s.CreateObject("menu");
                left.AddComponent(new Probe { Journal = journal, Label = "left", OnUpdate = p => p.Host.Scenes.Load("Second") });
            }),
            ("Second", s => s.CreateObject("road").AddComponent(new Probe { Journal = journal, Label = "new" })));
        game.Step();

        Assert.Equal("Second", game.Host.Scenes.Active.Name);
        Assert.True(left.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal(kept, game.Host.Scenes.Find("ads"));
        int load = journal.IndexOf("left.OnDestroy");
        // Going back two entries from left.OnDestroy starts the comparison at left.LateUpdate,
        // which proves that the load requested in Update waited for the frame to finish. The old
        // scene is torn down before the new one wakes.
        Assert.Equal(["left.LateUpdate", "left.OnDisable", "left.OnDestroy", "new.Awake", "new.OnEnable"], journal.Skip(load - 2).Where(e => !e.StartsWith("kept", StringComparison.Ordinal)));

        journal.Clear();
        game.Step();
        Assert.True(journal.IndexOf("new.Start") < journal.IndexOf("new.Update"));
        Assert.Contains("kept.Update", journal);
        // A kept object goes on updating in the new scene without being woken a second time.
        Assert.DoesNotContain("kept.Awake", journal);
    }

    [Fact]
    public void Find_by_path_and_tag_see_the_active_scene_and_the_kept_objects()
    {
        using var game = new TestGame().WithScenes(("One", s =>
        {
            var canvas = s.CreateObject("Canvas");
            var panel = canvas.CreateChild("MainPanel");
            panel.CreateChild("Play").Tag = "Button";
            var hidden = panel.CreateChild("Hidden");
            hidden.Tag = "Secret";
            hidden.SetActive(false);
        }));

        Assert.Equal("Canvas/MainPanel/Play", game.Host.Scenes.Find("Canvas/MainPanel/Play")?.Path);
        Assert.NotNull(game.Host.Scenes.Find("Canvas/MainPanel/Hidden"));
        // A path must name every level: leaving out MainPanel finds nothing, though Play exists
        // below it.
        Assert.Null(game.Host.Scenes.Find("Canvas/Play"));
        Assert.Equal("Play", game.Host.Scenes.FindWithTag("Button")?.Name);
        // Lookup by tag passes over inactive objects, whereas lookup by path, as shown above,
        // still finds the same hidden one.
        Assert.Null(game.Host.Scenes.FindWithTag("Secret"));
        Assert.Equal("Play", game.Host.Scenes.Find("Canvas")!.GetChild(0).GetChild(0).Name);
    }

    [Fact]
    public void A_script_error_is_logged_and_the_frame_goes_on()
    {
        var journal = new List<string>();
        using var game = new TestGame { AllowScriptErrors = true }.WithScenes(("One", s =>
        {
            s.CreateObject("bad").AddComponent(new Probe { OnUpdate = _ => throw new InvalidOperationException("boom") });
            s.CreateObject("good").AddComponent(new Probe { Journal = journal, Label = "good" });
        }));
        game.Step(2);

        Assert.Contains("good.Update", journal);
        // One error for each of the two frames: a behaviour that throws is not switched off and is
        // called again in the next frame.
        Assert.Equal(2, game.Host.ScriptErrors.Count);
        Assert.Contains(game.Captured.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void An_object_that_switches_itself_off_while_waking_leaves_its_children_asleep()
    {
        var journal = new List<string>();
        SceneObject parent = null!;
        using var game = new TestGame().WithScenes(("One", s =>
        {
            parent = s.CreateObject("parent");
            // The parent goes inactive in the middle of waking its own tree, so the engine has to
            // check the active state again before it moves on to the child.
            parent.AddComponent(new Probe { Journal = journal, Label = "parent", OnAwake = p => p.SceneObject.SetActive(false) });
            parent.CreateChild("child").AddComponent(new Probe { Journal = journal, Label = "child" });
        }));
        game.Step();
        Assert.DoesNotContain(journal, e => e.StartsWith("child", StringComparison.Ordinal));
        Assert.False(parent.GetChild(0).ActiveInHierarchy);
    }

    [Fact]
    public void A_sequence_started_from_OnDestroy_never_runs()
    {
        SceneObject doomed = null!;
        using var game = new TestGame().WithScenes(("One", s => doomed = s.CreateObject("doomed")));
        var last = doomed.AddComponent(new LastWords());
        game.Host.Destroy(doomed);
        game.Step();
        // Two seconds outlast the 1 s wait in Speak, so a sequence that had been accepted would
        // have set Spoke by now.
        game.Run(2);
        Assert.False(last.Spoke);
        Assert.Equal(0, game.Host.RunningSequenceCount);
    }

    private sealed class LastWords : Behaviour
    {
        public bool Spoke { get; private set; }

        protected internal override void OnDestroy() => StartSequence(Speak());

        /// <summary>
        /// An iterator's body does not run when it is called, only when it is advanced, so Spoke
        /// turns true only if the engine keeps driving the sequence past its wait.
        /// </summary>
        private IEnumerator<Wait> Speak()
        {
            yield return Wait.Seconds(1);
            Spoke = true;
        }
    }
}

[Collection(MeasuredAloneCollection.Name)]
public sealed class LifecycleRoomTests
{
    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// Empty on purpose: the override alone puts the walkers on the Update list, whose growth
        /// is being measured.
        /// </summary>
        protected internal override void Update()
        {
        }
    }

    [Fact]
    public void Switching_on_a_large_group_built_switched_off_does_not_grow_the_frame_lists()
    {
        int[] sizes = [600, 8000];
        var groups = new List<SceneObject>();
        using var game = new TestGame().WithScenes(("One", s =>
        {
            foreach (int size in sizes)
            {
                var group = s.CreateObject($"stop{groups.Count}");
                // Switched off before the walkers are added, so none of them goes live during the
                // load.
                group.SetActive(false);
                for (int i = 0; i < size; i++)
                {
                    s.CreateObject("walker", group).AddComponent<Ticker>();
                }
                groups.Add(group);
            }
        }));
        // The small group shows the code the way; then the large one goes live in one frame.
        groups[0].SetActive(true);
        game.Step();
        // The counter is a running total for this thread, so the difference covers just the
        // SetActive call; the step comes after the second reading.
        long before = GC.GetAllocatedBytesForCurrentThread();
        groups[1].SetActive(true);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        game.Step();
        // Expects 600 + 8000 = 8600 live walkers, so the test cannot pass merely because the
        // groups failed to switch on.
        Assert.Equal(sizes.Sum(), CountLive(game));
        // Growing the lists for 8,000 more would copy arrays of well over 64 KB; the little the
        // runtime may book to this thread meanwhile (the rest of an allocation buffer) is far less.
        Assert.True(bytes < 16 * 1024, $"{bytes} B allocated switching the group on");
    }

    private static int CountLive(TestGame game)
    {
        int live = 0;
        // Counts by type, so live behaviours of other classes would not distort the sum.
        game.Host.Lifecycle.ForEachLive(b => live += b is Ticker ? 1 : 0);
        return live;
    }
}
