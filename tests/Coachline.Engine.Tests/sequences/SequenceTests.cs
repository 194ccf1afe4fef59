/*
 * Checks when sequences and delayed calls resume, and what ends them. Make steps the game once, so
 * tests start at frame 1 with a Runner on its owner object. Beats writes one journal line before
 * its wait and one after, so a single line means still waiting or stopped, and two mean resumed.
 * Ring does the same for delayed calls by counting them.
 */
using Coachline.Engine;

namespace Coachline.Engine.Tests.Sequences;

public sealed class SequenceTests
{
    private sealed class Runner : Behaviour
    {
        public List<string> Journal { get; } = [];

        public int Calls { get; private set; }

        public IEnumerator<Wait> Beats(string name, Wait wait)
        {
            Journal.Add($"{name} begin @{Time.FrameCount}");
            yield return wait;
            Journal.Add($"{name} end @{Time.FrameCount}");
        }

        public void Ring() => Calls++;
    }

    private static (TestGame Game, Runner Runner, SceneObject Owner) Make()
    {
        Runner runner = null!;
        SceneObject owner = null!;
        var game = new TestGame().WithScenes(("One", s =>
        {
            owner = s.CreateObject("owner");
            runner = owner.AddComponent<Runner>();
        }));
        game.Step();
        return (game, runner, owner);
    }

    /// <summary>
    /// Only a scaled wait at time scale 0 may hold. The rows at scale 1 show that both kinds do
    /// finish when time runs.
    /// </summary>
    public static TheoryData<string, float, bool> PausedWaits => new()
    {
        { "scaled", 0f, false },
        { "real", 0f, true },
        { "scaled", 1f, true },
        { "real", 1f, true },
    };

    [Theory]
    [MemberData(nameof(PausedWaits))]
    public void Scaled_waits_hold_while_paused_and_real_waits_do_not(string kind, float timeScale, bool expectDone)
    {
        var (game, runner, _) = Make();
        using var _game = game;
        game.Host.Time.TimeScale = timeScale;
        runner.StartSequence(runner.Beats("s", kind == "real" ? Wait.RealSeconds(2) : Wait.Seconds(2)));
        // One second more than the wait, so a journal without its second line means the wait was
        // held and not just short of time.
        game.Run(3);
        Assert.Equal(expectDone, runner.Journal.Count == 2);
    }

    [Fact]
    public void A_wait_of_two_seconds_resumes_after_exactly_120_frames_and_runs_its_first_step_at_once()
    {
        var (game, runner, _) = Make();
        using var _game = game;
        runner.StartSequence(runner.Beats("s", Wait.Seconds(2)));
        // The first step runs inside StartSequence, before another frame, hence still frame 1.
        Assert.Equal(["s begin @1"], runner.Journal);

        // 2 seconds are 120 frames. After 119 steps the game is at frame 120 and must still wait;
        // one more gives 121, which is 1 + 120.
        game.Step(119);
        Assert.Single(runner.Journal);
        game.Step();
        Assert.Equal("s end @121", runner.Journal[1]);
    }

    [Fact]
    public void Frame_and_until_waits()
    {
        var (game, runner, _) = Make();
        using var _game = game;
        bool open = false;
        runner.StartSequence(runner.Beats("frame", Wait.Frame));
        runner.StartSequence(runner.Beats("until", Wait.Until(() => open)));
        game.Step();
        Assert.Contains("frame end @2", runner.Journal);
        // Ten more frames bring the game to 12 with the condition still false. It turns true
        // between frames and is first seen in frame 13.
        game.Step(10);
        Assert.DoesNotContain(runner.Journal, e => e.StartsWith("until end", StringComparison.Ordinal));
        open = true;
        game.Step();
        Assert.Contains("until end @13", runner.Journal);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("disable")]
    public void A_sequence_dies_with_its_owner(string how)
    {
        var (game, runner, owner) = Make();
        using var _game = game;
        var sequence = runner.StartSequence(runner.Beats("s", Wait.Seconds(1)));
        switch (how)
        {
            case "deactivate":
                owner.SetActive(false);
                break;
            case "destroy":
                game.Host.Destroy(owner);
                break;
            default:
                runner.Enabled = false;
                break;
        }
        game.Run(2);
        // Switching the owner on again must not revive the sequence: deactivating ends it and does
        // not merely pause it.
        if (how == "deactivate")
        {
            owner.SetActive(true);
            game.Run(2);
        }
        Assert.False(sequence.IsRunning);
        Assert.Single(runner.Journal);
        // The host must have let go of the sequence as well, not only marked the handle as
        // stopped.
        Assert.Equal(0, game.Host.RunningSequenceCount);
    }

    [Fact]
    public void Two_copies_of_one_sequence_run_independently_and_a_handle_stops_only_its_own()
    {
        var (game, runner, _) = Make();
        using var _game = game;
        var first = runner.StartSequence(runner.Beats("a", Wait.Seconds(1)));
        game.Run(0.5);
        runner.StartSequence(runner.Beats("b", Wait.Seconds(1)));
        // Now at 1.1 seconds: a, started at 0, is over, while b, started at 0.5, waits until 1.5.
        // The later half second takes the game past that.
        game.Run(0.6);
        Assert.Contains(runner.Journal, e => e.StartsWith("a end", StringComparison.Ordinal));
        Assert.DoesNotContain(runner.Journal, e => e.StartsWith("b end", StringComparison.Ordinal));

        first.Stop(); // already finished: must not touch the second copy
        game.Run(0.5);
        Assert.Contains(runner.Journal, e => e.StartsWith("b end", StringComparison.Ordinal));
    }

    [Fact]
    public void Delayed_calls_by_name_use_scaled_time_and_survive_deactivation_but_not_destruction()
    {
        var (game, runner, owner) = Make();
        using var _game = game;
        runner.Invoke(nameof(Runner.Ring), 3f);
        game.Host.Time.TimeScale = 0f;
        // More than the 3-second delay, but at scale 0 none of it counts.
        game.Run(5);
        Assert.Equal(0, runner.Calls);

        game.Host.Time.TimeScale = 1f;
        // Unlike a sequence, the pending call outlives this: the 3 seconds that follow use up the
        // delay and Ring is called once.
        owner.SetActive(false);
        game.Run(3);
        Assert.Equal(1, runner.Calls);

        owner.SetActive(true);
        runner.Invoke(nameof(Runner.Ring), 1f);
        Assert.True(runner.IsInvoking(nameof(Runner.Ring)));
        // Destroyed while the call is still pending, so the count must stay at 1 after the delay
        // has passed.
        game.Host.Destroy(owner);
        game.Run(2);
        Assert.Equal(1, runner.Calls);
    }

    [Fact]
    public void Invoking_a_missing_method_warns_and_does_nothing()
    {
        var (game, runner, _) = Make();
        using var _game = game;
        runner.Invoke("NoSuchThing", 0.1f);
        // Lets the delay pass before looking for the name in the log; an exception from the call
        // would fail the test here or above.
        game.Run(1);
        Assert.True(game.Captured.Contains("NoSuchThing"));
    }
}
