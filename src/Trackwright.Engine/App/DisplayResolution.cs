namespace Trackwright.Engine;

/// <summary>A full-screen mode: size in pixels and refresh rate in hertz (0 when unknown).</summary>
public readonly record struct DisplayResolution(int Width, int Height, int RefreshRate)
{
    /// <summary>The form the settings page shows, for example "1280x720".</summary>
    public override string ToString() => $"{Width}x{Height}";
}
