/*
 * Checks how the data folder is chosen from HOME and XDG_DATA_HOME, and how the command line
 * answers a path that holds something other than an ordinary file. Tests either ask
 * DataFolder.Default directly or run a command through CliRun and read its exit code and error
 * text. Environment variables and the current directory belong to the whole test process, so each
 * test that changes them puts the old values back in a finally block. Make builds the awkward
 * files for the script and prefs cases.
 */
using System.Diagnostics;
using Coachline.Engine.Tests;

namespace Coachline.Game.Tests.Cli;

/// <summary>
/// Where the saves go when no --data-dir is given, and what the game does with files handed
/// to it that are not files: each case ends in a clear message, never a hang, a crash or
/// saves in the wrong place.
/// </summary>
[Collection(ProcessCollection.Name)]
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so every row of a theory starts with a temporary
    /// folder of its own.
    /// </summary>
    private readonly TempFolder _temp = new();

    private string Folder => _temp.Path;

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_bench_without_a_data_dir_plays_in_a_folder_of_its_own_and_leaves_the_players_alone()
    {
        string? oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string xdg = Path.Combine(Folder, "xdg");
        string player = Path.Combine(xdg, "coachline");
        Directory.CreateDirectory(player);
        // This file marks the player's folder: a bench that saved here would change its text or
        // add an entry beside it, and the asserts below look for both.
        File.WriteAllText(Path.Combine(player, "prefs.json"), "{}");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            // Bench folders left by other runs may already be there, so the test compares the list
            // before and after instead of expecting none.
            var before = Directory.GetDirectories(Path.GetTempPath(), "coachline-bench-*");

            var run = CliRun.Of("bench", "--headless", "--frames", "30");

            Assert.True(run.ExitCode == 0, run.Error);
            Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(player).Select(Path.GetFileName));
            Assert.Equal("{}", File.ReadAllText(Path.Combine(player, "prefs.json")));
            Assert.Equal(before, Directory.GetDirectories(Path.GetTempPath(), "coachline-bench-*"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }
    }

    /// <summary>
    /// The rows are static and exist before any test instance, so they write "{folder}" where the
    /// temporary folder belongs and the test fills it in. With that folder at /tmp/x, the last row
    /// sets HOME to /tmp/x and expects /tmp/x/.local/share/coachline.
    /// </summary>
    public static TheoryData<string, string?, string?, string?> Homes() => new()
    {
        // case, HOME, XDG_DATA_HOME, the folder used (null: exit 2 naming --data-dir)
        { "home that does not exist", "/nonexistent-home-of-nobody", null, null },
        { "relative home", "relative/home", null, null },
        { "relative XDG and no home", "/nonexistent-home-of-nobody", "share", null },
        { "absolute XDG wins over a missing home", "/nonexistent-home-of-nobody", "{folder}/xdg", "{folder}/xdg/coachline" },
        { "home in use", "{folder}", "", "{folder}/.local/share/coachline" },
    };

    [Theory]
    [MemberData(nameof(Homes))]
    public void Without_a_data_dir_the_saves_go_to_an_absolute_folder_or_the_game_says_to_name_one(string @case, string? home, string? xdg, string? expected)
    {
        _ = @case;
        // Turns null into an empty string, so the calls below test for null first: a null row
        // value has to remove the variable.
        string Fill(string? text) => text?.Replace("{folder}", Folder, StringComparison.Ordinal) ?? "";
        string? oldHome = Environment.GetEnvironmentVariable("HOME");
        string? oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("HOME", home is null ? null : Fill(home));
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg is null ? null : Fill(xdg));
            string? folder = DataFolder.Default(out string problem);
            if (expected is null)
            {
                Assert.Null(folder);
                // The command runs under the same variables, so its error has to carry the very
                // reason that DataFolder.Default gave above.
                var run = CliRun.Of("prefs");
                Assert.Equal(2, run.ExitCode);
                Assert.Contains("--data-dir", run.Error, StringComparison.Ordinal);
                Assert.Contains(problem, run.Error, StringComparison.Ordinal);
            }
            else
            {
                Assert.Equal(Fill(expected), folder);
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("HOME", oldHome);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }
    }

    /// <summary>
    /// The desktop is passed by its enum name, so the macOS and the XDG rules are both checked
    /// whatever system runs the tests.
    /// </summary>
    public static TheoryData<string, string, string, string?, string?> Desktops() => new()
    {
        // case, desktop, HOME, XDG_DATA_HOME, the folder used (null: none, with the reason)
        { "macOS keeps app data under Application Support", "MacOS", "{folder}", null, "{folder}/Library/Application Support/Coachline" },
        { "macOS does not follow XDG", "MacOS", "{folder}", "{folder}/xdg", "{folder}/Library/Application Support/Coachline" },
        { "macOS without a home", "MacOS", "/nonexistent-home-of-nobody", "{folder}/xdg", null },
        { "Linux follows XDG", "Xdg", "{folder}", "{folder}/xdg", "{folder}/xdg/coachline" },
    };

    [Theory]
    [MemberData(nameof(Desktops))]
    public void Each_desktop_keeps_the_saves_where_its_apps_keep_theirs(string @case, string desktop, string home, string? xdg, string? expected)
    {
        _ = @case;
        // Null stays null here: it removes the variable when set, and as the expected value it
        // stands for no folder.
        string? Fill(string? text) => text?.Replace("{folder}", Folder, StringComparison.Ordinal);
        string? oldHome = Environment.GetEnvironmentVariable("HOME");
        string? oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("HOME", Fill(home));
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", Fill(xdg));
            string? folder = DataFolder.Default(Enum.Parse<DataFolder.Desktop>(desktop), out string problem);
            Assert.Equal(Fill(expected), folder);
            // A reason is given exactly when there is no folder; a chosen folder comes with an
            // empty one.
            Assert.Equal(expected is null, problem.Length > 0);
        }
        finally
        {
            Environment.SetEnvironmentVariable("HOME", oldHome);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }
    }

    /// <summary>
    /// What Make puts at a path. A read could wait forever on a fifo that nobody writes to, and
    /// would never reach the end of /dev/zero.
    /// </summary>
    public enum Kind
    {
        Fifo,
        LinkToZeros,
        Folder,
        TooLarge,
        Missing,
    }

    /// <summary>
    /// Creates the given kind at the path and returns the path. Missing has no case in the switch,
    /// so nothing is created for it.
    /// </summary>
    private string Make(string path, Kind kind)
    {
        switch (kind)
        {
            case Kind.Fifo:
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                }
                break;
            case Kind.LinkToZeros:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Kind.Folder:
                Directory.CreateDirectory(path);
                break;
            case Kind.TooLarge:
                // The first line is 9 bytes and the filler alone is as long as the limit, so the
                // file is 9 bytes over. The text is a valid command and a comment, which leaves
                // the size as the only ground for refusal.
                File.WriteAllText(path, "wait 0.1\n" + new string('#', (int)Coachline.Cli.MaxScriptBytes));
                break;
        }
        return path;
    }

    [Theory]
    [InlineData(Kind.Fifo, "not a regular file")]
    [InlineData(Kind.LinkToZeros, "not a regular file")]
    [InlineData(Kind.Folder, "not a regular file")]
    [InlineData(Kind.TooLarge, "larger than 1 MB")]
    [InlineData(Kind.Missing, "no such file")]
    public void A_script_that_is_not_a_regular_file_of_sane_size_is_refused_at_once(Kind kind, string reason)
    {
        string script = Make(Path.Combine(Folder, "script.txt"), kind);

        // The time limit turns a read that never returns into a failed test instead of a stuck
        // suite.
        var run = Blocking.Within(20, () => CliRun.Of("play", "--headless", "--script", script, "--data-dir", Path.Combine(Folder, "data")), "the game");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"cannot read the script {script}: ", run.Error, StringComparison.Ordinal);
        Assert.Contains(reason, run.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(Kind.Fifo)]
    [InlineData(Kind.LinkToZeros)]
    [InlineData(Kind.Folder)]
    public void A_prefs_file_that_is_not_a_file_is_reported_by_prefs_and_put_aside_by_the_game(Kind kind)
    {
        string data = Path.Combine(Folder, "data");
        Directory.CreateDirectory(data);
        string prefs = Make(Path.Combine(data, "prefs.json"), kind);

        var look = Blocking.Within(20, () => CliRun.Of("prefs", "--data-dir", data), "prefs");
        Assert.Equal(1, look.ExitCode);
        Assert.Contains("not a regular file", look.Error, StringComparison.Ordinal);
        // Looking at the prefs changes nothing: the odd entry is still the only one in the folder,
        // ready for the game to meet next.
        Assert.Single(Directory.GetFileSystemEntries(data));

        var play = Blocking.Within(20, () => CliRun.Scenario("wait-until pref HasStarted = 1 within 8\n", Folder), "the game");
        Assert.True(play.ExitCode == 0, play.Error);
        // File.Exists follows links, so the old link to /dev/zero would pass it; a null LinkTarget
        // shows that the link itself was replaced.
        Assert.True(File.Exists(prefs) && new FileInfo(prefs).LinkTarget is null, "the game did not save a fresh prefs.json");
        Assert.Single(Directory.GetFileSystemEntries(data, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void An_option_never_takes_the_next_flag_for_its_value()
    {
        string before = Environment.CurrentDirectory;
        try
        {
            // Were "--help" taken as the folder name, it would be a relative path and its folder
            // would appear here, where the check for an empty folder finds it.
            Environment.CurrentDirectory = Folder;
            var run = CliRun.Of("--data-dir", "--help");
            Assert.Equal(2, run.ExitCode);
            Assert.Contains("--data-dir needs a folder", run.Error, StringComparison.Ordinal);
            Assert.Empty(Directory.GetFileSystemEntries(Folder));
            // The same rule for another option: "--headless" must not become the script's name.
            Assert.Equal(2, CliRun.Of("play", "--script", "--headless").ExitCode);
        }
        finally
        {
            Environment.CurrentDirectory = before;
        }
    }
}
