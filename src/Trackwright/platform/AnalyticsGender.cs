/*
 * Argument of IAnalytics.SetUserGender; explicit numbers keep values unchanged if members are
 * reordered.
 */
namespace Trackwright;

public enum AnalyticsGender
{
    Male = 0,
    Female = 1,
    Unknown = 2,
}
