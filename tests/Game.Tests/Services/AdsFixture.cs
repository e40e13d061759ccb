using System.Numerics;
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Play;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Services;

/// <summary>
/// The game's ads on a headless host: the facade, the wrapper and the café's own ad network, as the game makes them,
/// on a clock stepped in frames of 1/64 s (exact in binary, so that 25 s is 25 s to the last bit). The player's
/// hand is the scripted pointer, tapping the ads' buttons where they are drawn.
/// </summary>
internal sealed class AdsRig
{
    public const float Frame = 1f / 64f;

    /// <summary>A key of the right form: 86 letters, digits, '-' and '_'.</summary>
    public static readonly string Key = "test-key_" + new string('a', 40) + new string('Z', 30) + "0123456";

    public const string Banner = "banner-unit", Inter = "inter-unit", Reward = "reward-unit";

    private AdsRig(EngineHost host, LocalAdNetwork network, MaxManager wrapper, ADBridge ads)
    {
        Host = host;
        Network = network;
        Wrapper = wrapper;
        Ads = ads;
    }

    public EngineHost Host { get; }
    public LocalAdNetwork Network { get; }
    public MaxManager Wrapper { get; }
    public ADBridge Ads { get; }
    public ScriptedInput Pointer => (ScriptedInput)Host.InputSource;
    public RemoteConfigData Config { get; } = new();

    /// <summary>Puts the ads on <paramref name="host"/> as the game would, with ads switched on, and makes them the game's facade.</summary>
    public static AdsRig Attach(EngineHost host, string? key = null, int seed = 7, float loadSeconds = 1f)
    {
        host.MakeCurrent();
        var assets = GameAssets.For(host);
        assets.cheatConfig.isEnableAds = true;
        var go = new GameObject("Ads");
        GameObject.DontDestroyOnLoad(go);
        var network = go.AddComponent<LocalAdNetwork>();
        network.random = new Random(seed);
        network.LoadSeconds = loadSeconds;
        var wrapper = go.AddComponent<MaxManager>();
        var config = new GameConfigScriptable();
        config.adsConfig.bannerId.SetID(Banner);
        config.adsConfig.interId.SetID(Inter);
        config.adsConfig.rewardedId.SetID(Reward);
        wrapper.gameConfig = () => config;
        wrapper.network = network;
        wrapper.sdkKey = key ?? Key;
        wrapper.userData = assets.userData;
        var ads = new ADBridge(assets.userData, assets.cheatConfig, wrapper);
        wrapper.bridge = ads;
        var rig = new AdsRig(host, network, wrapper, ads);
        var remote = new RemoteConfigController(rig.Config, null, null);
        ads.configController = () => remote;
        ADBridge.instance = ads;
        return rig;
    }

    public double Now => Host.Time.GameTime;

    public void Step(int frames = 1) => Host.StepFrames(frames, Frame);

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="maxSeconds"/> of game time.</summary>
    public void StepUntil(Func<bool> done, float maxSeconds = 10f, string what = "the condition")
    {
        for (var i = 0; i < maxSeconds / Frame; i++)
        {
            if (done()) return;
            Step();
        }
        if (!done()) throw new TimeoutException($"Waited {maxSeconds} s for {what}");
    }

    /// <summary>Until the network has started and holds a rewarded ad, and an interstitial unless the player has no ads.</summary>
    public void WaitForAds() => StepUntil(() => (Wrapper.IsInterstitialReady || Ads.isRemoveAds) && Wrapper.IsRewardedReady, what: "the ads to load");

    /// <summary>A tap of the pointer on the centre of a UI element.</summary>
    public void Tap(Component target)
    {
        var at = target.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        Pointer.PointerPosition = at;
        Pointer.PrimaryDown = true;
        Step();
        Pointer.PrimaryDown = false;
        Step();
    }

    public HouseAdCard Card => Network.ShowingCard ?? throw new InvalidOperationException("No ad is showing");

    /// <summary>The topmost thing under a screen point.</summary>
    public GameObject? HitAt(Vector2 at) => Host.Ui.Raycast(at)?.GameObject;
}

/// <summary>
/// The ads on a bare headless host (no scene but the empty one), with the player at <paramref name="level"/>; unless
/// told not to wait, the network has started and loaded its ads, otherwise not one frame has run.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public AdsFixture(int level = 5, string? key = null, Action<MemoryPreferenceStore>? store = null, bool waitForAds = true)
    {
        Store = new MemoryPreferenceStore();
        Store.SetInt("Level_Key", level);
        store?.Invoke(Store);
        Host = new EngineHost(new HostOptions { Seed = 1, Preferences = Store });
        Log = new CapturedLog();
        Rig = AdsRig.Attach(Host, key);
        if (!waitForAds) return;
        Rig.Step();
        Rig.WaitForAds();
    }

    public MemoryPreferenceStore Store { get; }
    public EngineHost Host { get; }
    public CapturedLog Log { get; }
    public AdsRig Rig { get; }
    public ADBridge Ads => Rig.Ads;

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
