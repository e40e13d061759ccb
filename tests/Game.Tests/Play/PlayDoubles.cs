using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Play;

/// <summary>How the scripted ad facade answers a rewarded ad.</summary>
public enum AdAnswer
{
    /// <summary>The ad plays and pays at once.</summary>
    Pay,

    /// <summary>No ad is ready: a careful reward is answered with its hidden action only.</summary>
    NotReady,

    /// <summary>The ad is closed without paying: the hidden action only.</summary>
    Decline,

    /// <summary>The callbacks are kept for the test to fire.</summary>
    Hold,
}

/// <summary>An ad facade whose rewarded ads answer as the test says, and which writes down every request.</summary>
internal sealed class ScriptedAds : ADBridge
{
    public AdAnswer Answer { get; set; } = AdAnswer.Pay;
    public List<string> Requests { get; } = new();
    public Action? HeldReward { get; private set; }
    public Action? HeldHidden { get; private set; }

    /// <summary>Interstitials are skipped, as with ads off: the close action runs at once.</summary>
    public override void ShowInterstitial(string placement, Action? onClose, bool isCheckTime)
    {
        Requests.Add("interstitial " + placement);
        onClose?.Invoke();
    }

    public override void ShowRewarded(string placement, Action? onCompleted, Action? onFailed)
    {
        Requests.Add("rewarded " + placement);
        switch (Answer)
        {
            case AdAnswer.Pay: onCompleted?.Invoke(); break;
            case AdAnswer.Decline: onFailed?.Invoke(); break;
            case AdAnswer.Hold: HeldReward = onCompleted; HeldHidden = onFailed; break;
        }
    }

    public override void ShowCarefulReward(string placement, Action? onCompleted, Action? onHidden)
    {
        Requests.Add("careful " + placement);
        switch (Answer)
        {
            case AdAnswer.Pay: onCompleted?.Invoke(); break;
            case AdAnswer.NotReady:
            case AdAnswer.Decline: onHidden?.Invoke(); break;
            case AdAnswer.Hold: HeldReward = onCompleted; HeldHidden = onHidden; break;
        }
    }
}

/// <summary>A blocker that opens for nothing and writes its hits and its removal into a log.</summary>
internal sealed class LoggingBlocker : Component, IBlocker
{
    public List<string> log = new();
    public Base? cell;
    public BlockerType Type { get; set; }
    public void SetBase(Base b) => cell = b;
    public void ProcessOpening() => log.Add($"hit {cell?.Key}");

    public void Destroy()
    {
        log.Add($"destroy {cell?.Key}");
        cell?.ClearBlocker();
        GameObject.Destroy(GameObject);
    }
}

/// <summary>Logging blockers of every kind.</summary>
internal sealed class TestBlockerSpawner(List<string> log) : IBlockerSpawner
{
    public IBlocker? SpawnABlocker(BlockerType t, Transform parent, System.Numerics.Vector3 spawnPos)
    {
        if (t is <= BlockerType.None or > BlockerType.AdTile) return null;
        var go = new GameObject("Blocker " + t, parent);
        go.Transform.Position = spawnPos;
        var b = go.AddComponent<LoggingBlocker>();
        b.Type = t;
        b.log = log;
        return b;
    }
}

/// <summary>Grass that writes into the log when it scores, and scores like the real one.</summary>
internal sealed class LoggingGrass : Component, IGrass
{
    public List<string> log = new();
    public ILevelController? controller;
    public void Initialize(ILevelController gManager) => controller = gManager;
    public void Shake() => log.Add("shake");

    public void ScorePointThenDestroy()
    {
        log.Add("grass");
        controller?.ScorePoint((int)GameObjective.Grass, Transform.Position);
        Destroy(GameObject);
    }

    public static Template TemplateWith(List<string> log) => new("Grass", go => go.AddComponent<LoggingGrass>().log = log);
}
