/*
 * Checks how DesktopPlatform opens web addresses, judges the network and reports the application
 * version. Its constructor takes a function that lists network interfaces, a function that starts
 * a process and an assembly, so the tests can pass in fakes and no browser is opened. WithStarter
 * records each start request for the address tests, while FakeNic plays the interfaces for the
 * network tests. One network test also uses the parameterless constructor, and so reads the real
 * machine.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Reflection;

namespace CartonCafe.Engine.Tests.Storage;

public sealed class DesktopPlatformTests
{
    /// <summary>
    /// Overrides just the type and the status. The other members keep the base class behaviour, so
    /// a network check that starts to read more of them needs more overrides here.
    /// </summary>
    private sealed class FakeNic : NetworkInterface
    {
        private readonly NetworkInterfaceType _type;
        private readonly OperationalStatus? _status;
        public FakeNic(NetworkInterfaceType type, OperationalStatus? status) { _type = type; _status = status; }
        public override NetworkInterfaceType NetworkInterfaceType => _type;
        /// <summary>
        /// A null status makes the read throw, like an interface whose state can't be queried.
        /// </summary>
        public override OperationalStatus OperationalStatus => _status ?? throw new NetworkInformationException();
    }

    /// <summary>
    /// The request is recorded before start runs, so a start function that throws still leaves its
    /// entry in the list. Without a start function each start counts as a success.
    /// </summary>
    private static DesktopPlatform WithStarter(List<ProcessStartInfo> started, Func<ProcessStartInfo, bool>? start = null) =>
        new(() => Array.Empty<NetworkInterface>(), psi => { started.Add(psi); return start?.Invoke(psi) ?? true; }, null);

    [Theory]
    [InlineData("ftp://example.com/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("-http://example.com")]
    [InlineData("--new-window")]
    [InlineData("-")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("example.com")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("http://")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com\n--flag")]
    public void OpenUrl_refuses_anything_but_an_absolute_web_address(string url)
    {
        var started = new List<ProcessStartInfo>();
        // False alone could also mean a failed start; the empty list shows the address was refused
        // before anything was launched.
        Assert.False(WithStarter(started).OpenUrl(url));
        Assert.Empty(started);
    }

    [Theory]
    [InlineData("https://example.com/shop?item=7&ref=game", "https://example.com/shop?item=7&ref=game")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.COM/Path", "https://example.com/Path")]
    public void OpenUrl_hands_the_address_to_the_opener_as_one_argument(string url, string passed)
    {
        // The opener gets the parsed address and not the typed text: scheme and host in lower
        // case, a bare host with a slash added, the path's own case kept.
        var started = new List<ProcessStartInfo>();
        Assert.True(WithStarter(started).OpenUrl(url));

        var psi = Assert.Single(started);
        if (OperatingSystem.IsWindows())
        {
            // On Windows the shell opens the address itself, so it stands in FileName and there is
            // no opener program.
            Assert.True(psi.UseShellExecute);
            Assert.Equal(passed, psi.FileName);
        }
        else
        {
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", psi.FileName);
            Assert.False(psi.UseShellExecute);
            // As a single ArgumentList item the address needs no quoting, and "?" and "&" reach
            // the opener untouched. Arguments has to stay empty, since Process.Start rejects a
            // request that fills both.
            Assert.Equal(new[] { passed }, psi.ArgumentList);
            Assert.Equal("", psi.Arguments);
        }
    }

    [Fact]
    public void OpenUrl_is_false_without_throwing_when_the_opener_is_missing()
    {
        var started = new List<ProcessStartInfo>();
        // Process.Start throws this exception type when the program can't be found.
        var platform = WithStarter(started, _ => throw new Win32Exception(2, "No such file or directory"));
        Assert.False(platform.OpenUrl("https://example.com"));
        // Proves the starter was reached, so the false result comes from the failed start and not
        // from a refused address.
        Assert.Single(started);
    }

    /// <summary>
    /// Loopback is up even on a machine with no network, so it must not count. In the last case the
    /// first interface throws when its status is read, and the check has to go on to the second
    /// one.
    /// </summary>
    public static TheoryData<string, NetworkInterface[], bool> Networks => new()
    {
        { "none", Array.Empty<NetworkInterface>(), false },
        { "loopback only", new NetworkInterface[] { new FakeNic(NetworkInterfaceType.Loopback, OperationalStatus.Up) }, false },
        { "cable unplugged", new NetworkInterface[] { new FakeNic(NetworkInterfaceType.Loopback, OperationalStatus.Up), new FakeNic(NetworkInterfaceType.Ethernet, OperationalStatus.Down) }, false },
        { "wifi up", new NetworkInterface[] { new FakeNic(NetworkInterfaceType.Loopback, OperationalStatus.Up), new FakeNic(NetworkInterfaceType.Wireless80211, OperationalStatus.Up) }, true },
        { "odd one then good one", new NetworkInterface[] { new FakeNic(NetworkInterfaceType.Ethernet, null), new FakeNic(NetworkInterfaceType.Ethernet, OperationalStatus.Up) }, true },
    };

    [Theory]
    [MemberData(nameof(Networks))]
    public void Network_is_reachable_when_a_non_loopback_interface_is_up(string name, NetworkInterface[] nics, bool reachable)
    {
        // The name just labels the case in the test output; the discard marks it as used.
        _ = name;
        Assert.Equal(reachable, new DesktopPlatform(() => nics, _ => true, null).IsNetworkReachable);
    }

    [Fact]
    public void Network_check_never_throws()
    {
        // Here the listing itself fails, before there is an interface to look at, and that counts
        // as not reachable.
        Assert.False(new DesktopPlatform(() => throw new NetworkInformationException(), _ => true, null).IsNetworkReachable);
        // The answer depends on the machine, so the test asks for no more than a call that doesn't
        // throw.
        _ = new DesktopPlatform().IsNetworkReachable;
    }

    [Theory]
    [InlineData("1.2.0", "1.2.0")]
    [InlineData("1.2.3+4f88e75abc", "1.2.3")]
    [InlineData("2.0.0-beta.1+sha.5114f85", "2.0.0-beta.1")]
    [InlineData("+4f88e75", "0.0.0")]
    [InlineData("", "0.0.0")]
    [InlineData(null, "0.0.0")]
    public void AppVersion_is_the_informational_version_without_the_commit(string? informational, string expected)
    {
        // The text is cut at the plus sign, which keeps a pre-release part such as "-beta.1".
        // "+4f88e75" has nothing before the plus, so it falls back to "0.0.0" like empty and null
        // input.
        Assert.Equal(expected, DesktopPlatform.CleanVersion(informational));
    }

    [Fact]
    public void AppVersion_comes_from_the_entry_assembly_attribute()
    {
        var assembly = typeof(DesktopPlatform).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        // The assembly is passed in because the entry assembly of a test run belongs to the test
        // runner. The expected value is worked out from the attribute, so it follows a version
        // change.
        Assert.Equal(informational.Split('+')[0], new DesktopPlatform(null, null, assembly).AppVersion);
        Assert.Equal("0.0.0", DesktopPlatform.VersionOf(null));
    }
}
