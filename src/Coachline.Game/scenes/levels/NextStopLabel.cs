using Coachline.Engine;
using Coachline.Game.Level;

namespace Coachline.Game.Scenes.Levels;

/// <summary>The name a stop's zone shows on screen while it is the next one.</summary>
public sealed class StopName : Component
{
    public string Text { get; set; } = "";
}

/// <summary>
/// The pointer indicator under the level number: names the next stop, the first active
/// named zone of the running level. Looks twice a second and writes its text only when the
/// stop changes.
/// </summary>
public sealed class NextStopLabel : Behaviour
{
    private const float Every = 0.5f;

    public Text? Label { get; set; }

    private readonly List<StopName> _stops = [];
    private SceneObject? _level;
    private StopName? _shown;
    private float _wait;

    protected override void OnEnable() => _wait = 0f;

    protected override void Update()
    {
        _wait -= Time.DeltaTime;
        if (_wait > 0f || Label is null)
        {
            return;
        }
        _wait = Every;
        var gm = Game_Manager.INSTANCE;
        int n = levels_Selection.LevelNO;
        var level = gm is not null && n >= 0 && n < gm.levels.Length ? gm.levels[n] : null;
        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            _stops.Clear();
            level?.GetComponentsInChildren(_stops, includeInactive: true);
        }
        StopName? next = null;
        foreach (var stop in _stops)
        {
            if (stop.SceneObject.ActiveInHierarchy)
            {
                next = stop;
                break;
            }
        }
        if (!ReferenceEquals(next, _shown))
        {
            _shown = next;
            Label.Value = next is null ? "" : "Next stop: " + next.Text;
        }
    }
}
