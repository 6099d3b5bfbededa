/*
 * Checks how the mediator picks a network from a sequence, moves on to the next one, falls back
 * when a network has nothing to show, and initialises its providers. The tests build a MediatorRig
 * with chosen sequences and fills, call ShowSequence, and compare both the shows recorded by the
 * fakes and the exact log lines. The lines matter as much as the shows, since they reveal the
 * index and the fail-over result for each request.
 */
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Ads;

public class MediatorRotationTests
{
    /// <summary>
    /// Takes the exact, case-sensitive name of the enum member and throws on any other, so a typing
    /// error in the test data fails loudly.
    /// </summary>
    static AdNetwork N(string name) => Enum.Parse<AdNetwork>(name);

    /// <summary>
    /// Builds a rig with one sequence from comma-separated network names. The ready text is
    /// searched for "AdMob", "Vexa" and "AppLovin", and a provider not found in it has nothing to
    /// show.
    /// </summary>
    static MediatorRig Rig(string networks, string failOver, bool skipFirst, string ready)
    {
        return new MediatorRig(sdk => sdk.adSequences.Add(MediatorRig.Sequence(N(failOver), skipFirst,
            networks.Split(',').Select(N).ToArray())), prepare: f =>
        {
            f.AdMob.InterstitialFills = ready.Contains("AdMob");
            if (ready.Contains("Vexa")) f.Vexa.Ready.Add("video");
            f.AppLovin.Fills = ready.Contains("AppLovin");
        });
    }

    /// <summary>
    /// In the last column each request writes the index for the next one, then the network used. A
    /// failure adds a "Failed" line and, if the fail-over is another network, its result. With two
    /// networks the index runs 1, 0, 1, so the first request prints 1 while using entry 0.
    /// </summary>
    [Theory]
    // Alternates, and a failing network hands over to the fail-over, which is tried twice when it has nothing either.
    [InlineData("AdmobInterstitial,VexaInterstitial", "ApplovinInterstitial", false, "Vexa", 3, "Vexa:video",
        "1|AdmobInterstitial|Failed: AdmobInterstitial|fail over result False|0|VexaInterstitial|1|AdmobInterstitial|Failed: AdmobInterstitial|fail over result False")]
    [InlineData("AdmobInterstitial,VexaInterstitial", "ApplovinInterstitial", false, "AppLovin", 2, "AppLovin,AppLovin",
        "1|AdmobInterstitial|Failed: AdmobInterstitial|fail over result True|0|VexaInterstitial|Failed: VexaInterstitial|fail over result True")]
    [InlineData("AdmobInterstitial,VexaInterstitial", "ApplovinInterstitial", false, "AdMob,Vexa", 3, "AdMob,Vexa:video,AdMob",
        "1|AdmobInterstitial|0|VexaInterstitial|1|AdmobInterstitial")]
    // The first request after the start shows and logs nothing; the second takes entry 0.
    [InlineData("AdmobInterstitial,VexaInterstitial", "ApplovinInterstitial", true, "AdMob,Vexa", 2, "AdMob", "1|AdmobInterstitial")]
    // A fail-over equal to the failing network tries nothing more.
    [InlineData("AdmobInterstitial", "AdmobInterstitial", false, "AppLovin", 2, "", "0|AdmobInterstitial|Failed: AdmobInterstitial|0|AdmobInterstitial|Failed: AdmobInterstitial")]
    // One network: the index stays 0 and every request uses it.
    [InlineData("VexaInterstitial", "ApplovinInterstitial", false, "Vexa", 3, "Vexa:video,Vexa:video,Vexa:video", "0|VexaInterstitial|0|VexaInterstitial|0|VexaInterstitial")]
    public void A_sequence_rotates_and_fails_over(string networks, string failOver, bool skipFirst, string ready, int requests, string shows, string lines)
    {
        using var rig = Rig(networks, failOver, skipFirst, ready);
        var written = rig.LinesDuring(() =>
        {
            for (int i = 0; i < requests; i++) rig.Sdk.ShowSequence(0);
        });
        // The full list is compared, so an extra or missing line fails the test as well.
        Assert.Equal(lines.Split('|'), written);
        Assert.Equal(shows, string.Join(",", rig.Fakes.Shows));
    }

    [Fact]
    public void The_skipped_first_request_leaves_the_index_where_it_was()
    {
        using var rig = Rig("AdmobInterstitial,VexaInterstitial", "ApplovinInterstitial", true, "AdMob");
        rig.Sdk.ShowSequence(0);
        // The skipped request must not advance the index, or the first ad shown would come from
        // entry 1 and entry 0 would be passed over.
        Assert.Equal(0, rig.Sdk.adSequences[0].Count);
        Assert.Empty(rig.Fakes.Shows);
    }

