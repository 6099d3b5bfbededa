using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The ad providers and the analytics service of one game world. The desktop game fills it with its house-ad
/// providers on first use; tests add their own before the mediator starts.
/// </summary>
public sealed class AdProviders : IWorldSystem
{
    public required IAdMobProvider AdMob { get; init; }
    public required IVexaAds VexaAds { get; init; }
    public required IAppLovin AppLovin { get; init; }
    public required IAudienceNetwork AudienceNetwork { get; init; }
    public required IStartApp StartApp { get; init; }
    public required IAnalytics Analytics { get; init; }
}
