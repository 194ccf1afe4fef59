using Coachline.Game.Shell;

namespace Coachline.Game.Tests.Menu;

public sealed class MenuSteadyFrameTests
{
    [Theory]
    [InlineData("Canvas/Mainpanel")]
    [InlineData("Canvas/Mainpanel/SettingsPanel")]
    [InlineData("Canvas/GaragePanel")]
    [InlineData("Canvas/GaragePanel/PaintCityBus")]
    [InlineData("Canvas/ModePanel")]
    [InlineData("Canvas/LevelSelection")]
    public void A_steady_frame_of_a_menu_screen_allocates_nothing(string shown)
    {
        using var game = new MenuGame(p => p.SetInt(PrefKeys.ProfilePassed, 1));
        if (!shown.StartsWith("Canvas/Mainpanel", StringComparison.Ordinal))
        {
            game.Find("Canvas/Mainpanel").SetActive(false);
        }
        if (shown.StartsWith("Canvas/GaragePanel/", StringComparison.Ordinal))
        {
            game.Find("Canvas/GaragePanel").SetActive(true);
        }
        game.Find(shown).SetActive(true);
        for (int i = 0; i < 240; i++)
        {
            game.Step();
            game.Host.Ui.BuildDrawList();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++)
        {
            game.Step();
            game.Host.Ui.BuildDrawList();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
