#pragma warning disable IDE1006 // names the menu's slider is bound to
using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline.Game.Menu;

/// <summary>
/// The volume slider: moving it sets the master volume and stores the value. The stored
/// value is never read back; each screen sets the volume to 1 when it starts.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public Slider? volumeslider;

    protected override void Start()
    {
        if (!Prefs.HasKey(PrefKeys.MusicVolume))
        {
            Prefs.SetFloat(PrefKeys.MusicVolume, 1f);
        }
    }

    /// <summary>Bound to the slider's value changes.</summary>
    public void ChangeVolume()
    {
        if (volumeslider is null)
        {
            return;
        }
        Audio.MasterVolume = volumeslider.Value;
        Save();
    }

    public void Save()
    {
        if (volumeslider is not null)
        {
            Prefs.SetFloat(PrefKeys.MusicVolume, volumeslider.Value);
        }
    }
}
