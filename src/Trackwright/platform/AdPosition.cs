/*
 * Picks the screen edge for a banner, fixed when CreateBannerView makes it.
 */
namespace Trackwright;

public enum AdPosition
{
    Top,
    Bottom,
}
