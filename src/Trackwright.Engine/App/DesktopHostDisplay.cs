using System.Runtime.InteropServices;

namespace Trackwright.Engine;

/// <summary>
/// Checks for a display before raylib is asked to open a window: raylib crashes the process instead of
/// failing when it cannot reach the X server, so the host has to know first.
/// </summary>
internal static unsafe class DesktopHostDisplay
{
    /// <summary>Why no window can open here, or null when one can be tried.</summary>
    public static string? FindProblem(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            bool wayland = !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
            return wayland
                ? "no X display found (DISPLAY is not set; the game needs X11 or XWayland): start it from an X session, or under a virtual display with xvfb-run -a"
                : "no graphical display found (DISPLAY is not set): start the game from a desktop session, or under a virtual display with xvfb-run -a";
        }
        return CanConnect(display) ? null : $"cannot connect to the X display '{display}': check that it is running and that this user may use it";
    }

    /// <summary>Held around every use of Xlib from our side, the check here and the window's opening.</summary>
    public static readonly object Gate = new();

    static bool s_threadsInitialised;

    // libX11 stays loaded once opened: Xlib registers handlers that must outlive any connection made with it.
    static bool CanConnect(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib) && !NativeLibrary.TryLoad("libX11.so", out lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out IntPtr open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out IntPtr close))
            return false;
        IntPtr name = Marshal.StringToCoTaskMemUTF8(display);
        lock (Gate)
        {
            try
            {
                // Xlib is only safe across threads when XInitThreads is the first Xlib call of the process, and
                // this check can come before the window's own start-up (tests open windows beside other work).
                if (!s_threadsInitialised && NativeLibrary.TryGetExport(lib, "XInitThreads", out IntPtr init))
                {
                    ((delegate* unmanaged<int>)init)();
                    s_threadsInitialised = true;
                }
                IntPtr connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
                if (connection == IntPtr.Zero) return false;
                ((delegate* unmanaged<IntPtr, int>)close)(connection);
                return true;
            }
            finally
            {
                Marshal.FreeCoTaskMem(name);
            }
        }
    }
}
