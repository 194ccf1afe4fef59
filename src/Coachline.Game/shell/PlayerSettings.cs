using Coachline.Engine;

namespace Coachline.Game.Shell;

/// <summary>
/// The player's own settings for how the game looks, reads and answers, read from the store
/// with every value held to its range, so a hand-edited or damaged value plays as the
/// nearest sound one. A player who never opens the settings has none of these keys saved,
/// and the game looks and plays as it was designed.
/// </summary>
public static class PlayerSettings
{
    public const int MinInterfaceScale = 75;
    public const int MaxInterfaceScale = 150;
    public const int InterfaceScaleStep = 25;

    /// <summary>Subtitle sizes a player can pick, in percent.</summary>
    public static readonly int[] SubtitleSizes = [100, 125, 150];

    public static int InterfaceScale(SettingsStore prefs)
    {
        int percent = prefs.GetInt(PrefKeys.InterfaceScale, 100);
        return Math.Clamp(percent, MinInterfaceScale, MaxInterfaceScale);
    }

    public static int SubtitleSize(SettingsStore prefs)
    {
        int percent = prefs.GetInt(PrefKeys.SubtitleSize, 100);
        int best = SubtitleSizes[0];
        foreach (int size in SubtitleSizes)
        {
            if (Math.Abs(size - percent) < Math.Abs(best - percent))
            {
                best = size;
            }
        }
        return best;
    }

    public static bool SolidSubtitles(SettingsStore prefs) => prefs.GetInt(PrefKeys.SubtitleBackground) == 1;

    public static bool CameraShake(SettingsStore prefs) => prefs.GetInt(PrefKeys.CameraShake, 1) != 0;

    public static bool ColourSafe(SettingsStore prefs) => prefs.GetInt(PrefKeys.ColourSafe) == 1;

    public static bool PedalToggle(SettingsStore prefs) => prefs.GetInt(PrefKeys.PedalToggle) == 1;

    public static bool GhostBus(SettingsStore prefs) => prefs.GetInt(PrefKeys.GhostBus) == 1;

    /// <summary>
    /// Reads the player's keys into the host's bindings, once per running game. A saved
    /// mapping that does not read back (damaged, hand-edited) leaves the game's own keys in
    /// place with one warning; the saved text is kept until the player binds a key again.
    /// </summary>
    public static void LoadBindings(GameHost host)
    {
        var state = host.Local<BindingsState>();
        if (state.Loaded)
        {
            return;
        }
        state.Loaded = true;
        if (!host.Prefs.HasKey(PrefKeys.KeyBindings))
        {
            return;
        }
        string saved = host.Prefs.GetString(PrefKeys.KeyBindings);
        if (InputBindings.TryParse(saved, out var read, out string problem))
        {
            host.Bindings.CopyFrom(read!);
        }
        else
        {
            host.Bindings.ResetToDefaults();
            host.Log.Warning($"The saved key bindings are damaged ({problem}): playing with the default keys until you bind one again.");
        }
    }

    /// <summary>Keeps the host's bindings in the store (saved with the next flush).</summary>
    public static void SaveBindings(GameHost host) => host.Prefs.SetString(PrefKeys.KeyBindings, host.Bindings.ToText());

    private sealed class BindingsState
    {
        public bool Loaded;
    }
}
