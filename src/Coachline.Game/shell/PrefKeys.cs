using System.Globalization;

namespace Coachline.Game.Shell;

/// <summary>
/// Every key the game keeps in the settings store, in one place. The texts are what saved
/// files already hold: never rename one. Numbered keys carry the number in plain decimal
/// (vehicle 1 is "Vehicle1", button 0 is "AdShown_Btn_0").
/// </summary>
public static class PrefKeys
{
    /// <summary>int: the coin balance.</summary>
    public const string TotalCash = "TotalCash";

    /// <summary>int: 1-based number of the level last completed; 0 = none.</summary>
    public const string Level = "Level";

    /// <summary>int: driving-control mode last picked (0 wheel, 1 buttons, 2 tilt); written, never read.</summary>
    public const string MobileControl = "MobileControl";

    /// <summary>int: index of the steering-wheel picture.</summary>
    public const string SelectedSteering = "SelectedSteering";

    /// <summary>int: 1 = adverts removed.</summary>
    public const string AdsRemoved = "AdsRemoved";

    /// <summary>int: nonzero once music has been started on this install.</summary>
    public const string HasStarted = "HasStarted";

    /// <summary>float: the volume slider's value; written, never read.</summary>
    public const string MusicVolume = "musicvolume";

    /// <summary>int: nonzero once the first-run profile screen has been passed.</summary>
    public const string ProfilePassed = "onc";

    /// <summary>int: 1 = a profile (name and avatar) has been saved.</summary>
    public const string UserInfo = "UserInfo";

    /// <summary>string: the player's name.</summary>
    public const string UserName = "UserName";

    /// <summary>int: index of the chosen avatar picture.</summary>
    public const string UserProfile = "UserProfile";

    /// <summary>string: the player's keys and gamepad buttons (see <c>InputBindings.ToText</c>); absent = the game's own.</summary>
    public const string KeyBindings = "KeyBindings";

    /// <summary>int: the interface's size in percent, 75 to 150; absent = 100.</summary>
    public const string InterfaceScale = "InterfaceScale";

    /// <summary>int: the subtitles' size in percent (100, 125, 150); absent = 100.</summary>
    public const string SubtitleSize = "SubtitleSize";

    /// <summary>int: 1 = subtitles stand on a solid dark background.</summary>
    public const string SubtitleBackground = "SubtitleBackground";

    /// <summary>int: 0 = the camera never shakes; absent = 1.</summary>
    public const string CameraShake = "CameraShake";

    /// <summary>int: 1 = the arrow, the zones and the minimap use colours told apart with any common colour-vision deficiency.</summary>
    public const string ColourSafe = "ColourSafe";

    /// <summary>int: 1 = a tap latches an on-screen pedal until the next tap; 0 = held.</summary>
    public const string PedalToggle = "PedalToggle";

    /// <summary>int: 1 = a ghost bus drives the level's best run; absent = 0.</summary>
    public const string GhostBus = "GhostBus";

    /// <summary>int: 1 = that vehicle is owned.</summary>
    public static string Vehicle(int index) => "Vehicle" + Number(index);

    /// <summary>int: 1 = the ad badge of button <paramref name="button"/> has been used for good (shared by the level screen and the garage).</summary>
    public static string AdShownButton(int button) => "AdShown_Btn_" + Number(button);

    /// <summary>string: name of the body texture picked for vehicle <paramref name="playerId"/>.</summary>
    public static string PlayerTexture(int playerId) => "Player" + Number(playerId) + "_Texture";

    /// <summary>int: tyre variant picked for vehicle <paramref name="playerId"/>.</summary>
    public static string PlayerTyre(int playerId) => "Player" + Number(playerId) + "_SelectedTyreIndex";

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
