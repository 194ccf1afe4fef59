/*
 * Damages prefs.json, its backup or the folder around them, then opens a store on the result and
 * checks what it loads, logs and leaves on disk. Files are planted as raw bytes, or through
 * _folder.Save where a sound one is needed, and stores are opened through _folder so that their
 * log entries land in Capture. The two theories over damaged files receive only a name from
 * DamagedFiles and build the bytes by looking it up in Damage. xUnit makes a new instance of the
 * class for each case, so each row starts with its own folder and an empty capture.
 */
using System.Text;

namespace Coachline.Engine.Tests;

public sealed class SettingsStoreRecoveryTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    // The rows are named here and built only when a test runs: the runner serialises every
    // row while it discovers tests, and one save-sized row made each run take gigabytes.
    private static readonly Dictionary<string, Func<byte[]>> Damage = new()
    {
        ["empty"] = () => [],
        ["truncated"] = () => Utf8("{\n  \"version\": 1,\n  \"values\": {\n    \"TotalCash\": {\n      \"int\": 5"),
        ["cut inside a string"] = () => Utf8("{\"version\":1,\"values\":{\"UserName\":{\"string\":\"Zo"),
        ["not JSON"] = () => Utf8("TotalCash=500\nmusicvolume=0.3\n"),
        ["binary garbage"] = () => Garbage(),
        ["zeros from a lost write"] = () => new byte[4096],
        ["not UTF-8 text"] = () => [.. Utf8("{\"version\":1,\"values\":{\"UserName\":{\"string\":\""), 0xFF, 0xFE, .. Utf8("\"}}}")],
        ["int holding text"] = () => Utf8("{\"version\":1,\"values\":{\"TotalCash\":{\"int\":\"x\"}}}"),
        ["int with a fraction"] = () => Utf8("{\"version\":1,\"values\":{\"TotalCash\":{\"int\":1.5}}}"),
        ["int out of range"] = () => Utf8("{\"version\":1,\"values\":{\"TotalCash\":{\"int\":3000000000}}}"),
        ["float out of range"] = () => Utf8("{\"version\":1,\"values\":{\"musicvolume\":{\"float\":1e39}}}"),
        ["float as other text"] = () => Utf8("{\"version\":1,\"values\":{\"musicvolume\":{\"float\":\"loud\"}}}"),
        ["string holding a number"] = () => Utf8("{\"version\":1,\"values\":{\"UserName\":{\"string\":5}}}"),
        ["unknown type"] = () => Utf8("{\"version\":1,\"values\":{\"TotalCash\":{\"long\":5}}}"),
        ["two types at once"] = () => Utf8("{\"version\":1,\"values\":{\"TotalCash\":{\"int\":5,\"float\":5}}}"),
        ["bare value"] = () => Utf8("{\"version\":1,\"values\":{\"TotalCash\":500}}"),
        ["key twice"] = () => Utf8("{\"version\":1,\"values\":{\"A\":{\"int\":1},\"A\":{\"int\":2}}}"),
        ["array at the top"] = () => Utf8("[1, 2, 3]"),
        ["no version"] = () => Utf8("{\"values\":{}}"),
        ["a later version"] = () => Utf8("{\"version\":2,\"values\":{}}"),
        ["no values"] = () => Utf8("{\"version\":1}"),
        ["trailing junk"] = () => Utf8("{\"version\":1,\"values\":{}} {"),
        ["values twice"] = () => Utf8("{\"version\":1,\"values\":{\"TotalCash\":{\"int\":500}},\"values\":{}}"),
        ["version twice"] = () => Utf8("{\"version\":1,\"values\":{\"TotalCash\":{\"int\":500}},\"version\":1}"),
        ["larger than any save"] = () => [.. Utf8("{\"version\":1,\"values\":{\"Pad\":{\"string\":\""), .. Enumerable.Repeat((byte)'a', (int)SettingsStore.MaxFileBytes), .. Utf8("\"}}}")],
    };

    /// <summary>
    /// The fixed seed gives the same 512 bytes on each call, so a failure with this row can be
    /// repeated.
    /// </summary>
    private static byte[] Garbage()
    {
        var garbage = new byte[512];
        new Random(20).NextBytes(garbage);
        return garbage;
    }

    /// <summary>
    /// MemberData needs a static member. The keys become the rows of both theories below, so an
    /// entry added to Damage is tested with and without a backup.
    /// </summary>
    public static TheoryData<string> DamagedFiles() => [.. Damage.Keys];

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsMovedAsideAndTheGameStartsWithDefaults(string damage)
    {
        // Kept in a variable because the file moved aside is compared with these bytes twice,
        // before and after the next save.
        var content = Damage[damage]();
        File.WriteAllBytes(_folder.Prefs, content);
        // Makes the name of the moved file predictable: 07:08:09 UTC on 5 March 2024 becomes the
        // suffix 20240305T070809Z, with single digits padded by a zero.
        var clock = new FixedClock(new DateTimeOffset(2024, 3, 5, 7, 8, 9, TimeSpan.Zero));

        using var store = _folder.Open(clock: clock);

        Assert.Equal(0, store.Count);
        Assert.Equal(0, store.GetInt("TotalCash"));
        var aside = _folder.Prefs + ".corrupt-20240305T070809Z";
        // Exactly one entry is allowed for the whole recovery, and it has to name both the damaged
        // file and the place it went to.
        var warning = Assert.Single(_folder.Capture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(_folder.Prefs, warning.Message, StringComparison.Ordinal);
        Assert.Contains(aside, warning.Message, StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllBytes(aside));
        // The damaged file is moved, not copied, so nothing is left under the usual name until the
        // next save.
        Assert.False(File.Exists(_folder.Prefs));

        // The next save writes a fresh file and leaves the damaged one where it was put.
        store.SetInt("TotalCash", 10);
        // SetInt changes only memory; the new prefs.json appears with this flush.
        store.Flush();
        Assert.Equal(content, File.ReadAllBytes(aside));
        // Reads from disk while the first store is still open, so the 10 can only come from the
        // flush above.
        using var next = _folder.Open();
        Assert.Equal(10, next.GetInt("TotalCash"));
        // Still the one warning from the first open: neither the save nor the second open added an
        // entry.
        Assert.Single(_folder.Capture.Entries);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileFallsBackToTheBackupAndPutsItBack(string damage)
    {
        var content = Damage[damage]();
        // Save treats the backup's path as the main file of a throw-away store, which gives a
        // sound file in the normal format.
        _folder.Save(_folder.Backup, ("TotalCash", 300), ("Level", 4));
        File.WriteAllBytes(_folder.Prefs, content);

        using (var store = _folder.Open())
        {
            Assert.Equal(300, store.GetInt("TotalCash"));
            Assert.Equal(4, store.GetInt("Level"));
            var warning = Assert.Single(_folder.Capture.Entries);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Contains(_folder.Backup, warning.Message, StringComparison.Ordinal);
            // This store runs on the system clock, so the moved file's name is not known
            // beforehand and is found by its pattern.
            Assert.Equal(content, File.ReadAllBytes(Assert.Single(_folder.CorruptFiles(_folder.Prefs))));
        }

        // Leaving the game without a single change still puts the recovered values back.
        _folder.Capture.Clear();
        using var next = _folder.Open();
        Assert.Equal(300, next.GetInt("TotalCash"));
        // An empty capture shows that the 300 came from prefs.json itself. Had the store needed
        // the backup again, it would have logged another warning.
        Assert.Empty(_folder.Capture.Entries);
    }

    [Fact]
    public void WhenTheBackupIsDamagedTooBothAreKeptAndTheGameStartsWithDefaults()
    {
        // Two different texts, so that the checks at the end can tell which file was kept under
        // which name.
        File.WriteAllText(_folder.Prefs, "{\"version\":1,");
        File.WriteAllText(_folder.Backup, "not json either");

        using var store = _folder.Open();

        Assert.Equal(0, store.Count);
        // One warning stands for both damaged files; a second entry for the backup would fail
        // here.
        var warning = Assert.Single(_folder.Capture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(_folder.Backup, warning.Message, StringComparison.Ordinal);
        Assert.Equal("{\"version\":1,", File.ReadAllText(Assert.Single(_folder.CorruptFiles(_folder.Prefs))));
        Assert.Equal("not json either", File.ReadAllText(Assert.Single(_folder.CorruptFiles(_folder.Backup))));
    }

    [Fact]
    public void AMissingFileIsRestoredFromTheBackup()
    {
        // What a crash right after moving a damaged file aside, before the next save, leaves.
        _folder.Save(_folder.Backup, ("TotalCash", 300));

        // The block ends with Dispose and no value is ever set, so the file checked below can only
        // come from the store writing back what it recovered.
        using (var store = _folder.Open())
        {
            Assert.Equal(300, store.GetInt("TotalCash"));
            Assert.Contains(_folder.Backup, Assert.Single(_folder.Capture.Entries).Message, StringComparison.Ordinal);
        }

        Assert.True(File.Exists(_folder.Prefs));
    }

    [Fact]
    public void TheBackupHoldsTheSaveBeforeTheLast()
    {
        // After the three flushes the file holds 3 and the backup holds 2. The first flush has no
        // earlier save to keep, and each later one pushes the previous value into the backup.
        using var store = _folder.Open();
        store.SetInt("TotalCash", 1);
        store.Flush();
        store.SetInt("TotalCash", 2);
        store.Flush();
        store.SetInt("TotalCash", 3);
        store.Flush();

        // The backup has the same format as the main file, so it can be opened as one.
        using var backup = _folder.Open(_folder.Backup);
        Assert.Equal(2, backup.GetInt("TotalCash"));
    }

    [Fact]
    public void DamagedFilesFromTheSameSecondGetNumberedNames()
    {
        // All three opens see the same second, which forces their names to collide.
        var clock = new FixedClock(new DateTimeOffset(2024, 12, 31, 23, 59, 59, TimeSpan.Zero));
        var stem = _folder.Prefs + ".corrupt-20241231T235959Z";
        string[] contents = ["first damage", "second damage", "third damage"];

        foreach (var content in contents)
        {
            // The previous turn moved its file away, so fresh damage is written each time. The
            // first takes the plain stem, the second finds it taken and gets -1, the third gets
            // -2.
            File.WriteAllText(_folder.Prefs, content);
            using var store = _folder.Open(clock: clock);
        }

        // CorruptFiles sorts ordinally, and the bare stem comes before its longer forms, so the
        // names line up with the order of contents. That holds up to -9; a -10 would sort before
        // -2.
        Assert.Equal([stem, stem + "-1", stem + "-2"], _folder.CorruptFiles(_folder.Prefs));
        Assert.Equal(contents, _folder.CorruptFiles(_folder.Prefs).Select(File.ReadAllText));
    }

    [Fact]
    public void SideFilesOfAKilledSaveAreIgnoredAndRemoved()
    {
        _folder.Save(_folder.Prefs, ("TotalCash", 500));
        File.WriteAllText(_folder.Prefs + ".tmp", "{\"version\":1,\"values\":{\"TotalCash\":{\"in");
        File.WriteAllText(_folder.Backup + ".tmp", "{\"vers");

        using var store = _folder.Open();

        Assert.Equal(500, store.GetInt("TotalCash"));
        Assert.Empty(_folder.Capture.Entries);
        // Checked while the store is still open, so the side files have to be gone after opening
        // and not only after a save or Dispose.
        Assert.False(File.Exists(_folder.Prefs + ".tmp"));
        Assert.False(File.Exists(_folder.Backup + ".tmp"));
    }

    /// <summary>
    /// Has to be public, because it is a parameter type of a public test method.
    /// </summary>
    public enum Blocker
    {
        /// <summary>A folder where the save writes its side file.</summary>
        FolderInTheWay,

        /// <summary>The data folder's path runs through a regular file.</summary>
        FileInsteadOfFolder,
    }

    // Tests may run as root, where a read-only folder is still writable, so the save is
    // blocked by what sits on its path instead.
    [Theory]
    [InlineData(Blocker.FolderInTheWay)]
    [InlineData(Blocker.FileInsteadOfFolder)]
    public void AnUnwritableFolderIsLoggedOnceAndTheNextSaveTriesAgain(Blocker blocker)
    {
        var dataFolder = Path.Combine(_folder.Root, "data");
        var prefs = Path.Combine(dataFolder, "prefs.json");
        if (blocker == Blocker.FolderInTheWay)
        {
            // Also creates the data folder as the parent, so only the side file's own path is
            // blocked.
            Directory.CreateDirectory(prefs + ".tmp");
        }
        else
        {
            File.WriteAllText(dataFolder, "a file, not a folder");
        }

        // Declared without using, because the store is still read and flushed after its Dispose
        // below.
        var store = _folder.Open(prefs);
        store.SetInt("TotalCash", 500);
        store.Flush();
        store.SetString("UserName", "Zoë");
        store.Flush();
        store.Dispose();

        // Two flushes and a Dispose ran while the path was blocked, yet one error is logged for
        // all of them.
        var error = Assert.Single(_folder.Capture.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(prefs, error.Message, StringComparison.Ordinal);
        // Failed saves must not lose anything: the values stay readable in memory, even after
        // Dispose.
        Assert.Equal(500, store.GetInt("TotalCash"));
        Assert.Equal("Zoë", store.GetString("UserName"));

        if (blocker == Blocker.FolderInTheWay)
        {
            Directory.Delete(prefs + ".tmp");
        }
        else
        {
            File.Delete(dataFolder);
            Directory.CreateDirectory(dataFolder);
        }
        // Nothing was set since the failed saves, so this flush writes only if the store still
        // counts its values as unsaved.
        store.Flush();

        // The capture was not cleared, so the one error is the earlier one and the successful save
        // has added neither a warning nor an error.
        Assert.Equal(0, _folder.Capture.Count(LogLevel.Warning));
        Assert.Equal(1, _folder.Capture.Count(LogLevel.Error));
        using var next = _folder.Open(prefs);
        Assert.Equal(500, next.GetInt("TotalCash"));
        Assert.Equal("Zoë", next.GetString("UserName"));
    }
}
