/*
 * Asks the command line for its version, checks the form of that line, then plays a short scenario
 * and looks for the same words in the first line of player.log. BuildInfo.Parse is tested directly
 * with stamped strings, so unusual stamps need no build of their own.
 */
using System.Text.RegularExpressions;

namespace Coachline.Game.Tests.Cli;

/// <summary>Which build a player runs: --version says it, and every log starts with the same words.</summary>
public sealed partial class VersionTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The commit is either exactly twelve lowercase hex digits or the word "unknown"; nothing may
    /// follow the closing bracket.
    /// </summary>
    [GeneratedRegex(@"^Coachline \d+\.\d+\.\d+ \(commit ([0-9a-f]{12}|unknown)\)$")]
    private static partial Regex VersionLine();

    [Fact]
    public void Version_prints_one_line_with_the_version_and_commit_and_the_log_starts_with_it()
    {
        var run = CliRun.Of("--version");
        Assert.Equal(0, run.ExitCode);
        string line = run.Output.TrimEnd();
        Assert.Matches(VersionLine(), line);
        Assert.Equal("", run.Error);
        // Anywhere on the line, like --help, and it runs nothing else.
        Assert.Equal(run.Output, CliRun.Of("bench", "--version").Output);

        var played = CliRun.Scenario("wait 0.1\n", _temp.Path);
        Assert.Equal(0, played.ExitCode);
        string first = File.ReadLines(Path.Combine(_temp.Path, "data", "player.log")).First();
        Assert.Contains($"{line} starting, data folder ", first, StringComparison.Ordinal);
    }

    /// <summary>
    /// The text after "+" gives the commit, cut to twelve digits and lowercased:
    /// "ABCDEF1234567890.dirty" becomes "abcdef123456". A short one such as "abc" yields "unknown",
    /// and an empty or null stamp yields version 0.0.0.
    /// </summary>
    [Theory]
    [InlineData("0.1.0+62ff516affb14da863e2de68653a66d7c74afe25", "0.1.0", "62ff516affb1")]
    [InlineData("2.0.0+ABCDEF1234567890.dirty", "2.0.0", "abcdef123456")]
    [InlineData("0.1.0", "0.1.0", "unknown")]
    [InlineData("1.2.3-beta+abc", "1.2.3-beta", "unknown")]
    [InlineData("", "0.0.0", "unknown")]
    [InlineData(null, "0.0.0", "unknown")]
    public void The_stamped_version_is_split_into_version_and_short_commit(string? stamped, string version, string commit)
    {
        Assert.Equal((version, commit), BuildInfo.Parse(stamped));
    }
}
