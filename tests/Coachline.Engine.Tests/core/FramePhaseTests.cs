/*
 * Checks that a behaviour costs per-frame calls just for the phases its class overrides. The
 * nested behaviours override different callbacks; the theory asks Lifecycle.OverridesOf about
 * their types alone, and the town test confirms the result in a running game through list sizes
 * and call counters. The last test covers what disabling and enabling do to membership and order.
 */
using Coachline.Engine;

namespace Coachline.Engine.Tests.Core;

public sealed class FramePhaseTests
{
    private sealed class Marker : Behaviour
    {
        public int Starts { get; private set; }

        protected internal override void Start() => Starts++;
    }

    private class Ticker : Behaviour
    {
        public int Updates { get; private set; }

        protected internal override void Update() => Updates++;
    }

    /// <summary>
    /// Declares no override itself, so it shows that an Update inherited from a base class counts
    /// as well.
    /// </summary>
    private sealed class DerivedTicker : Ticker
    {
    }

    private sealed class Stepper : Behaviour
    {
        public int Steps { get; private set; }

        public int Lates { get; private set; }

        protected internal override void FixedUpdate() => Steps++;

        protected internal override void LateUpdate() => Lates++;
    }

    /// <summary>
    /// The flags stand for FixedUpdate, Update and LateUpdate, in that order. Start is not among
    /// them, so Marker has none set.
    /// </summary>
    public static TheoryData<Type, bool, bool, bool> Classes => new()
    {
        { typeof(Marker), false, false, false },
        { typeof(Ticker), false, true, false },
        { typeof(DerivedTicker), false, true, false },
        { typeof(Stepper), true, false, true },
    };

    [Theory]
    [MemberData(nameof(Classes))]
    public void Only_classes_that_override_a_phase_are_called_for_it(Type type, bool fixedUpdate, bool update, bool lateUpdate)
    {
        Assert.Equal([fixedUpdate, update, lateUpdate], Lifecycle.OverridesOf(type));
    }

    [Fact]
    public void A_town_of_markers_is_on_no_per_frame_list_and_still_starts()
    {
        var markers = new List<Marker>();
        Ticker? ticker = null;
        Stepper? stepper = null;
        using var game = new TestGame().WithScenes(("Town", s =>
        {
            for (int i = 0; i < 200; i++)
            {
                markers.Add(s.CreateObject("Marker" + i).AddComponent<Marker>());
            }
            ticker = s.CreateObject("Ticker").AddComponent<DerivedTicker>();
            stepper = s.CreateObject("Stepper").AddComponent<Stepper>();
        }));

        game.Run(1.0);

        var lifecycle = game.Host.Lifecycle;
        // The 200 markers are live too; if they were listed, each count would be 201 instead of 1.
        Assert.Equal(1, lifecycle.PhaseCount(Lifecycle.FixedPhase));
        Assert.Equal(1, lifecycle.PhaseCount(Lifecycle.UpdatePhaseIndex));
        Assert.Equal(1, lifecycle.PhaseCount(Lifecycle.LatePhase));
        Assert.All(markers, m => Assert.Equal(1, m.Starts));
        // One second is 60 frames of 1/60 s but 50 fixed steps of 0.02 s, so the counters differ
        // by phase.
        Assert.Equal(60, ticker!.Updates);
        Assert.Equal(50, stepper!.Steps);
        Assert.Equal(60, stepper.Lates);
    }

    [Fact]
    public void A_disabled_ticker_leaves_its_list_and_returns_in_its_old_order_after_the_others()
    {
        var order = new List<string>();
        OrderedTicker? first = null;
        using var game = new TestGame().WithScenes(("Town", s =>
        {
            first = s.CreateObject("a").AddComponent(new OrderedTicker { Journal = order, Label = "a" });
            s.CreateObject("b").AddComponent(new OrderedTicker { Journal = order, Label = "b" });
        }));
        game.Step();
        first!.Enabled = false;
        game.Step();
        Assert.Equal(1, game.Host.Lifecycle.PhaseCount(Lifecycle.UpdatePhaseIndex));
        first.Enabled = true;
        // Removes the entries from the first two steps, leaving the order after the return.
        order.Clear();

        game.Step(2);

        // Enabling puts "a" back at the end of the list, so "b", created second, now runs first in
        // both frames.
        Assert.Equal(["b", "a", "b", "a"], order);
    }

    private sealed class OrderedTicker : Behaviour
    {
        public List<string> Journal { get; init; } = [];

        public string Label { get; init; } = "";

        protected internal override void Update() => Journal.Add(Label);
    }
}
