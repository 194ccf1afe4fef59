using Coachline.Engine;
using Coachline.Game.Level;
using Coachline.Game.Shell;

namespace Coachline.Game.Scenes.Levels;

/// <summary>
/// Keeps the crash warning's words true to the moment: before anyone has boarded it speaks and
/// shows the line for an empty bus, once passengers sit inside the one about them. The swap is
/// made between warnings, never while one is being spoken.
/// </summary>
public sealed class CrashWords : Behaviour
{
    /// <summary>The source the crash warning is spoken from.</summary>
    public AudioSource? Voice { get; set; }

    /// <summary>The crash warning's subtitle.</summary>
    public Text? Subtitle { get; set; }

    public VoiceLine? WithPassengers { get; set; }

    public AudioClip? WithPassengersClip { get; set; }

    public VoiceLine? Empty { get; set; }

    public AudioClip? EmptyClip { get; set; }

    private bool? _aboard;

    /// <summary>True when the line about passengers is the one set now.</summary>
    public bool SaysPassengers => _aboard == true;

    protected override void Update()
    {
        bool aboard = PassengersAboard();
        if (aboard == _aboard || Voice is { IsPlaying: true })
        {
            return;
        }
        _aboard = aboard;
        var line = aboard ? WithPassengers : Empty;
        if (Subtitle is not null && line is not null)
        {
            Subtitle.Value = line.Subtitle;
        }
        if (Voice is not null)
        {
            Voice.Clip = aboard ? WithPassengersClip : EmptyClip;
        }
    }

    private static bool PassengersAboard()
    {
        if (Singleton.Live(Player.INSTANCE) is not { } player)
        {
            return false;
        }
        foreach (var seated in player.SitPerson)
        {
            if (seated is { ActiveSelf: true })
            {
                return true;
            }
        }
        return false;
    }
}
