/*
 * Picks a font path by trying a fixed, ordered list for the current system and then, outside
 * Windows, asking the fc-match tool. The first candidate that exists with an accepted extension
 * wins, so the slower tool runs only when the whole list fails. The result is cached even when it
 * is null, which callers must handle.
 */
using System.Diagnostics;

namespace Trackwright.Engine;

/// <summary>Finds a plain sans-serif TrueType font on this machine. Collections (.ttc) are skipped: raylib cannot load them.</summary>
internal static class FontLocator
{
    /// <summary>
    /// Order is preference: DejaVu, then Liberation, then Noto, each under more than one directory
    /// layout.
    /// </summary>
    static readonly string[] LinuxFonts =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
    };

    static readonly string[] MacFonts =
    {
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/SFNS.ttf",
        "/System/Library/Fonts/Supplemental/Verdana.ttf",
    };

    /// <summary>
    /// Lazy's default mode lets one thread search while others wait; a font installed after the
    /// first call goes unseen until restart.
    /// </summary>
    static readonly Lazy<string?> Found = new(Search);

    /// <summary>The font file, searched for once per process (asking fontconfig starts a process).</summary>
    public static string? Find() => Found.Value;

    static string? Search()
    {
        foreach (var path in Candidates())
            if (Usable(path)) return path;
        if (!OperatingSystem.IsWindows())
        {
            // The answer still goes through Usable, since fontconfig can name a .ttc or another
            // format.
            string? matched = AskFontconfig();
            if (matched is not null && Usable(matched)) return matched;
        }
        return null;
    }

    static IEnumerable<string> Candidates()
    {
        if (OperatingSystem.IsWindows())
        {
            string fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            // GetFolderPath returns an empty string when the folder does not exist.
            if (fonts.Length == 0) fonts = Path.Combine(Environment.GetEnvironmentVariable("WINDIR") ?? @"C:\Windows", "Fonts");
            return new[] { Path.Combine(fonts, "segoeui.ttf"), Path.Combine(fonts, "arial.ttf"), Path.Combine(fonts, "tahoma.ttf") };
        }
        return OperatingSystem.IsMacOS() ? MacFonts : LinuxFonts;
    }

    static bool Usable(string path) =>
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
        && File.Exists(path);

    static string? AskFontconfig()
    {
        // Process.Start throws Win32Exception when fc-match is not installed, so a missing tool
        // counts as no match.
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add("sans-serif");
            using var process = Process.Start(start);
            if (process is null) return null;
            // Reading asynchronously keeps the two-second limit below effective: a blocking read
            // would wait until the tool closed its output, however long that took.
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(2000))
            {
                try { process.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            string path = output.Result.Trim();
            return path.Length > 0 && path.Length < 4096 ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }
}
