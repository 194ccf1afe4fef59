using Coachline.Engine;

namespace Coachline.Game.Menu;

/// <summary>The settings' tabs: one page shows at a time, the first each time the settings open.</summary>
public sealed class SettingsTabs : Behaviour
{
    public SceneObject[] Pages { get; set; } = [];

    public int Current { get; private set; }

    public void Open(int page)
    {
        Current = Math.Clamp(page, 0, Math.Max(0, Pages.Length - 1));
        for (int i = 0; i < Pages.Length; i++)
        {
            Pages[i].SetActive(i == Current);
        }
    }

    protected override void Awake() => Open(0);

    protected override void OnEnable() => Open(0);
}
