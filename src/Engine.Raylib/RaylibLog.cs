using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace CartonCafe.Engine.RaylibBackend;

/// <summary>Keeps raylib's own log quiet (warnings and errors only) and sends what is left to the game's log.</summary>
internal static unsafe class RaylibLog
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            var ours = level >= (int)TraceLogLevel.Error ? LogLevel.Error
                : level >= (int)TraceLogLevel.Warning ? LogLevel.Warning
                : LogLevel.Debug;
            Log.Write(ours, "raylib: " + message);
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }
}
