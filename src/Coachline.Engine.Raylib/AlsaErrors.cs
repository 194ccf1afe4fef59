using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Coachline.Engine.Raylib;

/// <summary>
/// Keeps the ALSA sound library quiet. With no sound card, opening the audio device makes
/// libasound print some thirty lines of its own to standard error before raylib gives up;
/// the game says it plays silently in one line of its own. ALSA lets a program replace the
/// handler those lines go through, which is what this does, before the device is opened.
/// </summary>
internal static unsafe class AlsaErrors
{
    private const string Library = "libasound.so.2";

    /// <summary>
    /// Replaces libasound's error handler with one that drops every line. True when it was
    /// replaced; false when there is no libasound here (not Linux, or not installed), in
    /// which case raylib cannot use ALSA either and there is nothing to quieten.
    /// </summary>
    /// <remarks>
    /// raylib opens libasound by the same name, so it gets the library loaded here, whose
    /// handler is already replaced. The handle is never closed: the handler must outlive
    /// every later call into the library.
    /// </remarks>
    public static bool Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Library, out nint library))
        {
            return false;
        }
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint setHandler))
        {
            return false;
        }
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        return set(&Drop) == 0;
    }

    // ALSA's handler is variadic (file, line, function, error, format, ...); the fixed
    // arguments arrive in registers as for any C call, and the rest are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
