using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The desktop game's ad back end: five house-ad providers behind the provider interfaces, the overlay they
/// show their cards in, and the promotions those cards carry. Provider callbacks are posted and delivered
/// after the frame's hooks, the way a real provider calls back on the game thread a little later.
/// </summary>
public sealed class HouseAds : IWorldSystem
{
    public const string AdMobName = "AdMob", VexaAdsName = "VexaAds", AppLovinName = "AppLovin";
    public const string AudienceNetworkName = "AudienceNetwork", StartAppName = "StartApp";

    /// <summary>The provider names as their fill settings spell them ("Ads_Fill_" + name).</summary>
    public static readonly string[] ProviderNames = { AdMobName, VexaAdsName, AppLovinName, AudienceNetworkName, StartAppName };

    readonly List<Action> _pending = new();
    readonly List<Action> _due = new();
    HouseAdOverlay? _overlay;

    HouseAds(World world)
    {
        World = world;
        Promotions = new HousePromotions(world);
    }

    public World World { get; }
    public HousePromotions Promotions { get; }

    public static HouseAds Of(World world) => world.GetOrAddSystem(static w => new HouseAds(w));

    /// <summary>The world's ad providers: the ones installed, else the house-ad providers, installed now.</summary>
    public static AdProviders ProvidersOf(World world)
    {
        if (world.GetSystem<AdProviders>() is { } installed) return installed;
        var ads = Of(world);
        var providers = new AdProviders
        {
            AdMob = new HouseAdMob(ads),
            VexaAds = new HouseVexaAds(ads),
            AppLovin = new HouseAppLovin(ads),
            AudienceNetwork = new HouseAudienceNetwork(ads),
            StartApp = new HouseStartApp(ads),
            Analytics = new LocalAnalytics(world),
        };
        world.AddSystem(providers);
        return providers;
    }

    public HouseAdFill FillOf(string provider) => AdsSettings.Fill(World.Store, provider);

    /// <summary>The overlay, built on first use on a persistent object of its own.</summary>
    public HouseAdOverlay Overlay
    {
        get
        {
            if (_overlay is { IsDestroyed: false }) return _overlay;
            var obj = new SceneObject(World, "HouseAds") { Persistent = true };
            _overlay = obj.AddComponent<HouseAdOverlay>();
            _overlay.Build();
            return _overlay;
        }
    }

    /// <summary>Runs a provider callback after this frame's hooks.</summary>
    public void Post(Action callback) => _pending.Add(callback);

    void IWorldSystem.LateFrame()
    {
        if (_pending.Count == 0) return;
        _due.AddRange(_pending);
        _pending.Clear();
        foreach (var callback in _due)
        {
            try { callback(); }
            catch (Exception e) when (!World.ThrowHookExceptions)
            {
                World.Log.Write("Trackwright : an ad provider callback failed: " + e.Message);
            }
        }
        _due.Clear();
    }
}
