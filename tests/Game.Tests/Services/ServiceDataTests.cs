/*
 * Checks the saved player flags and the remote configuration values with an engine host whose
 * preferences live in memory. The constructor hands the store to the host, and the static
 * ServiceData properties then read and write that same store, so a test can act on one side and
 * look at the other. The remote configuration test waits for the controller's background check,
 * steps the host and then compares the values. xUnit builds a new instance for every case, so no
 * flag carries over from one case to the next.
 */
using CartonCafe.Engine;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Services;

public sealed class ServiceDataTests : IDisposable
{
    private readonly MemoryPreferenceStore _store = new();
    private readonly EngineHost _host;

    public ServiceDataTests() => _host = new EngineHost(new HostOptions { Seed = 1, Preferences = _store });

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void The_remove_ads_flag_is_on_only_while_keyNoAd_holds_1(int? stored, bool noAds)
    {
        // Null leaves the key unwritten, so that row checks the default of a fresh store.
        if (stored is { } v) _store.SetInt("keyNoAd", v);
        Assert.Equal(noAds, ServiceData.noAds);

        // Every read goes to the store.
        _store.SetInt("keyNoAd", noAds ? 0 : 1);
        // With 2 stored, noAds is false, so 1 is written and the property must turn true; a value
        // cached at the first read would fail here.
        Assert.Equal(!noAds, ServiceData.noAds);
    }

    [Theory]
    [InlineData("keyStarterPack")]
    [InlineData("keyPlayedGame")]
    [InlineData("keyAcceptedGDPR")]
    [InlineData("keyNoAd")]
    public void Each_flag_is_stored_as_1_or_0_under_its_key(string key)
    {
        // The discard arm serves keyNoAd; a new key without an arm of its own would set noAds and
        // fail at the store check below.
        Action<bool> set = key switch
        {
            "keyStarterPack" => v => ServiceData.boughtStarterPack = v,
            "keyPlayedGame" => v => ServiceData.playedGame = v,
            "keyAcceptedGDPR" => v => ServiceData.acceptedGDPR = v,
            _ => v => ServiceData.noAds = v,
        };
        Func<bool> get = key switch
        {
            "keyStarterPack" => () => ServiceData.boughtStarterPack,
            "keyPlayedGame" => () => ServiceData.playedGame,
            "keyAcceptedGDPR" => () => ServiceData.acceptedGDPR,
            _ => () => ServiceData.noAds,
        };
        Assert.False(get());
        set(true);
        Assert.Equal(1, _store.GetInt(key));
        Assert.True(get());
        set(false);
        // The fallback of -1 tells a stored 0 from a missing key, which would come back as -1.
        Assert.Equal(0, _store.GetInt(key, -1));
        Assert.False(get());
    }

    // The start-up's check runs in the background and ends on the main thread.
    private void Settle(RemoteConfigController config)
    {
        // Wait returns false when the time runs out, so a check that hangs fails the test instead
        // of blocking the run.
        Assert.True(config.BackgroundWork.Wait(TimeSpan.FromSeconds(30)));
        _host.StepFrames(2);
    }

    [Fact]
    public void The_remote_values_are_the_asset_defaults_until_a_service_changes_them()
    {
        var data = new RemoteConfigData();
        var inits = 0;
        // No analytics event store in this game: the service is not available, so no fetch is made.
        var config = new RemoteConfigController(data, _ => throw new InvalidOperationException("no fetch is made"), () => inits++);
        Settle(config);

        Assert.Equal((25, 25, 5, false, 9, 5),
            (config.GetSecondInterCapping(), config.GetSecondInterRewardCapping(), config.InterStartLevel,
             config.IsForceInternet, config.ForceInternetStartLevel, config.ShowInterMiddleStartLevel));
        // The callback has run once although no fetch was made and isInitialized stays false.
        Assert.Equal(1, inits);
        Assert.False(config.isInitialized);

        // Readers take the record's field at each read.
        data.showInterMidleStartLevel = 7;
        Assert.Equal(7, config.ShowInterMiddleStartLevel);
    }
}
