using System.Globalization;
using System.Text;

namespace CartonCafe.Engine;

/// <summary>
/// Writes the log to a file, one line per entry ("2026-01-31T12:00:00.000Z [Warning] text"), flushed as each
/// line is written. A file over <see cref="DefaultRollBytes"/> when the sink opens becomes "game.1.log"
/// (replacing the older one) and a new file starts.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultRollBytes = 1024 * 1024;

    private readonly object _gate = new();
    private readonly StreamWriter _writer;
    private readonly Func<DateTime> _utcNow;
    private bool _disposed;

    /// <summary>Opens (appending) the log file at <paramref name="path"/>, creating its folder.</summary>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or folder may not be written.</exception>
    public FileLogSink(string path, long rollBytes = DefaultRollBytes, Func<DateTime>? utcNow = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        RollIfLarge(Path, rollBytes);
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
    }

    /// <summary>The log file: "&lt;dataDir&gt;/logs/game.log".</summary>
    public static string PathIn(string dataDir) => System.IO.Path.Combine(dataDir, "logs", "game.log");

    /// <summary>The sink for the data folder's log, or null (with a warning on the other sinks) when it cannot be opened.</summary>
    public static FileLogSink? TryOpen(string dataDir)
    {
        var path = PathIn(dataDir);
        try
        {
            return new FileLogSink(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Cannot write the log file {path}: {ex.Message}");
            return null;
        }
    }

    /// <summary>The full path of the file written.</summary>
    public string Path { get; }

    /// <summary>The previous run's file, kept once: "game.1.log" beside "game.log".</summary>
    public static string RolledPath(string path) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path)!,
            System.IO.Path.GetFileNameWithoutExtension(path) + ".1" + System.IO.Path.GetExtension(path));

    private static void RollIfLarge(string path, long rollBytes)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length <= rollBytes) return;
        try
        {
            File.Move(path, RolledPath(path), overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep appending to the big file rather than lose the log.
        }
    }

    public void Write(LogLevel level, string message)
    {
        var line = Format(_utcNow(), level, message);
        lock (_gate)
        {
            if (_disposed) return;
            _writer.WriteLine(line);
        }
    }

    internal static string Format(DateTime utc, LogLevel level, string message)
    {
        var sb = new StringBuilder(message.Length + 40);
        sb.Append(utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        sb.Append(" [").Append(level.ToString()).Append("] ");
        // One entry, one line: line breaks inside a message are written as "\n".
        foreach (var c in message)
        {
            if (c == '\n') sb.Append("\\n");
            else if (c != '\r') sb.Append(c);
        }
        return sb.ToString();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _writer.Dispose();
        }
    }
}
