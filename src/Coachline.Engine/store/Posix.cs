using System.Runtime.InteropServices;
using System.Text;

namespace Coachline.Engine;

/// <summary>What a path names, as far as the game cares before it opens it.</summary>
public enum FileKind
{
    /// <summary>Nothing is there (or a part of the path is not a folder).</summary>
    Missing,
    Regular,
    Folder,
    /// <summary>A FIFO, a device or a socket: opening or reading it can block or never end.</summary>
    Special,
    /// <summary>This system cannot tell; treated as a regular file, with a size cap on reading.</summary>
    Unknown,
    /// <summary>A symbolic link; only reported when the link is not followed.</summary>
    Link,
}

/// <summary>
/// The few C library calls .NET has no managed form for: syncing a folder, appending with
/// O_APPEND so two writers never overwrite each other's lines, and asking a path's file type
/// without opening it (opening a FIFO blocks). Looked up by hand rather than with DllImport:
/// the C library has a different name on glibc, musl and macOS, and a missing one must only
/// mean "do without". The appending and file-type calls are used on Linux only.
/// </summary>
internal static unsafe class Posix
{
    private const int ReadOnly = 0; // O_RDONLY on Linux and macOS alike.
    private const int AtCurrentFolder = -100; // AT_FDCWD on Linux.
    private const uint StatxType = 1; // STATX_TYPE
    private const int StatxModeOffset = 28; // stx_mode in struct statx; the layout is the same on every Linux.
    private const int StatxSize = 256;
    private const int ErrorNoEntry = 2; // ENOENT
    private const int ErrorAccess = 13; // EACCES
    private const int ErrorNotFolder = 20; // ENOTDIR
    private const int ErrorNameTooLong = 36; // ENAMETOOLONG
    private const int StatxNoFollow = 0x100; // AT_SYMLINK_NOFOLLOW
    private const int GetDescriptorFlags = 1; // F_GETFD
    private const int CloseOnExec = 1; // FD_CLOEXEC
    private const int LockExclusiveNow = 2 | 4; // LOCK_EX | LOCK_NB

    /// <summary>True where <see cref="OpenAppend"/> and <see cref="Write"/> can be used.</summary>
    public static bool CanAppend => OperatingSystem.IsLinux() && Load() && Libc.Write != null;

    public static void SyncFolder(string folder)
    {
        if (!Load())
        {
            return;
        }
        var name = Utf8(folder);
        int descriptor;
        fixed (byte* pointer = name)
        {
            descriptor = Libc.Open(pointer, ReadOnly, 0);
        }
        if (descriptor >= 0)
        {
            _ = Libc.Fsync(descriptor);
            _ = Libc.Close(descriptor);
        }
    }

