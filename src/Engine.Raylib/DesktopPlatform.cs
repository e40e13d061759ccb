/*
 * Answers the engine's questions about the desktop through .NET's own services. The version is
 * settled once in the constructor, while the network state is asked anew at each read. Failures
 * foreseen here come back as false instead of an exception, and OpenUrl also logs the reason.
 */
using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Reflection;

namespace CartonCafe.Engine.RaylibBackend;

/// <summary>The desktop's services: the system browser, the network state, the app's version.</summary>
public sealed class DesktopPlatform : IPlatformServices
{
    public DesktopPlatform(string? appVersion = null) =>
        AppVersion = appVersion ?? VersionOf(Assembly.GetEntryAssembly());

    public bool IsNetworkReachable
    {
        get
        {
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return false; }
        }
    }

    public string AppVersion { get; }

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Not opening '{url}': only http and https pages are opened");
            return false;
        }
        try
        {
            using var p = Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true });
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    private static string VersionOf(Assembly? assembly)
    {
        var v = assembly?.GetName().Version;
        return v is null ? "0.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
    }
}
