namespace Trackwright;

public enum AdSize
{
    /// <summary>The full width of the screen, the height chosen by the provider.</summary>
    SmartBanner,
    Banner,
}
