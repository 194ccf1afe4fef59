using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Level;
using Coachline.Game.Scenes.Levels;
using Coachline.Game.Shell;

namespace Coachline.Game.Autopilot;

/// <summary>
/// Drives the chosen bus through the current level as a player would: presses the start
/// button when it appears, then steers, accelerates and brakes through the car controller's
/// own inputs along the route line the level declares, easing off for corners and stops. While
/// a cut-scene holds the bus (the driving controls are hidden) it keeps its hands still, and
/// goes on after the hand-back. It never moves the bus itself. It lives on an object kept
/// across scene loads, so it drives every level the player reaches.
/// In the <see cref="AutopilotStyle.Human"/> style it drives as a player at the keyboard
/// does: each key on or off, a look at the road every <see cref="LookSeconds"/>, acting on it
/// <see cref="ReactionSeconds"/> later, with small errors of judgement drawn from its seed.
/// </summary>
public sealed class Autopilot : Behaviour, IDriverInput
{
    public const string ObjectName = "Autopilot";

    /// <summary>How often the human driver looks at the road and decides, seconds.</summary>
    public const float LookSeconds = 0.25f;

    /// <summary>How long the human driver's hands take to do what was decided, seconds.</summary>
    public const float HandSeconds = 0.3f;

    /// <summary>Cruising speed on a straight, km/h.</summary>
    public float CruiseKmh { get; set; } = 36f;

    /// <summary>Speed through a right-angle corner, km/h.</summary>
    public float CornerKmh { get; set; } = 15f;

    /// <summary>Speed when rolling into a stop's zone, km/h.</summary>
    public float StopKmh { get; set; } = 16f;

    /// <summary>Seconds the start button is on screen before it is pressed.</summary>
    public float ReactionSeconds { get; set; } = 0.8f;

    public float Steer { get; private set; }

    public float Throttle { get; private set; }

    public float Brake { get; private set; }

    /// <summary>Distance along the route the bus has come, metres.</summary>
    public float Progress { get; private set; }

    /// <summary>How it drives: smoothly on every control, or as a person on the keys.</summary>
    public AutopilotStyle Style { get; private set; } = AutopilotStyle.Smooth;

    /// <summary>The seed of the human driver's errors.</summary>
    public int Seed { get; private set; }

    /// <summary>On keys, each on or off, as a keyboard is: the car eases them as it eases a player's.</summary>
    public bool Digital => Style == AutopilotStyle.Human;

    /// <summary>Times the human driver has asked to be put back on the road.</summary>
    public int BackToRoadPresses { get; private set; }

    private readonly HumanHands _hands = new();

    private Player? _player;
    private CarController? _car;
    private PathLine? _route;
    private readonly List<(SceneObject Zone, float At)> _stops = [];
    private float _startShownFor;
    private float _stuckFor;
    private float _reverseFor;

    /// <summary>The bus drove itself since the last frame: its place on the route is looked for afresh.</summary>
    private bool _handsOn;

    /// <summary>Further than this from its place on the route, the bus was moved, not driven.</summary>
    private const float LostMetres = 12f;

    /// <summary>Turns the autopilot on for this game (kept across loads), or finds it.</summary>
    public static Autopilot Enable(GameHost host) => Enable(host, AutopilotStyle.Smooth, 0);

    /// <summary>Turns the autopilot on in <paramref name="style"/>; the human driver's errors come from <paramref name="seed"/>.</summary>
    public static Autopilot Enable(GameHost host, AutopilotStyle style, int seed)
    {
        var existing = host.Scenes.Kept.Find(ObjectName);
        var autopilot = existing?.GetComponent<Autopilot>();
        if (autopilot is not null)
        {
            existing!.SetActive(true);
        }
        else
        {
            autopilot = host.Scenes.Kept.CreateObject(ObjectName).AddComponent<Autopilot>();
        }
        autopilot.Style = style;
        autopilot.Seed = seed;
        if (style == AutopilotStyle.Human)
        {
            autopilot.CruiseKmh = 32f;
            autopilot.CornerKmh = 13f;
            autopilot.StopKmh = 14f;
        }
        autopilot._hands.Reset(seed);
        return autopilot;
    }

    /// <summary>Hands the wheel back to the player.</summary>
    public static void Disable(GameHost host)
    {
        var existing = host.Scenes.Kept.Find(ObjectName);
        existing?.GetComponent<Autopilot>()?.Release();
        existing?.SetActive(false);
    }

    public static bool IsOn(GameHost host) => host.Scenes.Kept.Find(ObjectName) is { ActiveInHierarchy: true };

    protected override void OnDisable() => Release();

