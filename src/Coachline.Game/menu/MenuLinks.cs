namespace Coachline.Game.Menu;

/// <summary>
/// Where the main menu's five outbound buttons lead. All the addresses live here, in one
/// place; the menu opens them through the device's link opener, which takes only http and
/// https links and never runs a shell.
/// </summary>
public sealed record MenuLinks(string ShooterGame, string BusGame, string RateUs, string DeveloperPage, string PrivacyPolicy)
{
    public static readonly MenuLinks Default = new(
        ShooterGame: "https://coachline.example.org/games/target-range",
        BusGame: "https://coachline.example.org/games/coachline-tours",
        RateUs: "https://coachline.example.org/rate",
        DeveloperPage: "https://coachline.example.org/games",
        PrivacyPolicy: "https://coachline.example.org/privacy");
}
