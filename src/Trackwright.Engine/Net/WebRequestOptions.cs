namespace Trackwright.Engine;

/// <summary>Limits for one web request. The defaults suit the small documents and thumbnails the game fetches.</summary>
public sealed record WebRequestOptions
{
    public const long DefaultMaxBytes = 4L * 1024 * 1024;
    public const int DefaultMaxPictureSide = 4096;

    public static readonly WebRequestOptions Default = new();

    /// <summary>Whole request, from connecting to the last byte of the body.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Largest body accepted; a longer body or announced length fails the request and stops the read.</summary>
    public long MaxBytes { get; init; } = DefaultMaxBytes;

    /// <summary>
    /// Largest width or height of a picture. A few kilobytes of PNG can announce a picture of gigabytes,
    /// so the header is checked before anything is decoded.
    /// </summary>
    public int MaxPictureSide { get; init; } = DefaultMaxPictureSide;
}
