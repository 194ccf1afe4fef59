using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Level;
using Coachline.Game.Shell;

namespace Coachline.Game.Scenes.Levels;

/// <summary>
/// Follows the bus along the running level's route: how far along it has come, which stop is
/// next and how far off it is along the road, and a lead point on the route a few tens of
/// metres ahead (never past the next stop) that the arrow over the bus points at. The lead
/// is an object of its own, active only while a stop is still to be reached.
/// </summary>
public sealed class RouteGuide : Behaviour
{
    private readonly List<(SceneObject Zone, float At, string Name)> _stops = [];
    private SceneObject? _level;
    private PathLine? _route;
    private Transform? _bus;
    private bool _placed;

    /// <summary>How far ahead along the route the lead point runs, metres.</summary>
    public float LeadMetres { get; set; } = 25f;

    /// <summary>The point on the route the arrow points at; made on first use.</summary>
    public SceneObject? Lead { get; set; }

    /// <summary>The minimap that draws the way on to the next stop.</summary>
    public Minimap? Map { get; set; }

    /// <summary>The level's stops along the route, nearest the start first: the zone, metres along the route, the name shown.</summary>
    public IReadOnlyList<(SceneObject Zone, float At, string Name)> Stops => _stops;

    /// <summary>Goes up each time <see cref="Stops"/> is collected anew (another level).</summary>
    public int StopsVersion { get; private set; }

    /// <summary>The route of the running level, if it has one.</summary>
    public PathLine? Route => _route;

    /// <summary>Metres along the route the bus has come.</summary>
    public float Progress { get; private set; }

    /// <summary>The next stop's zone; null when every stop is done.</summary>
    public SceneObject? NextStop { get; private set; }

    /// <summary>The next stop's name as the screen shows it.</summary>
    public string NextStopName { get; private set; } = "";

    /// <summary>Where along the route the next stop's zone stands, metres.</summary>
    public float NextStopAt { get; private set; }

    /// <summary>Metres along the road from the bus to the next stop.</summary>
    public float DistanceToNextStop => NextStop is null ? 0f : MathF.Max(0f, NextStopAt - Progress);

    protected override void Awake()
    {
        if (Lead is null)
        {
            Lead = SceneObject.Scene.CreateObject("RouteLead");
            Lead.SetActive(false);
        }
    }

    protected override void OnEnable() => _placed = false;

    protected override void LateUpdate() => Track();

    /// <summary>Brings the progress, the next stop and the lead up to date now.</summary>
    public void Track()
    {
        var gm = Singleton.Live(Game_Manager.INSTANCE);
        var player = Singleton.Live(Player.INSTANCE);
        int n = levels_Selection.LevelNO;
        var level = gm is not null && n >= 0 && n < gm.levels.Length ? gm.levels[n] : null;
        if (!ReferenceEquals(level, _level))
        {
            Collect(level);
        }
        var bus = player?.Transform;
        if (!ReferenceEquals(bus, _bus))
        {
            _bus = bus;
            _placed = false;
        }
        NextStop = null;
        foreach (var (zone, at, name) in _stops)
        {
            if (zone.ActiveInHierarchy)
            {
                NextStop = zone;
                NextStopAt = at;
                NextStopName = name;
                break;
            }
        }
        if (_route is null || bus is null)
        {
            Lead?.SetActive(false);
            return;
        }
        var position = bus.Position;
        Progress = _placed ? Advance(_route, position, Progress) : _route.NearestDistance(position);
        _placed = true;
        if (Lead is { } lead)
        {
            bool showing = NextStop is not null;
            if (showing)
            {
                float ahead = MathF.Min(Progress + LeadMetres, NextStopAt);
                lead.Transform.Position = ahead > Progress + 2f ? _route.PointAt(ahead) : NextStop!.Transform.Position;
            }
            lead.SetActive(showing);
        }
        if (Map is not null)
        {
            Map.RouteFrom = Progress;
            Map.RouteTo = NextStop is null ? _route.Length : NextStopAt;
        }
    }

    /// <summary>
    /// Where the bus may be put back on the road: the nearest point of the route behind the
    /// next stop, so the way back never skips one.
    /// </summary>
    public float SafeRestartDistance(Vector3 position)
    {
        if (_route is null)
        {
            return 0f;
        }
        float limit = NextStop is null ? _route.Length : NextStopAt - 20f;
        float best = 0f;
        float bestDistance = float.MaxValue;
        for (float d = 0f; d <= MathF.Max(0f, MathF.Min(limit, _route.Length)); d += 1f)
        {
            float distance = Vector3.DistanceSquared(_route.PointAt(d), position);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = d;
            }
        }
        return best;
    }

    private void Collect(SceneObject? level)
    {
        _level = level;
        _route = LevelRoute.Of(level);
        _stops.Clear();
        StopsVersion++;
        _placed = false;
        if (level is null || _route is null)
        {
            return;
        }
        CollectStops(level);
        _stops.Sort((a, b) => a.At.CompareTo(b.At));
    }

    // The zones where the bus stops, named or not: the lead never runs past one still to come.
    private void CollectStops(SceneObject node)
    {
        var name = node.GetComponent<StopName>();
        if (name is not null || StopTags.IsStop(node.Tag))
        {
            _stops.Add((node, _route!.NearestDistance(node.Transform.Position), name?.Text ?? ""));
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            CollectStops(node.GetChild(i));
        }
    }

    /// <summary>Where along the route the bus is now: searched near the last place, so a route that passes near itself does not jump.</summary>
    private static float Advance(PathLine route, Vector3 position, float last)
    {
        float best = last;
        float bestDistance = float.MaxValue;
        for (float d = MathF.Max(0f, last - 10f); d <= MathF.Min(route.Length, last + 40f); d += 1f)
        {
            float distance = Vector3.DistanceSquared(route.PointAt(d), position);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = d;
            }
        }
        // Far from where it was looked for (put back on the road, or driven off across the town): look everywhere.
        return bestDistance > 30f * 30f ? route.NearestDistance(position) : best;
    }
}
