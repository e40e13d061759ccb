/*
 * Checks when a missing network blocks play and when the lobby shows its overlay for it. Each test
 * writes the rule into the remote configuration record and the player's level, sets the platform's
 * network flag, loads a scene and steps simulated time past the checker's one-second interval. The
 * two scenes are registered in the constructor, and only the lobby creates an overlay. Time moves
 * only through the host's steps, so the waits are simulated rather than real.
 */
using CartonCafe.Engine;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Services;

/// <summary>The connection rule, the one-second check and the lobby's no-internet overlay, with the network switched in the platform.</summary>
public sealed class NetworkCheckingTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Kept in a field because the tests switch IsNetworkReachable on it while the host is running.
    /// </summary>
    private readonly HeadlessPlatform _platform = new();
    private readonly EngineHost _host;

    public NetworkCheckingTests()
    {
        _host = new EngineHost(new HostOptions { Seed = 1, Preferences = new MemoryPreferenceStore(), Platform = _platform });
        // A lobby that places the overlay, and a level scene that has none.
        _host.Scenes.Register(ScenesManager.LOBBY_SCENE, _ => NoInternetOverlay.Create());
        _host.Scenes.Register(ScenesManager.GAME_PLAY_SCENE, _ => { });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Changes the live record and the player's level directly, with no fetch. It can be called
    /// before the checker exists, since the checker's result depends on the values found at its
    /// next check.
    /// </summary>
    private void Rule(bool enable, int startLevel, int level)
    {
        var remote = GameServiceController.instance.configController.remoteConfigData;
        remote.connectionEnable = enable;
        remote.connectionEnableStartLevel = startLevel;
        GameAssets.For(_host).userData.level.Value = level;
    }

    private NetworkChecking StartIn(string scene)
    {
        // The checker is obtained before the scene loads, so it is already there when the overlay
        // is created. The single frame afterwards is far too short to reach a check.
        var checker = NetworkChecking.Instance;
        _host.Scenes.LoadScene(scene);
        _host.StepFrames(1, Frame);
        return checker;
    }

    /// <summary>
    /// A missing overlay counts as not shown, which is the case in the level scene.
    /// </summary>
    private static bool Shown(NetworkChecking c) => c.Overlay is { } o && o.GameObject.ActiveSelf && o.IsShown;

    public static TheoryData<bool, int, bool, string, bool> Cases => new()
    {
        // enable, level, online, scene, overlay shown
        { true, 9, false, ScenesManager.LOBBY_SCENE, false },
        { true, 10, false, ScenesManager.LOBBY_SCENE, true },
        { true, 10, true, ScenesManager.LOBBY_SCENE, false },
        { true, 9, true, ScenesManager.LOBBY_SCENE, false },
        { false, 10, false, ScenesManager.LOBBY_SCENE, false },
        { false, 80, false, ScenesManager.LOBBY_SCENE, false },
        { true, 10, false, ScenesManager.GAME_PLAY_SCENE, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_overlay_follows_the_rule_within_a_second_and_only_in_the_lobby(bool enable, int level, bool online, string scene, bool shown)
    {
        // The start level is 9 in every case, so levels 9 and 10 lie on either side of the limit:
        // 9 is still free and 10 needs a connection.
        Rule(enable, 9, level);
        _platform.IsNetworkReachable = online;
        var checker = StartIn(scene);
        Assert.False(Shown(checker));
        // 63 frames of 1/60 s, just past the first check at one second.
        _host.StepSeconds(1.05f, Frame);
        Assert.Equal(shown, Shown(checker));
        // The block doesn't depend on the scene: in the last case, level 10 offline in the level
        // scene, play is blocked although no overlay is shown.
        Assert.Equal(enable && level > 9 && !online, NetworkChecking.IsPlayBlocked(level));
        if (scene == ScenesManager.LOBBY_SCENE && !shown)
            Assert.False(checker.Overlay!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_overlay_fades_in_blinks_and_goes_within_a_second_of_the_network_coming_back()
    {
        Rule(true, 9, 10);
        _platform.IsNetworkReachable = false;
        var checker = StartIn(ScenesManager.LOBBY_SCENE);
        _host.StepSeconds(1.05f, Frame);
        var overlay = checker.Overlay!;
        // The overlay came up at the check a few frames ago, so its fade is still under way; 0.3 s
        // later it must be complete.
        Assert.True(overlay.canvasGroup.Alpha < 1f);
        _host.StepSeconds(0.3f, Frame);
        Assert.Equal(1f, overlay.canvasGroup.Alpha);

        // The icon goes clear and comes back, over and over, without starting again at each check.
        var alphas = new List<float>();
        // 240 frames are four seconds and span several checks, so a blink restarted by a check
        // would appear as a jump in the list.
        for (var i = 0; i < 240; i++)
        {
            _host.StepFrames(1, Frame);
            alphas.Add(overlay.wifiImg.Color.A);
        }
        Assert.True(alphas.Min() < 0.1f, $"lowest {alphas.Min()}");
        // The first 100 frames are skipped so that the icon's opaque start can't satisfy the
        // check; it has to come back after going clear.
        Assert.True(alphas.Skip(100).Max() > 0.9f, $"highest {alphas.Max()}");
        // Pairs each frame with the next and takes the largest change in alpha.
        var jumps = alphas.Zip(alphas.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
        Assert.True(jumps < 0.1f, $"the blink jumped by {jumps}");

        _platform.IsNetworkReachable = true;
        // Up to one second until the next check notices the network, and the rest for the fade
        // out.
        _host.StepSeconds(1.35f, Frame);
        Assert.False(overlay.GameObject.ActiveSelf);
        Assert.Equal(0f, overlay.canvasGroup.Alpha);
        Assert.False(NetworkChecking.IsPlayBlocked(10));
    }

    [Fact]
    public void A_level_crossing_the_start_level_brings_the_overlay_at_the_next_check()
    {
        Rule(true, 9, 9);
        _platform.IsNetworkReachable = false;
        var checker = StartIn(ScenesManager.LOBBY_SCENE);
        // Passes two checks at level 9, which is not above the start level, before the level is
        // raised.
        _host.StepSeconds(2.05f, Frame);
        Assert.False(Shown(checker));
        GameAssets.For(_host).userData.level.Value = 10;
        _host.StepSeconds(1f, Frame);
        Assert.True(Shown(checker));
    }

    [Fact]
    public void A_lobby_loaded_again_brings_a_new_overlay_that_the_checker_takes_over()
    {
        Rule(true, 9, 12);
        _platform.IsNetworkReachable = false;
        var checker = StartIn(ScenesManager.LOBBY_SCENE);
        var first = checker.Overlay;
        _host.Scenes.LoadScene(ScenesManager.GAME_PLAY_SCENE);
        _host.StepSeconds(1.1f, Frame);
        // The level scene has no overlay, and the checker must not hold on to the one that left
        // with the lobby.
        Assert.Null(checker.Overlay);
        _host.Scenes.LoadScene(ScenesManager.LOBBY_SCENE);
        _host.StepSeconds(1.1f, Frame);
        Assert.NotSame(first, checker.Overlay);
        Assert.True(Shown(checker));
        Assert.Equal(0, _host.FailureCount);
    }

    /// <summary>
    /// The comparison is strict: start 9 leaves level 9 free and requires a connection at 10, while
    /// start 0 already requires one at level 1. When the rule is disabled the levels don't matter.
    /// </summary>
    [Theory]
    [InlineData(true, 9, 9, false)]
    [InlineData(true, 9, 10, true)]
    [InlineData(false, 9, 10, false)]
    [InlineData(true, 0, 1, true)]
    [InlineData(true, 20, 20, false)]
    public void A_connection_is_required_above_the_start_level_when_enabled(bool enable, int start, int level, bool required) =>
        Assert.Equal(required, NetworkChecking.IsConnectionRequired(enable, start, level));
}
