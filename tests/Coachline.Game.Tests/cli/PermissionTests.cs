/*
 * Takes away file permissions in a temporary data folder, runs the game as an unprivileged user
 * and checks its exit code, its message and the state of the folder afterwards. The constructor
 * prepares the folder and a short script, and the single theory then sets up one fault per case.
 * Within a case the order is fixed: files are created first, permissions are removed next, and a
 * listing taken before the run is compared with one taken after it where saved data is at stake.
 */
using Coachline.Engine;

namespace Coachline.Game.Tests.Cli;

/// <summary>
/// Files and folders the player's user may not read or write. Root may do anything, so when
/// the tests run as root each case runs the game as the user nobody.
/// </summary>
[Collection(ProcessCollection.Name)]
public sealed class PermissionTests : IDisposable
{
    private readonly TempFolder _temp = new();

    /// <summary>
    /// xUnit creates a new instance for each case, so a case starts with its own empty data folder
    /// and no permissions left over from another.
    /// </summary>
    public PermissionTests()
    {
        Unprivileged.Open(_temp.Path);
        Directory.CreateDirectory(Data);
        File.WriteAllText(Script, "wait-until pref HasStarted = 1 within 8\n");
    }

    private string Data => Path.Combine(_temp.Path, "data");

    private string Prefs => Path.Combine(Data, "prefs.json");

