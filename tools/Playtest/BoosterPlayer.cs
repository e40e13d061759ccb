using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Libs.Scripts.Dialog;
using Main.Scripts.UIScript;

namespace CartonCafe.Playtest;

/// <summary>A booster the bot has decided on: which one, and where (a cell for the hammer, a column for the rocket, two cells for the swap).</summary>
public readonly record struct BoosterMove(BoosterType Booster, int Cell = -1, int Other = -1)
{
    public override string ToString() => Booster switch
    {
        BoosterType.Hammer => $"hammer on cell {Cell}",
        BoosterType.Rocket => $"rocket up column {Cell}",
        BoosterType.Swap => $"swap cells {Cell} and {Other}",
        _ => "re-roll",
    };
}

/// <summary>
/// The bot's way out of a stuck board with the boosters the player has. Every booster that would help is tried on
/// the <see cref="BoardMirror"/> first: a swap that packs a tray, the hammer on the tray or box whose cell gives the
/// waiting pieces their best drop, the rocket up the column whose clearing does. The re-roll (which, on a stuck board,
/// clears one cell at random and deals a new row) cannot be tried ahead, and is counted as helping. A booster owned
/// is used before one is bought: of the owned ones a packing swap first, then the hammer, the re-roll and last the
/// rocket, the strongest, kept for the worst boards; with none owned the cheapest that helps is bought at the shop's
/// price. The chosen booster is applied as a player applies it, with taps of the pointer on the booster bar, the
/// board and the rocket's column buttons.
/// </summary>
public sealed class BoosterPlayer
{
    /// <summary>Boosters one play may use at most; a row that fits nowhere again and again would spend every coin.</summary>
    public const int MaxUsesPerPlay = 12;

    private static readonly BoosterType[] OwnedOrder = { BoosterType.Swap, BoosterType.Hammer, BoosterType.ReRoll, BoosterType.Rocket };

    private readonly EngineHost _host;
    private readonly LevelSceneObjects _scene;
    private readonly Policy _policy;
    private readonly ScriptedInput _pointer;
    private readonly DropOutcome _outcome = new();

    public BoosterPlayer(EngineHost host, LevelSceneObjects scene, Policy policy)
    {
        _host = host;
        _scene = scene;
        _policy = policy;
        _pointer = (ScriptedInput)host.InputSource;
    }

    public int Uses { get; private set; }

    /// <summary>Coins paid for boosters in this play.</summary>
    public int CoinsSpent { get; private set; }

    private GameManager Manager => _scene.gameManager;
    private UserDataSO Profile => GameAssets.For(_host).userData;

    /// <summary>
    /// Waits, as a player does, for the board to settle before reaching for a booster: no dialog over the level (the
    /// ad break after a stage opens <see cref="GameManager.NEXT_STAGE_DELAY"/> after the next stage comes in), no tray
    /// packing and no stage whose last point is still on its way, for longer than that. False when that does not come
    /// within 15 s.
    /// </summary>
    public bool WaitForCalm()
    {
        var calm = 0f;
        for (var t = 0f; t < 15f; t += 0.1f)
        {
            calm = IsCalm() ? calm + 0.1f : 0f;
            if (calm > GameManager.NEXT_STAGE_DELAY + 0.3f) return true;
            Wait(0.1f);
        }
        return false;
    }

    private bool IsCalm()
    {
        if (Manager.State != GameState.InGame) return true;
        if (_scene.dialogs.counter > 0 || GameObject.FindObjectOfType<UIDialog>() is not null) return false;
        foreach (var b in Manager.allBases)
            if (b.State == BaseState.WaitingForDestroy) return false;
        var stage = Manager.currentStage;
        return stage >= Manager.Stages.Count || !Array.TrueForAll(Manager.Stages[stage].stageMissions, m => m.amount <= 0);
    }

    /// <summary>The booster the player would use now, or null when none is at hand or none would help.</summary>
    public BoosterMove? Decide()
    {
        if (Uses >= MaxUsesPerPlay || Manager.State != GameState.InGame) return null;
        var options = new List<BoosterMove>(4);
        if (Usable(BoosterType.Swap) && BestSwap() is { } swap) options.Add(swap);
        if (Usable(BoosterType.Hammer) && BestHammer() is { } hammer) options.Add(hammer);
        if (Usable(BoosterType.ReRoll)) options.Add(new BoosterMove(BoosterType.ReRoll));
        if (Usable(BoosterType.Rocket) && BestRocket() is { } rocket) options.Add(rocket);
        if (options.Count == 0) return null;
        foreach (var t in OwnedOrder)
            foreach (var o in options)
                if (o.Booster == t && Profile.GetBoosterAtIndex((int)t).Value > 0) return o;
        BoosterMove? cheapest = null;
        foreach (var o in options)
            if (cheapest is null || Profile.boosterPrices[(int)o.Booster] < Profile.boosterPrices[(int)cheapest.Value.Booster]) cheapest = o;
        return cheapest;
    }

    /// <summary>Unlocked on this level, and owned or affordable.</summary>
    private bool Usable(BoosterType t)
    {
        var level = Manager.levelOverride ?? Profile.Level;
        return GameConstant.levelBoosterUnlocks[(int)t] <= level && Profile.CanUseBooster((int)t);
    }

    private int Cells => Manager.allBases.Count;

    private bool HoldsTray(int cell) => Manager.allBases[cell] is { State: BaseState.Occupied, tray: { } t } && t.isStatic && t.Exists();

    /// <summary>A blocker the hammer takes off its cell for good (a box, a mystery box); a towel or a toaster stays in the way.</summary>
    private static bool Clears(BlockerType t) => t is BlockerType.Box1 or BlockerType.Box2 or BlockerType.Box3 or BlockerType.MysteryBox;

