using System.Runtime.InteropServices;

namespace Trackwright.Engine;

/// <summary>
/// Reads which OpenGL renderer the window's context runs on. raylib only prints it, so the string comes
/// from the platform's GL library, which the window has already loaded by then.
/// </summary>
internal static unsafe class GlRenderer
{
    const uint GlVendor = 0x1F00;
    const uint GlRendererName = 0x1F01;

    // Renderers that draw on the CPU; each frame costs several times what any GPU would take.
    static readonly string[] SoftwareNames =
    {
        "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic",
        "microsoft basic render", "apple software renderer",
    };

    /// <summary>"vendor: renderer" of the current context, or an empty string when it cannot be read.</summary>
    public static string Describe()
    {
        if (!GlLibrary.TryGetExport("glGetString", out IntPtr getString)) return "";
        var get = (delegate* unmanaged<uint, byte*>)getString;
        string vendor = Marshal.PtrToStringUTF8((IntPtr)get(GlVendor)) ?? "";
        string renderer = Marshal.PtrToStringUTF8((IntPtr)get(GlRendererName)) ?? "";
        return vendor.Length == 0 ? renderer : vendor + ": " + renderer;
    }

    public static bool IsSoftware(string renderer)
    {
        foreach (string name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
