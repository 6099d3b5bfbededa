/*
 * Photographs one ad format by letting a system inside the running game decide when the picture is
 * due. Run checks the format and the display, then builds a host whose Install callback fills the
 * store, installs the game and adds a Director. The Director's LateFrame retries Show until the
 * format is up, lets it stand for a moment, requests the capture and asks the host to quit. Run
 * then uses ShotAt to tell whether a capture was requested, copies the picture to the output path
 * and prints the result.
 */
using Trackwright.Engine;

namespace Trackwright.Bench;

/// <summary>
/// ad-shot --format interstitial|rewarded|banner|splash|crosspromo|check [--feed] [--out FILE]: the menu's title page in
/// a real window with one house-ad format (or the cross-promotion) on it, saved as a picture. With --feed the
/// cards carry the sample feed's games, served on 127.0.0.1; without it they carry this game's tracks.
/// </summary>
static class AdShotBench
{
    static readonly string[] Formats = { "interstitial", "rewarded", "banner", "splash", "crosspromo", "check" };

    public static int Run(BenchArgs args)
    {
        string format = args.String("format", "interstitial");
        if (Array.IndexOf(Formats, format) < 0) throw new BenchArgsException("--format must be one of " + string.Join(", ", Formats));
        string output = args.String("out", "ad-" + format + ".png");
        if (DesktopHost.FindDisplayProblem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return DesktopHost.ExitNoDisplay;
        }
        // The cross-promotion gets the server even without --feed, because its branch in Show
        // waits for network content. With no server the using below disposes nothing.
        bool feed = args.Has("feed") || format == "crosspromo";
        using var server = feed ? new SampleFeedServer(0) : null;
        string folder = Path.Combine(Path.GetTempPath(), "trackwright-bench-" + Guid.NewGuid().ToString("N"));
        var host = new DesktopHost(new DesktopHostOptions
        {
            Width = args.Int("width", 1280), Height = args.Int("height", 720), VSync = false, DataFolder = folder,
            EchoLogToConsole = false, FixedFrameTime = 1f / 60f, FirstScene = MenuScene.Name,
            Install = w =>
            {
                if (server is not null) w.Store.SetString(AdsSettings.FeedHostKey, server.BaseUrl);
                if (format != "splash") AdsSettings.SetFill(w.Store, HouseAds.StartAppName, "not ready");
                TrackwrightGame.Install(w);
                var obj = new SceneObject(w, "TesselSdk") { Persistent = true };
                // The object stays inactive while the component is added and configured, so
                // activation finds it already set up.
                obj.SetActive(false);
                AdObjects.Configure(obj.AddComponent<TesselSdk>());
                obj.SetActive(true);
                w.AddSystem(new Director(w, format, feed));
            },
        });
        int code;
        // Install created the Director inside the host's constructor, before there was a host to
        // give it, so the reference is handed over here, ahead of RunFor.
        var director = host.World.GetSystem<Director>()!;
        director.Host = host;
        try { code = host.RunFor(args.Float("seconds", 30f), null); }
        finally { host.Dispose(); }
        // A null ShotAt means the run ended, for instance after its default 30 seconds, before
        // Show succeeded and the wait passed; this replaces the code from RunFor.
        if (director.ShotAt is null) code = DesktopHost.ExitScreenshotFailed;
        else File.Copy(director.Path, output, overwrite: true);
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        Json.Print(new { format, feed, @out = Path.GetFullPath(output), ok = code == DesktopHost.ExitOk, seconds = director.ShotAt });
        return code;
    }

    /// <summary>Puts the format up once the menu stands (and, with the feed, once the feed's games arrived), then takes the picture.</summary>
    sealed class Director(World world, string format, bool feed) : IWorldSystem
    {
        float _shownAt = -1f;
        public float? ShotAt;
        public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "trackwright-adshot-" + Guid.NewGuid().ToString("N") + ".png");

        public void LateFrame()
        {
            var ads = HouseAds.Of(world);
            float now = world.Clock.SinceStart;
            if (ShotAt is not null) return;
            if (_shownAt < 0f)
            {
                // The splash branch of Show takes no offer, so that format does not wait for the
                // feed's games.
                if (now < 0.5f || (feed && ads.Promotions.OfferCount == 0 && format != "splash")) return;
                // False leaves _shownAt negative, so Show runs again next frame; each branch has
                // to bear being repeated.
                if (!Show(ads)) return;
                _shownAt = now;
                return;
            }
            // At the fixed step of 1/60 s, 2.5 s is about 150 frames and 0.6 s about 36.
            float wait = format == "rewarded" ? 2.5f : 0.6f;
            if (now - _shownAt < wait) return;
            ShotAt = now;
            Host?.CaptureScreenshot(Path);
            Host?.RequestQuit();
        }

        bool Show(HouseAds ads)
        {
            var sdk = TesselSdk.Instance!;
            switch (format)
            {
                case "interstitial":
                    ads.Overlay.Show(HouseAdKind.Interstitial, HouseAds.AudienceNetworkName, ads.Promotions.Next(), null);
                    return true;
                case "rewarded":
                    ads.Overlay.Show(HouseAdKind.Rewarded, HouseAds.AdMobName, ads.Promotions.Next(), null);
                    return true;
                case "banner":
                    sdk.ShowBanner();
                    return ads.Overlay.BannerShown;
                case "splash":
                    return ads.Overlay.Showing == HouseAdKind.Splash;
                case "check":
                    // This takes at least two calls when the button is missing: the first turns
                    // the menu to Settings, and a later one finds the button and presses it.
                    if (world.Find("Btn_AdsCheck") is not { } open)
                    {
                        world.FindComponent<Menu_Manager>()?.GoToOtherPageWithHisNumber(MenuPages.Settings);
                        return false;
                    }
                    open.GetComponent<Button>()!.Press();
                    return true;
                default:
                    // Run has refused unknown formats, so this is the crosspromo case. The button
                    // is pressed once progress has reached 1, and again each frame until IsShown
                    // holds.
                    var promo = world.FindComponent<CrossPromo>();
                    if (promo is not { network: true, www.progress: >= 1f }) return false;
                    world.Find("Btn_MoreGames")?.GetComponent<Button>()?.Press();
                    return promo.IsShown;
            }
        }

        public DesktopHost? Host;
    }
}
