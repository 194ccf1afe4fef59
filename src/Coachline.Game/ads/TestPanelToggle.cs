using Coachline.Engine;

namespace Coachline.Game.Ads;

/// <summary>Opens and closes the advert test panel with its key, in every build.</summary>
public sealed class TestPanelToggle : Behaviour
{
    public const Key PanelKey = Key.F8;

    public SceneObject? Panel;

    protected override void Update()
    {
        if (Panel is not null && Input.KeyPressed(PanelKey))
        {
            Panel.SetActive(!Panel.ActiveSelf);
        }
    }
}
