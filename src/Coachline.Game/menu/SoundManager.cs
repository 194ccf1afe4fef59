#pragma warning disable IDE1006 // names the menu's slider is bound to
using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline.Game.Menu;

/// <summary>
/// The volume slider. Its value is the player's own volume, stored as "musicvolume" and
/// kept apart from the master volume, which the screens use as an on/off switch (0 while
/// paused or on a finished level, 1 otherwise): what is heard is the two multiplied. The
/// stored value is applied at every screen start and shown on the slider.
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
        ApplyStoredVolume(Host);
        volumeslider?.SetValueWithoutNotify(Audio.PlayerVolume);
    }

    /// <summary>Bound to the slider's value changes.</summary>
    public void ChangeVolume()
    {
        if (volumeslider is null)
        {
            return;
        }
        Audio.PlayerVolume = volumeslider.Value;
        Save();
    }

    public void Save()
    {
        if (volumeslider is not null)
        {
            Prefs.SetFloat(PrefKeys.MusicVolume, volumeslider.Value);
        }
    }

    /// <summary>Puts the stored player volume (1 when none, clamped to 0..1) on the audio system.</summary>
    public static void ApplyStoredVolume(GameHost host) =>
        host.Audio.PlayerVolume = host.Prefs.GetFloat(PrefKeys.MusicVolume, 1f);
}
