using Coachline.Engine;

namespace Coachline.Game.Ads;

/// <summary>Opens and closes the advert test panel with its key, in every build.</summary>
public sealed class TestPanelToggle : Behaviour
{
    public const Key PanelKey = Key.F8;
    public const string PanelAction = "AdTestPanel";

    public SceneObject? Panel;

    protected override void Update()
    {
        // An action of the run: a replay opens the panel when its run did.
        if (Panel is not null && Replays.RunInputs.Pressed(Host, PanelAction, Input.KeyPressed(PanelKey)))
        {
            Panel.SetActive(!Panel.ActiveSelf);
        }
    }
}