    protected override void Update()
    {
        var gm = Singleton.Live(Game_Manager.INSTANCE);
        var player = Singleton.Live(Player.INSTANCE);
        if (gm is null || player is null || !player.SceneObject.ActiveInHierarchy)
        {
            Hold(0f);
            return;
        }
        if (!ReferenceEquals(player, _player))
        {
            Attach(player, gm);
        }
        PressStartWhenShown(gm);
        if (_car is null || _route is null || player.Controlers is not { ActiveInHierarchy: true } || player.Complete_Panel is { ActiveInHierarchy: true })
        {
            _handsOn = false;
            Hold(player.Complete_Panel is { ActiveInHierarchy: true } ? 1f : 0f);
            return;
        }
        Drive(_car, _route);
    }

    private void Attach(Player player, Game_Manager gm)
    {
        Release();
        _player = player;
        _car = player.Car;
        if (_car is not null)
        {
            _car.InputOverride = this;
        }
        int level = levels_Selection.LevelNO;
        var root = level >= 0 && level < gm.levels.Length ? gm.levels[level] : null;
        _route = LevelRoute.Of(root);
        _stops.Clear();
        if (_route is not null)
        {
            Progress = _route.NearestDistance(player.Transform.Position);
            CollectStops(root!);
        }
        _startShownFor = 0f;
        _hands.Reset(Seed);
        _handsOn = false;
    }

    private void CollectStops(SceneObject node)
    {
        if (StopTags.IsStop(node.Tag))
        {
            _stops.Add((node, _route!.NearestDistance(node.Transform.Position)));
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            CollectStops(node.GetChild(i));
        }
    }

    private void PressStartWhenShown(Game_Manager gm)
    {
        if (gm.StartBtn is not { ActiveInHierarchy: true } start || gm.IsLeaving)
        {
            _startShownFor = 0f;
            return;
        }
        _startShownFor += Time.DeltaTime;
        if (_startShownFor >= ReactionSeconds && start.GetComponent<Button>() is { IsInteractable: true } button)
        {
            _startShownFor = 0f;
            button.Click();
        }
    }

    private void Drive(CarController car, PathLine route)
    {
        var transform = car.Transform;
        var position = transform.Position;
        if (!_handsOn || Vector3.DistanceSquared(route.PointAt(Progress), position) > LostMetres * LostMetres)
        {
            // Back at the wheel after a cut-scene, or far from where it was: a tween, a placing
            // or a path mover may have carried the bus anywhere along the route since.
            Progress = Refind(route, position, Progress);
        }
        _handsOn = true;
        Progress = Advance(route, position, Progress);
        float speed = car.SpeedKmh;
        float metres = Math.Abs(speed) / 3.6f;
        float look = Math.Clamp(5f + (metres * 0.8f), 7f, 15f);
        var target = route.PointAt(Math.Min(route.Length, Progress + look));
        var local = Vector3.Transform(target - position, Quaternion.Inverse(transform.Rotation));
        float alpha = MathF.Atan2(local.X, -local.Z);
        const float wheelbase = 6.2f;
        float delta = MathF.Atan(2f * wheelbase * MathF.Sin(alpha) / look) * (180f / MathF.PI);
        float lockDegrees = car.MaxSteerAngle + ((car.HighSpeedSteerAngle - car.MaxSteerAngle) * Math.Clamp(speed / car.MaxSpeedKmh, 0f, 1f));
        float steer = Math.Clamp(delta / Math.Max(1f, lockDegrees), -1f, 1f);

        float wanted = TargetSpeed(route);
        if (Style == AutopilotStyle.Human)
        {
            DriveByKeys(car, steer, wanted);
            return;
        }
        if (_reverseFor > 0f)
        {
            _reverseFor -= Time.DeltaTime;
            Set(-steer, 0f, 1f);
            return;
        }
        float error = wanted - speed;
        float throttle = Math.Clamp(error * 0.12f, 0f, 1f);
        float brake = error < -2f ? Math.Clamp(-error * 0.08f, 0f, 1f) : 0f;
        if (speed < -0.5f)
        {
            brake = 0f;
            throttle = Math.Max(throttle, 0.4f);
        }
        Set(steer, throttle, brake);
        WatchForStuck(speed, throttle);
    }

