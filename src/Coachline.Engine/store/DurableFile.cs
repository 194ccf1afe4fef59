using System.Runtime.InteropServices;
using System.Text;

namespace Coachline.Engine;

/// <summary>
/// Replaces a small file so that a crash, a kill or a power cut at any instant leaves the
/// complete old file or the complete new one, never a mix, and keeps the file it replaced as
/// a backup.
/// </summary>
internal static class DurableFile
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
    public static void Replace(string path, ReadOnlySpan<byte> bytes, string backupPath)
    {
        var temp = path + TempSuffix;
        var backupTemp = backupPath + TempSuffix;
        var replaced = false;
        try
        {
            WriteSynced(temp, bytes);
            if (File.Exists(path))
            {
                CopySynced(path, backupTemp);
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
    public static void TryDelete(string path)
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

    private static void WriteSynced(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static void CopySynced(string source, string destination)
    {
        using var from = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var to = new FileStream(destination, FileMode.Create, FileAccess.Write, FileShare.None);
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
        Libc.SyncFolder(folder);
    }

    private static unsafe class Libc
    {
        private const int ReadOnly = 0; // O_RDONLY on Linux and macOS alike.

        // open is variadic, but its third argument is only read with O_CREAT, so calling it
        // with two is sound.

        private static bool _loaded;
        private static delegate* unmanaged<byte*, int, int> _open;
        private static delegate* unmanaged<int, int> _fsync;
        private static delegate* unmanaged<int, int> _close;

        public static void SyncFolder(string folder)
        {
            if (!Load())
            {
                return;
            }

            var utf8 = new byte[Encoding.UTF8.GetByteCount(folder) + 1];
            Encoding.UTF8.GetBytes(folder, utf8);
            int descriptor;
            fixed (byte* name = utf8)
            {
                descriptor = _open(name, ReadOnly);
            }
            if (descriptor >= 0)
            {
                _ = _fsync(descriptor);
                _ = _close(descriptor);
            }
        }

        // Looked up by hand rather than with DllImport: the C library has a different name on
        // glibc, musl and macOS, and a missing one must only mean "skip the folder sync".
        private static bool Load()
        {
            if (_loaded)
            {
                return _open != null;
            }
            _loaded = true;

            string[] names = OperatingSystem.IsMacOS()
                ? ["/usr/lib/libSystem.dylib", "libc"]
                : ["libc.so.6", "libc"];
            foreach (var name in names)
            {
                if (NativeLibrary.TryLoad(name, out var library)
                    && NativeLibrary.TryGetExport(library, "open", out var open)
                    && NativeLibrary.TryGetExport(library, "fsync", out var fsync)
                    && NativeLibrary.TryGetExport(library, "close", out var close))
                {
                    _open = (delegate* unmanaged<byte*, int, int>)open;
                    _fsync = (delegate* unmanaged<int, int>)fsync;
                    _close = (delegate* unmanaged<int, int>)close;
                    return true;
                }
            }
            return false;
        }
    }
}
