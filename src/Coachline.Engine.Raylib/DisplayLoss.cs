using System.Runtime.InteropServices;

namespace Coachline.Engine.Raylib;

/// <summary>
/// The X display going away (a logout, a crashed X server, a forwarded display that
/// dropped) is fatal to Xlib: it calls its I/O error handler and then ends the process itself,
/// before the game could save. While a watch is held, the game's own handler stands in its
/// place and ends the game the way a stop signal does: the callback saves, logs and says why,
/// and the process exits with the code the callback returns, from inside the handler. It
/// never returns into Xlib, which would exit at once. Xlib is loaded by the window at run
/// time; without it (Windows, macOS, Wayland alone) a watch does nothing.
/// </summary>
public sealed unsafe class DisplayLoss : IDisposable
{
    private readonly Func<int> _onLost;
    private readonly IoErrorHandler _handler;
    private readonly delegate* unmanaged<IntPtr, IntPtr> _setHandler;
    private readonly IntPtr _previous;
    private bool _installed;

    private DisplayLoss(Func<int> onLost, delegate* unmanaged<IntPtr, IntPtr> setHandler)
    {
        _onLost = onLost;
        // Kept in a field for as long as Xlib may call it: Xlib holds only the pointer.
        _handler = OnIoError;
        _setHandler = setHandler;
        if (setHandler != null)
        {
            _previous = setHandler(Marshal.GetFunctionPointerForDelegate(_handler));
            _installed = true;
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int IoErrorHandler(IntPtr display);

    /// <summary>True when the handler is in place (Xlib was found).</summary>
    public bool Active => _installed;

    /// <summary>
    /// Watches the display from now on; call it once the window is open. <paramref name="onLost"/>
    /// runs on the thread that found the loss (the game's, inside a window call); it must save
    /// and return the exit code, and must not touch the window.
    /// </summary>
    public static DisplayLoss Watch(Func<int> onLost)
    {
        ArgumentNullException.ThrowIfNull(onLost);
        delegate* unmanaged<IntPtr, IntPtr> set = null;
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            && NativeLibrary.TryLoad("libX11.so.6", out var xlib)
            && NativeLibrary.TryGetExport(xlib, "XSetIOErrorHandler", out var export))
        {
            set = (delegate* unmanaged<IntPtr, IntPtr>)export;
        }
        return new DisplayLoss(onLost, set);
    }

    private int OnIoError(IntPtr display)
    {
        int code = 1;
        try
        {
            code = _onLost();
        }
#pragma warning disable CA1031 // whatever went wrong, the process must end here and not back in Xlib
        catch (Exception)
#pragma warning restore CA1031
        {
        }
        Environment.Exit(code);
        return code;
    }

    /// <summary>Puts Xlib's own handler back, for the window's last calls on the way out.</summary>
    public void Dispose()
    {
        if (_installed)
        {
            _installed = false;
            _ = _setHandler(_previous);
        }
        GC.KeepAlive(_handler);
    }
}
