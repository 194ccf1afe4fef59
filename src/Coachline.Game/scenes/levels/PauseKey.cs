using Coachline.Engine;
using Coachline.Game.Replays;

namespace Coachline.Game.Scenes.Levels;

/// <summary>Escape (or the pause key, P unless the player picked another) on the level screen: pauses through the pause button, and a second press resumes.</summary>
public sealed class PauseKey : Behaviour
{
    public Button? Pause { get; set; }

    public Button? Resume { get; set; }

    public SceneObject? PausePanel { get; set; }

    /// <summary>While this is up (the cover of a skipped level) the key does nothing: the pause panel would open unseen beneath it and hold the skip.</summary>
    public SceneObject? Cover { get; set; }

    protected override void Update()
    {
        if (!RunInputs.Pressed(Host, "Pause", Input.KeyPressed(Key.Escape) || Host.Bindings.Pressed(Input, InputAction.Pause)))
        {
            return;
        }
        if (Cover is { ActiveInHierarchy: true })
        {
            return;
        }
        var button = PausePanel is { ActiveSelf: true } ? Resume : Pause;
        if (button is { IsInteractable: true })
        {
            button.OnClick.Invoke();
        }
    }
}
