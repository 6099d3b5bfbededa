/*
 * Interstitial bound to its unit id by CreateInterstitial, so LoadAd takes only the request.
 */
namespace Trackwright;

public interface IAdMobInterstitial
{
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
}
