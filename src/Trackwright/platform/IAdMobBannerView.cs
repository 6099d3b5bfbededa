/*
 * Banner whose unit id, size and position are set in IAdMobProvider.CreateBannerView, so LoadAd
 * takes only the request.
 */
namespace Trackwright;

public interface IAdMobBannerView
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;

    void LoadAd(AdRequest request);
    void Show();
    void Hide();
}
