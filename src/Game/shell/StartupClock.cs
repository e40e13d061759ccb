using System.Diagnostics;
using CartonCafe.Engine;

namespace Main.Scripts.Shell;

/// <summary>Time since the process started, and the start-up's steps written to the debug log with it.</summary>
public static class StartupClock
{
    private static DateTime? _processStart;

    /// <summary>Milliseconds since the process was started (by the system's clock of the process's start).</summary>
    public static long MillisecondsSinceStart()
    {
        if (_processStart is null)
        {
            using var self = Process.GetCurrentProcess();
            _processStart = self.StartTime;
        }
        return (long)(DateTime.Now - _processStart.Value).TotalMilliseconds;
    }

    /// <summary>Writes down (at debug level) that a step of the start-up is done.</summary>
    public static void Mark(string step) => Log.Debug($"Start-up: {step} {MillisecondsSinceStart()} ms after start");
}
