/*
 * Turns a command line into a name-to-text dictionary and converts values when a command asks for
 * them. Parse refuses unknown names up front, while Int and Float refuse bad text on reading. Both
 * throw BenchArgsException, which BenchCommands.Run turns into a message and exit code 2.
 */
using System.Globalization;

namespace Trackwright.Bench;

sealed class BenchArgsException(string message) : Exception(message);

/// <summary>"--name value" pairs of a bench command line.</summary>
sealed class BenchArgs
{
    readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>Reads the options of <paramref name="command"/>, refusing any it does not take.</summary>
    public static BenchArgs Parse(ReadOnlySpan<string> args, string command, IReadOnlyCollection<string> known)
    {
        var parsed = new BenchArgs();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal)) throw new BenchArgsException($"unexpected argument '{a}'");
            if (!known.Contains(a[2..]))
            {
                string takes = known.Count == 0 ? "it takes no options" : "it takes --" + string.Join(", --", known);
                throw new BenchArgsException($"bench {command} has no option '{a}'; {takes}");
            }
            // An option followed by another option or by nothing stores "true": "--feed --out
            // a.png" gives feed "true" and out "a.png". A single dash does not count as an option,
            // so "-5" is read as a value.
            string value = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "true";
            // A repeated option keeps its last value.
            parsed._values[a[2..]] = value;
        }
        return parsed;
    }

    /// <summary>
    /// Presence alone counts here; the stored value is not looked at.
    /// </summary>
    public bool Has(string name) => _values.ContainsKey(name);

    public string String(string name, string fallback) => _values.TryGetValue(name, out var v) ? v : fallback;

    public int Int(string name, int fallback)
    {
        if (!_values.TryGetValue(name, out var v)) return fallback;
        // A bare option holds "true" and so is refused here, as is a number beyond the range of
        // int.
        return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : throw new BenchArgsException($"--{name} wants a whole number, not '{v}'");
    }

    public float Float(string name, float fallback)
    {
        if (!_values.TryGetValue(name, out var v)) return fallback;
        return float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : throw new BenchArgsException($"--{name} wants a number, not '{v}'");
    }
}
