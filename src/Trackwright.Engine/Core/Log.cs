using System.Globalization;

namespace Trackwright.Engine;

/// <summary>
/// The diagnostic log: plain lines fanned out to every attached sink. A line that starts with
/// <see cref="WarningPrefix"/> is a warning or an error a player may need to see; every other line is a debug line
/// for the log file.
/// </summary>
public sealed class Log
{
    public const string WarningPrefix = "Trackwright : ";

    public static bool IsWarning(string line) => line.StartsWith(WarningPrefix, StringComparison.Ordinal);

    readonly List<ILogSink> _sinks = new();

    public void AddSink(ILogSink sink) { lock (_sinks) _sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (_sinks) _sinks.Remove(sink); }

    public void Write(string line)
    {
        lock (_sinks)
            for (int i = 0; i < _sinks.Count; i++) _sinks[i].Write(line);
    }
}

public interface ILogSink
{
    void Write(string line);
}

/// <summary>Standard error; a player's terminal gets only the warnings, the debug lines stay in the log file.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public bool WarningsOnly { get; init; }

    /// <summary>Where the lines go; standard error when null.</summary>
    public TextWriter? Output { get; init; }

    public void Write(string line)
    {
        if (!WarningsOnly || Log.IsWarning(line)) (Output ?? Console.Error).WriteLine(line);
    }
}

/// <summary>Keeps every line in memory so tests can read what the game logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    // Room for a long session's lines, so that logging in a race does not grow the list.
    readonly List<string> _lines = new(4096);
    public void Write(string line) { lock (_lines) _lines.Add(line); }
    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public bool Contains(string fragment) { lock (_lines) return _lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal)); }
    public void Clear() { lock (_lines) _lines.Clear(); }
}

/// <summary>Appends lines to a file, flushing each one so a crash loses nothing already logged.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter _writer;
    char[] _line = new char[256];

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(string line)
    {
        // Put together in the sink's own buffer: a game logs during races, and a line should cost no garbage.
        lock (_writer)
        {
            int need = 64 + line.Length;
            if (_line.Length < need) _line = new char[need * 2];
            DateTime.Now.TryFormat(_line, out int n, Stamp, CultureInfo.CurrentCulture);
            _line[n++] = ' ';
            line.CopyTo(_line.AsSpan(n));
            _writer.WriteLine(_line.AsSpan(0, n + line.Length));
        }
    }

    const string Stamp = "yyyy-MM-dd HH:mm:ss.fff";

    public void Dispose() { lock (_writer) _writer.Dispose(); }
}
