namespace Trackwright;

/// <summary>The full-window formats of the house ads.</summary>
public enum HouseAdKind
{
    Interstitial,
    Rewarded,
    Splash,
}
