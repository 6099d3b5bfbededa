/*
 * Supplies a default for every colour, so a track sets only those it changes, in an object
 * initialiser, after which none can be reassigned.
 */
namespace Trackwright.Content;

/// <summary>The colours of one track: sky and fog for the camera, and the tints of everything built.</summary>
public sealed class TrackPalette
{
    public Rgba Sky { get; init; } = new(142, 201, 240);
    public Rgba Fog { get; init; } = new(200, 224, 240);
    public Rgba Ground { get; init; } = new(92, 158, 63);
    public Rgba Road { get; init; } = new(74, 74, 82);
    public Rgba KerbA { get; init; } = new(217, 58, 43);
    public Rgba KerbB { get; init; } = new(242, 242, 242);
    public Rgba Wall { get; init; } = new(201, 194, 181);
    /// <summary>
    /// WallBuilder alternates this with Wall along inner faces: a strip starting at distance 2.4
    /// gets Wall, one at 3.1 gets this.
    /// </summary>
    public Rgba WallStripe { get; init; } = new(60, 90, 160);
    public Rgba StartLine { get; init; } = new(245, 245, 245);
    public Rgba Foliage { get; init; } = new(52, 120, 48);
    public Rgba Trunk { get; init; } = new(110, 78, 50);
    public Rgba Rock { get; init; } = new(130, 126, 120);
    public Rgba Grandstand { get; init; } = new(70, 90, 140);
    public Rgba Crate { get; init; } = new(176, 96, 52);
}
