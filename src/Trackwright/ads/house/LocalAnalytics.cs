/*
 * Turns each analytics call into a small dictionary and appends it as one line of JSON. The three
 * public methods differ only in the kind and the field they pass to Append, which does the writing
 * and absorbs file errors so that the game goes on.
 */
using System.Text.Json;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Analytics that stay on the machine: one JSON line per event appended to "analytics.jsonl" in the data
/// folder. Nothing is ever sent anywhere.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    readonly World _world;
    bool _reportedFailure;

    public LocalAnalytics(World world) => _world = world;

    public string FilePath => Path.Combine(_world.DataFolder, FileName);

    public void LogEvent(string name) => Append("event", "name", name ?? "");

    public void SetUserGender(AnalyticsGender gender) => Append("user_gender", "gender", gender.ToString());

    public void SetUserBirthYear(int year) => Append("user_birth_year", "year", year);

    void Append<T>(string kind, string field, T value)
    {
        // The third key varies with the call: SetUserBirthYear(1990) gives kind "user_birth_year"
        // and year 1990.
        var line = new Dictionary<string, object?>
        {
            ["time"] = DateTime.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture),
            ["kind"] = kind,
            [field] = value,
        };
        try
        {
            Directory.CreateDirectory(_world.DataFolder);
            File.AppendAllText(FilePath, JsonSerializer.Serialize(line) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_reportedFailure) return;
            // Silences later messages only; each new event still tries to write, so logging
            // resumes once the file is writable.
            _reportedFailure = true;
            _world.Log.Write("Trackwright : analytics cannot be written to " + FilePath + ": " + e.Message);
        }
    }
}
