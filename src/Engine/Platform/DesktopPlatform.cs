using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Reflection;

namespace CartonCafe.Engine;

/// <summary>The operating system's services on Linux, macOS and Windows.</summary>
public sealed class DesktopPlatform : IPlatformServices
{
    private readonly Func<IEnumerable<NetworkInterface>> _interfaces;
    private readonly Func<ProcessStartInfo, bool> _start;

    public DesktopPlatform() : this(null, null, null) { }

    /// <summary>Tests hand in the network interfaces, the process starter and the entry assembly.</summary>
    internal DesktopPlatform(Func<IEnumerable<NetworkInterface>>? interfaces, Func<ProcessStartInfo, bool>? start, Assembly? entry)
    {
        _interfaces = interfaces ?? NetworkInterface.GetAllNetworkInterfaces;
        _start = start ?? StartProcess;
        AppVersion = VersionOf(entry ?? Assembly.GetEntryAssembly());
    }

    /// <summary>Whether any network interface other than loopback is up. Never throws.</summary>
    public bool IsNetworkReachable
    {
        get
        {
            try
            {
                foreach (var nic in _interfaces())
                {
                    try
                    {
                        if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback) continue;
                        if (nic.OperationalStatus == OperationalStatus.Up) return true;
                    }
                    catch (Exception) { /* one odd interface says nothing about the others */ }
                }
            }
            catch (Exception) { /* no answer from the system: treat as offline */ }
            return false;
        }
    }

    /// <summary>The entry assembly's informational version without any "+commit" part, else "0.0.0".</summary>
    public string AppVersion { get; }

    /// <summary>Opens an absolute http or https URL with the system's opener; anything else is refused (logged, false).</summary>
    public bool OpenUrl(string url)
    {
        if (!IsSafeWebUrl(url, out var uri))
        {
            Log.Warning($"Refused to open \"{url}\": only absolute http and https addresses are opened");
            return false;
        }
        var text = uri.AbsoluteUri;
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows())
        {
            psi = new ProcessStartInfo { FileName = text, UseShellExecute = true };
        }
        else
        {
            psi = new ProcessStartInfo { FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open", UseShellExecute = false };
            psi.ArgumentList.Add(text);
        }
        try
        {
            if (_start(psi)) return true;
            Log.Warning($"Could not open {text}: {psi.FileName} did not start");
        }
        catch (Exception ex)
        {
            Log.Warning($"Could not open {text} with {psi.FileName}: {ex.Message}");
        }
        return false;
    }

    /// <summary>
    /// An absolute http/https URL with a host, written as a plain URL: no leading "-" (it would read as an
    /// option to the opener), no spaces or control characters.
    /// </summary>
    internal static bool IsSafeWebUrl(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrEmpty(url) || url.Length > 8192 || url[0] == '-') return false;
        foreach (var c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    internal static string VersionOf(Assembly? assembly)
    {
        string? v;
        try
        {
            v = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        }
        catch (Exception)
        {
            v = null;
        }
        return CleanVersion(v);
    }

    internal static string CleanVersion(string? informational)
    {
        if (informational is null) return "0.0.0";
        var plus = informational.IndexOf('+');
        var v = (plus >= 0 ? informational[..plus] : informational).Trim();
        return v.Length == 0 ? "0.0.0" : v;
    }

    private static bool StartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        // Shell execute may hand the URL to a running browser and start no process of its own.
        return p is not null || psi.UseShellExecute;
    }
}
