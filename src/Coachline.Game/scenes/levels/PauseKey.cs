using Coachline.Engine;
using Coachline.Game.Replays;

namespace Coachline.Game.Scenes.Levels;

/// <summary>Escape (or the pause key, P unless the player picked another) on the level screen: pauses through the pause button, and a second press resumes.</summary>
public sealed class PauseKey : Behaviour
{
    public Button? Pause { get; set; }

    public Button? Resume { get; set; }

    public SceneObject? PausePanel { get; set; }

    protected override void Update()
    {
        if (!RunInputs.Pressed(Host, "Pause", Input.KeyPressed(Key.Escape) || Host.Bindings.Pressed(Input, InputAction.Pause)))
        {
            return;
        }
        var button = PausePanel is { ActiveSelf: true } ? Resume : Pause;
        // Only a button the pointer could reach: under a cover (a skipped level's) the pause
        // panel would open unseen and hold what the cover shows.
        if (button is { IsInteractable: true } && Host.Ui.IsUncovered(button))
        {
            button.OnClick.Invoke();
        }
    }
}
