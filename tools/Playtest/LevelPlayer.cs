using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.UIScript;

namespace CartonCafe.Playtest;

/// <summary>The outcome of one seeded play of a level.</summary>
public readonly record struct PlayResult(int Level, int Seed, bool Won, int Drops, int TraysPacked, int Stages, string? Error)
{
    /// <summary>Boosters applied in the play (a play with the player's boosters only).</summary>
    public int BoostersUsed { get; init; }

    /// <summary>The coins the player had on arriving at the level (a play with the player's boosters only).</summary>
    public int CoinsOnArrival { get; init; }
}

/// <summary>
/// Plays one level headless with the game's own scene: the same rolls, offer row, sorting, blockers and lose check.
/// Each decision is the <see cref="Policy"/>'s, dropped through the input handler's landing path; then frames of a
/// fixed length run until the board is quiet again. No revive; boosters only in a play given the player's
/// <see cref="Purse"/>, which then starts with the purse's boosters and coins, uses them when stuck
/// (<see cref="BoosterPlayer"/>), takes a won level's coins through the level-complete dialog, and leaves the purse
/// as the level left it.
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
    public static PlayResult Play(int level, int seed, string? resourceRoot = null) => Play(level, seed, resourceRoot, null);

    /// <summary>Plays level <paramref name="level"/> once; with a <paramref name="purse"/>, with the player's boosters and coins.</summary>
    public static PlayResult Play(int level, int seed, string? resourceRoot, Purse? purse)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("Level_Key", level);
        store.SetInt("First_Time_Key", 0);
        var arrival = purse?.Coins ?? 0;
        if (purse is not null)
        {
            for (var i = 0; i < purse.Boosters.Length; i++) store.SetInt(KeyGame.BOOSTER_KEY + "_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), purse.Boosters[i]);
            store.SetInt(KeyGame.GOLD_KEY, purse.Coins);
        }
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
            var boosters = purse is null ? null : new BoosterPlayer(host, scene, policy);
            PlayResult Done(bool won, string? error) => new PlayResult(level, seed, won, drops, packed.Count, stages, error)
            {
                BoostersUsed = boosters?.Uses ?? 0,
                CoinsOnArrival = arrival,
            };
            while (drops < MaxDrops)
            {
                if (manager.State == GameState.WinGame) break;
                if (boosters is not null && scene.screen.IsLoseShown)
                {
                    if (!boosters.WaitForCalm()) return Finish(host, purse, arrival, boosters, Done(false, "the stuck board never settled"));
                    if (!scene.screen.IsLoseShown) continue;
                    if (boosters.Decide() is not { } use) break;
                    if (!boosters.Apply(use, purse!, out var problem) && problem is not null) return Finish(host, purse, arrival, boosters, Done(false, problem));
                    if (!WaitQuiet(host, scene, packed)) return Finish(host, purse, arrival, boosters, Done(false, $"the board never came to rest after the {use}"));
                    continue;
                }
                if (scene.screen.IsLoseShown || manager.State != GameState.InGame) break;
                var move = policy.Choose(manager);
                if (move is null) break;
                if (!scene.inputHandler.Drop(move.Value.piece, move.Value.cell))
                    return Finish(host, purse, arrival, boosters, Done(false, $"a drop on cell {move.Value.cell.Key} was refused"));
                drops++;
                if (!WaitQuiet(host, scene, packed)) return Finish(host, purse, arrival, boosters, Done(false, "the board never came to rest"));
            }
            var won = manager.State == GameState.WinGame;
            if (won && purse is not null && !TakeReward(host, scene, out var rewardProblem)) return Finish(host, purse, arrival, boosters, Done(false, rewardProblem));
            var error = host.FailureCount > 0 ? "a failure in game code" : null;
            return Finish(host, purse, arrival, boosters, Done(won && error is null, error));
        }
        catch (Exception e)
        {
            return new PlayResult(level, seed, false, drops, packed.Count, stages, e.Message) { CoinsOnArrival = arrival };
        }
    }

    /// <summary>The purse as the level left it: the boosters and coins in the player's profile, the coins earned on a win.</summary>
    private static PlayResult Finish(EngineHost host, Purse? purse, int arrival, BoosterPlayer? boosters, PlayResult result)
    {
        if (purse is null) return result;
        var profile = GameAssets.For(host).userData;
        for (var i = 0; i < purse.Boosters.Length; i++) purse.Boosters[i] = profile.GetBoosterAtIndex(i).Value;
        var coins = profile.gold.Value;
        // What the boosters bought is counted as they are bought; the rest of the change came with the win.
        var earned = coins - (arrival - (boosters?.CoinsSpent ?? 0));
        if (earned > 0) purse.CoinsEarned += earned;
        purse.Coins = coins;
        return result;
    }

    /// <summary>
    /// A won level pays as it does a player: the coins left on the board are collected with the prompt under it, and
    /// the level-complete dialog's next button pays the level's coins into the profile.
    /// </summary>
    private static bool TakeReward(EngineHost host, LevelSceneObjects scene, out string? problem)
    {
        problem = null;
        var screen = scene.screen;
        var pointer = (ScriptedInput)host.InputSource;
        // The prompt is tapped once it stands at its size; a tap while it pops in, or under a passing dialog, is tried again.
        for (var t = 0f; t < 30f && !screen.IsWinShown; t += 0.25f)
        {
            if (screen.IsCollectShown && screen.coinCollectBtn.Transform.LocalScale.X >= 0.99f) Tap(host, pointer, screen.coinCollectBtn);
            host.StepFrames(1, 0.25f);
        }
        if (!screen.IsWinShown)
        {
            problem = screen.IsCollectShown ? "the coins left on the won board could not be collected" : "the win screen never opened";
            return false;
        }
        var dialog = GameObject.FindObjectOfType<LevelCompleteDialog>()!;
        var before = GameAssets.For(host).userData.gold.Value;
        for (var attempt = 0; attempt < 40 && GameAssets.For(host).userData.gold.Value == before; attempt++)
        {
            host.StepFrames(1, StepSeconds);
            if (dialog.nextLevelBtn is { } next && next.Transform.LocalScale.X >= 0.99f) Tap(host, pointer, next);
        }
        if (GameAssets.For(host).userData.gold.Value == before)
        {
            problem = "the level-complete dialog paid nothing";
            return false;
        }
        return true;
    }

    /// <summary>A tap of the pointer on the centre of a UI element.</summary>
    internal static void Tap(EngineHost host, ScriptedInput pointer, Component target) =>
        Tap(host, pointer, target.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center);

    /// <summary>A tap of the pointer: down for a frame of 1/60 s, up, and two frames for what it set off to begin.</summary>
    internal static void Tap(EngineHost host, ScriptedInput pointer, Vector2 at)
    {
        pointer.PointerPosition = at;
        pointer.PrimaryDown = true;
        host.StepFrames(1, 1f / 60f);
        pointer.PrimaryDown = false;
        host.StepFrames(2, 1f / 60f);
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
