using System.Globalization;
using Coachline.Engine;
using Coachline.Game.Level;
using Coachline.Game.Shell;

namespace Coachline.Game.Scenes.Levels;

/// <summary>
/// What the level screen shows around the skip sequence: the bus is taken from the player, a
/// cover with a card says the level is being skipped, and once the sequence has paid and muted
/// the game the completion panel comes up with the new coin total, as at a finish.
/// </summary>
public sealed class SkipFlow : Behaviour
{
    public Game_Manager? Manager { get; set; }

    /// <summary>Over the empty view from the skip on, under the completion panel that follows it.</summary>
    public SceneObject? Cover { get; set; }

    /// <summary>On the cover while the level is skipped: the card, its line and its bar.</summary>
    public SceneObject? Card { get; set; }

    public Text? CardText { get; set; }

    public SceneObject? CompletePanel { get; set; }

    public Text? Coins { get; set; }

    /// <summary>What goes with the bus while the level is skipped: the controls, the pointer, the minimap.</summary>
    public SceneObject?[] Hidden { get; set; } = [];

    public bool Skipping { get; private set; }

    /// <summary>The skip button: <c>skipbtn</c>, or from the pause panel <c>LoadInter</c>.</summary>
    public void Skip(bool fromPause)
    {
        if (Skipping || Manager is null || CompletePanel is { ActiveInHierarchy: true })
        {
            return;
        }
        Skipping = true;
        if (fromPause)
        {
            Manager.resume();
            Manager.LoadInter();
        }
        else
        {
            Manager.skipbtn();
        }
        if (Player.INSTANCE is { IsDestroyed: false } player && player.Car is { } car)
        {
            car.InputEnabled = false;
        }
        foreach (var hidden in Hidden)
        {
            hidden?.SetActive(false);
        }
        if (CardText is not null)
        {
            CardText.Value = $"Skipping level {levels_Selection.LevelNO + 1}…";
        }
        Cover?.SetActive(true);
        Card?.SetActive(true);
        StartSequence(AfterSkip(), nameof(AfterSkip));
    }

    private IEnumerator<Wait> AfterSkip()
    {
        yield return Wait.Frame;
        while (Manager is { IsDestroyed: false, IsSkipping: true })
        {
            yield return Wait.Frame;
        }
        Card?.SetActive(false);
        if (Coins is not null)
        {
            Coins.Value = Prefs.GetInt(PrefKeys.TotalCash).ToString(CultureInfo.InvariantCulture);
        }
        CompletePanel?.SetActive(true);
    }
}
