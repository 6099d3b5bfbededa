using System.Runtime.InteropServices;

namespace Trackwright.Engine;

/// <summary>
/// The few GL entry points raylib does not pass on, taken from the platform's GL library, which the window
/// has already loaded by the time they are called.
/// </summary>
internal static unsafe class GlLibrary
{
    const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x0100, StencilBufferBit = 0x0400;

    static bool _clearLooked;
    static delegate* unmanaged<uint, void> _clear;

    public static bool TryGetExport(string function, out IntPtr address)
    {
        address = IntPtr.Zero;
        string[] libraries = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (string name in libraries)
            if (NativeLibrary.TryLoad(name, out IntPtr lib) && NativeLibrary.TryGetExport(lib, function, out address))
                return true;
        return false;
    }

    /// <summary>
    /// Clears colour, depth and stencil of the bound framebuffer within the scissor, with the clear colour and
    /// write masks set through rlgl. raylib's own clear leaves the stencil out, and where depth and stencil
    /// share a word (the usual 24+8 window buffer) a software renderer must then keep every pixel's stencil
    /// bits: a read, mask and write per pixel instead of a plain fill, which on llvmpipe was over a third of
    /// its rasteriser threads' time. Nothing here uses the stencil, so clearing it too costs nothing.
    /// Returns false, having cleared nothing, when the GL library gives no glClear.
    /// </summary>
    public static bool ClearAll()
    {
        if (!_clearLooked)
        {
            _clearLooked = true;
            if (TryGetExport("glClear", out IntPtr clear)) _clear = (delegate* unmanaged<uint, void>)clear;
        }
        if (_clear == null) return false;
        _clear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
        return true;
    }
}
