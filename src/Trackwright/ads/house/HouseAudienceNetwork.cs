/*
 * Hands out interstitial objects that share one HouseAds but keep their own loaded and disposed
 * state. LoadAd reads the fill at once and posts the outcome, so the loaded or failed event
 * arrives after LoadAd has returned. Show works only after that loaded event's step has run, and
 * puts a card on the overlay whose closing raises the last two events.
 */
using Trackwright.Engine;

namespace Trackwright;

/// <summary>Audience Network on the desktop: each interstitial object loads one card, one frame after it is asked to.</summary>
public sealed class HouseAudienceNetwork : IAudienceNetwork
{
    readonly HouseAds _ads;

    public HouseAudienceNetwork(HouseAds ads) => _ads = ads;

    public IAudienceInterstitial CreateInterstitial(string placementId) => new Interstitial(_ads);

    sealed class Interstitial : IAudienceInterstitial
    {
        readonly HouseAds _ads;
        bool _loaded, _disposed;

        public Interstitial(HouseAds ads) => _ads = ads;

        public event Action? InterstitialAdDidLoad;
        public event Action<string>? InterstitialAdDidFailWithError;
        public event Action? InterstitialAdWillLogImpression;
        /// <summary>
        /// The empty accessors drop every subscriber, since a click is not reported here.
        /// </summary>
        public event Action? InterstitialAdDidClick { add { } remove { } }
        public event Action? InterstitialAdDidClose;
        public event Action? InterstitialAdActivityDestroyed;

        public void Register(SceneObject owner) { }

        public void LoadAd()
        {
            var fill = _ads.FillOf(HouseAds.AudienceNetworkName);
            if (fill.Kind == HouseAdFillKind.Ready)
                _ads.Post(() =>
                {
                    // Tested when the posted action runs, because Dispose may come between LoadAd
                    // and this moment.
                    if (_disposed) return;
                    _loaded = true;
                    InterstitialAdDidLoad?.Invoke();
                });
            else if (fill.Kind == HouseAdFillKind.FailsToLoad)
                _ads.Post(() => { if (!_disposed) InterstitialAdDidFailWithError?.Invoke(fill.Message); });
        }

        public bool Show()
        {
            if (!_loaded || _disposed) return false;
            // Each load allows one show; a second Show returns false until LoadAd succeeds again.
            _loaded = false;
            _ads.Overlay.Show(HouseAdKind.Interstitial, HouseAds.AudienceNetworkName, _ads.Promotions.Next(), _ =>
            {
                InterstitialAdDidClose?.Invoke();
                InterstitialAdActivityDestroyed?.Invoke();
            });
            InterstitialAdWillLogImpression?.Invoke();
            return true;
        }

        public void Dispose() => _disposed = true;
    }
}
