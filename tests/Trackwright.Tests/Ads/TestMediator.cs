using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Ads;

/// <summary>
/// A mediator over fake providers for scenes under test: sequence 0 is Vexa Ads, 1 AdMob and 2 Audience
/// Network, none skipping its first request, so the log shows which sequence was asked for.
/// </summary>
static class TestMediator
{
    public static TesselSdk Add(World world, FakeProviders fakes)
    {
        if (world.GetSystem<AdProviders>() is null) fakes.Install(world);
        var sdk = new SceneObject(world, "TesselSdk").AddComponent<TesselSdk>();
        sdk.adSequences.Add(MediatorRig.Sequence(AdNetwork.VexaInterstitial, false, AdNetwork.VexaInterstitial));
        sdk.adSequences.Add(MediatorRig.Sequence(AdNetwork.AdmobInterstitial, false, AdNetwork.AdmobInterstitial));
        sdk.adSequences.Add(MediatorRig.Sequence(AdNetwork.FacebookInterstitial, false, AdNetwork.FacebookInterstitial));
        return sdk;
    }

    /// <summary>The network name the mediator logs for a sequence of <see cref="Add"/>.</summary>
    public static string NetworkOf(int sequence) => sequence switch
    {
        0 => "VexaInterstitial",
        1 => "AdmobInterstitial",
        _ => "FacebookInterstitial",
    };
}
