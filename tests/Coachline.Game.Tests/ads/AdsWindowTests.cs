/*
 * Plays a script in a real window on a virtual display, saves two screenshots and samples their
 * pixels to prove that adverts are really drawn. The sample positions are fixed, so they depend on
 * the window size and on the advert layout.
 */
using Coachline.Game.Tests.Window;

namespace Coachline.Game.Tests.Ads;

public sealed class AdsWindowTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Sums the differences of the three channels, so (250, 250, 250) is 10 away from (244, 247,
    /// 251) and counts as near, while 8 off in each channel gives 24 and does not.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) pixel, (int R, int G, int B) colour) =>
        Math.Abs(pixel.R - colour.R) + Math.Abs(pixel.G - colour.G) + Math.Abs(pixel.B - colour.B) < 24;

    [WindowFact]
    public void In_the_window_a_banner_and_a_full_screen_advert_are_drawn_over_the_game()
    {
        string banner = Path.Combine(_temp.Path, "banner.png");
        string fullScreen = Path.Combine(_temp.Path, "fullscreen.png");
        string script = Path.Combine(_temp.Path, "ads.txt");
        File.WriteAllText(script, $"""
            consent obtained
            wait-until active AdsOverlay/Banners/Banner1 within 5
            wait 0.2
            screenshot "{banner}"
            wait-until scene MainMenu within 5
            click Canvas/profilepnl/Card/NAMEInpit
            type "Zoë"
            click Canvas/profilepnl/Card/Select_penel/Avatar1
            # saving the first-run profile shows an interstitial
            key Enter
            wait-until active AdsOverlay/FullScreenAd within 4
            wait 0.2
            screenshot "{fullScreen}"
            """);
        using var display = XServer.Start();
        var run = display.Play(script, Path.Combine(_temp.Path, "data"), seconds: 120);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");

        // The top banner: a light card across the top centre, the sky beside it.
        var splash = PngPicture.Read(banner);
        // The grid takes 30 rows of 100 points, 3000 in all, and more than 1000 must match. The
        // rest is left for the banner's text and other details.
        int light = 0, total = 0;
        for (int y = 4; y < 64; y += 2)
        {
            for (int x = 440; x < 840; x += 4)
            {
                total++;
                light += Near(splash[x, y], (244, 247, 251)) ? 1 : 0;
            }
        }
        Assert.True(light > total / 3, $"only {light} of {total} banner pixels are the banner's light card");
        // A point beside the banner must differ, or a screen that is light all over would pass.
        Assert.False(Near(splash[100, 30], (244, 247, 251)));

        // The interstitial: the dark backdrop over the whole game and its light card in the middle.
        var advert = PngPicture.Read(fullScreen);
        // Two points near opposite sides show the backdrop spans the window.
        Assert.True(Near(advert[40, 680], (14, 26, 51)), $"backdrop pixel {advert[40, 680]}");
        Assert.True(Near(advert[1240, 400], (14, 26, 51)));
        Assert.True(Near(advert[300, 580], (244, 247, 251)), $"card pixel {advert[300, 580]}");
    }
}
