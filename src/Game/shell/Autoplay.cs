using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;

namespace Main.Scripts.Shell;

/// <summary>
/// The game playing itself, for developers (--autoplay): the whole game on its real scene flow, driven through the
/// headless host's pointer the way a player's finger drives it. In a level it drags pieces where their colours meet
/// (now and then somewhere at random, so levels are lost too), fires a re-roll or a hammer, taps the coin collect
/// prompt, and on a full table revives for coins or an ad or gives up; in the lobby it starts the next level; it
/// answers every dialog (next level, refill, rating, the settings' switches, the rest by their close control) and
/// opens the settings now and then. Ads are switched off for the run (as the developer panel's switch does), so a
/// rewarded ad pays out at once and no interstitial stands in the way. Every choice comes from one seeded random
/// generator, and every frame is the host's fixed frame, so a seed plays the same session.
/// <para>
/// The moments the session goes through (the start-up, the lobby, a level, a dialog, the doors) are told to the
/// <c>note</c> callback as "phase &lt;name&gt; ...", and what a level came to as "won", "gave up", "revived".
/// </para>
/// </summary>
public sealed class Autoplay
{
    /// <summary>Frames a dialog is left to open (its elements pop in, the level-complete dialog counts its coins).</summary>
    public const int DIALOG_SETTLE = 120;

    /// <summary>Frames after a tap or a drop before the next decision.</summary>
    public const int AFTER_ACTION = 20;

    /// <summary>Frames without a decision before the session says it is waiting (once per wait).</summary>
    public const int STALL_FRAMES = 60 * 60;

    private readonly EngineHost _host;
    private readonly Random _random;
    private readonly Action<string>? _note;
    private readonly ScriptedInput _pointer;
    private readonly IEnumerator<int> _script;
    private readonly List<UIDialog> _seen = new();
    private readonly Dictionary<Component, int> _seenAt = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Component> _answered = new(ReferenceEqualityComparer.Instance);
    private int _frame;
    private int _wait;
    private int _lastAction;
    private string _phase = "";

    /// <param name="note">Told of the session's moments; null keeps them to the debug log.</param>
    public Autoplay(EngineHost host, int seed, Action<string>? note = null)
    {
        _host = host;
        _random = new Random(seed);
        _note = note;
        _pointer = host.InputSource as ScriptedInput
                   ?? throw new InvalidOperationException("the game plays itself only on the headless host's scripted pointer");
        _script = Script().GetEnumerator();
        Phase("start-up");
    }

    /// <summary>Decides the pointer of the frame about to run.</summary>
    public void BeforeFrame()
    {
        _frame++;
        if (_wait > 0)
        {
            _wait--;
            return;
        }
        if (_script.MoveNext()) _wait = Math.Max(0, _script.Current - 1);
    }

    private void Say(string what)
    {
        Log.Debug("Autoplay: " + what);
        _note?.Invoke(what);
    }

    private void Phase(string phase)
    {
        if (phase == _phase) return;
        _phase = phase;
        Say("phase " + phase);
    }

    // -- The session: one decision at a time, each a few frames of pointer ---------------------------------------

    private IEnumerable<int> Script()
    {
        // The developer switch, as the panel sets it: nothing of it is stored.
        GameAssets.For(_host).cheatConfig.isEnableAds = false;
        while (true)
        {
            var acted = false;
            foreach (var frames in Decide())
            {
                acted = true;
                yield return frames;
            }
            if (acted)
            {
                _lastAction = _frame;
                continue;
            }
            if (_frame - _lastAction == STALL_FRAMES) Say($"waiting in {_host.Scenes.ActiveSceneName} for {STALL_FRAMES} frames");
            yield return 1;
        }
    }

    /// <summary>The next thing to do, as frames of pointer; nothing when the game is busy.</summary>
    private IEnumerable<int> Decide()
    {
        var scene = _host.Scenes.ActiveSceneName;
        var doors = ScreenTransitioner.TryGetInstance();
        if (scene != ScenesManager.LOBBY_SCENE && scene != ScenesManager.GAME_PLAY_SCENE) return Nothing;
        if (doors is not null && !doors.IsOpen)
        {
            Phase("doors");
            return Nothing;
        }
        // The presentations over the level's board: a booster unlocked, a blocker met for the first time.
        if (GameObject.FindObjectOfType<UIBoosterTutorial>() is { IsClaimed: false, IsDestroyed: false } unlock)
        {
            Phase("booster unlock");
            return Seen(unlock) < 60 ? Nothing : Tap(unlock.claimBtn);
        }
        if (GameObject.FindObjectOfType<UIBlockerIntro>() is { IsHiding: false, IsDestroyed: false } intro)
        {
            Phase("blocker intro");
            return Seen(intro) < 40 ? Nothing : Tap(intro.exitBtn);
        }
        if (TopDialog() is { } dialog)
        {
            Phase("dialog " + dialog.GetType().Name);
            return _frame - _seenAt[dialog] < DIALOG_SETTLE ? Nothing : Answer(dialog);
        }
        return scene == ScenesManager.LOBBY_SCENE ? Lobby() : Level();
    }

