/*
 * Checks the wording for two unusable folders: a home that is really a file, and a name longer
 * than the system allows. Each test also rules out the wrong explanation with DoesNotContain.
 */
namespace Coachline.Game.Tests.Cli;

/// <summary>
/// A folder the game cannot use is named for what is wrong with it, so that nobody looks for
/// damage that is not there.
/// </summary>
[Collection(ChildProcessCollection.Name)]
public sealed class FolderMessageTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_home_that_is_a_file_is_called_not_a_folder()
    {
        string home = Path.Combine(_temp.Path, "passwd");
        File.WriteAllText(home, "root:x:0:0\n");

        // The variables are set for the child process only. XDG_DATA_HOME is removed so that HOME
        // decides the folder.
        var run = GameProcess.Run(["prefs"], environment: new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null });

        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"the home folder {home} is not a folder", run.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("does not exist", run.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("prefs")]
    [InlineData("play")]
    public void A_folder_name_too_long_for_the_system_is_called_too_long_and_nothing_is_made(string command)
    {
        // Written for both commands, though only play is given it, so that one final check of the
        // folder's contents fits both rows.
        string script = Path.Combine(_temp.Path, "menu.txt");
        File.WriteAllText(script, "wait 0.1\n");
        // One byte over the limit of 255; each "d" is a single byte, so characters and bytes
        // agree.
        string folder = Path.Combine(_temp.Path, new string('d', 256));
        string[] args = command == "prefs" ? ["prefs", "--data-dir", folder] : ["play", "--headless", "--script", script, "--data-dir", folder];

        var run = CliRun.Of(args);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("is too long (256 bytes; a name may have at most 255)", run.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("unreadable", run.Error, StringComparison.Ordinal);
        Assert.Equal(["menu.txt"], Directory.GetFileSystemEntries(_temp.Path).Select(Path.GetFileName));
    }
}
