/*
 * Checks the name a sequence gets when it is started: the given name if there is one, else that of
 * the iterator method or local function, else "sequence". The names matter because the host can be
 * asked by name whether a sequence is running.
 */
using System.Collections;
using Coachline.Engine;

namespace Coachline.Engine.Tests.Sequences;

public sealed class SequenceNameTests
{
    /// <summary>
    /// Written as a class and not as an iterator method, so there is no method name to take and the
    /// fallback applies.
    /// </summary>
    private sealed class Handwritten : IEnumerator<Wait>
    {
        public Wait Current => Wait.Seconds(1);

        object IEnumerator.Current => Current;

        /// <summary>
        /// Allows one wait: MoveNext is true while this is 1, then false.
        /// </summary>
        private int _left = 1;

        public bool MoveNext() => _left-- > 0;

        public void Reset()
        {
        }

        public void Dispose()
        {
        }
    }

    private sealed class Mission : Behaviour
    {
        public IEnumerator<Wait> PickL()
        {
            yield return Wait.Seconds(1);
        }

        public Sequence StartLocal()
        {
            // The mission sequences are local to the trigger handler.
            IEnumerator<Wait> Mid_CubeLv1()
            {
                yield return Wait.Seconds(1);
            }
            return StartSequence(Mid_CubeLv1());
        }
    }

    [Fact]
    public void A_sequence_is_named_after_the_method_or_local_function_that_made_it_unless_named()
    {
        Mission mission = null!;
        using var game = new TestGame().WithScenes(("One", s => mission = s.CreateObject("Player").AddComponent<Mission>()));
        game.Step();
        Assert.Equal("PickL", mission.StartSequence(mission.PickL()).Name);
        Assert.Equal("Mid_CubeLv1", mission.StartLocal().Name);
        Assert.Equal("Pick", mission.StartSequence(mission.PickL(), "Pick").Name);
        Assert.Equal("sequence", mission.StartSequence(new Handwritten()).Name);
        Assert.True(game.Host.Sequences.IsRunning("Mid_CubeLv1"));
        // Runs past the one-second waits, so the name PickL must no longer count as running.
        game.Run(1.1);
        Assert.False(game.Host.Sequences.IsRunning("PickL"));
    }
}
