/*
 * Prints bench results as one line of JSON and supplies the statistics that go into them.
 */
using System.Text.Json;

namespace Trackwright.Bench;

static class Json
{
    static readonly JsonSerializerOptions Options = new() { WriteIndented = false };

    /// <summary>Prints the result line; keys keep the order they are given in.</summary>
    public static void Print(object result) => Console.WriteLine(JsonSerializer.Serialize(result, Options));

    /// <summary>
    /// Sorts the caller's list in place, so its time order is lost. An even count averages the
    /// middle two; an empty list gives 0.
    /// </summary>
    public static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        values.Sort();
        int mid = values.Count / 2;
        return values.Count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }

    /// <summary>
    /// Picks an existing value by rank, without interpolating: 150 values at 0.99 give ceil(148.5)
    /// - 1, index 148.
    /// </summary>
    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        values.Sort();
        int i = Math.Clamp((int)Math.Ceiling(p * values.Count) - 1, 0, values.Count - 1);
        return values[i];
    }

    public static double Round(double v, int digits = 3) => Math.Round(v, digits);
}