    /// <summary>
    /// With two sequences, -1 lies before the list and 2 just past its end, while 1 is a valid
    /// number whose sequence holds no networks.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_number_that_is_no_sequence_or_an_empty_sequence_does_nothing(int id)
    {
        using var rig = new MediatorRig(sdk =>
        {
            sdk.adSequences.Add(MediatorRig.Sequence(AdNetwork.ApplovinInterstitial, false, AdNetwork.AdmobInterstitial));
            sdk.adSequences.Add(MediatorRig.Sequence(AdNetwork.ApplovinInterstitial, true));
        });
        // AppLovin could fill, so an empty list of shows proves that the fail-over was not even
        // tried.
        rig.Fakes.AppLovin.Fills = true;
        var written = rig.LinesDuring(() => rig.Sdk.ShowSequence(id));
        Assert.Empty(written);
        Assert.Empty(rig.Fakes.Shows);
        // The empty sequence is left before its first-request flag is cleared.
        Assert.True(rig.Sdk.adSequences[1].IsFirst, "an empty sequence keeps its first request");
    }

    [Fact]
    public void A_network_outside_the_table_shows_nothing_and_asks_for_no_fail_over()
    {
        // The value 9 has no enum name, so it is logged as the number. The index line is 0 because
        // a sequence of one network wraps back to its start.
        using var rig = new MediatorRig(sdk => sdk.adSequences.Add(MediatorRig.Sequence(AdNetwork.ApplovinInterstitial, false, (AdNetwork)9)));
        // A fail-over would succeed and be recorded, so the empty list shows that none was asked
        // for.
        rig.Fakes.AppLovin.Fills = true;
        var written = rig.LinesDuring(() => rig.Sdk.ShowSequence(0));
        Assert.Equal(new[] { "0", "9" }, written);
        Assert.Empty(rig.Fakes.Shows);
    }

    [Fact]
    public void Initialisation_runs_once_and_repeats_only_what_repeats()
    {
        // The two sequences repeat networks on purpose: Vexa and the AdMob interstitial are in
        // both, the rewarded video is twice in the second, and the audience network is both an
        // entry and the fail-over of the first.
        using var rig = new MediatorRig(sdk =>
        {
            sdk.GPVexaAdsID = "game-7";
            sdk.GPApplovinSdkKey = "key-1";
            sdk.adSequences.Add(MediatorRig.Sequence(AdNetwork.FacebookInterstitial, true, AdNetwork.VexaInterstitial, AdNetwork.FacebookInterstitial, AdNetwork.AdmobInterstitial));
            sdk.adSequences.Add(MediatorRig.Sequence(AdNetwork.ApplovinInterstitial, true, AdNetwork.VexaInterstitial, AdNetwork.RewardedVideo, AdNetwork.AdmobInterstitial, AdNetwork.RewardedVideo));
        });
        var f = rig.Fakes;
        // Reading the instance repeatedly must return the same mediator without initialising
        // anything again.
        for (int i = 0; i < 3; i++) Assert.Same(rig.Sdk, TesselSdk.Instance);

        Assert.True(rig.Sdk.initialized);
        Assert.Equal("google", rig.Sdk.store);
        Assert.Equal((1, "game-7"), (f.Vexa.Initializations, f.Vexa.GameId));
        // The audience network is the one that repeats: one request as an entry and one as
        // fail-over make two ads, and the later one is kept.
        Assert.Equal(2, f.Audience.Created.Count);
        Assert.Same(f.Audience.Created[1], rig.Sdk.interstitialAd);
        Assert.All(f.Audience.Created, ad => Assert.Same(rig.Sdk.SceneObject, ad.RegisteredWith));
        // AppLovin appears just as the fail-over of the second sequence, which is enough to
        // initialise it.
        Assert.Equal((1, "key-1"), (f.AppLovin.Initializations, f.AppLovin.Key));
        Assert.Single(f.AdMob.InterstitialUnits);
        // Named twice in one sequence, the rewarded video is still loaded once.
        Assert.Equal(1, f.AdMob.Rewarded.Loads);
        Assert.Single(f.AdMob.BannerUnits);
    }

    [Fact]
    public void The_rewarded_network_alone_leaves_vexa_ads_uninitialised()
    {
        using var rig = new MediatorRig(sdk => sdk.adSequences.Add(MediatorRig.Sequence(AdNetwork.RewardedVideo, true, AdNetwork.RewardedVideo)));
        // Vexa reports a ready video but was never initialised, so the mediator must not count it
        // as available.
        rig.Fakes.Vexa.Ready.Add("rewardedVideo");
        Assert.Equal(0, rig.Fakes.Vexa.Initializations);
        Assert.False(rig.Sdk.isRewardedAvailable());
    }

    [Fact]
    public void Vexa_ads_unsupported_is_never_initialised_and_never_ready()
    {
        using var rig = new MediatorRig(sdk => sdk.adSequences.Add(MediatorRig.Sequence(AdNetwork.ApplovinInterstitial, false, AdNetwork.VexaInterstitial)),
            prepare: f =>
            {
                // Support is decided at start-up, so it has to be switched off in prepare, before
                // the mediator exists. The placement is marked ready to show that readiness alone
                // is not enough.
                f.Vexa.Supported = false;
                f.Vexa.Ready.Add("video");
            });
        rig.Sdk.ShowSequence(0);
        Assert.Equal(0, rig.Fakes.Vexa.Initializations);
        Assert.Contains("Failed: VexaInterstitial", rig.Lines);
    }
}
