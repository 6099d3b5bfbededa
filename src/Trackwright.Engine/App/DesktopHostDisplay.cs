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

    // An X server whose last client leaves resets itself (Xvfb does unless started with -noreset), and a client
    // that connects during the reset is dropped: XOpenDisplay fails at once. These waits, 0.6 s in all, outlast
    // a reset on a busy machine; a display that is really gone costs the player that much once, at start-up.
    static readonly int[] s_reconnectDelaysMs = [10, 20, 40, 80, 160, 320];

    static bool s_threadsInitialised;
    static IntPtr s_lib;
    static IntPtr s_open, s_close, s_query;

    /// <summary>
    /// Keeps a connection of ours to the display open until disposed, so the X server cannot reset between the
    /// check's connection closing and raylib's own connecting: GLFW gives up on a dropped connection at once and
    /// raylib carries on into a crash. Does nothing where there is no X display to hold.
    /// </summary>
    public static IDisposable HoldServer()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(display) || !LoadXlib()) return new HeldConnection(IntPtr.Zero);
        lock (Gate) return new HeldConnection(Connect(display));
    }

    sealed class HeldConnection(IntPtr connection) : IDisposable
    {
        IntPtr _connection = connection;

        public void Dispose()
        {
            lock (Gate)
            {
                if (_connection != IntPtr.Zero) ((delegate* unmanaged<IntPtr, int>)s_close)(_connection);
                _connection = IntPtr.Zero;
            }
        }
    }

    // libX11 stays loaded once opened: Xlib registers handlers that must outlive any connection made with it.
    static bool LoadXlib()
    {
        lock (Gate)
        {
            if (s_lib != IntPtr.Zero) return true;
            if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib) && !NativeLibrary.TryLoad("libX11.so", out lib)) return false;
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out s_open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out s_close)
                || !NativeLibrary.TryGetExport(lib, "XQueryExtension", out s_query))
                return false;
            // Xlib is only safe across threads when XInitThreads is the first Xlib call of the process, and
            // this check can come before the window's own start-up (tests open windows beside other work).
            if (!s_threadsInitialised && NativeLibrary.TryGetExport(lib, "XInitThreads", out IntPtr init))
            {
                ((delegate* unmanaged<int>)init)();
                s_threadsInitialised = true;
            }
            s_lib = lib;
            return true;
        }
    }

    // Called with the gate held. Zero when the server still cannot be reached after the last wait.
    static IntPtr Connect(string display)
    {
        IntPtr name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            for (int attempt = 0; ; attempt++)
            {
                IntPtr connection = ((delegate* unmanaged<IntPtr, IntPtr>)s_open)(name);
                if (connection != IntPtr.Zero || attempt == s_reconnectDelaysMs.Length) return connection;
                Thread.Sleep(s_reconnectDelaysMs[attempt]);
            }
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }

    static Answer Ask(string display)
    {
        if (!LoadXlib()) return Answer.Unreachable;
        IntPtr glx = Marshal.StringToCoTaskMemUTF8("GLX");
        lock (Gate)
        {
            try
            {
                IntPtr connection = Connect(display);
                if (connection == IntPtr.Zero) return Answer.Unreachable;
                int major, firstEvent, firstError;
                int hasGlx = ((delegate* unmanaged<IntPtr, IntPtr, int*, int*, int*, int>)s_query)(connection, glx, &major, &firstEvent, &firstError);
                ((delegate* unmanaged<IntPtr, int>)s_close)(connection);
                return hasGlx != 0 ? Answer.Ready : Answer.NoGlx;
            }
            finally
            {
                Marshal.FreeCoTaskMem(glx);
            }
        }
    }
}
