#pragma warning disable IDE1006 // names the scenes and level scripts know
using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline.Game.Level;

/// <summary>
/// The level list: the levels completed so far are open, the one after them is open and
/// marked as next, the rest are locked (their buttons ignore taps). Choosing a level sets
/// the chosen level at once and goes to the driving scene behind the loading cover.
/// </summary>
public sealed partial class levels_Selection : Behaviour
{
    /// <summary>0-based level being played (0 to 4); survives scene loads, 0 at app start.</summary>
    public static int LevelNO
    {
        get => CrossSceneState.Current.LevelNO;
        set => CrossSceneState.Current.LevelNO = value;
    }

    /// <summary>The last level there is, 0-based.</summary>
    public const int LastLevel = 4;

    public SceneObject? loding;

    /// <summary>One button per level in order; child 0 is the next-level marker, child 1 the lock.</summary>
    public SceneObject?[] ModeLevels = [];

    protected override void Start()
    {
        GlobalSwitches.Apply(Host);
        unlock(Prefs.GetInt(PrefKeys.Level));
    }

    public void SelectLevel(int level)
    {
        LevelNO = level;
        StartSequence(Level_Selected(), nameof(Level_Selected));
    }

    private IEnumerator<Wait> Level_Selected()
    {
        if (loding is null)
        {
            yield break;
        }
        var inner = CoveredTransition.ToScene(loding, Scenes, LevelNO <= LastLevel ? GameScenes.GamePlay : GameScenes.MainMenu);
        while (inner.MoveNext())
        {
            yield return inner.Current;
        }
    }

    /// <summary>Shows levels below <paramref name="a"/> as done, level <paramref name="a"/> as next, and locks the rest.</summary>
    public void unlock(int a)
    {
        for (int k = 0; k < ModeLevels.Length; k++)
        {
            var level = ModeLevels[k];
            if (level is null)
            {
                continue;
            }
            var button = level.GetComponent<Button>();
            if (button is not null)
            {
                button.Enabled = k <= a;
            }
            if (level.ChildCount > 0)
            {
                level.GetChild(0).SetActive(k == a);
            }
            if (level.ChildCount > 1)
            {
                level.GetChild(1).SetActive(k > a);
            }
        }
    }
}
