using System.Diagnostics;

namespace Trackwright.Engine;

/// <summary>
/// What the game asks of the machine it runs on: which platform, its own bundle identifier, opening a web
/// address in the player's browser, screen modes, rendering quality, screen sleep and quitting. The hosts
/// read the requests (screen mode, quit, screen sleep) and apply them. Added to a world as a system, the game's
/// components reach it with <c>World.GetSystem&lt;AppServices&gt;()</c>.
/// </summary>
public sealed class AppServices : IWorldSystem
{
    public const string DefaultBundleIdentifier = "com.trackwright.game";
    public const int MaxAddressLength = 2048;

    public static readonly IReadOnlyList<DisplayResolution> DefaultResolutions = new DisplayResolution[]
    {
        new(1024, 768, 60), new(1280, 720, 60), new(1366, 768, 60), new(1600, 900, 60),
        new(1920, 1080, 60), new(2560, 1440, 60), new(3840, 2160, 60),
    };

    readonly Log _log;
    readonly IUrlLauncher _launcher;
    IReadOnlyList<DisplayResolution> _resolutions = DefaultResolutions;
    readonly IReadOnlyList<QualityLevel> _qualityLevels = QualityLevel.Defaults;
    int _qualityIndex = QualityLevel.Defaults.Count - 1;
    string _bundleIdentifier = DefaultBundleIdentifier;
    ScreenModeRequest? _pendingScreenMode;

