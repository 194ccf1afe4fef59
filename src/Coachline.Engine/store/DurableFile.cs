namespace Coachline.Engine;

/// <summary>
/// Replaces a small file so that a crash, a kill or a power cut at any instant leaves the
/// complete old file or the complete new one, never a mix, and keeps the file it replaced as
/// a backup.
/// </summary>
public static class DurableFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> and leaves the file it
    /// replaced at <paramref name="backupPath"/>. Every step either writes a side file or
    /// renames a complete, synced file over another, and a rename within one folder is atomic:
    /// <list type="number">
    /// <item>the new content goes to path.tmp and is synced: path is still the old file;</item>
    /// <item>the old file is copied to backup.tmp and synced, then renamed over the backup: the
    /// backup is the older or the old file, both complete (a hard link would save the copy,
    /// but Windows and some mounted folders refuse it, and the file is a few kilobytes);</item>
    /// <item>path.tmp is renamed over path: path is now the new file;</item>
    /// <item>the folder is synced so the renames themselves survive a power cut.</item>
    /// </list>
    /// A kill between steps leaves only a .tmp behind, which the next load deletes. Only a
    /// regular file of at most <paramref name="maxBackupBytes"/> is copied into the backup: a
    /// link, a FIFO or a device at <paramref name="path"/> is replaced, never read. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the folder
    /// cannot be written; path and backup are then as they were.
    /// </summary>
    internal static void Replace(string path, ReadOnlySpan<byte> bytes, string backupPath, long maxBackupBytes)
    {
        var temp = path + TempSuffix;
        var backupTemp = backupPath + TempSuffix;
        var replaced = false;
        // A player who made the file private (0600) keeps it private, and so does its backup.
        var mode = ModeOf(path);
        try
        {
            WriteSynced(temp, bytes, mode);
            if (IsOwnKind(path) && SideFile.Refusal(path, maxBackupBytes) is null)
            {
                CopySynced(path, backupTemp, mode);
                File.Move(backupTemp, backupPath, overwrite: true);
            }
            File.Move(temp, path, overwrite: true);
            replaced = true;
        }
        finally
        {
            if (!replaced)
            {
                TryDelete(temp);
                TryDelete(backupTemp);
            }
        }
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    /// <summary>Deletes a file if it can; a leftover side file is not worth an error.</summary>
    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Writes a whole new file the same way, without a backup: <paramref name="path"/> is the
    /// old file or the complete new one, never a part (a full disk leaves the old one).
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = path + TempSuffix;
        var replaced = false;
        try
        {
            WriteSynced(temp, bytes, ModeOf(path));
            File.Move(temp, path, overwrite: true);
            replaced = true;
        }
        finally
        {
            if (!replaced)
            {
                TryDelete(temp);
            }
        }
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    /// <summary>Mode 0644: what the game gives a file it creates when there is no mode to keep (the umask may take more away).</summary>
    private const UnixFileMode NewFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    /// <summary>The mode of the regular file at <paramref name="path"/>; null for nothing, or for a link, a device or a FIFO, whose mode is not the game's.</summary>
    private static UnixFileMode? ModeOf(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }
        try
        {
            return IsOwnKind(path) ? File.GetUnixFileMode(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A regular file, not a link: the only kind the game writes or copies in place.</summary>
    private static bool IsOwnKind(string path) => Posix.KindOf(path, followLinks: false) is FileKind.Regular or FileKind.Unknown;

    /// <summary>
    /// A side file of a save is made new every time: a stale one of ours is removed first, and
    /// anything else found there (a link, a FIFO) is refused and removed, so nothing is ever
    /// written through it. Made with O_EXCL, so a link put there meanwhile is refused too.
    /// </summary>
    private static FileStream Create(string path, UnixFileMode? mode)
    {
        switch (Posix.KindOf(path, followLinks: false))
        {
            case FileKind.Missing:
                break;
            case FileKind.Regular or FileKind.Unknown:
                File.Delete(path);
                break;
            case FileKind.Folder:
                throw new IOException($"'{path}' is a folder");
            default:
                TryDelete(path);
                throw new IOException($"'{path}' was a link or a special file the game did not make; removed it");
        }
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            // Never the mode of a device or of a link's target: the kept mode or 0644, less the umask.
            options.UnixCreateMode = mode ?? NewFileMode;
            var stream = new FileStream(path, options);
            if (mode is not { } unixMode)
            {
                return stream;
            }
            try
            {
                // A kept mode is set exactly: the umask may have taken bits away.
                File.SetUnixFileMode(stream.SafeFileHandle, unixMode);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Someone else's file in our folder: its content is what matters.
            }
            return stream;
        }
        return new FileStream(path, options);
    }

    private static void WriteSynced(string path, ReadOnlySpan<byte> bytes, UnixFileMode? mode)
    {
        using var stream = Create(path, mode);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static void CopySynced(string source, string destination, UnixFileMode? mode)
    {
        using var from = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var to = Create(destination, mode);
        from.CopyTo(to);
        to.Flush(flushToDisk: true);
    }

    /// <summary>
    /// On Linux and macOS a rename is only on disk once its folder is synced, and .NET has no
    /// call for that, so it goes to libc. Windows journals renames itself. Any failure here is
    /// ignored: the data is already synced, only the rename could be lost in a power cut, and
    /// then the old complete file is what the player gets.
    /// </summary>
    private static void SyncFolder(string? folder)
    {
        if (folder is null || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
        {
            return;
        }
        Posix.SyncFolder(folder);
    }
}