    /// <summary>
    /// The human style: looks every <see cref="LookSeconds"/>, decides which keys to hold from
    /// what it sees (how far the wheel is over against how far it should be, the speed against
    /// the speed wanted, each judged with a small error), and its hands follow
    /// <see cref="HandSeconds"/> later. Stuck against something it backs off on the brake key
    /// with the wheel over; stuck for long it presses the key that puts the bus back on the road.
    /// </summary>
    private void DriveByKeys(CarController car, float steer, float wanted)
    {
        float dt = Time.DeltaTime;
        float speed = car.SpeedKmh;
        if (_hands.Look(dt))
        {
            var keys = default(HumanHands.Keys);
            if (_reverseFor > 0f)
            {
                keys = new HumanHands.Keys(-MathF.Sign(steer == 0f ? 1f : steer), false, true);
            }
            else
            {
                float aim = steer + _hands.SteerError();
                int steerKey = car.Steer < aim - 0.1f ? 1 : car.Steer > aim + 0.1f ? -1 : MathF.Abs(aim) > 0.45f ? MathF.Sign(aim) : 0;
                float judged = speed + _hands.SpeedError();
                bool brake = judged > wanted + 3f;
                bool throttle = !brake && (judged < wanted - 1f || speed < -0.5f);
                keys = new HumanHands.Keys(steerKey, throttle, brake);
            }
            _hands.Decide(keys);
        }
        var held = _hands.Held();
        if (_reverseFor > 0f)
        {
            _reverseFor -= dt;
        }
        Set(held.Steer, held.Throttle ? 1f : 0f, held.Brake ? 1f : 0f);
        WatchForStuck(speed, held.Throttle ? 1f : 0f);
        if (_hands.StuckFor(speed, held.Throttle || held.Brake, dt) > 12f)
        {
            PressBackToRoad();
        }
    }

    private void PressBackToRoad()
    {
        _hands.ClearStuck();
        var back = _player?.SceneObject.Scene.Find("Canvas")?.GetComponent<BackToRoad>();
        if (back is not null)
        {
            BackToRoadPresses++;
            back.Request();
            _reverseFor = 0f;
            _stuckFor = 0f;
        }
    }

    private float TargetSpeed(PathLine route)
    {
        float wanted = CruiseKmh;
        // Slow for the corner ahead: the sharper the bend within the next stretch, the slower.
        var here = route.DirectionAt(Progress);
        for (float ahead = 5f; ahead <= 40f; ahead += 5f)
        {
            var there = route.DirectionAt(Math.Min(route.Length, Progress + ahead));
            float bend = MathF.Acos(Math.Clamp(Vector3.Dot(here, there), -1f, 1f)) * (180f / MathF.PI);
            if (bend > 20f)
            {
                float corner = CornerKmh + ((CruiseKmh - CornerKmh) * Math.Clamp((ahead - 10f) / 35f, 0f, 1f));
                wanted = Math.Min(wanted, corner);
            }
        }
        foreach (var (zone, at) in _stops)
        {
            float gap = at - Progress;
            if (zone.ActiveInHierarchy && gap > -5f && gap < 45f)
            {
                wanted = Math.Min(wanted, StopKmh + (Math.Max(0f, gap - 10f) * 0.4f));
            }
        }
        if (route.Length - Progress < 20f)
        {
            wanted = Math.Min(wanted, 8f);
        }
        return wanted;
    }

    /// <summary>Pushing against something and not moving: back off a little and try again.</summary>
    private void WatchForStuck(float speed, float throttle)
    {
        if (throttle > 0.3f && Math.Abs(speed) < 1.5f)
        {
            _stuckFor += Time.DeltaTime;
            if (_stuckFor > 3f)
            {
                _stuckFor = 0f;
                _reverseFor = 1.8f;
            }
        }
        else
        {
            _stuckFor = 0f;
        }
    }

    /// <summary>Where along the route the bus is now: searched near the last place, so a route that passes near itself does not jump.</summary>
    private static float Advance(PathLine route, Vector3 position, float last)
    {
        float best = last;
        float bestDistance = float.MaxValue;
        for (float d = Math.Max(0f, last - 6f); d <= Math.Min(route.Length, last + 40f); d += 1f)
        {
            float distance = Vector3.DistanceSquared(route.PointAt(d), position);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = d;
            }
        }
        return best;
    }

    /// <summary>
    /// Where along the route the bus is, searched over the whole route from a little behind the
    /// last place on: the nearest point that faces the way the route goes wins, so a stretch of
    /// the route running the other way close by is not taken for it.
    /// </summary>
    private float Refind(PathLine route, Vector3 position, float last)
    {
        var forward = _car is { } car ? Vector3.Transform(-Vector3.UnitZ, car.Transform.Rotation) : Vector3.Zero;
        float best = last;
        float bestScore = float.MaxValue;
        for (float d = Math.Max(0f, last - 30f); d <= route.Length; d += 1f)
        {
            float score = Vector3.DistanceSquared(route.PointAt(d), position);
            if (Vector3.Dot(route.DirectionAt(d), forward) < 0f)
            {
                score += 400f;
            }
            if (score < bestScore)
            {
                bestScore = score;
                best = d;
            }
        }
        return best;
    }

    private void Hold(float brake) => Set(0f, 0f, brake);

    private void Set(float steer, float throttle, float brake)
    {
        Steer = steer;
        Throttle = throttle;
        Brake = brake;
    }

    private void Release()
    {
        if (_car is not null && !_car.IsDestroyed && ReferenceEquals(_car.InputOverride, this))
        {
            _car.InputOverride = null;
        }
        _car = null;
        _player = null;
        _route = null;
        Hold(0f);
    }
}
