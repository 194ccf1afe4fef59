/*
 * Puts odd things where the settings file belongs and checks both ways of reading it. Opening a
 * store may repair: it falls back to the backup, moves the odd thing aside and can save again.
 * SettingsStore.Peek only reports, so its tests take Listing before and after and expect no
 * change. Reads that could block or never end run under Blocking.Within, which bounds them.
 */
namespace Coachline.Engine.Tests;

/// <summary>
/// What sits at prefs.json is not always a file: a FIFO, a link to a device, a folder. None
/// may hang the game or fill its memory; each counts as damage and is moved aside. And the
/// read-only view the prefs command uses touches nothing at all.
/// </summary>
public sealed class SettingsStoreFileKindTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so cases do not see each other's
    /// files.
    /// </summary>
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public enum Kind
    {
        Fifo,
        LinkToZeros,
        LinkToFullDisk,
        Folder,
    }

    private void PutInPlace(Kind kind)
    {
        switch (kind)
        {
            case Kind.Fifo:
                // Opening a FIFO for reading normally blocks until something writes to it.
                LogSinkFailureTests.MakeFifo(_folder.Prefs);
                break;
            case Kind.LinkToZeros:
                // Reading this device never comes to an end, so a read to the end would fill the
                // memory.
                File.CreateSymbolicLink(_folder.Prefs, "/dev/zero");
                break;
            case Kind.LinkToFullDisk:
                // Reads like the zero device, but a write to it fails as if the disk were full.
                File.CreateSymbolicLink(_folder.Prefs, "/dev/full");
                break;
            default:
                Directory.CreateDirectory(_folder.Prefs);
                break;
        }
    }

    [Theory]
    [InlineData(Kind.Fifo)]
    [InlineData(Kind.LinkToZeros)]
    [InlineData(Kind.LinkToFullDisk)]
    [InlineData(Kind.Folder)]
    public void SomethingOtherThanAFileIsDamageTheGameStartsFromTheBackup(Kind kind)
    {
        _folder.Save(_folder.Prefs, ("TotalCash", 500));
        // The file itself held 700 before it was deleted, so reading 500 below proves that the
        // values came from the backup.
        _folder.Save(_folder.Prefs, ("TotalCash", 700)); // the backup now holds 500
        File.Delete(_folder.Prefs);
        PutInPlace(kind);

        using var store = Blocking.Within(10, () => _folder.Open(), "loading the settings");

        Assert.Equal(500, store.GetInt("TotalCash"));
        var warning = Assert.Single(_folder.Capture.Entries);
        Assert.Contains("not a regular file", warning.Message, StringComparison.Ordinal);
        // The odd thing is renamed with the corrupt suffix, not deleted, and exactly one such
        // entry may appear.
        Assert.Single(Listing(), name => name.StartsWith("prefs.json" + SettingsStore.CorruptSuffix, StringComparison.Ordinal));
        // Saving must work again once the place is free: a second store reads back 900 from disk.
        store.SetInt("TotalCash", 900);
        store.Flush();
        using var next = _folder.Open();
        Assert.Equal(900, next.GetInt("TotalCash"));
    }

    [Theory]
    [InlineData(Kind.Fifo)]
    [InlineData(Kind.LinkToZeros)]
    [InlineData(Kind.Folder)]
    public void TheReadOnlyViewReportsSomethingOtherThanAFileAndLeavesIt(Kind kind)
    {
        PutInPlace(kind);
        // Taken after the odd thing is in place, so the comparison at the end covers only what
        // Peek does.
        var before = Listing();

        var view = Blocking.Within(10, () => SettingsStore.Peek(_folder.Prefs), "reading the settings");

        Assert.Contains("not a regular file", view.Damage, StringComparison.Ordinal);
        Assert.Empty(view.Entries);
        Assert.Equal(before, Listing());
    }

    [Fact]
    public void TheReadOnlyViewTouchesNothingWhateverItFinds()
    {
        // JSON cut off in the middle, next to a leftover temporary file and a good backup. These
        // are things a repair would act on, and Peek must leave them all alone.
        File.WriteAllText(_folder.Prefs, "{\"version\":1,\"values\":{\"TotalCash\":{\"in");
        File.WriteAllText(_folder.Prefs + ".tmp", "a save in progress");
        _folder.Save(_folder.Backup, ("TotalCash", 500));
        var before = Listing();

        var view = SettingsStore.Peek(_folder.Prefs);

        Assert.Contains("unreadable", view.Damage, StringComparison.Ordinal);
        Assert.Equal(before, Listing());
        // Listing compares names only, so the content is checked separately.
        Assert.Equal("{\"version\":1,\"values\":{\"TotalCash\":{\"in", File.ReadAllText(_folder.Prefs));
    }

    [Fact]
    public void TheReadOnlyViewShowsTheBackupWhenTheFileIsMissing()
    {
        // Only the backup exists. That is no damage, so Damage stays null and the Note says where
        // the values came from.
        _folder.Save(_folder.Backup, ("TotalCash", 500));

        var view = SettingsStore.Peek(_folder.Prefs);

        Assert.Null(view.Damage);
        Assert.Contains("backup", view.Note, StringComparison.Ordinal);
        Assert.Equal("500", Assert.Single(view.Entries).Value);
    }

    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void ASaveKeepsTheModeThePlayerGaveTheFile(UnixFileMode mode)
    {
        _folder.Save(_folder.Prefs, ("TotalCash", 500));
        // Set between two saves, so the second save must carry the mode over to the file it
        // writes. With two different modes, a fixed one could not pass both cases.
        File.SetUnixFileMode(_folder.Prefs, mode);

        _folder.Save(_folder.Prefs, ("TotalCash", 700));

        Assert.Equal(mode, File.GetUnixFileMode(_folder.Prefs));
        // The backup holds the same values, so it is just as private.
        Assert.Equal(mode, File.GetUnixFileMode(_folder.Backup));
        using var store = _folder.Open();
        Assert.Equal(700, store.GetInt("TotalCash"));
    }

    /// <summary>
    /// Sorted because the file system promises no order; otherwise two equal listings could differ.
    /// </summary>
    private string[] Listing() =>
        [.. Directory.GetFileSystemEntries(_folder.Root).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal)];
}
