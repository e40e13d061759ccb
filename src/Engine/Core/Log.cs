namespace CartonCafe.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>A place log lines go to (the console, a file, a test's list).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The application's log: lines go to every registered sink, which keeps the levels it wants (the console and the
/// log file keep info and above unless told otherwise). The console sink is on by default.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = { new ConsoleLogSink() };

    /// <summary>Lines below this level reach no sink at all (tools that want a quiet log raise it).</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>
    /// The longest message a line carries. A longer one (a huge value quoted in a warning, say) is cut there and
    /// ends with a note of its full length, so one line never grows past a few kilobytes.
    /// </summary>
    public const int MaxMessageLength = 4096;

    private static LogLevel _consoleLevel = LogLevel.Info;

    /// <summary>The lowest level the console sinks print (info unless set).</summary>
    public static LogLevel ConsoleLevel
    {
        get => _consoleLevel;
        set
        {
            _consoleLevel = value;
            foreach (var s in _sinks)
                if (s is ConsoleLogSink console) console.MinimumLevel = value;
        }
    }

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
        message = Clip(message ?? "");
        foreach (var s in _sinks)
        {
            try { s.Write(level, message); }
            catch { /* a broken sink must never take the game down */ }
        }
    }

    /// <summary>The message itself, or its first <see cref="MaxMessageLength"/> characters and a note of its length.</summary>
    internal static string Clip(string message)
    {
        if (message.Length <= MaxMessageLength) return message;
        var keep = MaxMessageLength;
        if (char.IsHighSurrogate(message[keep - 1])) keep--; // never half a character
        return string.Concat(message.AsSpan(0, keep), $"… [cut: the message is {message.Length} characters long]");
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Lines below this level are not printed.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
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
