using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Keeps the top banner to the page that carries this: shown whenever the page is, hidden when the page gives
/// way, since the other menu pages put their headings where the banner strip sits.
/// </summary>
public sealed class BannerOnThisPage : Component
{
    protected override void OnEnable() => TesselSdk.Instance?.ShowBanner();

    protected override void OnDisable() => TesselSdk.Instance?.HideBanner();
}
