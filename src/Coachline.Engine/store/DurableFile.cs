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
    /// A kill between steps leaves only a .tmp behind, which the next load deletes. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the folder
    /// cannot be written; path and backup are then as they were.
    /// </summary>
    internal static void Replace(string path, ReadOnlySpan<byte> bytes, string backupPath)
    {
        var temp = path + TempSuffix;
        var backupTemp = backupPath + TempSuffix;
        var replaced = false;
        // A player who made the file private (0600) keeps it private, and so does its backup.
        var mode = ModeOf(path);
        try
        {
            WriteSynced(temp, bytes, mode);
            if (File.Exists(path))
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

    private static UnixFileMode? ModeOf(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }
        try
        {
            return File.Exists(path) ? File.GetUnixFileMode(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static FileStream Create(string path, UnixFileMode? mode)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (mode is { } unixMode && !OperatingSystem.IsWindows())
        {
            // Created no more open than wanted, then set exactly: the umask may have taken bits away.
            options.UnixCreateMode = unixMode;
            var stream = new FileStream(path, options);
            try
            {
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