    private static readonly int[] Nothing = Array.Empty<int>();

    /// <summary>Frames since <paramref name="c"/> was first seen here.</summary>
    private int Seen(Component c)
    {
        if (!_seenAt.TryGetValue(c, out var at))
        {
            _seenAt[c] = at = _frame;
            if (_seenAt.Count > 256) Forget();
        }
        return _frame - at;
    }

    /// <summary>Lets go of what was seen and is gone since.</summary>
    private void Forget()
    {
        foreach (var c in _seenAt.Keys.Where(c => c.IsDestroyed).ToList()) _seenAt.Remove(c);
    }

    /// <summary>The dialog opened last of those open, not closing.</summary>
    private UIDialog? TopDialog()
    {
        foreach (var d in GameObject.FindObjectsOfType<UIDialog>())
        {
            if (_seenAt.ContainsKey(d)) continue;
            _seenAt[d] = _frame;
            _seen.Add(d);
        }
        for (var i = _seen.Count - 1; i >= 0; i--)
        {
            var d = _seen[i];
            if (d.IsDestroyed || d.GameObject.IsDestroying)
            {
                _seen.RemoveAt(i);
                _seenAt.Remove(d);
                _answered.Remove(d);
            }
        }
        // The lobby's shop is one of the lower bar's pages, not a dialog over the screen.
        for (var i = _seen.Count - 1; i >= 0; i--)
            if (!_seen[i].IsClosing && _seen[i].GameObject.ActiveInHierarchy && _seen[i] is not ShopDialog { isInGameShop: false }) return _seen[i];
        return null;
    }

    // -- Dialogs --------------------------------------------------------------------------------------------------

    private IEnumerable<int> Answer(UIDialog dialog)
    {
        switch (dialog)
        {
            case LevelCompleteDialog complete:
                if (_answered.Add(complete)) Say("won level " + LevelNumber());
                return Tap(Chance(0.3) && Usable(complete.x2RewardNextBtn) ? complete.x2RewardNextBtn : complete.nextLevelBtn);
            case GiveUpDialog giveUp:
                return GiveUp(giveUp);
            case RefillDialog refill:
                return Tap(Chance(0.5) && Usable(refill.refillBtn) && GameAssets.For(_host).userData.gold.Value >= GameConstant.REFILL_COST
                    ? refill.refillBtn : refill.refillAdBtn);
            case RateMeDialog rate:
                return Rate(rate);
            case SettingDialog settings:
                return Settings(settings);
            default:
                return Tap(dialog.closeBtn);
        }
    }

    private static string LevelNumber() =>
        (GameObject.FindObjectOfType<GameManager>()?.currentLevel ?? 0).ToString(CultureInfo.InvariantCulture);

    private IEnumerable<int> GiveUp(GiveUpDialog dialog)
    {
        var user = GameAssets.For(_host).userData;
        switch (dialog.currentPhase)
        {
            case LosePhase.OutOfSpace when Chance(0.2) && user.IsEnoughForRevive && Usable(dialog.reviveBtn):
                Say("revived for coins");
                return Tap(dialog.reviveBtn);
            case LosePhase.OutOfSpace when Chance(0.3) && Usable(dialog.reviveAdBtn):
                Say("revived for an ad");
                return Tap(dialog.reviveAdBtn);
            case LosePhase.OutOfSpace:
            case LosePhase.LoseHeart:
                if (dialog.currentPhase == LosePhase.LoseHeart) Say("gave up level " + LevelNumber());
                return Tap(dialog.phaseCloseBtn);
            default:
                return Tap(Chance(0.5) ? dialog.replayBtn : dialog.homeBtn);
        }
    }

    private IEnumerable<int> Rate(RateMeDialog dialog)
    {
        if (dialog.rateButtons.Length > 0)
            foreach (var f in Tap(dialog.rateButtons[_random.Next(dialog.rateButtons.Length)])) yield return f;
        yield return 30;
        foreach (var f in Tap(Usable(dialog.okBtn) ? dialog.okBtn : dialog.closeBtn)) yield return f;
    }

    private IEnumerable<int> Settings(SettingDialog dialog)
    {
        var switches = new (string name, ToggleButton? button)[] { ("sound", dialog.soundBtn), ("music", dialog.musicBtn), ("vibration", dialog.vibrationBtn) }
            .Where(s => Usable(s.button)).ToList();
        if (switches.Count > 0)
        {
            var (name, flip) = switches[_random.Next(switches.Count)];
            Say("settings: " + name);
            foreach (var f in Tap(flip)) yield return f;
            yield return 30;
        }
        foreach (var f in Tap(dialog.closeBtn)) yield return f;
    }

