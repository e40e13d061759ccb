using System.Globalization;
using System.Text;

namespace CartonCafe.Engine;

/// <summary>
/// Writes the log to a file, one line per entry ("2026-01-31T12:00:00.000Z [Warning] text"), flushed as each
/// line is written. When the next line would take the file past <see cref="DefaultRollBytes"/> (a file left that
/// big by an earlier run, or one that filled up in this one), the file becomes "game.1.log" (replacing the older
/// one) and a new file starts with that line.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultRollBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly long _rollBytes;
    private readonly Func<DateTime> _utcNow;
    private StreamWriter _writer;
    private long _length;
    private bool _cannotRoll;
    private bool _disposed;

    /// <summary>Opens (appending) the log file at <paramref name="path"/>, creating its folder.</summary>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or folder may not be written.</exception>
    public FileLogSink(string path, long rollBytes = DefaultRollBytes, Func<DateTime>? utcNow = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _rollBytes = rollBytes;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        _writer = OpenAppending(Path, out _length);
    }

    /// <summary>Lines below this level are not written.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    private static StreamWriter OpenAppending(string path, out long length)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        length = stream.Length;
        return new StreamWriter(stream, Utf8) { AutoFlush = true };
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

    /// <summary>The one older file kept: "game.1.log" beside "game.log".</summary>
    public static string RolledPath(string path) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path)!,
            System.IO.Path.GetFileNameWithoutExtension(path) + ".1" + System.IO.Path.GetExtension(path));

    private static bool MoveToOld(string path)
    {
        try
        {
            File.Move(path, RolledPath(path), overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep appending to the big file rather than lose the log.
            return false;
        }
    }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var line = Format(_utcNow(), level, message);
        lock (_gate)
        {
            if (_disposed) return;
            var bytes = Utf8.GetByteCount(line) + _writer.NewLine.Length;
            // A line that would take the file past its limit starts the next file instead.
            if (_length > 0 && _length + bytes > _rollBytes && !_cannotRoll && !RollNow()) return;
            _writer.WriteLine(line);
            _length += bytes;
        }
    }

    /// <summary>
    /// The file is full: it becomes the old file and a new one is opened. False when no file can be opened any more;
    /// the sink then writes nothing rather than fail on every line.
    /// </summary>
    private bool RollNow()
    {
        _writer.Dispose();
        // Keep growing a file that cannot be moved (held by another program on Windows) rather than lose lines.
        _cannotRoll = !MoveToOld(Path);
        try
        {
            _writer = OpenAppending(Path, out _length);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _disposed = true;
            return false;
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