    private BoosterMove? BestSwap()
    {
        BoosterMove? best = null;
        var bestScore = int.MinValue;
        for (var a = 0; a < Cells; a++)
        {
            if (!HoldsTray(a)) continue;
            for (var b = a + 1; b < Cells; b++)
            {
                if (!HoldsTray(b) || SameCups(a, b)) continue;
                // Only a swap that packs a tray makes room; most do not, and are let go before the drops are tried.
                var mirror = BoardMirror.ForThread;
                mirror.Load(Manager);
                mirror.Swap(a, b, _outcome);
                if (_outcome.Packed.Count == 0) continue;
                var score = _policy.BestScoreAfter(Manager, m => m.Swap(a, b, _outcome));
                if (score is not { } s || s <= bestScore) continue;
                bestScore = s;
                best = new BoosterMove(BoosterType.Swap, a, b);
            }
        }
        return best;
    }

    private bool SameCups(int a, int b)
    {
        var x = Manager.allBases[a].tray!.cups;
        var y = Manager.allBases[b].tray!.cups;
        for (var k = 0; k < x.Length && k < y.Length; k++)
            if (x[k].state != y[k].state || (x[k].IsOccupied && x[k].typeId != y[k].typeId)) return false;
        return true;
    }

    private BoosterMove? BestHammer()
    {
        BoosterMove? best = null;
        var bestScore = int.MinValue;
        for (var cell = 0; cell < Cells; cell++)
        {
            var b = Manager.allBases[cell];
            var target = HoldsTray(cell) || (b.State == BaseState.Blocked && b.blocker is { } blocker && Clears(blocker.Type));
            if (!target) continue;
            var score = _policy.BestScoreAfter(Manager, m => m.Free(cell));
            if (score is not { } s || s <= bestScore) continue;
            bestScore = s;
            best = new BoosterMove(BoosterType.Hammer, cell);
        }
        return best;
    }

    private BoosterMove? BestRocket()
    {
        BoosterMove? best = null;
        var bestScore = int.MinValue;
        for (var column = 0; column < GameConstant.BOARD_COLUMNS; column++)
        {
            var col = column;
            var score = _policy.BestScoreAfter(Manager, m =>
            {
                for (var cell = col; cell < m.Bases.Count; cell += GameConstant.BOARD_COLUMNS)
                    if (m[cell].State is BaseState.Occupied or BaseState.Blocked) m.Free(cell);
            });
            if (score is not { } s || s <= bestScore) continue;
            bestScore = s;
            best = new BoosterMove(BoosterType.Rocket, column);
        }
        return best;
    }

    /// <summary>
    /// Applies <paramref name="move"/> with the pointer and waits for its work to be done. False when nothing was paid:
    /// with no <paramref name="problem"/> when the level was won meanwhile, else with what went wrong, which the bot
    /// treats as a fault of its own.
    /// </summary>
    public bool Apply(BoosterMove move, Purse purse, out string? problem)
    {
        problem = null;
        var index = (int)move.Booster;
        var owned = Profile.GetBoosterAtIndex(index).Value;
        var coins = Profile.gold.Value;
        // The out-of-space screen has raised the bar (it rises as the screen comes in): tap it where it stands.
        Tap(_scene.boosters.boosterButtons[index]);
        switch (move.Booster)
        {
            case BoosterType.Hammer:
                Wait(0.6f); // the camera comes back from the out-of-space view
                var cell = Manager.allBases[move.Cell];
                Tap(ScreenOf(cell.tray is { } t && t.Exists() ? t.Transform.Position : cell.Transform.Position + new Vector3(0f, 0.4f, 0f)));
                Wait(1.5f);
                break;
            case BoosterType.Rocket:
                Wait(0.6f);
                Tap(_scene.boosters.clearColumnBtns[move.Cell]);
                Wait(4.5f); // the flight up the column
                break;
            case BoosterType.Swap:
                Wait(0.6f);
                if (Manager.allBases[move.Cell].tray is { } first && Manager.allBases[move.Other].tray is { } second)
                {
                    Tap(ScreenOf(first.Transform.Position));
                    Wait(0.2f);
                    Tap(ScreenOf(second.Transform.Position));
                }
                Wait(2f);
                break;
        }
        var paidOwned = Profile.GetBoosterAtIndex(index).Value < owned;
        var paidCoins = Profile.gold.Value < coins;
        if (!paidOwned && !paidCoins)
        {
            // An aim left open would hold the board: back out of it.
            if (_scene.inputHandler.Mode != InputMode.Normal && _scene.boosters.exitButton.GameObject.ActiveSelf) Tap(_scene.boosters.exitButton);
            // A level won meanwhile needs no booster; otherwise the game refused what the bot did.
            if (Manager.State != GameState.WinGame) problem = $"the {move} was not taken";
            return false;
        }
        Uses++;
        purse.Used[index]++;
        if (paidCoins)
        {
            purse.Bought[index]++;
            purse.CoinsSpent += coins - Profile.gold.Value;
            CoinsSpent += coins - Profile.gold.Value;
        }
        return true;
    }

    private Vector2 ScreenOf(Vector3 world)
    {
        var p = _scene.camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private void Tap(Component target) => LevelPlayer.Tap(_host, _pointer, target);

    private void Tap(Vector2 at) => LevelPlayer.Tap(_host, _pointer, at);

    /// <summary>Lets the game run on; in frames of 0.1 s, as nothing the bot waits for here needs finer ones.</summary>
    private void Wait(float seconds) => _host.StepSeconds(seconds, 0.1f);
}
