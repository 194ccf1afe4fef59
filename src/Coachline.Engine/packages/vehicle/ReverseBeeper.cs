namespace Coachline.Engine;

/// <summary>
/// The warning beep of a vehicle in reverse: while <see cref="Car"/> is in reverse and in the
/// driver's hands, <see cref="Beep"/> sounds once every <see cref="Period"/> seconds, the
/// first at once. It falls silent the moment the gearbox leaves reverse.
/// </summary>
public sealed class ReverseBeeper : Behaviour
{
    private float _wait;

    public CarController? Car { get; set; }

    /// <summary>The source that plays the beep clip.</summary>
    public AudioSource? Beep { get; set; }

    public float Period { get; set; } = 0.9f;

    /// <summary>True while the beeps are going.</summary>
    public bool Beeping { get; private set; }

    protected internal override void Update()
    {
        bool reversing = Car is { Reverse: true, EngineRunning: true, InputEnabled: true } && Car.IsActiveAndEnabled;
        if (!reversing)
        {
            if (Beeping)
            {
                Beep?.Stop();
            }
            Beeping = false;
            _wait = 0f;
            return;
        }
        Beeping = true;
        _wait -= Time.DeltaTime;
        if (_wait <= 0f)
        {
            _wait += Period;
            if (_wait <= 0f)
            {
                _wait = Period;
            }
            Beep?.Play();
        }
    }

    protected internal override void OnDisable()
    {
        Beeping = false;
        _wait = 0f;
    }
}
