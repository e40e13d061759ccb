namespace CartonCafe.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>A place log lines go to (the console, a file, a test's list).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The game's log: lines go to every registered sink. The console sink is on by default.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = { new ConsoleLogSink() };

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void AddSink(ILogSink sink) { lock (Gate) _sinks = _sinks.Append(sink).ToArray(); }
    public static void RemoveSink(ILogSink sink) { lock (Gate) _sinks = _sinks.Where(s => s != sink).ToArray(); }

    /// <summary>Drops the console sink (tests and tools that print their own output use this).</summary>
    public static void RemoveConsole() { lock (Gate) _sinks = _sinks.Where(s => s is not ConsoleLogSink).ToArray(); }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        foreach (var s in _sinks)
        {
            try { s.Write(level, message); }
            catch { /* a broken sink must never take the game down */ }
        }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var w = level >= LogLevel.Warning ? Console.Error : Console.Out;
        w.WriteLine($"[{level}] {message}");
    }
}

/// <summary>Keeps log lines in memory; tests read them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    public void Write(LogLevel level, string message) { lock (_lines) _lines.Add((level, message)); }
    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public bool Contains(string text) => Lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));
}