    /// <summary>
    /// The kind of file <paramref name="path"/> names, following links unless
    /// <paramref name="followLinks"/> is false, when a link is reported as <see cref="FileKind.Link"/>.
    /// </summary>
    /// <exception cref="PathTooLongException">A name in the path is longer than the system allows.</exception>
    public static FileKind KindOf(string path, bool followLinks = true)
    {
        if (!OperatingSystem.IsLinux() || !Load() || Libc.Statx == null)
        {
            if (!followLinks && new FileInfo(path).LinkTarget is not null)
            {
                return FileKind.Link;
            }
            if (Directory.Exists(path))
            {
                return FileKind.Folder;
            }
            return File.Exists(path) ? FileKind.Unknown : FileKind.Missing;
        }

        var name = Utf8(path);
        var buffer = stackalloc byte[StatxSize];
        int result;
        fixed (byte* pointer = name)
        {
            result = Libc.Statx(AtCurrentFolder, pointer, followLinks ? 0 : StatxNoFollow, StatxType, buffer);
        }
        if (result != 0)
        {
            int error = Marshal.GetLastSystemError();
            if (error is ErrorNoEntry or ErrorNotFolder)
            {
                return FileKind.Missing;
            }
            if (error == ErrorAccess)
            {
                throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            }
            if (error == ErrorNameTooLong)
            {
                throw new PathTooLongException($"A name in the path '{path}' is too long.");
            }
            return FileKind.Unknown;
        }
        int type = *(ushort*)(buffer + StatxModeOffset) & 0xF000;
        return type switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0xA000 => FileKind.Link,
            _ => FileKind.Special,
        };
    }

    /// <summary>
    /// Opens (creating, mode 0644 less the umask) a file for appending; the descriptor. With
    /// <paramref name="followLinks"/> false a link in its place is refused, not written through.
    /// </summary>
    public static int OpenAppend(string path, bool followLinks = true)
    {
        // O_WRONLY | O_CREAT | O_APPEND | O_NONBLOCK | O_CLOEXEC on Linux: a FIFO without a reader
        // fails at once instead of blocking the game.
        int flags = 0x1 | 0x40 | 0x400 | 0x800 | 0x80000;
        if (!followLinks)
        {
            flags |= NoFollow;
        }
        var name = Utf8(path);
        int descriptor;
        fixed (byte* pointer = name)
        {
            descriptor = Libc.Open(pointer, flags, 0x1A4);
        }
        if (descriptor < 0)
        {
            throw Failure(Marshal.GetLastSystemError(), path);
        }
        return descriptor;
    }

    /// <summary>Writes all of <paramref name="bytes"/> at the end of the file.</summary>
    public static void Write(int descriptor, ReadOnlySpan<byte> bytes, string path)
    {
        fixed (byte* start = bytes)
        {
            var done = 0;
            while (done < bytes.Length)
            {
                var written = Libc.Write(descriptor, start + done, bytes.Length - done);
                if (written < 0)
                {
                    var error = Marshal.GetLastSystemError();
                    if (error == 4) // EINTR
                    {
                        continue;
                    }
                    throw Failure(error, path);
                }
                done += (int)written;
            }
        }
    }

    public static void Close(int descriptor) => _ = Libc.Close(descriptor);

    // O_NOFOLLOW: its number differs between the processor families Linux runs on.
    private static int NoFollow => System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture
        is Architecture.Arm or Architecture.Arm64 or Architecture.Armv6 or Architecture.Ppc64le
        ? 0x8000
        : 0x20000;

    /// <summary>
    /// False when standard stream <paramref name="descriptor"/> (1 or 2) was closed when the
    /// game started. The runtime then reuses the number for a pipe of its own, marked
    /// close-on-exec, which no inherited stream ever is: writing there would feed the runtime
    /// our text. True wherever this cannot be told.
    /// </summary>
    public static bool IsInheritedStream(int descriptor)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) || !Load() || Libc.Fcntl == null)
        {
            return true;
        }
        int flags = Libc.Fcntl(descriptor, GetDescriptorFlags);
        return flags >= 0 && (flags & CloseOnExec) == 0;
    }

    /// <summary>
    /// Takes an advisory lock on a folder itself, which no cleaner can delete while the game's
    /// files are in it. The descriptor that holds it (close it to let go), or -1: with
    /// <paramref name="heldElsewhere"/> set when another process has it, clear when this
    /// system or file system cannot lock folders.
    /// </summary>
    public static int LockFolder(string folder, out bool heldElsewhere)
    {
        heldElsewhere = false;
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) || !Load() || Libc.Flock == null)
        {
            return -1;
        }
        const int flags = 0x80000; // O_RDONLY | O_CLOEXEC (O_CLOEXEC is 0x1000000 on macOS)
        var name = Utf8(folder);
        int descriptor;
        fixed (byte* pointer = name)
        {
            descriptor = Libc.Open(pointer, OperatingSystem.IsMacOS() ? 0x1000000 : flags, 0);
        }
        if (descriptor < 0)
        {
            return -1;
        }
        if (Libc.Flock(descriptor, LockExclusiveNow) != 0)
        {
            int error = Marshal.GetLastSystemError();
            _ = Libc.Close(descriptor);
            heldElsewhere = error is 11 or 35; // EWOULDBLOCK on Linux and macOS
            return -1;
        }
        return descriptor;
    }

    private static Exception Failure(int error, string path)
    {
        var message = $"{Marshal.GetPInvokeErrorMessage(error)} : '{path}'";
        return error == ErrorAccess || error == 1 // EPERM
            ? new UnauthorizedAccessException(message)
            : new IOException(message, error);
    }

    private static byte[] Utf8(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    private static bool Load() => Libc.Found;

    /// <summary>
    /// The entry points, looked up once by the type's initialiser: the runtime runs it on the
    /// first thread that needs it while any other waits, so no thread ever sees a half-filled set.
    /// </summary>
    private static class Libc
    {
        public static readonly bool Found;
        public static readonly delegate* unmanaged<byte*, int, int, int> Open;
        public static readonly delegate* unmanaged<int, int> Fsync;
        public static readonly delegate* unmanaged<int, int> Close;
        public static readonly delegate* unmanaged<int, byte*, nint, nint> Write;
        public static readonly delegate* unmanaged<int, byte*, int, uint, byte*, int> Statx;
        public static readonly delegate* unmanaged<int, int, int> Fcntl;
        public static readonly delegate* unmanaged<int, int, int> Flock;

#pragma warning disable CA1810 // the fields are found together or not at all
        static Libc()
#pragma warning restore CA1810
        {
            if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
            {
                return;
            }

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
                    // open is variadic; its third argument is read only with O_CREAT, and on
                    // Linux a variadic int travels like a fixed one. On macOS it is never used.
                    Open = (delegate* unmanaged<byte*, int, int, int>)open;
                    Fsync = (delegate* unmanaged<int, int>)fsync;
                    Close = (delegate* unmanaged<int, int>)close;
                    Write = (delegate* unmanaged<int, byte*, nint, nint>)Export(library, "write");
                    // Variadic like open; F_GETFD takes no third argument.
                    Fcntl = (delegate* unmanaged<int, int, int>)Export(library, "fcntl");
                    Flock = (delegate* unmanaged<int, int, int>)Export(library, "flock");
                    // statx came with glibc 2.28; older systems do without the file-type check.
                    Statx = (delegate* unmanaged<int, byte*, int, uint, byte*, int>)Export(library, "statx");
                    Found = true;
                    return;
                }
            }
        }

        private static nint Export(nint library, string name) => NativeLibrary.TryGetExport(library, name, out var address) ? address : 0;
    }
}
