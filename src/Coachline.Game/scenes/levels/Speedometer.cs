using Coachline.Engine;
using Coachline.Game.Level;
using Coachline.Game.Shell;
using Coachline.Game.Ui;

namespace Coachline.Game.Scenes.Levels;

/// <summary>
/// The dashboard of the level screen: the speed in km/h and the gear (R, N, D) with the one in
/// use lit. It reads the bus of the running level; the number is read off five times a second,
/// as a dashboard's is, and texts change only when what they show does.
/// </summary>
public sealed class Speedometer : Behaviour
{
    private const int MaxShown = 199;

    // Made once for every speed the dial can show, so a frame formats nothing.
    private static readonly string[] Numbers = [.. Enumerable.Range(0, MaxShown + 1).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    public Text? Speed { get; set; }

    /// <summary>The gear letters in the order R, N, D.</summary>
    public Text?[] Gears { get; set; } = [];

    /// <summary>The car shown; the running level's bus when unset.</summary>
    public CarController? Car { get; set; }

    public Color Lit { get; set; } = UiPalette.SunnyYellow;

    public Color Unlit { get; set; } = UiPalette.MutedText;

    /// <summary>Red for reverse, so a bus rolling backwards is plain to see.</summary>
    public Color ReverseLit { get; set; } = UiPalette.StopRed;

    private const float ReadEvery = 0.2f;

    private int _shownSpeed = -1;
    private char _shownGear;
    private float _wait;

    /// <summary>The speed on the dial now, whole km/h, never negative.</summary>
    public int ShownSpeed => Math.Max(0, _shownSpeed);

    /// <summary>The gear lit now: 'R', 'N' or 'D'.</summary>
    public char ShownGear => _shownGear;

    protected override void OnEnable()
    {
        _shownSpeed = -1;
        _shownGear = '\0';
        _wait = 0f;
    }

    protected override void Update()
    {
        var car = Car ?? Singleton.Live(Player.INSTANCE)?.Car;
        int speed = car is null ? 0 : Math.Clamp((int)MathF.Round(MathF.Abs(car.SpeedKmh)), 0, MaxShown);
        char gear = car?.GearLetter ?? 'N';
        _wait -= Time.DeltaTime;
        if (speed != _shownSpeed && Speed is not null && (_wait <= 0f || _shownSpeed < 0))
        {
            _wait = ReadEvery;
            _shownSpeed = speed;
            Speed.Value = Numbers[speed];
        }
        if (gear != _shownGear)
        {
            _shownGear = gear;
            for (int i = 0; i < Gears.Length; i++)
            {
                if (Gears[i] is not { } letter)
                {
                    continue;
                }
                char mine = "RND"[Math.Min(i, 2)];
                letter.Color = mine != gear ? Unlit : gear == 'R' ? ReverseLit : Lit;
            }
        }
    }
}
