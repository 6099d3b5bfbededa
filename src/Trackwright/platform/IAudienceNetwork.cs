namespace Trackwright;

/// <summary>The Audience Network provider: one interstitial object per request.</summary>
public interface IAudienceNetwork
{
    IAudienceInterstitial CreateInterstitial(string placementId);
}
