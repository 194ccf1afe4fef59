using Coachline.Engine;

namespace Coachline.Game.Tests.Window;

/// <summary>The game is built on a worker while the window opens: a window that fails then must not cost the saves.</summary>
public sealed class WindowStartTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_window_that_fails_while_the_game_is_built_closes_the_game_with_its_saves_and_reports_the_window()
    {
        string data = _temp.Path;
        var built = new TaskCompletionSource();
        var failure = Assert.Throws<InvalidOperationException>(() => WindowHost.OpenWithGame(
            whileWindowOpens =>
            {
                whileWindowOpens(null!);
                // The game is well on its way when the window gives up.
                built.Task.Wait(TimeSpan.FromSeconds(30));
                throw new InvalidOperationException("no window");
            },
            (_, facts) => GameSession.Open(data, new Log(), new ScriptedInput(), device: facts),
            host =>
            {
                host.Start();
                host.Prefs.SetInt("TotalCash", 4321);
                built.SetResult();
            }));

        Assert.Equal("no window", failure.Message);
        Assert.Contains("4321", File.ReadAllText(Path.Combine(data, GameSession.PrefsFileName)), StringComparison.Ordinal);
        Assert.EndsWith("Coachline stopped", File.ReadAllText(Path.Combine(data, GameSession.LogFileName)).TrimEnd(), StringComparison.Ordinal);
    }
}
