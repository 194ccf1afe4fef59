/*
 * Keeps the world's colours in one place as static readonly fields, each parsed from hex text once
 * when the type is initialised, so scenes share the same values.
 */
using Coachline.Engine;

namespace Coachline.Game.Scenes;

/// <summary>The colours of Coachline's world.</summary>
public static class Palette
{
    public static readonly Color SkyTop = Color.Hex("#3D8BE0");
    /// <summary>
    /// DaylightSky also uses this as the fog colour, so distant scenery fades into the horizon; a
    /// change here moves both together.
    /// </summary>
    public static readonly Color SkyHorizon = Color.Hex("#CDE8FA");
    public static readonly Color Grass = Color.Hex("#5DA83C");
    public static readonly Color Asphalt = Color.Hex("#4A4E57");
    public static readonly Color RoadLine = Color.Hex("#F5F1E6");
    public static readonly Color Kerb = Color.Hex("#C9C5BC");
    /// <summary>
    /// TownWithBus hands this to BusModel.Build for its bus.
    /// </summary>
    public static readonly Color BusBody = Color.Hex("#F6A623");
    public static readonly Color BusStripe = Color.Hex("#D64541");
    public static readonly Color Glass = Color.Hex("#2B3F5C");
    public static readonly Color Tyre = Color.Hex("#22252B");
    public static readonly Color Hubcap = Color.Hex("#B8BEC8");
    public static readonly Color Headlight = Color.Hex("#FFF6C8");
    public static readonly Color TailLight = Color.Hex("#E0332F");
    public static readonly Color Building = Color.Hex("#E8DCC8");
    public static readonly Color Roof = Color.Hex("#B5553C");
    public static readonly Color Leaves = Color.Hex("#3F9B3A");
    public static readonly Color Trunk = Color.Hex("#7A5230");
}
