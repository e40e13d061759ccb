using CartonCafe.Engine;

namespace Parvane.Tamberly.Scripts;

/// <summary>
/// Log lines that stand out: every message carries the "RedFlag:" marker. Our log is plain text, so
/// the marker is plain too (no colour or size markup).
/// </summary>
public static class HandsomeLog
{
    public const string MARKER = "RedFlag:";

    public static void Error(object? msg) => Log.Error(Format(msg, null));

    public static void Warn(object? msg) => Log.Warning(Format(msg, null));

    public static void Print(object? msg) => Log.Info(Format(msg, null));

    /// <summary>A message about <paramref name="context"/> (an object, a component): its name follows the message.</summary>
    public static void Print(object? msg, object? context) => Log.Info(Format(msg, context));

    private static string Format(object? msg, object? context)
    {
        var line = MARKER + " " + (msg?.ToString() ?? "null");
        return context is null ? line : line + " (" + context + ")";
    }
}