    public AppServices(Log log, IUrlLauncher? launcher = null, PlatformKind? platform = null)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _launcher = launcher ?? new ProcessUrlLauncher();
        Platform = platform ?? DetectPlatform();
    }

    public PlatformKind Platform { get; }

    /// <summary>Identifies this app to the store page and to the remote documents; never empty.</summary>
    public string BundleIdentifier
    {
        get => _bundleIdentifier;
        set => _bundleIdentifier = string.IsNullOrWhiteSpace(value) ? DefaultBundleIdentifier : value;
    }

    /// <summary>True while the screen must not dim or sleep; the desktop host applies it.</summary>
    public bool KeepScreenOn { get; set; }

    /// <summary>Set by <see cref="Quit"/>; the host loop ends the run when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public static PlatformKind DetectPlatform()
    {
        if (OperatingSystem.IsLinux()) return PlatformKind.Linux;
        if (OperatingSystem.IsWindows()) return PlatformKind.Windows;
        if (OperatingSystem.IsMacOS()) return PlatformKind.MacOS;
        return PlatformKind.Other;
    }

    // ---- Opening addresses ----

    /// <summary>
    /// Opens an absolute http or https address in the desktop's browser. Anything else (other schemes,
    /// relative or malformed addresses, embedded credentials) is refused with one log line.
    /// Returns whether the opener was started.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        string refusal = CheckOpenableAddress(url, out Uri? uri);
        if (uri == null)
        {
            _log.Write($"Trackwright : refused to open address \"{Printable(url)}\": {refusal}");
            return false;
        }

        ProcessStartInfo? start = OpenerFor(Platform, uri.AbsoluteUri);
        if (start == null)
        {
            _log.Write($"Trackwright : refused to open address \"{Printable(url)}\": no address opener on this platform");
            return false;
        }

        try
        {
            _launcher.Launch(start);
            return true;
        }
        catch (Exception e)
        {
            _log.Write($"Trackwright : could not open address \"{Printable(url)}\": {e.Message}");
            return false;
        }
    }

    static string CheckOpenableAddress(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(url)) return "empty";
        if (url.Length > MaxAddressLength) return $"longer than {MaxAddressLength} characters";
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return "contains spaces or control characters";
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed)) return "not an absolute address";
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return "only http and https addresses are opened";
        if (string.IsNullOrEmpty(parsed.Host)) return "no host";
        if (parsed.UserInfo.Length > 0) return "addresses with a user name or password are not opened";
        uri = parsed;
        return "";
    }

    // The address travels as one argument, never through a shell, so nothing in it is interpreted.
    static ProcessStartInfo? OpenerFor(PlatformKind platform, string address)
    {
        string? opener = platform switch
        {
            PlatformKind.Linux => "xdg-open",
            PlatformKind.MacOS => "open",
            PlatformKind.Windows => "explorer.exe",
            _ => null,
        };
        if (opener == null) return null;
        var start = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(address);
        return start;
    }

    // Keeps a hostile address from splitting or flooding the log.
    static string Printable(string? text)
    {
        if (text == null) return "";
        const int Shown = 200;
        var chars = new char[Math.Min(text.Length, Shown)];
        for (int i = 0; i < chars.Length; i++) chars[i] = char.IsControl(text[i]) ? '?' : text[i];
        return text.Length > Shown ? new string(chars) + "..." : new string(chars);
    }

    // ---- Screen modes ----

    /// <summary>Supported full-screen modes, smallest first. The desktop host replaces them with the monitor's.</summary>
    public IReadOnlyList<DisplayResolution> Resolutions => _resolutions;

    /// <summary>An empty list keeps the defaults, so the settings page always has something to step through.</summary>
    public void SetResolutions(IReadOnlyList<DisplayResolution>? resolutions)
    {
        var kept = new List<DisplayResolution>();
        if (resolutions != null)
            foreach (DisplayResolution r in resolutions)
                if (r.Width > 0 && r.Height > 0) kept.Add(r);
        _resolutions = kept.Count > 0 ? kept : DefaultResolutions;
    }

    /// <summary>
    /// The default modes that fit a monitor of this size, plus the monitor's own size, smallest first.
    /// raylib reports only the current monitor mode, so this stands in for the monitor's mode list.
    /// </summary>
    public static IReadOnlyList<DisplayResolution> ResolutionsForMonitor(int width, int height, int refreshRate)
    {
        if (width <= 0 || height <= 0) return DefaultResolutions;
        var list = new List<DisplayResolution>();
        bool hasNative = false;
        foreach (DisplayResolution r in DefaultResolutions)
        {
            if (r.Width > width || r.Height > height) continue;
            list.Add(r with { RefreshRate = refreshRate });
            hasNative |= r.Width == width && r.Height == height;
        }
        if (!hasNative) list.Add(new DisplayResolution(width, height, refreshRate));
        list.Sort(static (a, b) => a.Width != b.Width ? a.Width.CompareTo(b.Width) : a.Height.CompareTo(b.Height));
        return list;
    }

    /// <summary>The current screen (window) size as the game should see it.</summary>
    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;
    public bool FullScreen { get; private set; }

    /// <summary>The desktop host reports the real window size and mode here whenever it changes.</summary>
    public void ReportScreen(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) return;
        ScreenWidth = width;
        ScreenHeight = height;
        FullScreen = fullScreen;
    }

    /// <summary>Asks for a screen size. The game sees it at once; the desktop host applies it.</summary>
    public void SetScreenMode(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
        {
            _log.Write($"Trackwright : ignored screen mode {width}x{height}: width and height must be positive");
            return;
        }
        ReportScreen(width, height, fullScreen);
        _pendingScreenMode = new ScreenModeRequest(width, height, fullScreen);
    }

    /// <summary>For the desktop host: the latest screen mode asked for since the last call, if any.</summary>
    public bool TryTakeScreenModeRequest(out ScreenModeRequest request)
    {
        request = _pendingScreenMode.GetValueOrDefault();
        bool had = _pendingScreenMode.HasValue;
        _pendingScreenMode = null;
        return had;
    }

    // ---- Quality levels ----

    public IReadOnlyList<QualityLevel> QualityLevels => _qualityLevels;
    public int QualityLevelIndex => _qualityIndex;
    public QualityLevel Quality => _qualityLevels[_qualityIndex];

    /// <summary>Raised after the level changed, with the new level.</summary>
    public event Action<QualityLevel>? QualityChanged;

    /// <summary>Switches the level at once. An index outside the list is clamped to it, with one log line.</summary>
    public void SetQualityLevel(int index)
    {
        int clamped = Math.Clamp(index, 0, _qualityLevels.Count - 1);
        if (clamped != index) _log.Write($"Trackwright : quality level {index} does not exist; using {clamped} ({_qualityLevels[clamped].Name})");
        if (clamped == _qualityIndex) return;
        _qualityIndex = clamped;
        QualityChanged?.Invoke(_qualityLevels[clamped]);
    }
}
