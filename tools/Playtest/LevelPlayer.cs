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
/// Each decision tries every offered piece on every cell where it fits and drops the best through the input
/// handler's landing path; then frames of a fixed length run until the board is quiet again. No boosters, no revive.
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
        using var host = new EngineHost(new HostOptions { Seed = seed, Preferences = store, ResourceRoot = resourceRoot });
        GameAssets.For(host);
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
            while (drops < MaxDrops)
            {
                if (manager.State == GameState.WinGame) return new PlayResult(level, seed, true, drops, packed.Count, stages, null);
                if (scene.screen.IsLoseShown || manager.State != GameState.InGame) break;
                var move = BestMove(manager);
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
        foreach (var b in manager.allBases)
        {
            if (b.tray is not { } t) continue;
            if (!t.isStatic) return false;
            foreach (var c in t.cups)
                if (!c.IsEmpty && c.moveState == CupMoveState.StartMove) return false;
        }
        return true;
    }

    /// <summary>The best (piece, cell) of the row now, or null when nothing fits.</summary>
    internal static (GrabItem piece, Base cell)? BestMove(GameManager manager)
    {
        var offer = manager.TrayOrderer!;
        var stage = manager.currentStage < manager.Stages.Count ? manager.Stages[manager.currentStage] : null;
        (GrabItem piece, Base cell, int score)? best = null;
        for (var place = 0; place < offer.queueItems.Length; place++)
        {
            if (offer.checkSpawns[place] || offer.queueItems[place] is not { } piece || !piece.Exists()) continue;
            foreach (var cell in manager.allBases)
            {
                if (!manager.GetDestinationBases(piece.GrabType, cell.Coordinate, out var cells)) continue;
                if (cells.Exists(c => c.IsAdBlockerBase || scene_IsReserved(manager, c))) continue;
                var score = 0;
                for (var i = 0; i < cells.Count && i < piece.Trays.Count; i++)
                    score += Score(manager, stage, piece.Trays[i].tray, cells[i]);
                if (best is null || score > best.Value.score) best = (piece, cell, score);
            }
        }
        return best is { } b ? (b.piece, b.cell) : null;
    }

    private static bool scene_IsReserved(GameManager manager, Base cell) => manager.inputHandler?.IsReserved(cell) ?? false;

    /// <summary>
    /// How good a cell is for a tray: cups of its colours around it (a colour that can fill a tray scores most,
    /// more when the stage asks for it or a blocker stands beside), grass the stage wants covered, and a small
    /// cost for a cell with no neighbour at all.
    /// </summary>
    private static int Score(GameManager manager, StageProperty? stage, Tray tray, Base cell)
    {
        var around = manager.GetAdjacentBase(cell.Coordinate);
        var score = 0;
        var blockersBeside = 0;
        var neighbours = 0;
        foreach (var b in around)
        {
            if (b.State == BaseState.Blocked && !b.IsAdBlockerBase) blockersBeside++;
            if (b.State == BaseState.Occupied) neighbours++;
        }
        foreach (var colour in tray.GetTotalCupTypes())
        {
            var mine = tray.GetNumberOfType(colour);
            var total = mine;
            foreach (var b in around)
            {
                if (b.State != BaseState.Occupied || b.tray is not { } t) continue;
                var theirs = t.GetNumberOfType(colour);
                total += theirs;
                score += mine * theirs * 4;
            }
            if (total >= 6)
            {
                score += 40 + blockersBeside * 12;
                if (stage is not null && Array.Exists(stage.stageMissions, m => (int)m.objective == colour && m.amount > 0)) score += 20;
            }
        }
        if (cell.hasGrass && stage is not null && Array.Exists(stage.stageMissions, m => m.objective == GameObjective.Grass && m.amount > 0)) score += 8;
        // A neighbour sharing no colour is a wall the tray will have to be packed past.
        foreach (var b in around)
            if (b.State == BaseState.Occupied && b.tray is { } t && !tray.GetTotalCupTypes().Exists(t.HasType)) score -= 3;
        if (neighbours == 0) score -= 2;
        return score;
    }
}
