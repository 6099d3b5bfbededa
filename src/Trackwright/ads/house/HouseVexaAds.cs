/*
 * Answers for two placements once Initialize has been called. IsReady asks HouseAds for the fill
 * afresh on each call, and Show goes through IsReady before it puts a card on the overlay. The
 * result callback is optional and hears of failure, completion or skipping.
 */
namespace Trackwright;

/// <summary>Vexa Ads on the desktop: the "video" placement as an interstitial card, "rewardedVideo" as a rewarded one.</summary>
public sealed class HouseVexaAds : IVexaAds
{
    public const string VideoPlacement = "video", RewardedPlacement = "rewardedVideo";

    readonly HouseAds _ads;
    bool _reportedFailure;

    public HouseVexaAds(HouseAds ads) => _ads = ads;

    public bool isSupported => true;
    public bool isInitialized { get; private set; }

    public void Initialize(string gameId, bool testMode) => isInitialized = true;

    public bool IsReady(string placementId)
    {
        if (!isInitialized || !Known(placementId)) return false;
        var fill = _ads.FillOf(HouseAds.VexaAdsName);
        if (fill.Kind == HouseAdFillKind.FailsToLoad && !_reportedFailure)
        {
            // IsReady may be polled, so a lasting failure is logged only once.
            _reportedFailure = true;
            _ads.World.Log.Write("VexaAds : placements failed to load: " + fill.Message);
        }
        return fill.Kind == HouseAdFillKind.Ready;
    }

    public void Show(string placementId) => Show(placementId, null);

    public void Show(string placementId, Action<ShowResult>? resultCallback)
    {
        if (!IsReady(placementId))
        {
            // Posted instead of called here, so the failure does not reach the caller from inside
            // its own Show call.
            if (resultCallback is not null) _ads.Post(() => resultCallback(ShowResult.Failed));
            return;
        }
        // IsReady has already turned away other names, so whatever is not rewarded is the video
        // placement.
        var kind = placementId == RewardedPlacement ? HouseAdKind.Rewarded : HouseAdKind.Interstitial;
        _ads.Overlay.Show(kind, HouseAds.VexaAdsName, _ads.Promotions.Next(),
            finished => resultCallback?.Invoke(finished ? ShowResult.Finished : ShowResult.Skipped));
    }

    static bool Known(string placementId) => placementId is VideoPlacement or RewardedPlacement;
}
