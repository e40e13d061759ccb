using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.UIScript;

namespace CartonCafe.Playtest;

/// <summary>The outcome of one seeded play of a level.</summary>
public readonly record struct PlayResult(int Level, int Seed, bool Won, int Drops, int TraysPacked, int Stages, string? Error);

/// <summary>
/// Plays one level headless with the game's own scene: the same rolls, offer row, sorting, blockers and lose check.
/// Each decision is the <see cref="Policy"/>'s, dropped through the input handler's landing path; then frames of a
/// fixed length run until the board is quiet again. No boosters, no revive.
/// </summary>
public static class LevelPlayer
{
    /// <summary>
    /// Game time of one step while waiting for the board to come to rest. Only the presentation (tray flights, cup
    /// moves, the row sliding in) runs between decisions, so large steps skip it quickly.
    /// </summary>
    public const float DefaultStep = 0.25f;

    /// <summary>The step used by <see cref="Play"/>; set it before a sweep starts.</summary>
    public static float StepSeconds { get; set; } = DefaultStep;

    private const int MaxDrops = 400;
    private const float MaxQuietSeconds = 30f;

    /// <summary>Plays level <paramref name="level"/> once with the host seeded by <paramref name="seed"/>.</summary>
    public static PlayResult Play(int level, int seed, string? resourceRoot = null)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("Level_Key", level);
        store.SetInt("First_Time_Key", 0);
        // The bot has seen every booster's unlock presentation: none of them waits for its claim.
        foreach (var key in GameConstant.keyBoosterUnlocks) store.SetInt(key, 1);
        // Nor does a blocker introduction hold its board.
        foreach (var key in GameConstant.keyBlockerIntros) store.SetInt(key, 1);
        using var host = new EngineHost(new HostOptions { Seed = seed, Preferences = store, ResourceRoot = resourceRoot });
        // The bot plays with ads switched off by the developer switch: no ad stands over the board waiting for a close.
        GameAssets.For(host).cheatConfig.isEnableAds = false;
        SceneCatalog.RegisterAll(host);
        host.Scenes.LoadScene(MainGameScene.NAME);
        host.StepFrames(1, StepSeconds);

        var packed = new HashSet<Tray>(ReferenceEqualityComparer.Instance);
        var drops = 0;
        int stages = 0;
        try
        {
            var scene = GameObject.FindObjectOfType<LevelSceneObjects>() ?? throw new InvalidOperationException("the level scene did not load");
            var manager = scene.gameManager;
            if (manager.LoadError is { } loadError) return new PlayResult(level, seed, false, 0, 0, 0, loadError);
            if (!WaitQuiet(host, scene, packed)) return new PlayResult(level, seed, false, 0, 0, manager.Stages.Count, manager.LoadError ?? "the level never came into play");
            stages = manager.Stages.Count;
            var policy = new Policy();
            while (drops < MaxDrops)
            {
                if (manager.State == GameState.WinGame) return new PlayResult(level, seed, true, drops, packed.Count, stages, null);
                if (scene.screen.IsLoseShown || manager.State != GameState.InGame) break;
                var move = policy.Choose(manager);
                if (move is null) break;
                if (!scene.inputHandler.Drop(move.Value.piece, move.Value.cell))
                    return new PlayResult(level, seed, false, drops, packed.Count, stages, $"a drop on cell {move.Value.cell.Key} was refused");
                drops++;
                if (!WaitQuiet(host, scene, packed)) return new PlayResult(level, seed, false, drops, packed.Count, stages, "the board never came to rest");
            }
            var won = manager.State == GameState.WinGame;
            var error = host.FailureCount > 0 ? "a failure in game code" : null;
            return new PlayResult(level, seed, won && error is null, drops, packed.Count, stages, error);
        }
        catch (Exception e)
        {
            return new PlayResult(level, seed, false, drops, packed.Count, stages, e.Message);
        }
    }

    /// <summary>Steps until the level is over or quiet: nothing landing, packing, sorting or sliding into the row.</summary>
    private static bool WaitQuiet(EngineHost host, LevelSceneObjects scene, HashSet<Tray> packed)
    {
        var frames = (int)(MaxQuietSeconds / StepSeconds);
        for (var i = 0; i < frames; i++)
        {
            Track(scene.gameManager, packed);
            if (IsQuiet(scene)) return true;
            host.StepFrames(1, StepSeconds);
        }
        return false;
    }

    private static void Track(GameManager manager, HashSet<Tray> packed)
    {
        foreach (var cell in manager.allBases)
            if (cell.State == BaseState.WaitingForDestroy && cell.tray is { } t && t.IsFull1Color()) packed.Add(t);
    }

    private static bool IsQuiet(LevelSceneObjects scene)
    {
        var manager = scene.gameManager;
        if (manager.State == GameState.WinGame || scene.screen.IsLoseShown) return true;
        if (manager.State != GameState.InGame || manager.TrayOrderer is not { } offer) return false;
        // A landing still under way, or the board held still (the short break between stages).
        if (scene.inputHandler.IsLanding || scene.inputHandler.isInputBlock) return false;
        foreach (var b in manager.allBases)
            if (b.State == BaseState.WaitingForDestroy) return false;
        var any = false;
        foreach (var p in offer.OpenItems())
        {
            any = true;
            if (Vector3.DistanceSquared(p.Transform.Position, p.RestingPosition) > 1e-6f) return false;
        }
        if (!any) return false;
        // A stage whose last objective is on its way to the counter: the next stage (or the win) comes with it.
        if (manager.currentStage < manager.Stages.Count && Array.TrueForAll(manager.Stages[manager.currentStage].stageMissions, m => m.amount <= 0)) return false;
        foreach (var b in manager.allBases)
        {
            if (b.tray is not { } t) continue;
            if (!t.isStatic) return false;
            foreach (var c in t.cups)
                if (!c.IsEmpty && c.moveState == CupMoveState.StartMove) return false;
        }
        return true;
    }
}
