using System.Diagnostics;

namespace Trackwright.Engine.Tests;

public class AppServicesTests
{
    sealed class RecordingLauncher : IUrlLauncher
    {
        public readonly List<ProcessStartInfo> Launched = new();
        public Exception? Failure;

        public void Launch(ProcessStartInfo start)
        {
            if (Failure != null) throw Failure;
            Launched.Add(start);
        }
    }

    readonly Log _log = new();
    readonly MemoryLogSink _lines = new();
    readonly RecordingLauncher _launcher = new();

    public AppServicesTests() => _log.AddSink(_lines);

    AppServices Services(PlatformKind platform = PlatformKind.Linux) => new(_log, _launcher, platform);

    [Theory]
    [InlineData("http://support.example.com/Privacy.html", "http://support.example.com/Privacy.html")]
    [InlineData("https://store.example.com/store/apps/details?id=com.trackwright.game", "https://store.example.com/store/apps/details?id=com.trackwright.game")]
    [InlineData("HTTPS://Example.COM", "https://example.com/")]
    [InlineData("https://example.com/a;b&c|d$(reboot)`x`", "https://example.com/a;b&c%7Cd$(reboot)%60x%60")]
    public void Http_and_https_addresses_go_to_the_opener_as_one_argument(string url, string passed)
    {
        Assert.True(Services().OpenUrl(url));

        ProcessStartInfo start = Assert.Single(_launcher.Launched);
        Assert.Equal("xdg-open", start.FileName);
        Assert.Equal(new[] { passed }, start.ArgumentList);
        Assert.Equal("", start.Arguments);
        Assert.False(start.UseShellExecute);
        Assert.Empty(_lines.Lines);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("/Privacy.html")]
    [InlineData("example.com")]
    [InlineData("--help")]
    [InlineData("https://user:secret@example.com/")]
    [InlineData("https://example.com/ && rm -rf ~")]
    [InlineData("https://example.com/\nsecond line")]
    [InlineData(" https://example.com/")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_else_is_refused_with_one_log_line_and_nothing_launched(string? url)
    {
        Assert.False(Services().OpenUrl(url));

        Assert.Empty(_launcher.Launched);
        string line = Assert.Single(_lines.Lines);
        Assert.StartsWith("Trackwright : refused to open address", line);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void An_overlong_address_is_refused_and_logged_shortened()
    {
        string url = "https://example.com/" + new string('a', AppServices.MaxAddressLength);

        Assert.False(Services().OpenUrl(url));

        Assert.Empty(_launcher.Launched);
        Assert.True(Assert.Single(_lines.Lines).Length < 400);
    }

    [Theory]
    [InlineData(PlatformKind.Linux, "xdg-open")]
    [InlineData(PlatformKind.MacOS, "open")]
    [InlineData(PlatformKind.Windows, "explorer.exe")]
    public void Each_desktop_uses_its_own_opener(PlatformKind platform, string opener)
    {
        Assert.True(Services(platform).OpenUrl("https://example.com/"));

        Assert.Equal(opener, Assert.Single(_launcher.Launched).FileName);
    }

    [Fact]
    public void Without_a_known_opener_the_address_is_refused()
    {
        Assert.False(Services(PlatformKind.Other).OpenUrl("https://example.com/"));

        Assert.Empty(_launcher.Launched);
        Assert.Single(_lines.Lines);
    }

    [Fact]
    public void A_launcher_that_fails_is_logged_not_thrown()
    {
        _launcher.Failure = new System.ComponentModel.Win32Exception("xdg-open not found");

        Assert.False(Services().OpenUrl("https://example.com/"));

        Assert.Contains("xdg-open not found", Assert.Single(_lines.Lines));
    }

    [Fact]
    public void The_detected_platform_is_this_machine()
    {
        var services = new AppServices(_log, _launcher);

        Assert.Equal(AppServices.DetectPlatform(), services.Platform);
        if (OperatingSystem.IsLinux()) Assert.Equal(PlatformKind.Linux, services.Platform);
    }

    [Theory]
    [InlineData(null, AppServices.DefaultBundleIdentifier)]
    [InlineData("  ", AppServices.DefaultBundleIdentifier)]
    [InlineData("com.example.other", "com.example.other")]
    public void The_bundle_identifier_is_a_setting_that_is_never_empty(string? value, string expected)
    {
        AppServices services = Services();
        Assert.Equal("com.trackwright.game", services.BundleIdentifier);

        services.BundleIdentifier = value!;

        Assert.Equal(expected, services.BundleIdentifier);
    }

    [Fact]
    public void Quality_levels_run_from_cheap_to_rich()
    {
        IReadOnlyList<QualityLevel> levels = Services().QualityLevels;

        Assert.Equal(new[] { "Low", "Medium", "High" }, levels.Select(l => l.Name));
        Assert.Equal(0, levels[0].BlobShadows);
        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].BlobShadows > levels[i - 1].BlobShadows);
            Assert.True(levels[i].ParticleDensity > levels[i - 1].ParticleDensity);
            Assert.True(levels[i].DrawDistance > levels[i - 1].DrawDistance);
        }
        Assert.InRange(levels[^1].ParticleDensity, 0f, 1f);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 1, false)]
    [InlineData(2, 2, false)]
    [InlineData(-1, 0, true)]
    [InlineData(7, 2, true)]
    public void Setting_a_quality_level_switches_it_and_tells_listeners_once(int asked, int expected, bool logged)
    {
        AppServices services = Services();
        services.SetQualityLevel(expected == 0 ? 1 : 0);
        var heard = new List<QualityLevel>();
        services.QualityChanged += heard.Add;

        services.SetQualityLevel(asked);
        services.SetQualityLevel(asked);

        Assert.Equal(expected, services.QualityLevelIndex);
        Assert.Same(services.QualityLevels[expected], services.Quality);
        Assert.Equal(new[] { services.Quality }, heard);
        Assert.Equal(logged, _lines.Lines.Count > 0);
    }

    [Fact]
    public void Resolutions_for_a_monitor_fit_it_and_include_its_own_size_once()
    {
        IReadOnlyList<DisplayResolution> full_hd = AppServices.ResolutionsForMonitor(1920, 1080, 144);
        IReadOnlyList<DisplayResolution> odd = AppServices.ResolutionsForMonitor(1700, 1000, 60);

        Assert.Equal(new[] { "1024x768", "1280x720", "1366x768", "1600x900", "1920x1080" }, full_hd.Select(r => r.ToString()));
        Assert.All(full_hd, r => Assert.Equal(144, r.RefreshRate));
        Assert.Equal(new[] { "1024x768", "1280x720", "1366x768", "1600x900", "1700x1000" }, odd.Select(r => r.ToString()));
        Assert.Equal(AppServices.DefaultResolutions, AppServices.ResolutionsForMonitor(0, 0, 0));
    }

    [Fact]
    public void An_empty_resolution_list_keeps_the_defaults()
    {
        AppServices services = Services();
        Assert.Equal(AppServices.DefaultResolutions, services.Resolutions);

        services.SetResolutions(new[] { new DisplayResolution(800, 600, 60), new DisplayResolution(0, 600, 60) });
        Assert.Equal(new[] { new DisplayResolution(800, 600, 60) }, services.Resolutions);

        services.SetResolutions(Array.Empty<DisplayResolution>());
        Assert.Equal(AppServices.DefaultResolutions, services.Resolutions);
    }

    [Fact]
    public void A_screen_mode_request_is_seen_at_once_and_handed_to_the_host_once()
    {
        AppServices services = Services();
        Assert.False(services.TryTakeScreenModeRequest(out _));

        services.SetScreenMode(1600, 900, fullScreen: true);
        services.SetScreenMode(1920, 1080, fullScreen: true);
        services.SetScreenMode(0, 1080, fullScreen: false);

        Assert.Equal((1920, 1080, true), (services.ScreenWidth, services.ScreenHeight, services.FullScreen));
        Assert.True(services.TryTakeScreenModeRequest(out ScreenModeRequest request));
        Assert.Equal(new ScreenModeRequest(1920, 1080, true), request);
        Assert.False(services.TryTakeScreenModeRequest(out _));
        Assert.Single(_lines.Lines);
    }

    [Fact]
    public void Quit_and_screen_sleep_are_flags_for_the_host()
    {
        AppServices services = Services();
        Assert.False(services.QuitRequested);
        Assert.False(services.KeepScreenOn);

        services.KeepScreenOn = true;
        services.Quit();

        Assert.True(services.QuitRequested);
        Assert.True(services.KeepScreenOn);
    }
}
