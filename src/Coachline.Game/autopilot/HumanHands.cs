namespace Coachline.Game.Autopilot;

/// <summary>
/// The human driver's eyes and hands: when it looks, the keys it decided on and when its
/// hands get there, and the small errors of judgement it makes, all from one seed so a run
/// can be played again exactly.
/// </summary>
internal sealed class HumanHands
{
    private const int Pending = 4;

    private readonly (float At, Keys Keys)[] _pending = new (float, Keys)[Pending];
    private Random _random = new(0);
    private int _count;
    private float _clock;
    private float _nextLook;
    private Keys _held;
    private float _steerBias;
    private float _stuck;

    /// <summary>The keys held: steering -1, 0 or 1, and the two pedals on or off.</summary>
    public readonly record struct Keys(int Steer, bool Throttle, bool Brake);

    public void Reset(int seed)
    {
        _random = new Random(seed);
        _count = 0;
        _clock = 0f;
        _nextLook = 0f;
        _held = default;
        _steerBias = 0f;
        _stuck = 0f;
    }

    /// <summary>Moves the clock on; true when it is time to look at the road and decide.</summary>
    public bool Look(float dt)
    {
        _clock += dt;
        if (_clock < _nextLook)
        {
            return false;
        }
        _nextLook = _clock + Autopilot.LookSeconds;
        return true;
    }

    /// <summary>What was decided now reaches the keys a reaction time later.</summary>
    public void Decide(Keys keys)
    {
        if (_count == Pending)
        {
            Array.Copy(_pending, 1, _pending, 0, Pending - 1);
            _count--;
        }
        _pending[_count++] = (_clock + Autopilot.HandSeconds, keys);
    }

    /// <summary>The keys held now: the latest decision whose reaction time has passed.</summary>
    public Keys Held()
    {
        while (_count > 0 && _pending[0].At <= _clock)
        {
            _held = _pending[0].Keys;
            Array.Copy(_pending, 1, _pending, 0, _count - 1);
            _count--;
        }
        return _held;
    }

    /// <summary>A slowly wandering misjudgement of how far the wheel should be over.</summary>
    public float SteerError()
    {
        _steerBias = Math.Clamp((_steerBias * 0.8f) + (Gauss() * 0.04f), -0.12f, 0.12f);
        return _steerBias + (Gauss() * 0.05f);
    }

    /// <summary>A misjudgement of the speed, km/h.</summary>
    public float SpeedError() => Gauss() * 1.5f;

    /// <summary>Seconds the bus has hardly moved with a pedal down.</summary>
    public float StuckFor(float speedKmh, bool pedal, float dt)
    {
        _stuck = pedal && MathF.Abs(speedKmh) < 2f ? _stuck + dt : MathF.Max(0f, _stuck - (dt * 0.5f));
        return _stuck;
    }

    public void ClearStuck() => _stuck = 0f;

    private float Gauss()
    {
        // Two uniform draws make a rough bell: errors near zero are common, big ones rare.
        return (float)((_random.NextDouble() + _random.NextDouble()) - 1.0) * 1.7f;
    }
}