    // -- The lobby -----------------------------------------------------------------------------------------------

    private IEnumerable<int> Lobby()
    {
        Phase("lobby");
        if (GameObject.FindObjectOfType<UILobby>() is not { } lobby) return Nothing;
        // On the shop's page the bar's home tab leads back to the start button.
        if (lobby.lowerBar.currentActiveIndex != LobbyLowerBar.HOME_INDEX && LobbyLowerBar.HOME_INDEX < lobby.lowerBar.buttons.Length)
            return Tap(lobby.lowerBar.buttons[LobbyLowerBar.HOME_INDEX]);
        if (Chance(0.1) && Usable(lobby.lobbyDialog.settingBtn)) return Tap(lobby.lobbyDialog.settingBtn);
        return Tap(lobby.playBtn);
    }

    // -- A level -------------------------------------------------------------------------------------------------

    private IEnumerable<int> Level()
    {
        if (GameObject.FindObjectOfType<LevelSceneObjects>() is not { } level) return Nothing;
        var manager = level.gameManager;
        var screen = level.screen;
        if (manager.State == GameState.WinGame)
        {
            Phase("level won");
            return screen.IsCollectShown ? Later(24, Tap(screen.coinCollectBtn)) : Nothing;
        }
        if (screen.IsLoseShown)
        {
            Phase("level full");
            return Later((int)((level.result.showDuration + 0.1f) * 60f), Tap(level.result.giveUpBtn));
        }
        if (!AtRest(level)) return Nothing;
        Phase("level " + manager.currentLevel.ToString(CultureInfo.InvariantCulture));

        var user = GameAssets.For(_host).userData;
        var roll = _random.NextDouble();
        if (roll < 0.04 && Booster(level, BoosterType.ReRoll, user) is { } reRoll)
        {
            Say("booster re-roll");
            return Tap(reRoll);
        }
        if (roll < 0.07 && Booster(level, BoosterType.Hammer, user) is { } hammer && AnyTray(manager) is { } target)
        {
            Say("booster hammer");
            return Hammer(level, hammer, target);
        }
        if (roll < 0.08 && Usable(level.dialogs.settingBtn)) return Tap(level.dialogs.settingBtn);
        return Move(level) is { } move ? Drag(level, move.piece, move.cell) : Nothing;
    }

    /// <summary>The booster's button when it can be fired now: unlocked, in stock.</summary>
    private static Button? Booster(LevelSceneObjects level, BoosterType type, UserDataSO user)
    {
        var i = (int)type;
        if (i >= level.boosters.boosterButtons.Length) return null;
        var button = level.boosters.boosterButtons[i];
        if (button.IsLockedLook || user.GetBoosterAtIndex(i).Value <= 0 || !Usable(button.boosterBtn)) return null;
        return button.boosterBtn;
    }

    private Base? AnyTray(GameManager manager)
    {
        var trays = manager.allBases.Where(b => b.State == BaseState.Occupied && b.tray is not null).ToList();
        return trays.Count == 0 ? null : trays[_random.Next(trays.Count)];
    }

    private IEnumerable<int> Hammer(LevelSceneObjects level, Button button, Base target)
    {
        foreach (var f in Tap(button)) yield return f;
        yield return 30;
        foreach (var f in TapAt(ScreenOf(level.camera, target.Transform.Position))) yield return f;
        yield return 90;
    }

    private static bool AtRest(LevelSceneObjects level)
    {
        var manager = level.gameManager;
        var input = level.inputHandler;
        if (manager.State != GameState.InGame || !manager.IsIntroFinished || manager.TrayOrderer is not { } offer) return false;
        if (level.screen.FrameShown < 1f && level.screen.tutorial is not { IsDestroyed: false }) return false;
        if (input.IsLanding) return false;
        var any = false;
        foreach (var p in offer.OpenItems())
        {
            any = true;
            if (Vector3.DistanceSquared(p.Transform.Position, p.RestingPosition) > 1e-6f) return false;
        }
        if (!any) return false;
        foreach (var b in manager.allBases)
        {
            if (b.State == BaseState.WaitingForDestroy) return false;
            if (b.tray is not { } t) continue;
            if (!t.isStatic) return false;
            foreach (var c in t.cups)
                if (!c.IsEmpty && c.moveState == CupMoveState.StartMove) return false;
        }
        return true;
    }

