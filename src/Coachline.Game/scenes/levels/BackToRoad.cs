using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Level;
using Coachline.Game.Replays;
using Coachline.Game.Shell;

namespace Coachline.Game.Scenes.Levels;

/// <summary>
/// "Back to the road" on the level screen (its button, or the R key): for a bus that is stuck or
/// lost. The screen fades to black over a second, the bus is set down at rest on the nearest
/// lane of its route facing along it, never past the next stop still to be served, and the
/// screen fades back in. Only while the player is driving; a cut-scene or the pause holds it.
/// </summary>
public sealed class BackToRoad : Behaviour
{
    public const float FadeOutSeconds = 1f;
    public const float HoldSeconds = 0.2f;
    public const float FadeInSeconds = 0.5f;

    public RouteGuide? Guide { get; set; }

    /// <summary>The black layer that fades in and out over the view.</summary>
    public Image? Fade { get; set; }

    /// <summary>Shown while the player drives; the way back is offered only then.</summary>
    public SceneObject? Controls { get; set; }

    private CarController? _car;
    private bool _requested;
    private float _clock;
    private bool _placed;

    /// <summary>True from the press until the screen is clear again.</summary>
    public bool Busy { get; private set; }

    /// <summary>How many times the bus has been put back on the road this level.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Asks for the way back as the R key does: it starts in this behaviour's next update, so
    /// a replay of the run starts it at the same moment.
    /// </summary>
    public void Request() => _requested = true;

    /// <summary>Starts the way back; does nothing when the bus is not in the player's hands or one is under way.</summary>
    public void Press()
    {
        var car = Singleton.Live(Player.INSTANCE)?.Car;
        if (Busy || car is null || !car.InputEnabled || Controls is not { ActiveInHierarchy: true } || Guide?.Route is null)
        {
            return;
        }
        _car = car;
        car.InputEnabled = false; // hands off: it brakes while the screen darkens
        Busy = true;
        _placed = false;
        _clock = 0f;
        Fade?.SceneObject.SetActive(true);
        SetFade(0f);
    }

    protected override void Update()
    {
        if (!Busy)
        {
            bool asked = Host.Bindings.Pressed(Input, InputAction.BackToRoad) || _requested;
            _requested = false;
            if (RunInputs.Pressed(Host, "BackToRoad", asked))
            {
                Press();
            }
            return;
        }
        _clock += Time.DeltaTime;
        if (!_placed)
        {
            SetFade(Math.Clamp(_clock / FadeOutSeconds, 0f, 1f));
            if (_clock >= FadeOutSeconds)
            {
                Place();
                _placed = true;
                _clock = 0f;
            }
            return;
        }
        // A moment in the dark while the camera catches up with the bus, then the view comes back.
        SetFade(1f - Math.Clamp((_clock - HoldSeconds) / FadeInSeconds, 0f, 1f));
        if (_clock >= HoldSeconds + FadeInSeconds)
        {
            Busy = false;
            Fade?.SceneObject.SetActive(false);
            if (_car is { IsDestroyed: false } car && Controls is { ActiveInHierarchy: true })
            {
                car.InputEnabled = true;
            }
            _car = null;
        }
    }

    protected override void OnDisable()
    {
        if (Busy && _car is { IsDestroyed: false } car)
        {
            car.InputEnabled = true;
        }
        Busy = false;
        _car = null;
        Fade?.SceneObject.SetActive(false);
    }

    private void Place()
    {
        if (_car is not { IsDestroyed: false } car || Guide is null)
        {
            return;
        }
        Guide.Track();
        if (Guide.Route is not { } route)
        {
            return;
        }
        float at = StraightBefore(route, Guide.SafeRestartDistance(car.Transform.Position));
        var point = route.PointAt(at);
        var rotation = Rotations.LookRotation(WayAhead(route, at), Vector3.UnitY);
        if (car.Body is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.MovePosition(point + new Vector3(0f, 0.05f, 0f));
            body.MoveRotation(rotation);
        }
        else
        {
            car.Transform.SetPositionAndRotation(point, rotation);
        }
        Count++;
        Guide.Track();
    }

    /// <summary>Metres of road ahead of the bus that must run straight where it is set down.</summary>
    private const float StraightAhead = 12f;

    /// <summary>
    /// Back along the route from <paramref name="at"/> to where the next <see cref="StraightAhead"/>
    /// metres run straight, at most 25 m: set down in the middle of a bend, or where the route's
    /// line still leans out of one, the bus would face across the road or into the kerb.
    /// </summary>
    private static float StraightBefore(PathLine route, float at)
    {
        for (float back = 0f; back <= 25f && at - back > 0f; back += 1f)
        {
            if (RunsStraight(route, at - back))
            {
                return at - back;
            }
        }
        return at;
    }

    /// <summary>Every piece of the route over the stretch ahead runs within about 4 degrees of the stretch as a whole.</summary>
    private static bool RunsStraight(PathLine route, float from)
    {
        var way = WayAhead(route, from);
        float to = MathF.Min(route.Length, from + StraightAhead);
        for (float d = from; d < to; d += 1f)
        {
            var piece = route.DirectionAt(d);
            if (Vector3.Dot(Vector3.Normalize(piece with { Y = 0f }), way) < 0.9975f)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The way the road goes from <paramref name="at"/>: towards the point of the route a stretch
    /// ahead, level. A short piece of the line at the end of a bend would lean off it.
    /// </summary>
    private static Vector3 WayAhead(PathLine route, float at)
    {
        float ahead = MathF.Min(route.Length, at + StraightAhead);
        var chord = route.PointAt(ahead) - route.PointAt(at);
        chord.Y = 0f;
        if (chord.LengthSquared() < 1f)
        {
            // The last metre of the route: its own piece is all there is.
            chord = route.DirectionAt(at) with { Y = 0f };
        }
        return Vector3.Normalize(chord);
    }

    private void SetFade(float alpha)
    {
        if (Fade is not null)
        {
            Fade.Color = Color.Black.WithAlpha(alpha);
        }
    }
}
