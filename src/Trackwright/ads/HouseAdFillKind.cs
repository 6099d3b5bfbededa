/*
 * HouseAdFill.Parse picks one of these from a provider's fill setting.
 */
namespace Trackwright;

public enum HouseAdFillKind
{
    Ready,
    NotReady,
    FailsToLoad,
}