    private string Script => Path.Combine(_temp.Path, "script.txt");

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Names are sorted ordinally because the file system promises no order; otherwise two listings
    /// of an unchanged folder could differ.
    /// </summary>
    private string[] Listing() => [.. Directory.GetFileSystemEntries(Data).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    /// <summary>
    /// Writes prefs.json as the user running the tests, and closes the store before returning, so
    /// that callers can change the file's mode afterwards.
    /// </summary>
    private void SaveAsTheGameWould()
    {
        using var store = new SettingsStore(Prefs, new Log());
        store.SetInt("TotalCash", 500);
    }

    public enum Case
    {
        /// <summary>player.log leads to a file this user may not write.</summary>
        LogNotWritable,

        /// <summary>prefs.json belongs to another user and may not be read: not damage.</summary>
        PrefsNotReadable,

        /// <summary>The same, looked at with the prefs command.</summary>
        PrefsCommandOnAFileNotReadable,

        /// <summary>The prefs command on a data folder this user may not write.</summary>
        PrefsCommandOnAReadOnlyFolder,

        /// <summary>render-music into a folder this user may not write.</summary>
        MusicIntoAReadOnlyFolder,

        /// <summary>No usable home, as for the user nobody, and no XDG_DATA_HOME.</summary>
        NoHome,
    }

    [UnprivilegedTheory]
    [InlineData(Case.LogNotWritable)]
    [InlineData(Case.PrefsNotReadable)]
    [InlineData(Case.PrefsCommandOnAFileNotReadable)]
    [InlineData(Case.PrefsCommandOnAReadOnlyFolder)]
    [InlineData(Case.MusicIntoAReadOnlyFolder)]
    [InlineData(Case.NoHome)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Each_permission_fault_ends_in_a_clear_message_and_touches_no_save(Case @case)
    {
        switch (@case)
        {
            case Case.LogNotWritable:
            {
                Unprivileged.GiveToGame(Data);
                string elsewhere = Path.Combine(_temp.Path, "root.log");
                File.WriteAllText(elsewhere, "");
                // Mode 0444 leaves no write permission for anyone, and the link makes the game
                // meet it under the usual name player.log inside a folder it may otherwise use.
                File.SetUnixFileMode(elsewhere, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                File.CreateSymbolicLink(Path.Combine(Data, "player.log"), elsewhere);

                var run = Play();

                Assert.True(run.ExitCode == 0, run.Error);
                // Exactly one line may carry the complaint: a game that repeated it for each log
                // entry would fail here. The exit code and the saved HasStarted show that play
                // goes on without a log.
                Assert.Single(run.Error.Split('\n'), line => line.Contains("cannot write the log", StringComparison.Ordinal));
                Assert.Contains("\"HasStarted\"", File.ReadAllText(Prefs), StringComparison.Ordinal);
                break;
            }
            case Case.PrefsNotReadable:
            {
                Unprivileged.GiveToGame(Data);
                SaveAsTheGameWould();
                var bytes = File.ReadAllBytes(Prefs);
                File.SetUnixFileMode(Prefs, UnixFileMode.None);
                var before = Listing();

                var run = Play();

                Assert.Equal(2, run.ExitCode);
                Assert.Contains($"{Prefs} may not be read by this user", run.Error, StringComparison.Ordinal);
                var after = Listing();
                // The first argument is the larger set, so this says that no earlier entry has
                // vanished. The next line limits new entries to the log and the lock file, which
                // rules out a renamed copy or a fresh replacement of the unreadable save.
                Assert.Subset(after.ToHashSet(), before.ToHashSet());
                Assert.Empty(after.Except(before).Except(["player.log", DataFolderLock.FileName]));
                Assert.Equal(bytes, File.ReadAllBytes(Prefs));
                break;
            }
            case Case.PrefsCommandOnAFileNotReadable:
            {
                SaveAsTheGameWould();
                File.SetUnixFileMode(Prefs, UnixFileMode.None);
                var before = Listing();

                var run = GameProcess.Run(["prefs", "--data-dir", Data], unprivileged: true);

                Assert.Equal(2, run.ExitCode);
                Assert.Contains($"{Prefs} may not be read by this user", run.Error, StringComparison.Ordinal);
                // Stricter than the play case above: the prefs command may not even add a log or a
                // lock file.
                Assert.Equal(before, Listing());
                break;
            }
            case Case.PrefsCommandOnAReadOnlyFolder:
            {
                SaveAsTheGameWould();
                // C# has no octal literals, so the mode is in hexadecimal: 0x16D is 365, or 5*64 +
                // 5*8 + 5, which is read and enter for everyone and write for no one. The save
                // must already exist, since creating it in such a folder would fail for an
                // ordinary user.
                File.SetUnixFileMode(Data, (UnixFileMode)0x16D); // 0555
                var before = Listing();

                var run = GameProcess.Run(["prefs", "--data-dir", Data], unprivileged: true);

                Assert.True(run.ExitCode == 0, run.Error);
                // The whole output is compared, so an added warning on standard output would fail
                // the case too.
                Assert.Equal("TotalCash int 500", run.Output.TrimEnd());
                Assert.Equal(before, Listing());
                break;
            }
            case Case.MusicIntoAReadOnlyFolder:
            {
                File.SetUnixFileMode(Data, (UnixFileMode)0x16D); // 0555

                var run = GameProcess.Run(["render-music", Data], unprivileged: true);

                Assert.Equal(2, run.ExitCode);
                Assert.Contains($"cannot write to {Data}", run.Error, StringComparison.Ordinal);
                // The folder was empty from the constructor on, so any entry here would be a
                // partly written result.
                Assert.Empty(Listing());
                break;
            }
            default:
            {
                Unprivileged.GiveToGame(Data);
                // As root the user nobody's own home (/nonexistent) is found; otherwise say so.
                var environment = new Dictionary<string, string?>
                {
                    ["HOME"] = Unprivileged.IsRoot ? null : "/nonexistent",
                    ["XDG_DATA_HOME"] = null,
                };

                // No --data-dir is given, which forces the game to look for a folder itself. Its
                // working folder is Data, so a silent fallback to the current folder would show up
                // in the listing below.
                var run = GameProcess.Run(["play", "--headless", "--script", Script], unprivileged: true, environment, workingFolder: Data);

                Assert.Equal(2, run.ExitCode);
                Assert.Contains("there is no folder to keep the saved game in", run.Error, StringComparison.Ordinal);
                Assert.Contains("--data-dir", run.Error, StringComparison.Ordinal);
                Assert.Empty(Listing());
                break;
            }
        }
    }

    private CliRun Play() => GameProcess.Run(["play", "--headless", "--script", Script, "--data-dir", Data], unprivileged: true);
}
