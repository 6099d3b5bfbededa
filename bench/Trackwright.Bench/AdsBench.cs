using Trackwright.Engine;

namespace Trackwright.Bench;

/// <summary>
/// ads --sequence N --requests K [--fill AdMob=ready,AudienceNetwork=fail: no fill,...]: the game's own mediator
/// headless over the house-ad providers. Each request waits out the card it brings (an interstitial is closed
/// as soon as it allows, a rewarded video is watched to the end) and then a further five seconds, the spacing
/// of real placements.
/// </summary>
static class AdsBench
{
    public static int Run(BenchArgs options)
    {
        int sequence = options.Int("sequence", 0);
        int requests = options.Int("requests", 10);
        if (requests < 0) throw new BenchArgsException("--requests wants a number of 0 or more");
        string fills = options.String("fill", "");

        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 1f / 60f, ThrowHookExceptions = false });
        foreach (string pair in fills.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = pair.IndexOf('=');
            if (eq <= 0 || Array.IndexOf(HouseAds.ProviderNames, pair[..eq]) < 0)
                throw new BenchArgsException($"--fill wants Provider=value pairs with a provider of {string.Join(", ", HouseAds.ProviderNames)}, not '{pair}'");
            AdsSettings.SetFill(host.World.Store, pair[..eq], pair[(eq + 1)..]);
        }
        TesselSdk? sdk = null;
        host.World.Scenes.Register("Bench", 0, w => sdk = ConfiguredMediator(w));
        host.World.OpenSceneNow("Bench");
        host.Frames(2);

        var shown = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var overlay = HouseAds.Of(host.World).Overlay;
        overlay.CardShown += (_, network) => shown[network] = shown.GetValueOrDefault(network) + 1;
        for (int i = 0; i < requests; i++)
        {
            sdk!.ShowSequence(sequence);
            host.Frame();
            WaitOutCards(host, overlay);
            host.RunFor(5.1f);
            WaitOutCards(host, overlay);
        }
        int failovers = host.LogLines.Lines.Count(l => l.StartsWith("Failed: ", StringComparison.Ordinal));
        Json.Print(new { sequence, requests, shown, failovers, rewards = sdk!.reward });
        return 0;
    }

    static TesselSdk ConfiguredMediator(World world)
    {
        var sdk = new SceneObject(world, "TesselSdk").AddComponent<TesselSdk>();
        AdObjects.Configure(sdk);
        return sdk;
    }

    static void WaitOutCards(HeadlessHost host, HouseAdOverlay overlay)
    {
        for (int guard = 0; overlay.Showing is not null && guard < 100_000; guard++)
        {
            if (!overlay.Close()) host.Frame();
        }
    }
}
