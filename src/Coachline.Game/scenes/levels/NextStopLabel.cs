using Coachline.Engine;

namespace Coachline.Game.Scenes.Levels;

/// <summary>The name a stop's zone shows on screen while it is the next one.</summary>
public sealed class StopName : Component
{
    public string Text { get; set; } = "";
}

/// <summary>
/// The pointer indicator under the level number: names the next stop and how far off it is
/// along the road ("Next stop: Maple Street · 240 m"), from the level's <see cref="RouteGuide"/>.
/// Looks twice a second; the distance goes in steps of 10 m (5 m close by), and the text is
/// written only when it changes.
/// </summary>
public sealed class NextStopLabel : Behaviour
{
    private const float Every = 0.5f;

    public Text? Label { get; set; }

    public RouteGuide? Guide { get; set; }

    private SceneObject? _shown;
    private int _shownMetres = -1;
    private float _wait;

    protected override void OnEnable()
    {
        _wait = 0f;
        _shown = null;
        _shownMetres = -1;
    }

    protected override void Update()
    {
        _wait -= Time.DeltaTime;
        if (_wait > 0f || Label is null || Guide is null)
        {
            return;
        }
        _wait = Every;
        Guide.Track();
        var next = Guide.NextStop;
        int metres = next is null ? -1 : Rounded(Guide.DistanceToNextStop);
        if (!ReferenceEquals(next, _shown) || metres != _shownMetres)
        {
            _shown = next;
            _shownMetres = metres;
            Label.Value = next is null || Guide.NextStopName.Length == 0 ? "" : Format(Guide.NextStopName, metres);
        }
    }

    /// <summary>The label for a stop <paramref name="metres"/> away along the road.</summary>
    public static string Format(string stop, int metres) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Next stop: {stop} · {metres} m");

    private static int Rounded(float metres) =>
        metres < 100f ? (int)(MathF.Round(metres / 5f) * 5f) : (int)(MathF.Round(metres / 10f) * 10f);
}
