using Coachline.Engine;

namespace Coachline.Game.Shell;

/// <summary>
/// The process-wide switches every screen controller sets again when it starts: a scene load
/// does not restore them, so each screen says what it needs.
/// </summary>
public static class GlobalSwitches
{
    /// <summary>
    /// Time scale 1, optionally master volume 1, optionally the screen kept awake. The
    /// player's stored volume is put back too: it multiplies the master volume.
    /// </summary>
    public static void Apply(GameHost host, bool volume = true, bool keepScreenAwake = true)
    {
        host.Time.TimeScale = 1f;
        Menu.SoundManager.ApplyStoredVolume(host);
        if (volume)
        {
            host.Audio.MasterVolume = 1f;
        }
        if (keepScreenAwake)
        {
            host.Device.ScreenNeverSleeps = true;
        }
    }
}
