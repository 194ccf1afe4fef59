using System.Globalization;
using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline.Game.Level;

/// <summary>Stands in for the level controller until the levels are built: shows which level was chosen and leads back to the menu.</summary>
public sealed class PlaceholderLevel : Behaviour
{
    public SceneObject? LoadingPanel { get; set; }

    public Text? LevelText { get; set; }

    protected override void Start()
    {
        GlobalSwitches.Apply(Host);
        if (LevelText is not null)
        {
            LevelText.Value = "Level " + (levels_Selection.LevelNO + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    public void Home()
    {
        if (LoadingPanel is not null && !LoadingPanel.ActiveSelf)
        {
            StartSequence(CoveredTransition.ToScene(LoadingPanel, Scenes, GameScenes.MainMenu), "MainMenu");
        }
    }
}
