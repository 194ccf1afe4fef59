using System.Runtime.InteropServices;

namespace Coachline.Engine.Raylib;

/// <summary>
/// The few OpenGL calls raylib does not offer, taken from the system's GL library. Where the
/// library or a call cannot be found, the call does nothing (or says so).
/// </summary>
internal static unsafe class Gl
{
    private const uint ColorBufferBit = 0x4000;
    private const uint DepthBufferBit = 0x0100;
    private const uint StencilBufferBit = 0x0400;

    private static readonly nint Library = LoadLibrary();
    private static readonly delegate* unmanaged<uint, void> ClearCall = (delegate* unmanaged<uint, void>)Export("glClear");

    /// <summary>
    /// Clears colour, depth and stencil of the whole bound picture at once (raylib's clear
    /// leaves the stencil). Nothing here uses the stencil, and a depth buffer that carries one is
    /// cleared much faster whole: a software renderer otherwise reads every pixel back to keep
    /// its stencil bits. False when the call is not there; the caller clears as raylib does.
    /// </summary>
    public static bool ClearAll() => Clear(ColorBufferBit | DepthBufferBit | StencilBufferBit);

    /// <summary>Clears the colour alone, for a picture that is drawn without the depth test.</summary>
    public static bool ClearColour() => Clear(ColorBufferBit);

    private static bool Clear(uint buffers)
    {
        if (ClearCall == null)
        {
            return false;
        }
        ClearCall(buffers);
        return true;
    }

    private static nint LoadLibrary()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library))
            {
                return library;
            }
        }
        return 0;
    }

    private static nint Export(string name) =>
        Library != 0 && NativeLibrary.TryGetExport(Library, name, out var address) ? address : 0;
}
