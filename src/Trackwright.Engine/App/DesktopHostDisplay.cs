using System.Runtime.InteropServices;

namespace Trackwright.Engine;

/// <summary>
/// Checks for a display before raylib is asked to open a window: raylib crashes the process instead of
/// failing when it cannot reach the X server, so the host has to know first.
/// </summary>
internal static unsafe class DesktopHostDisplay
{
    /// <summary>What the X server said when asked: not reachable, reachable without GLX, or ready for a GL window.</summary>
    public enum Answer { Unreachable, NoGlx, Ready }

    /// <summary>Why no window can open here, or null when one can be tried.</summary>
    public static string? FindProblem(Func<string, string?> environment) => FindProblem(environment, Ask);

    /// <summary>The same, with the X server's answer given, so the wording of each answer can be checked.</summary>
    public static string? FindProblem(Func<string, string?> environment, Func<string, Answer> ask)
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
        return ask(display) switch
        {
            Answer.Ready => null,
            // raylib's start-up segfaults on such a server instead of failing, so it must never be reached.
            Answer.NoGlx => $"the X display '{display}' has no GLX extension, which the game needs to draw: enable OpenGL on that X server (Xvfb: drop -extension GLX)",
            _ => $"cannot connect to the X display '{display}': check that it is running and that this user may use it",
        };
    }

    /// <summary>Held around every use of Xlib from our side, the check here and the window's opening.</summary>
    public static readonly object Gate = new();

    static bool s_threadsInitialised;

    // The last check's connection stays open. An X server whose only client leaves resets itself and refuses
    // connections meanwhile (Xvfb under xvfb-run does), so closing it would leave the window's own start-up,
    // a moment later, facing a server that is not there; raylib then crashes instead of failing.
    static IntPtr s_held;

    // libX11 stays loaded once opened: Xlib registers handlers that must outlive any connection made with it.
    static Answer Ask(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib) && !NativeLibrary.TryLoad("libX11.so", out lib)) return Answer.Unreachable;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out IntPtr open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out IntPtr close)
            || !NativeLibrary.TryGetExport(lib, "XQueryExtension", out IntPtr query))
            return Answer.Unreachable;
        IntPtr name = Marshal.StringToCoTaskMemUTF8(display);
        IntPtr glx = Marshal.StringToCoTaskMemUTF8("GLX");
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
                if (connection == IntPtr.Zero) return Answer.Unreachable;
                int major, firstEvent, firstError;
                int hasGlx = ((delegate* unmanaged<IntPtr, IntPtr, int*, int*, int*, int>)query)(connection, glx, &major, &firstEvent, &firstError);
                if (s_held != IntPtr.Zero) ((delegate* unmanaged<IntPtr, int>)close)(s_held);
                s_held = connection;
                return hasGlx != 0 ? Answer.Ready : Answer.NoGlx;
            }
            finally
            {
                Marshal.FreeCoTaskMem(name);
                Marshal.FreeCoTaskMem(glx);
            }
        }
    }
}
