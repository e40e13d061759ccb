using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;
using Main.Scripts.Utils;

namespace Main.Scripts.Manager;

/// <summary>
/// The end of a won level: the "Level Complete!" banner, confetti popping from cells of the board, then every tray
/// still on the board is cleared and leaves a spinning coin where it stood. With coins on the board the collect
/// prompt shows and waits for the player's tap; without, the win follows 2.8 s after the start.
/// </summary>
public class StageVisualHandler : Component
{
    public UserDataSO? userData;
    public UIGamePlay? uiGamePlay;
    public UIGameStage? uiGameStage;
    public MapGenerator? mapGenerator;

    /// <summary>Every tray on the board lives under this.</summary>
    public Transform? trayContainer;

    public Template confettiPrefab = ConfettiTemplate;
    public Template coinPrefab = Coin.MakeTemplate(0.75f);

    /// <summary>The point the coins fly to when collected.</summary>
    public Transform? coinCollector;

    public readonly List<Coin> coins = new();
    public bool hasCoinToCollect;

    /// <summary>The end sequence's waits: after the banner, after the confetti, after the board is cleared, and before the win without coins.</summary>
    public const float BANNER_WAIT = 0.3f;
    public const float CONFETTI_WAIT = 0.5f;
    public const float CLEAR_WAIT = 1.5f;
    public const float NO_COIN_WAIT = 0.5f;

    /// <summary>Confetti pops on this many cells, 50 ms apart.</summary>
    public const int CONFETTI_COUNT = 8;
    public const float CONFETTI_STAGGER = 0.05f;

    /// <summary>The cell keys the confetti may pop from.</summary>
    public const int CONFETTI_KEYS = 23;

    /// <summary>Seconds a collected coin takes to reach the collector.</summary>
    public const float COIN_FLIGHT = 0.3f;

    /// <summary>Height of the collector over the world's floor: a little above the table's top.</summary>
    public const float COLLECTOR_HEIGHT = 2.6f;

    /// <summary>The win: banner, confetti, the board cleared into coins, then the collect prompt or the win.</summary>
    public void ShowEnd(bool showEnd) => ShowEndAsync(showEnd).Forget("end of level");

    private async Task ShowEndAsync(bool showEnd)
    {
        Log.Info("The level's end sequence starts");
        uiGamePlay?.PlayClearLevelAnimation();
        await Tasks.Delay(BANNER_WAIT, this);
        ShowConfetti(CONFETTI_COUNT);
        await Tasks.Delay(CONFETTI_WAIT, this);
        if (showEnd && trayContainer is not null && trayContainer.GameObject.Exists()) Destroy(trayContainer.GameObject);
        await Tasks.Delay(CLEAR_WAIT, this);
        if (hasCoinToCollect)
        {
            uiGamePlay?.ShowCollect();
            return;
        }
        await Tasks.Delay(NO_COIN_WAIT, this);
        UIGamePlay.TempGold = 0;
        if (showEnd) uiGamePlay?.ShowWin();
    }

    /// <summary>Confetti on <paramref name="number"/> cells drawn from a shuffle of the cell keys, 50 ms apart.</summary>
    public void ShowConfetti(int number)
    {
        var keys = ShuffledKeys(Host.Random);
        for (var i = 0; i < number && i < keys.Length; i++)
        {
            var key = keys[i];
            Invoke(CONFETTI_STAGGER * i, () => SpawnConfetti(key));
        }
    }

    /// <summary>The cell keys 0..22 in a Fisher-Yates shuffle.</summary>
    public static int[] ShuffledKeys(Random random)
    {
        var keys = Enumerable.Range(0, CONFETTI_KEYS).ToArray();
        for (var i = keys.Length - 1; i > 0; i--)
        {
            var j = random.Next(0, i + 1);
            (keys[i], keys[j]) = (keys[j], keys[i]);
        }
        return keys;
    }

    private void SpawnConfetti(int key)
    {
        if (mapGenerator is null) return;
        var at = mapGenerator.GetBasePosition(key / GameConstant.BOARD_COLUMNS, key % GameConstant.BOARD_COLUMNS);
        confettiPrefab.Instantiate(at, ConfettiRotation, null);
    }

    /// <summary>A coin where a tray stood, spinning until it is collected.</summary>
    public void SpawnCoin(Vector3 position)
    {
        var coin = coinPrefab.Instantiate<Coin>(position + new Vector3(0f, 0.5f, 0f), Quaternion.Identity, null);
        coin.Init(CoinCollector());
        coin.Transform.LocalScale = Vector3.Zero;
        coin.Transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).SetLink(coin.GameObject);
        coins.Add(coin);
        hasCoinToCollect = true;
    }

    /// <summary>Every coin flies to the collector and goes; the number of coins becomes the coins collected from the board.</summary>
    public int CollectCoin()
    {
        AudioManager.Instance.PlaySoundFX(SoundFX.IntroBooster, false);
        var n = coins.Count;
        foreach (var coin in coins)
            if (coin.Exists())
            {
                coin.CollectCoin(COIN_FLIGHT);
                coin.Transform.TweenScale(0.4f, COIN_FLIGHT).SetEase(Ease.InQuad).SetLink(coin.GameObject);
            }
        coins.Clear();
        hasCoinToCollect = false;
        UIGamePlay.TempGold = n;
        Log.Info($"{n} coins collected from the board");
        return n;
    }

    /// <summary>
    /// The collector: a point in the world under the collect prompt, between the camera and the table, made the first
    /// time a coin needs it.
    /// </summary>
    private Transform CoinCollector()
    {
        if (coinCollector is not null && coinCollector.GameObject.Exists()) return coinCollector;
        var go = new GameObject("Coin Collector");
        go.Transform.SetParent(Transform);
        var cam = Camera.Main;
        if (cam is not null && uiGamePlay?.coinCollectBtn is { } btn)
        {
            var screen = btn.RectTransform.ScreenRect.Center;
            var ray = cam.ScreenPointToRay(screen);
            // On a plane a little above the table, so the coins keep their size on the way.
            var t = MathF.Abs(ray.Direction.Y) > 1e-4f ? (COLLECTOR_HEIGHT - ray.Origin.Y) / ray.Direction.Y : -1f;
            go.Transform.Position = ray.GetPoint(t > 0f ? t : 12f);
        }
        coinCollector = go.Transform;
        return coinCollector;
    }

    private static readonly Quaternion ConfettiRotation = MathX.Euler(-90f, 0f, 0f);

    /// <summary>A pop of paper confetti from a cell, up over the board; it removes itself after 5 s.</summary>
    public static readonly Template ConfettiTemplate = new("Cell Confetti", go =>
    {
        go.AddComponent<SelfDestructiveEntity>();
        var e = ParticlePresets.Confetti(go.AddComponent<ParticleEmitter>(), Celebration.Paper, 1.1f);
        e.Unlit = true;
        // Up in the world once the pop is turned −90° about x.
        e.Direction = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(ConfettiRotation));
        e.Spread = 28f;
        e.StartSpeedMin = 6f;
        e.StartSpeedMax = 10f;
        e.MaxParticles = 60;
        go.AddComponent<BurstOnStart>().count = 45;
    });
}

/// <summary>Fires its object's particle emitter once, on its first frame.</summary>
public sealed class BurstOnStart : Component
{
    public int count = 30;

    protected override void Start() => GetComponent<ParticleEmitter>()?.Burst(count);
}
