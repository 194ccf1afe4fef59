using Coachline.Engine;
using Coachline.Game.Shell;
using Coachline.Game.Ui;

namespace Coachline.Game.Scenes;

/// <summary>
/// The colours that guide the driver: the arrow over the bus, the glowing bays and arches of
/// the zones, and the minimap's route, bus and markers. <see cref="Standard"/> is the game's
/// own look; <see cref="ColourSafe"/> picks colours that stay apart with protanopia,
/// deuteranopia and tritanopia too (bright against the road and the grass, and a stronger
/// glow on the bays), for players who ask for it in the settings.
/// </summary>
public sealed record GuideColours
{
    public required Color Arrow { get; init; }

    public required Color StopZone { get; init; }

    public required Color FinishZone { get; init; }

    public required Color FuelZone { get; init; }

    public required Color ServiceZone { get; init; }

    /// <summary>How much of a bay's colour shows over the road.</summary>
    public required float BayAlpha { get; init; }

    public required Color CheckpointOpen { get; init; }

    public required Color CheckpointDone { get; init; }

    public required Color MapRoute { get; init; }

    public required Color MapVehicle { get; init; }

    public required Color MapStop { get; init; }

    public required Color MapFinish { get; init; }

    public static readonly GuideColours Standard = new()
    {
        Arrow = Color.Hex("#3DDC68"),
        StopZone = Color.Hex("#FFD23F"),
        FinishZone = Color.Hex("#4CD964"),
        FuelZone = Color.Hex("#FF6A5C"),
        ServiceZone = Color.Hex("#5CC8FF"),
        BayAlpha = 0.35f,
        CheckpointOpen = Color.Hex("#F0514A"),
        CheckpointDone = Color.Hex("#43C465"),
        MapRoute = Color.Hex("#2E9BFF"),
        MapVehicle = Color.Hex("#FF4D3A"),
        MapStop = UiPalette.SunnyYellow,
        MapFinish = UiPalette.GrassGreen,
    };

    public static readonly GuideColours ColourSafe = new()
    {
        Arrow = Color.Hex("#F0E442"),
        StopZone = Color.Hex("#F0E442"),
        FinishZone = Color.Hex("#0072B2"),
        FuelZone = Color.Hex("#D55E00"),
        ServiceZone = Color.Hex("#7FD4FF"),
        BayAlpha = 0.5f,
        CheckpointOpen = Color.Hex("#FE6100"),
        CheckpointDone = Color.Hex("#648FFF"),
        MapRoute = Color.Hex("#E69F00"),
        MapVehicle = Color.Hex("#56B4E9"),
        MapStop = Color.Hex("#FFFFFF"),
        MapFinish = Color.Hex("#1A1A1A"),
    };

    /// <summary>The colours the player picked in the settings.</summary>
    public static GuideColours For(SettingsStore prefs) => PlayerSettings.ColourSafe(prefs) ? ColourSafe : Standard;
}
