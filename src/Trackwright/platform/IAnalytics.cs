/*
 * Receives events by name alone, with gender and birth year set separately.
 */
namespace Trackwright;

public interface IAnalytics
{
    void LogEvent(string name);
    void SetUserGender(AnalyticsGender gender);
    void SetUserBirthYear(int year);
}
