/*
 * Checks sequences that run other sequences as parts through Wait.Run. Runner writes a journal
 * line with the frame number at each step of Whole, Part and the inner part, so the tests can
 * compare both order and timing. One test lets the whole run to its end, the other stops it while
 * the inner part is waiting.
 */
using Coachline.Engine;

namespace Coachline.Engine.Tests.Sequences;

public sealed class NestedSequenceTests
{
    private sealed class Runner : Behaviour
    {
        public List<string> Journal { get; } = [];

        public bool PartDisposed { get; private set; }

        private void Note(string what) => Journal.Add($"{what} @{Time.FrameCount}");

        /// <summary>A part with two waits, inside which runs a part of its own.</summary>
        public IEnumerator<Wait> Part(string name, double seconds, bool withInner)
        {
            // The finally block runs when the part ends and also when its enumerator is disposed
            // during a wait, which is how the tests see that a stop reached it.
            try
            {
                Note(name + " begin");
                yield return Wait.Seconds(seconds);
                if (withInner)
                {
                    yield return Wait.Run(Part(name + ".inner", 0.5, withInner: false));
                }
                Note(name + " middle");
                yield return Wait.Seconds(seconds);
                Note(name + " end");
            }
            finally
            {
                // The inner part runs this block too; without the condition it would set the flag
                // before the outer part was done.
                if (withInner)
                {
                    PartDisposed = true;
                }
            }
        }

        public IEnumerator<Wait> Whole()
        {
            Note("whole begin");
            yield return Wait.Run(Part("a", 1, withInner: true));
            Note("whole after a");
            // A part without a single wait must not cost a frame: "whole after empty" is expected
            // in the same frame as "whole after a".
            yield return Wait.Run(Empty());
            Note("whole after empty");
            yield return Wait.Seconds(1);
            Note("whole end");
        }

        private static IEnumerator<Wait> Empty()
        {
            yield break;
        }
    }

    private static (TestGame Game, Runner Runner) Make()
    {
        Runner runner = null!;
        var game = new TestGame().WithScenes(("One", s => runner = s.CreateObject("owner").AddComponent<Runner>()));
        game.Step();
        return (game, runner);
    }

    [Fact]
    public void A_part_runs_its_waits_in_place_and_the_sequence_goes_on_in_the_frame_the_part_ends()
    {
        var (game, runner) = Make();
        using var _game = game;
        long start = game.Host.Time.FrameCount;
        var sequence = runner.StartSequence(runner.Whole(), "whole");
        game.Run(5);
        string At(long frames) => "@" + (start + frames);
        // At 60 frames a second, a's first wait ends at 60. The inner part's two half seconds end
        // at 90 and 120, a goes on in that same frame 120 and ends at 180, and the last second
        // ends at 240. Run(5) covers 300 frames, enough for all of it.
        Assert.Equal(
            [
                "whole begin " + At(0), "a begin " + At(0),
                "a.inner begin " + At(60), "a.inner middle " + At(90), "a.inner end " + At(120),
                "a middle " + At(120), "a end " + At(180),
                "whole after a " + At(180), "whole after empty " + At(180), "whole end " + At(240),
            ],
            runner.Journal);
        Assert.False(sequence.IsRunning);
        Assert.True(runner.PartDisposed);
    }

    [Fact]
    public void Stopping_a_sequence_inside_a_part_stops_the_part_and_what_it_ran()
    {
        var (game, runner) = Make();
        using var _game = game;
        var sequence = runner.StartSequence(runner.Whole(), "whole");
        // 1.2 seconds is frame 72: the inner part began at 60 and waits until 90, so the stop hits
        // a part within a part.
        game.Run(1.2);
        sequence.Stop();
        Assert.True(runner.PartDisposed);
        int noted = runner.Journal.Count;
        game.Run(5);
        Assert.Equal(noted, runner.Journal.Count);
    }
}
