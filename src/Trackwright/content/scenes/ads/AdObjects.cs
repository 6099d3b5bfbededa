using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The monetisation objects the scenes carry, configured as the shipped game has them: the mediator with its
/// three sequences and the remote ad switch (on whichever scene opens first; they persist from then on), the
/// game-play placement of the race scenes, and the menu's placements and promotions.
/// </summary>
public static class AdObjects
{
    /// <summary>Sequence numbers the placements ask for.</summary>
    public const int MenuSequence = 0, GameplaySequence = 1, AfterRaceSequence = 2;

    /// <summary>The mediator and the ad switch, unless an earlier scene already brought them.</summary>
    public static void Mediator(World world)
    {
        if (TesselSdk.Instance is null)
        {
            var obj = new SceneObject(world, "TesselSdk");
            Configure(obj.AddComponent<TesselSdk>());
        }
        if (TesselServerAds.Instance is null) new SceneObject(world, "TesselServerAds").AddComponent<TesselServerAds>();
    }

    /// <summary>The shipped rotations: each one starts with a different provider and falls back to AppLovin.</summary>
    public static void Configure(TesselSdk sdk)
    {
        sdk.adSequences.Add(Sequence(AdNetwork.AdmobInterstitial, AdNetwork.RewardedVideo, AdNetwork.FacebookInterstitial));
        sdk.adSequences.Add(Sequence(AdNetwork.VexaInterstitial, AdNetwork.AdmobInterstitial));
        sdk.adSequences.Add(Sequence(AdNetwork.FacebookInterstitial, AdNetwork.AdmobInterstitial, AdNetwork.VexaInterstitial));
        sdk.GPAdmobBannerID = "trackwright-desktop/banner";
        sdk.GPAdmobInterstitialID = "trackwright-desktop/interstitial";
        sdk.GPAdmobRewardedID = "trackwright-desktop/rewarded";
        sdk.GPFacebookID = "trackwright-desktop/interstitial";
        sdk.GPVexaAdsID = "trackwright-desktop";
        sdk.GPStartAppID = "trackwright-desktop";
        sdk.GPApplovinSdkKey = "trackwright-desktop";
        sdk.GPMoreFunURL = AdsSettings.MoreFunUrl(sdk.World.Store);
    }

    static AdSequence Sequence(params AdNetwork[] networks)
    {
        var s = new AdSequence { failOver = AdNetwork.ApplovinInterstitial };
        s.adSequence.AddRange(networks);
        return s;
    }

    /// <summary>The placement that asks for the game-play sequence when its scene starts.</summary>
    public static gamplayadds Gameplay(World world) => new SceneObject(world, "gamplayadds").AddComponent<gamplayadds>();
}