    /// <summary>
    /// A drop: the piece and cell that put the most cups beside cups of their colours (covering grass while the stage
    /// asks for it); one drop in four is any that fits.
    /// </summary>
    private (GrabItem piece, Base cell)? Move(LevelSceneObjects level)
    {
        var manager = level.gameManager;
        var offer = manager.TrayOrderer!;
        var wantsGrass = manager.currentStage < manager.Stages.Count
                         && manager.Stages[manager.currentStage].stageMissions.Any(m => m.objective == GameObjective.Grass && m.amount > 0);
        var moves = new List<(GrabItem piece, Base cell, int score)>();
        for (var place = 0; place < offer.queueItems.Length; place++)
        {
            if (offer.checkSpawns[place] || offer.queueItems[place] is not { } piece) continue;
            foreach (var cell in manager.allBases)
            {
                if (!manager.GetDestinationBases(piece.GrabType, cell.Coordinate, out var cells)) continue;
                if (cells.Any(c => c.IsAdBlockerBase || level.inputHandler.IsReserved(c))) continue;
                var score = 0;
                for (var i = 0; i < cells.Count && i < piece.Trays.Count; i++)
                {
                    score += Affinity(piece.Trays[i].tray, manager.GetAdjacentBase(cells[i].Coordinate));
                    if (cells[i].hasGrass && wantsGrass) score += 6;
                }
                moves.Add((piece, cell, score));
            }
        }
        if (moves.Count == 0) return null;
        if (Chance(0.25))
        {
            var any = moves[_random.Next(moves.Count)];
            return (any.piece, any.cell);
        }
        var best = moves[0];
        foreach (var m in moves)
            if (m.score > best.score) best = m;
        return (best.piece, best.cell);
    }

    private static int Affinity(Tray tray, List<Base> around)
    {
        var score = 0;
        foreach (var b in around)
        {
            if (b.State != BaseState.Occupied || b.tray is null) continue;
            foreach (var colour in tray.GetTotalCupTypes())
                score += tray.GetNumberOfType(colour) * b.tray.GetNumberOfType(colour) * 4;
            score += 1;
        }
        return score;
    }

    // -- The finger ----------------------------------------------------------------------------------------------

    private bool Chance(double p) => _random.NextDouble() < p;

    private static bool Usable(Component? c) =>
        c is not null && !c.IsDestroyed && c.GameObject.ActiveInHierarchy && c is not Selectable { Interactable: false };

    private static IEnumerable<int> Later(int frames, IEnumerable<int> then)
    {
        yield return frames;
        foreach (var f in then) yield return f;
    }

    /// <summary>A tap on a UI element's centre; nothing when it is not there to tap.</summary>
    private IEnumerable<int> Tap(Component? target)
    {
        if (!Usable(target) || target!.GameObject.GetComponent<RectTransform>() is not { } rect) return Nothing;
        return TapAt(rect.ScreenRect.Center);
    }

    private IEnumerable<int> TapAt(Vector2 at)
    {
        _pointer.PointerPosition = at;
        _pointer.PrimaryDown = true;
        yield return 1;
        _pointer.PrimaryDown = false;
        yield return 1;
        yield return AFTER_ACTION;
    }

    /// <summary>Picks the piece up, carries it over the cell in eight steps, holds it there, lets go.</summary>
    private IEnumerable<int> Drag(LevelSceneObjects level, GrabItem piece, Base cell)
    {
        var to = AimAt(level, cell.Transform.Position);
        var from = ScreenOf(level.camera, piece.Transform.Position);
        _pointer.PointerPosition = from;
        _pointer.PrimaryDown = true;
        yield return 1;
        const int steps = 8;
        for (var i = 1; i <= steps; i++)
        {
            _pointer.PointerPosition = Vector2.Lerp(from, to, i / (float)steps);
            yield return 1;
        }
        yield return 12;
        _pointer.PrimaryDown = false;
        yield return 1;
        yield return AFTER_ACTION;
    }

    /// <summary>Where <paramref name="world"/> is on the screen, as the pointer sees it.</summary>
    public static Vector2 ScreenOf(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Where to hold the pointer for the held piece's first tray to hang over <paramref name="target"/>: the game's
    /// own drag point, corrected until a look along the camera from the piece meets the target.
    /// </summary>
    public static Vector2 AimAt(LevelSceneObjects level, Vector3 target)
    {
        var camera = level.camera;
        var forward = camera.Transform.Forward;
        var aim = ScreenOf(camera, target);
        for (var i = 0; i < 8; i++)
        {
            if (!level.inputHandler.TryGetDragPoint(aim, out var held) || MathF.Abs(forward.Y) < 1e-6f) break;
            var t = (target.Y - held.Y) / forward.Y;
            var under = held + forward * t;
            aim += ScreenOf(camera, target) - ScreenOf(camera, under);
        }
        return aim;
    }
}
