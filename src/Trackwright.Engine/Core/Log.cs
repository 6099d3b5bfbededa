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
    readonly List<string> _lines = new();
    public void Write(string line) { lock (_lines) _lines.Add(line); }
    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public bool Contains(string fragment) { lock (_lines) return _lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal)); }
    public void Clear() { lock (_lines) _lines.Clear(); }
}

/// <summary>Appends lines to a file, flushing each one so a crash loses nothing already logged.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(string line)
    {
        lock (_writer) _writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
    }

    public void Dispose() { lock (_writer) _writer.Dispose(); }
}
