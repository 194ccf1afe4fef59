using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline.Game.Menu;

/// <summary>
/// Stands in for the main menu until the real one is built: applies the menu's start-up
/// switches, starts the music, and offers a way into the driving scene and out of the game.
/// </summary>
public sealed class PlaceholderMenu : Behaviour
{
    public SceneObject? LoadingPanel { get; set; }

    protected override void Start()
    {
        GlobalSwitches.Apply(Host);
        MusicLooper.instance?.StartBtn();
    }

    public void Play()
    {
        if (LoadingPanel is not null && !LoadingPanel.ActiveSelf)
        {
            StartSequence(CoveredTransition.ToScene(LoadingPanel, Scenes, GameScenes.GamePlay), "Level_Selected");
        }
    }

    public void Quit() => Device.Quit();
}
