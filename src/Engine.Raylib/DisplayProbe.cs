using System.Runtime.InteropServices;

namespace CartonCafe.Engine.RaylibBackend;

/// <summary>
/// Makes sure the X server takes a connection before raylib tries: raylib's window set-up does not
/// survive a display that cannot be opened. A busy X server can turn a connection away for a moment,
/// so the probe tries a few times, and holds its connection until the window is up.
/// </summary>
internal sealed unsafe class DisplayProbe : IDisposable
{
    private const int Attempts = 12;
    private IntPtr _library;
    private IntPtr _connection;
    private delegate* unmanaged[Cdecl]<IntPtr, int> _close;

    private DisplayProbe() { }

    /// <summary>A probe holding a connection (or nothing to hold off Linux), or null with the reason in <paramref name="why"/>.</summary>
    public static DisplayProbe? Open(out string? why)
    {
        why = null;
        var probe = new DisplayProbe();
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return probe;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) { why = "no display (DISPLAY is not set)"; return null; }
        if (!NativeLibrary.TryLoad("libX11.so.6", out probe._library)) { why = "the X11 client library (libX11.so.6) is missing"; return null; }
        if (!NativeLibrary.TryGetExport(probe._library, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(probe._library, "XCloseDisplay", out var close))
        {
            probe.Dispose();
            why = "the X11 client library is unusable";
            return null;
        }
        probe._close = (delegate* unmanaged[Cdecl]<IntPtr, int>)close;
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            probe._connection = ((delegate* unmanaged[Cdecl]<byte*, IntPtr>)open)(null);
            if (probe._connection != IntPtr.Zero) return probe;
            Thread.Sleep(25 * (attempt + 1));
        }
        probe.Dispose();
        why = $"the display '{display}' cannot be opened";
        return null;
    }

    public void Dispose()
    {
        if (_connection != IntPtr.Zero) _close(_connection);
        _connection = IntPtr.Zero;
        if (_library != IntPtr.Zero) NativeLibrary.Free(_library);
        _library = IntPtr.Zero;
    }
}
