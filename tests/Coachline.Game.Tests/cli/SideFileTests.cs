using Coachline.Engine;
using Coachline.Engine.Ads;
using Coachline.Engine.Tests;

namespace Coachline.Game.Tests.Cli;

/// <summary>
/// Every file the game keeps beside its saves, with something hostile in its place: a FIFO
/// (which would block the game for ever), a link to a device (endless zeros), a link to a
/// file of the player's elsewhere, a folder, a file far too large. Each case ends in one clear
/// warning, a game that plays on and saves, nothing outside the data folder touched, and files
/// of the game's own mode. The game runs as its own process with its memory and time capped,
/// so a regression fails the case instead of taking the machine down.
/// </summary>
[Collection(ChildProcessCollection.Name)]
public sealed class SideFileTests : IDisposable
{
    private const string ToTheMenu = "wait-until pref HasStarted = 1 within 5\n";

    // An app-open advert on the way back from the background pays, and its revenue event is written.
    private const string OneAnalyticsEvent = """
        consent obtained
        ads latency 0
        wait 1
        background
        foreground
        wait 1
        """;

    private readonly TempFolder _temp = new();

    public SideFileTests()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Outside, "the player's own notes\n");
    }

    public enum Side
    {
        Consent,
        ConsentBackup,
        Analytics,
        AnalyticsOlderHalf,
        InstanceLock,
        SaveLock,
        SaveBackup,
    }

    public enum Hostile
    {
        Fifo,
        LinkToDevice,
        LinkToOtherFile,
        Folder,
        Oversized,
    }

    private string Data => Path.Combine(_temp.Path, "data");

    /// <summary>A file of the player's outside the data folder, which no case may change.</summary>
    private string Outside => Path.Combine(_temp.Path, "notes.txt");

    public void Dispose() => _temp.Dispose();

    public static TheoryData<Side, Hostile> Cases()
    {
        var cases = new TheoryData<Side, Hostile>();
        foreach (var side in Enum.GetValues<Side>())
        {
            foreach (var hostile in Enum.GetValues<Hostile>())
            {
                cases.Add(side, hostile);
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Something_hostile_in_a_side_files_place_costs_one_warning_and_nothing_else(Side side, Hostile hostile)
    {
        var (name, script, cap) = Arrange(side);
        string path = Path.Combine(Data, name);
        PutInPlace(path, hostile, cap);
        string scriptFile = WriteScript(script);
        var outsideBefore = File.ReadAllBytes(Outside);
        var aroundBefore = Around();

        var run = Play(scriptFile);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        // A file past its size the game replaces by design is no stranger: an old half of the
        // analytics, or a lock, which holds nothing to read.
        bool expectWarning = !(hostile == Hostile.Oversized && cap == long.MaxValue);
        var warnings = run.Error.Split('\n').Where(l => l.Contains("warning", StringComparison.Ordinal)).ToArray();
        if (expectWarning)
        {
            var warning = Assert.Single(warnings);
            Assert.True(warning.Contains(path + ":", StringComparison.Ordinal) || warning.Contains(path + " ", StringComparison.Ordinal), warning);
            string aside = Assert.Single(Directory.GetFileSystemEntries(Data, name + SettingsStore.CorruptSuffix + "*"));
            Assert.Contains(aside, warning, StringComparison.Ordinal);
            if (hostile == Hostile.Folder)
            {
                Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "keep.txt")));
            }
        }
        else
        {
            Assert.Empty(warnings);
        }

        Assert.Equal(outsideBefore, File.ReadAllBytes(Outside));
        Assert.Equal(aroundBefore, Around());
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.True(File.Exists(path), $"{name} is not a file after the run");
        AssertOutcome(side);
        AssertOwnModes();
    }

    [Fact]
    public void A_link_left_where_the_game_proves_the_folder_writable_is_never_written_through()
    {
        // The probe is named after the process: this one, as the game runs in it here.
        File.CreateSymbolicLink(Path.Combine(Data, $".write-test-{Environment.ProcessId}"), Outside);
        var before = File.ReadAllBytes(Outside);

        var run = CliRun.With(null, "play", "--headless", "--script", WriteScript(ToTheMenu), "--data-dir", Data);

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Equal(before, File.ReadAllBytes(Outside));
        Assert.Empty(Directory.GetFileSystemEntries(Data, ".write-test-*"));
    }

    private string WriteScript(string text)
    {
        string file = Path.Combine(_temp.Path, "script.txt");
        File.WriteAllText(file, text);
        return file;
    }

    private (string Name, string Script, long Cap) Arrange(Side side)
    {
        switch (side)
        {
            case Side.Consent:
                return (ConsentInformation.FileName, "consent obtained\n" + ToTheMenu, ConsentInformation.MaxFileBytes);
            case Side.ConsentBackup:
                File.WriteAllText(Path.Combine(Data, ConsentInformation.FileName), "obtained declined\n");
                return (ConsentInformation.FileName + ConsentInformation.BackupSuffix, "consent not-required\n" + ToTheMenu, ConsentInformation.MaxFileBytes);
            case Side.Analytics:
                return (AnalyticsFile, OneAnalyticsEvent, long.MaxValue);
            case Side.AnalyticsOlderHalf:
                using (var full = File.Create(Path.Combine(Data, AnalyticsFile)))
                {
                    full.SetLength(Engine.Analytics.AnalyticsService.MaxFileBytes);
                }
                return (AnalyticsFile + ".1", OneAnalyticsEvent, long.MaxValue);
            case Side.InstanceLock:
                return (DataFolderLock.FileName, ToTheMenu, long.MaxValue);
            case Side.SaveLock:
                return (GameSession.PrefsFileName + SettingsStore.LockSuffix, ToTheMenu, long.MaxValue);
            default:
                using (var store = new SettingsStore(Path.Combine(Data, GameSession.PrefsFileName), new Log()))
                {
                    store.SetInt("TotalCash", 500);
                }
                return (GameSession.PrefsFileName + SettingsStore.BackupSuffix, ToTheMenu, SettingsStore.MaxFileBytes);
        }
    }

    private static string AnalyticsFile => Engine.Analytics.AnalyticsService.FileName;

    private void PutInPlace(string path, Hostile hostile, long cap)
    {
        switch (hostile)
        {
            case Hostile.Fifo:
                Unprivileged.Run("mkfifo", path);
                break;
            case Hostile.LinkToDevice:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Hostile.LinkToOtherFile:
                File.CreateSymbolicLink(path, Outside);
                break;
            case Hostile.Folder:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "keep.txt"), "kept");
                break;
            default:
                // Sparse: large to the game, nothing on the disk.
                using (var big = File.Create(path))
                {
                    big.SetLength(cap == long.MaxValue ? 64L * 1024 * 1024 : cap + (1024 * 1024));
                }
                break;
        }
    }

    private void AssertOutcome(Side side)
    {
        switch (side)
        {
            case Side.Consent:
                Assert.Equal("obtained accepted\n", File.ReadAllText(Path.Combine(Data, ConsentInformation.FileName)));
                break;
            case Side.ConsentBackup:
                Assert.Equal("not-required declined\n", File.ReadAllText(Path.Combine(Data, ConsentInformation.FileName)));
                Assert.Equal("obtained declined\n", File.ReadAllText(Path.Combine(Data, ConsentInformation.FileName + ConsentInformation.BackupSuffix)));
                break;
            case Side.Analytics or Side.AnalyticsOlderHalf:
                Assert.Contains("\"event\":\"adValue.CurrencyCode = USD\"", File.ReadAllText(Path.Combine(Data, AnalyticsFile)), StringComparison.Ordinal);
                if (side == Side.AnalyticsOlderHalf)
                {
                    Assert.Equal(Engine.Analytics.AnalyticsService.MaxFileBytes, new FileInfo(Path.Combine(Data, AnalyticsFile + ".1")).Length);
                }
                break;
            default:
                var prefs = CliRun.Of("prefs", "--data-dir", Data);
                Assert.True(prefs.ExitCode == 0, prefs.Error);
                Assert.Contains("HasStarted int 1", prefs.Output, StringComparison.Ordinal);
                if (side == Side.SaveBackup)
                {
                    Assert.Contains("TotalCash int 500", prefs.Output, StringComparison.Ordinal);
                    Assert.Contains("\"TotalCash\"", File.ReadAllText(Path.Combine(Data, GameSession.PrefsFileName + SettingsStore.BackupSuffix)), StringComparison.Ordinal);
                }
                break;
        }
    }

    /// <summary>What the game wrote has the mode it gives its files, never the 0666 of a device.</summary>
    private void AssertOwnModes()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        foreach (var file in Directory.GetFiles(Data))
        {
            if (file.Contains(SettingsStore.CorruptSuffix, StringComparison.Ordinal) || new FileInfo(file).LinkTarget is not null)
            {
                continue;
            }
            var mode = File.GetUnixFileMode(file);
            Assert.True((mode & (UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) == 0, $"{Path.GetFileName(file)} has mode {mode}");
        }
    }

    private string[] Around() =>
        [.. Directory.GetFileSystemEntries(_temp.Path).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal)];

    private CliRun Play(string file)
    {
        using var game = GameProcess.Start(["play", "--headless", "--script", file, "--data-dir", Data], environment: new Dictionary<string, string?>
        {
            // Endless zeros read whole would fill the memory: fail at 512 MB, not at the machine's.
            ["DOTNET_GCHeapHardLimit"] = "0x20000000",
        });
        return game.WaitForExit(60);
    }
}
