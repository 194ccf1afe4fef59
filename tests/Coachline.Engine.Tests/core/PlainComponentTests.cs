/*
 * Pins down which activation callbacks a Component that is not a Behaviour receives, and in what
 * order. Listener writes each callback into a journal, and the tests compare the whole list, so a
 * repeated or missing call fails as surely as a misplaced one. Destruction is followed by a Step
 * before the journal is read.
 */
using Coachline.Engine;

namespace Coachline.Engine.Tests.Core;

public sealed class PlainComponentTests
{
    private sealed class Listener : Component
    {
        public List<string> Journal { get; } = [];

        protected internal override void OnActivated() => Journal.Add("on");

        protected internal override void OnDeactivated() => Journal.Add("off");

        protected internal override void OnDetached() => Journal.Add("gone");
    }

    [Fact]
    public void A_plain_component_hears_each_activation_and_deactivation_of_its_object_once()
    {
        Listener? listener = null;
        SceneObject? parent = null;
        using var game = new TestGame().WithScenes(("One", s =>
        {
            parent = s.CreateObject("Parent");
            listener = parent.CreateChild("Child").AddComponent<Listener>();
        }));
        Assert.Equal(["on"], listener!.Journal);

        // Switching off the parent reaches the child's component. The repeat on the next line
        // changes no state, so it must add no second "off".
        parent!.SetActive(false);
        parent.SetActive(false);
        parent.SetActive(true);
        listener.SceneObject.SetActive(false);
        // The child is already inactive here, so its journal gains "gone" without another "off".
        game.Host.Destroy(parent);
        game.Step();

        Assert.Equal(["on", "off", "on", "off", "gone"], listener.Journal);
    }

    [Fact]
    public void A_plain_component_added_to_a_live_object_hears_at_once_and_one_added_to_an_inactive_object_waits()
    {
        using var game = new TestGame().WithScenes(("One", s => s.CreateObject("Live")));
        var scene = game.Host.Scenes.Active;
        var live = scene.Roots[0].AddComponent<Listener>();
        var sleeping = scene.CreateObject("Off");
        sleeping.SetActive(false);
        var waiting = sleeping.AddComponent<Listener>();

        Assert.Equal(["on"], live.Journal);
        Assert.Empty(waiting.Journal);

        sleeping.SetActive(true);
        // Destroyed while active, the component hears "off" before "gone".
        game.Host.Destroy(waiting);
        game.Step();
        Assert.Equal(["on", "off", "gone"], waiting.Journal);
    }
}
