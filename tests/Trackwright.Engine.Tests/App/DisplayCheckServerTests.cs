using System.Diagnostics;
using System.Runtime.InteropServices;
using Trackwright.Engine;
using Trackwright.Engine.Tests.Rendering;

namespace Trackwright.Engine.Tests.App;

/// <summary>
/// The display check against a real X server of its own with no other client: Xvfb resets itself when its last
/// client leaves and refuses connections meanwhile, so a check that hung up would leave the window's start-up
/// right after it facing no server (raylib then crashes the game).
/// </summary>
[Collection(RealWindowCollection.Name)]
public class DisplayCheckServerTests
{
    [Fact]
    public void The_display_is_still_reachable_right_after_the_check_on_a_server_with_no_other_client()
    {
        if (!OperatingSystem.IsLinux() || FindOnPath("Xvfb") is not { } xvfb) return;
        int number = FreeDisplayNumber();
        string display = ":" + number;
        using var server = Process.Start(new ProcessStartInfo(xvfb)
        {
            ArgumentList = { display, "-screen", "0", "320x240x24", "-nolisten", "tcp" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        try
        {
            string socket = "/tmp/.X11-unix/X" + number;
            for (int i = 0; i < 100 && !File.Exists(socket); i++) Thread.Sleep(50);
            Assert.True(File.Exists(socket), "Xvfb did not start");
            Assert.True(XServer.CanConnect(display), "Xvfb does not answer");
            Thread.Sleep(500); // the first client's departure has reset the server by now

            for (int attempt = 0; attempt < 5; attempt++)
            {
                Assert.Null(DesktopHostDisplay.FindProblem(name => name == "DISPLAY" ? display : null));
                Assert.True(XServer.CanConnect(display), $"the display refused the connection right after check {attempt + 1}");
            }
        }
        finally
        {
            // The check holds its connection to the last display it asked; point it back at the real one before
            // this server goes, so nothing later holds a connection to a server that has gone.
            if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }) DesktopHost.FindDisplayProblem();
            server.Kill();
            server.WaitForExit();
        }
    }

    static int FreeDisplayNumber()
    {
        for (int n = 150 + Environment.ProcessId % 50; n < 400; n++)
            if (!File.Exists("/tmp/.X11-unix/X" + n) && !File.Exists("/tmp/.X" + n + "-lock")) return n;
        throw new InvalidOperationException("no free X display number");
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }

    /// <summary>A plain Xlib connection made and dropped, as a window's start-up makes its own.</summary>
    static unsafe class XServer
    {
        public static bool CanConnect(string display)
        {
            IntPtr lib = NativeLibrary.Load("libX11.so.6");
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
            IntPtr name = Marshal.StringToCoTaskMemUTF8(display);
            try
            {
                lock (DesktopHostDisplay.Gate)
                {
                    IntPtr connection = open(name);
                    if (connection == IntPtr.Zero) return false;
                    close(connection);
                    return true;
                }
            }
            finally { Marshal.FreeCoTaskMem(name); }
        }
    }
}
