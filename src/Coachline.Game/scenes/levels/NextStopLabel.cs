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
/// written only when it changes. Every text a stop can show is made when the level's stops are
/// known (a stop is never further off than its place along the route), so driving makes none.
/// </summary>
public sealed class NextStopLabel : Behaviour
{
    private const float Every = 0.5f;

    /// <summary>Below this the distance goes in steps of 5 m, from here on in steps of 10 m.</summary>
    private const int FineBelow = 100;

    public Text? Label { get; set; }

    public RouteGuide? Guide { get; set; }

    private SceneObject? _shown;
    private int _shownMetres = -1;
    private float _wait;

    // The texts of each stop of the level, by step of distance; rebuilt when the stops change.
    private readonly List<string[]> _texts = [];
    private int _textsVersion = -1;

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
            Label.Value = next is null || Guide.NextStopName.Length == 0 ? "" : TextFor(next, metres);
        }
    }

    /// <summary>The label for a stop <paramref name="metres"/> away along the road.</summary>
    public static string Format(string stop, int metres) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Next stop: {stop} · {metres} m");

    private string TextFor(SceneObject next, int metres)
    {
        var stops = Guide!.Stops;
        if (_textsVersion != Guide.StopsVersion)
        {
            _textsVersion = Guide.StopsVersion;
            _texts.Clear();
            foreach (var (_, at, name) in stops)
            {
                var texts = new string[name.Length == 0 ? 0 : Step(Rounded(at)) + 1];
                for (int i = 0; i < texts.Length; i++)
                {
                    texts[i] = Format(name, MetresOf(i));
                }
                _texts.Add(texts);
            }
        }
        for (int i = 0; i < stops.Count && i < _texts.Count; i++)
        {
            if (ReferenceEquals(stops[i].Zone, next) && Step(metres) < _texts[i].Length && stops[i].Name == Guide.NextStopName)
            {
                return _texts[i][Step(metres)];
            }
        }
        // Not one of the stops collected (or further than its place along the route): made now.
        return Format(Guide.NextStopName, metres);
    }

    private static int Step(int metres) => metres <= FineBelow ? metres / 5 : (FineBelow / 5) + ((metres - FineBelow) / 10);

    private static int MetresOf(int step) => step <= FineBelow / 5 ? step * 5 : FineBelow + ((step - (FineBelow / 5)) * 10);

    private static int Rounded(float metres) =>
        metres < FineBelow ? (int)(MathF.Round(metres / 5f) * 5f) : (int)(MathF.Round(metres / 10f) * 10f);
}
