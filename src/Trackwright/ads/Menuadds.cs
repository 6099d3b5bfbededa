using Trackwright.Engine;

namespace Trackwright;

/// <summary>The menu placement: shows the banner when it starts and asks for the splash on every GUI pass.</summary>
public sealed class Menuadds : Component
{
    public SceneObject? pageToHide;
    public SceneObject? page2hide;

    protected override void OnFirstEnabled() => TesselSdk.Instance?.ShowBanner();

    // The splash provider shows its splash once per start, however often it is asked.
    protected override void OnGui() => TesselSdk.Instance?.ShowSplashAd();

    public void HidePage() => pageToHide?.SetActive(false);

    public void Hide2ndPage() => page2hide?.SetActive(false);
}
