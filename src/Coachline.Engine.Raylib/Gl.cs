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
    private const uint Texture2D = 0x0DE1;
    private const uint Version = 0x1F02;
    private const uint Extensions = 0x1F03;
    private const uint ExtensionCount = 0x821D;

    private static readonly nint Library = LoadLibrary();
    private static readonly delegate* unmanaged<uint, void> ClearCall = (delegate* unmanaged<uint, void>)Export("glClear");
    private static readonly delegate* unmanaged<uint, byte*> GetStringCall = (delegate* unmanaged<uint, byte*>)Export("glGetString");
    private static readonly delegate* unmanaged<uint, uint, byte*> GetStringAtCall = (delegate* unmanaged<uint, uint, byte*>)Export("glGetStringi");
    private static readonly delegate* unmanaged<uint, int*, void> GetIntegerCall = (delegate* unmanaged<uint, int*, void>)Export("glGetIntegerv");
    private static readonly delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void> CopyImageCall =
        (delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void>)Export("glCopyImageSubData");

    private static bool? _canCopyTextures;

    /// <summary>
    /// Whether <see cref="CopyTexture"/> can be done here: the library has the call (a dispatching
    /// library has it whatever the driver offers) and the driver's OpenGL offers it (4.3, or the
    /// extension that brought it). Asked with the window's context current, and then known.
    /// </summary>
    public static bool CanCopyTextures => _canCopyTextures ??= CopyImageCall != null && DriverCopiesImages();

    private static bool DriverCopiesImages()
    {
        if (GetStringCall == null)
        {
            return false;
        }
        string version = Marshal.PtrToStringUTF8((nint)GetStringCall(Version)) ?? "";
        if (GlVersion.AtLeast(version, 4, 3))
        {
            return true;
        }
        const string wanted = "GL_ARB_copy_image";
        if (GetStringAtCall != null && GetIntegerCall != null)
        {
            int count = 0;
            GetIntegerCall(ExtensionCount, &count);
            for (uint i = 0; i < count; i++)
            {
                if (Marshal.PtrToStringUTF8((nint)GetStringAtCall(Extensions, i)) == wanted)
                {
                    return true;
                }
            }
            return false;
        }
        string all = Marshal.PtrToStringUTF8((nint)GetStringCall(Extensions)) ?? "";
        return all.Split(' ').Contains(wanted);
    }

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

    /// <summary>
    /// Copies the first <paramref name="width"/> x <paramref name="height"/> texels of texture
    /// <paramref name="source"/> into texture <paramref name="target"/> (both 2D, of the same
    /// format), texel for texel. Only where <see cref="CanCopyTextures"/>.
    /// </summary>
    public static void CopyTexture(uint source, uint target, int width, int height) =>
        CopyImageCall(source, Texture2D, 0, 0, 0, 0, target, Texture2D, 0, 0, 0, 0, width, height, 1);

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
