using Coachline.Engine;

namespace Coachline.Game.Ui;

/// <summary>The game's colours: a sunny day on the road, with dark navy panels to read against.</summary>
public static class UiPalette
{
    public static readonly Color SkyBlue = Color.Hex("#38B6FF");
    public static readonly Color SkyBlueDark = Color.Hex("#1E88E5");
    public static readonly Color SunnyYellow = Color.Hex("#FFC83D");
    public static readonly Color BusOrange = Color.Hex("#FF8A1F");
    public static readonly Color GrassGreen = Color.Hex("#43C465");
    public static readonly Color StopRed = Color.Hex("#F0514A");
    public static readonly Color White = Color.White;
    public static readonly Color OffWhite = Color.Hex("#F4F7FB");
    public static readonly Color Navy = Color.Hex("#14213D");

    /// <summary>Panels over the 3D picture: navy, a little see-through.</summary>
    public static readonly Color PanelNavy = Color.Hex("#14213DE0");
    public static readonly Color PanelNavyLight = Color.Hex("#24365CE6");

    /// <summary>Behind everything when a dialog is up.</summary>
    public static readonly Color Dim = Color.Hex("#0A1020A0");
    public static readonly Color Shadow = Color.Hex("#00000066");
    public static readonly Color TextShadow = Color.Hex("#0000007A");
    public static readonly Color Track = Color.Hex("#0B1530B0");
    public static readonly Color MutedText = Color.Hex("#8A97B0");
}
