using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;

namespace Main.Scripts.UIScript;

/// <summary>
/// A shower of coins into a counter: coins appear one after the other around <see cref="start"/>, drop,
/// and fly to <see cref="end"/>, which jumps at each arrival while its number counts up. Touches are
/// held off by <see cref="transparentBlock"/> until it is over.
/// </summary>
public class CoinSpawnerUI : Component
{
    public int coinAmount = 7;
    public float minX = -50f;
    public float maxX = 50f;
    public float minY = -50f;
    public float maxY = 50f;

    /// <summary>Makes one coin (a <see cref="CoinMove"/> at its root).</summary>
    public Template? coinPrefab;

    public RectTransform? start;
    public RectTransform? end;
    public Text? endTxt;

    /// <summary>The sparkle over the counter while coins arrive.</summary>
    public GameObject? fx;

    /// <summary>An overlay that stops touches during the show.</summary>
    public GameObject? transparentBlock;

    public List<CoinMove> coins = new();

    public float delayMove = 0.4f;
    public float delaySpawn = 0.2f;
    public float duration1 = 0.1f;
    public float duration2 = 0.5f;

    /// <summary>The numbers the counter runs between while the coins land.</summary>
    public const int COUNT_FROM = 600;
    public const int COUNT_TO = 650;

    private RectTransform? Space => GetComponent<RectTransform>();

    /// <summary>Runs the show; the task ends when the last coin has been made.</summary>
    public async Task Show()
    {
        transparentBlock?.SetActive(true);
        SetTween().Forget("coin counter");
        if (coinPrefab is null || start is null || end is null || Space is not { } space)
        {
            Log.Warning("RedFlag coin spawner is missing its coin, start or end");
            return;
        }
        var random = Host.Random;
        for (var i = 0; i < coinAmount; i++)
        {
            if (i > 0) await Tasks.Delay(delaySpawn, this);
            var from = UiPositions.CanvasPosition(start, space);
            var to = UiPositions.CanvasPosition(end, space);
            var coin = coinPrefab.Instantiate<CoinMove>(Transform);
            if (coin.myTransform is { } rt)
                UiPositions.Place(rt, from + new Vector3(Range(random, minX, maxX), Range(random, minY, maxY), 0f));
            coin.Move(delayMove, to, duration1, duration2, React);
            coins.Add(coin);
        }
    }

    /// <summary>A coin arrived: the sparkle shows and the counter jumps.</summary>
    public void React()
    {
        if (fx is { ActiveSelf: false }) fx.SetActive(true);
        if (end is null) return;
        // The jump of the coin before settles first, so jumps never pile up into a bigger counter.
        Tweens.Kill(end.Transform, complete: true);
        end.Transform.TweenPunchScale(new Vector3(1.1f, 1.1f, 0f), 0.2f, 10, 1f);
    }

    /// <summary>Counts the number up while the coins land, then lifts the sparkle and the block.</summary>
    public async Task SetTween()
    {
        await Tasks.Delay(delayMove + duration1 + duration2, this);
        var countTime = delaySpawn + delayMove + duration1 + duration2;
        endTxt?.TweenCount(COUNT_FROM, COUNT_TO, countTime);
        await Tasks.Delay(countTime + 0.2f, this);
        fx?.SetActive(false);
        transparentBlock?.SetActive(false);
    }

    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
