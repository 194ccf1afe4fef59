/*
 * Checks which options the bench command refuses and which figures it prints after a headless run.
 * Each test goes through CliRun with its own temporary data folder, so no saved settings pass from
 * one test to another.
 */
namespace Coachline.Game.Tests.Cli;

public sealed class BenchTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The first string is the expected reason and the rest are the options. 10x10 is well formed
    /// but gets the same message as a malformed size, so the size has a lower limit too.
    /// </summary>
    [Theory]
    [InlineData("--level needs a number from 0 to 4", "--level", "5")]
    [InlineData("--level needs a number from 0 to 4", "--level", "-1")]
    [InlineData("--vehicle needs a number from 0 to 1", "--vehicle", "2")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "1280")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "10x10")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "1280x720x3")]
    [InlineData("--bare draws with raylib", "--bare", "--headless")]
    [InlineData("--cars needs a whole number from 0 to 512", "--cars", "513")]
    [InlineData("--cars needs a whole number from 0 to 512", "--cars", "many")]
    public void Bad_bench_options_are_refused_with_the_reason(string reason, params string[] options)
    {
        var run = CliRun.Of(["bench", .. options, "--data-dir", _temp.Path]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(reason, run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_bench_plays_the_level_and_prints_every_figure_by_name()
    {
        var run = CliRun.Of("bench", "--headless", "--level", "1", "--vehicle", "1", "--frames", "60", "--data-dir", _temp.Path);
        Assert.True(run.ExitCode == 0, run.Error);
        var names = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')).ToList();
        // Both the names and their order are fixed, so a figure that is added, renamed or moved
        // must be changed here as well.
        Assert.Equal(
            ["frames", "p50", "p95", "p99", "max", "alloc_per_frame", "alloc_frames", "cpu_per_frame", "gen0", "gen1", "gen2", "peak_mb", "startup_ms", "sim_speed"],
            names.Select(n => n[0]));
        // Three words to a line, the name first and the number second, as in "cars 40 cars" below.
        Assert.All(names, n => Assert.Equal(3, n.Length));
        Assert.Equal("60", names[0][1]);
        Assert.True(double.Parse(names[^1][1], System.Globalization.CultureInfo.InvariantCulture) > 1);
        // The command runs in this process, so the static level number it leaves behind can be
        // read here; it shows that --level 1 reached the game.
        Assert.Equal(1, Coachline.Game.Level.levels_Selection.LevelNO);
    }

    [Fact]
    public void A_bench_with_a_busier_town_puts_that_many_cars_on_the_road()
    {
        var run = CliRun.Of("bench", "--headless", "--cars", "40", "--frames", "30", "--data-dir", _temp.Path);
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("cars 40 cars", run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
