using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using CartonCafe.Playtest;
using Main.Scripts.Entity;
using Main.Scripts.Manager;

namespace CartonCafe.Soak;

/// <summary>What the hand does in one frame: fields left null keep what the last frame had.</summary>
public readonly record struct HandStep(
    Vector2? At = null,
    bool? Down = null,
    float Wheel = 0f,
    bool Cancel = false,
    bool? Focus = null,
    TimeSpan Jump = default,
    bool Relaunch = false);

/// <summary>
/// A seeded player's hand over the whole game. It plans one gesture at a time and plays it out a frame at a time
/// through the scripted pointer: taps on live buttons (most of the time, so that deep dialogs are reached), taps and
/// drags anywhere, the mouse wheel over scroll lists, pieces dragged onto the board as the playtest bot would place
/// them, the window losing and regaining focus, the clock (local and UTC) jumped forward by hours or days, pauses,
/// and now and then the game closed and started again on the same store.
/// </summary>
public sealed class SoakHand
{
    private readonly Random _rng;
    private readonly Queue<HandStep> _plan = new();
    private readonly Dictionary<string, long> _gestures = new(StringComparer.Ordinal);
    private readonly List<Selectable> _live = new();
    private readonly Dictionary<string, int> _tapped = new(StringComparer.Ordinal);
    private const int RecentKept = 8;
    private readonly Queue<string> _recent = new();
    private long _frame;
    private readonly List<ScrollRect> _scrolls = new();
    private GameManager? _policyLevel;
    private Policy _policy = new();

    public SoakHand(int seed) => _rng = new Random(seed);

    /// <summary>Gestures made, by kind.</summary>
    public IReadOnlyDictionary<string, long> Gestures => _gestures;

    /// <summary>Chance, for each gesture, that the game is closed and started again.</summary>
    public double RelaunchChance { get; init; } = 0.0005;

    /// <summary>The hand's part of the next frame, planned from what the game shows now.</summary>
    public HandStep Next(EngineHost host, long frame)
    {
        _frame = frame;
        if (_plan.Count == 0) Plan(host);
        return _plan.Dequeue();
    }

    /// <summary>The last few gestures begun, with the frame each began at, oldest first.</summary>
    public IReadOnlyCollection<string> Recent => _recent;

    /// <summary>Drops the rest of the gesture (the game it was aimed at is gone).</summary>
    public void Forget()
    {
        _plan.Clear();
        _policyLevel = null;
    }

    private void Count(string kind, string? detail = null)
    {
        _gestures[kind] = _gestures.GetValueOrDefault(kind) + 1;
        if (_recent.Count == RecentKept) _recent.Dequeue();
        _recent.Enqueue(string.Create(CultureInfo.InvariantCulture, $"{_frame}: {kind}{(detail is null ? "" : " " + detail)}"));
    }

    private void Plan(EngineHost host)
    {
        if (_rng.NextDouble() < RelaunchChance)
        {
            Count("relaunch");
            _plan.Enqueue(new HandStep(Down: false, Relaunch: true));
            return;
        }
        var level = GameObject.FindObjectOfType<LevelSceneObjects>();
        if (level is null) _policyLevel = null;
        var inPlay = level is not null && level.gameManager.State == GameState.InGame;
        if (inPlay && !level!.inputHandler.isInputBlock && !IsQuiet(level))
        {
            // The board is still moving: mostly wait for it, as a player watches the cups sort.
            if (_rng.NextDouble() < 0.8) { Idle(_rng.Next(3, 12)); return; }
        }
        var r = _rng.NextDouble();
        // On a board at rest most gestures are moves; elsewhere (and over a dialog) most are taps on what can be tapped.
        var (play, button, tap, drag, wheel, focus, clock) = inPlay && !level!.inputHandler.isInputBlock
            ? (0.80, 0.86, 0.88, 0.92, 0.93, 0.94, 0.95)
            : (0.00, 0.62, 0.70, 0.80, 0.88, 0.90, 0.92);
        if (r < play) PlayMove(host, level!);
        else if (r < button) TapButton(host);
        else if (r < tap) { Count("tap anywhere"); Tap(RandomPoint(host)); }
        else if (r < drag) Drag(host);
        else if (r < wheel) Wheel(host);
        else if (r < focus) LoseFocus();
        else if (r < clock) JumpClock();
        else { Count("pause"); Idle(_rng.Next(10, 120)); }
    }

    private Vector2 RandomPoint(EngineHost host) =>
        new((float)_rng.NextDouble() * host.Window.Width, (float)_rng.NextDouble() * host.Window.Height);

    private void Idle(int frames)
    {
        for (var i = 0; i < frames; i++) _plan.Enqueue(default);
    }

    private void Tap(Vector2 at)
    {
        _plan.Enqueue(new HandStep(At: at, Down: true));
        _plan.Enqueue(new HandStep(Down: false));
        Idle(_rng.Next(1, 20));
    }

    private void TapButton(EngineHost host)
    {
        FindLive(host);
        if (_live.Count == 0)
        {
            Count("tap anywhere");
            Tap(RandomPoint(host));
            return;
        }
        var button = PickLive();
        var name = NameOf(button);
        Count("tap a button", name);
        _tapped[name] = _tapped.GetValueOrDefault(name) + 1;
        var rect = button.RectTransform.ScreenRect;
        // Anywhere on the button, not only its centre; what is hit there is the game's own ray cast.
        var at = new Vector2(rect.X + rect.Width * (0.25f + 0.5f * (float)_rng.NextDouble()),
            rect.Y + rect.Height * (0.25f + 0.5f * (float)_rng.NextDouble()));
        Tap(at);
    }

    /// <summary>
    /// A live control, those tapped least so far weighing most: one often on screen (the lobby's start button, a close
    /// cross) does not crowd out the rest, so the dialogs behind rarer buttons are opened too.
    /// </summary>
    private Selectable PickLive()
    {
        var total = 0.0;
        foreach (var s in _live) total += 1.0 / (1 + _tapped.GetValueOrDefault(NameOf(s)));
        var x = _rng.NextDouble() * total;
        foreach (var s in _live)
        {
            x -= 1.0 / (1 + _tapped.GetValueOrDefault(NameOf(s)));
            if (x <= 0) return s;
        }
        return _live[^1];
    }

    private static string NameOf(Selectable s) =>
        s.Transform.Parent is { } parent ? parent.GameObject.Name + "/" + s.GameObject.Name : s.GameObject.Name;

    private void Drag(EngineHost host)
    {
        Count("drag");
        var from = RandomPoint(host);
        FindLive(host);
        if (_live.Count > 0 && _rng.NextDouble() < 0.3) from = _live[_rng.Next(_live.Count)].RectTransform.ScreenRect.Center;
        var to = RandomPoint(host);
        var steps = _rng.Next(3, 30);
        _plan.Enqueue(new HandStep(At: from, Down: true));
        var cancel = _rng.NextDouble() < 0.05 ? _rng.Next(1, steps + 1) : -1;
        for (var i = 1; i <= steps; i++)
        {
            _plan.Enqueue(new HandStep(At: Vector2.Lerp(from, to, i / (float)steps), Cancel: i == cancel));
            if (i == cancel) break;
        }
        _plan.Enqueue(new HandStep(Down: false));
        Idle(_rng.Next(1, 30));
    }

    private void Wheel(EngineHost host)
    {
        Count("wheel");
        _scrolls.Clear();
        foreach (var s in GameObject.FindObjectsOfType<ScrollRect>())
            if (s.IsActiveAndEnabled) _scrolls.Add(s);
        var at = _scrolls.Count > 0 && _rng.NextDouble() < 0.8
            ? _scrolls[_rng.Next(_scrolls.Count)].GetComponent<RectTransform>()?.ScreenRect.Center ?? RandomPoint(host)
            : RandomPoint(host);
        var notches = _rng.Next(1, 8);
        var way = _rng.Next(2) == 0 ? -1f : 1f;
        _plan.Enqueue(new HandStep(At: at, Wheel: way));
        for (var i = 1; i < notches; i++) _plan.Enqueue(new HandStep(Wheel: way * (1 + _rng.Next(3))));
        Idle(_rng.Next(5, 40));
    }

    private void LoseFocus()
    {
        Count("focus lost and back");
        _plan.Enqueue(new HandStep(Down: false, Focus: false));
        Idle(_rng.Next(1, 300));
        _plan.Enqueue(new HandStep(Focus: true));
        Idle(_rng.Next(1, 30));
    }

    private void JumpClock()
    {
        var days = _rng.NextDouble() < 0.3;
        Count(days ? "clock forward by days" : "clock forward by hours");
        var jump = days ? TimeSpan.FromDays(_rng.Next(1, 4)) + TimeSpan.FromMinutes(_rng.Next(0, 1440))
            : TimeSpan.FromHours(_rng.Next(1, 30)) + TimeSpan.FromMinutes(_rng.Next(0, 60));
        // The jump happens while the game is away, as when a phone is put down and picked up again.
        _plan.Enqueue(new HandStep(Down: false, Focus: false));
        _plan.Enqueue(new HandStep(Jump: jump));
        _plan.Enqueue(new HandStep(Focus: true));
        Idle(_rng.Next(1, 30));
    }

    /// <summary>
    /// The playtest bot's choice of piece and cell, dragged there by the pointer: down on the piece, a few steps to
    /// the point that holds its tray over the cell, a short hold and up. On a board still moving the hand waits.
    /// </summary>
    private void PlayMove(EngineHost host, LevelSceneObjects level)
    {
        var manager = level.gameManager;
        if (!IsQuiet(level))
        {
            Idle(_rng.Next(5, 20));
            return;
        }
        if (!ReferenceEquals(_policyLevel, manager))
        {
            _policyLevel = manager;
            _policy = new Policy();
        }
        // Now and then a careless move: any piece on any cells it fits, so that boards fill up and levels get stuck.
        var careless = _rng.NextDouble() < 0.35;
        var move = careless ? AnyFit(manager) : _policy.Choose(manager);
        if (move is null)
        {
            Idle(10);
            return;
        }
        var (piece, cell) = move.Value;
        Count(careless ? "careless move" : "move", string.Create(CultureInfo.InvariantCulture, $"{piece.GrabType} to cell {cell.Key}"));
        var from = Main.Scripts.Shell.Autoplay.ScreenOf(level.camera, piece.Transform.Position);
        var to = Main.Scripts.Shell.Autoplay.AimAt(level, cell.Transform.Position);
        var steps = _rng.Next(4, 12);
        _plan.Enqueue(new HandStep(At: from, Down: true));
        for (var i = 1; i <= steps; i++) _plan.Enqueue(new HandStep(At: Vector2.Lerp(from, to, i / (float)steps)));
        Idle(_rng.Next(4, 12));
        _plan.Enqueue(new HandStep(Down: false));
        Idle(_rng.Next(10, 40));
    }

    private (GrabItem piece, Base cell)? AnyFit(GameManager manager)
    {
        if (manager.TrayOrderer is not { } offer) return null;
        var pieces = offer.OpenItems().ToList();
        if (pieces.Count == 0) return null;
        var piece = pieces[_rng.Next(pieces.Count)];
        var fits = new List<Base>();
        foreach (var cell in manager.allBases)
            if (manager.GetDestinationBases(piece.GrabType, cell.Coordinate, out _)) fits.Add(cell);
        return fits.Count == 0 ? null : (piece, fits[_rng.Next(fits.Count)]);
    }

    private static bool IsQuiet(LevelSceneObjects level)
    {
        var manager = level.gameManager;
        if (manager.State != GameState.InGame || !manager.IsIntroFinished || manager.TrayOrderer is not { } offer) return false;
        if (level.inputHandler.IsLanding || level.inputHandler.isInputBlock) return false;
        foreach (var b in manager.allBases)
            if (b.State == BaseState.WaitingForDestroy) return false;
        var any = false;
        foreach (var p in offer.OpenItems())
        {
            any = true;
            if (Vector3.DistanceSquared(p.Transform.Position, p.RestingPosition) > 1e-6f) return false;
        }
        return any;
    }

    /// <summary>
    /// The buttons, toggles and other controls that a tap would reach now: interactable, on screen, and the top-most
    /// thing under their centre is the control itself (or a part of it), not a dialog or overlay standing over it.
    /// </summary>
    private void FindLive(EngineHost host)
    {
        _live.Clear();
        var screen = new Rect(0, 0, host.Window.Width, host.Window.Height);
        foreach (var s in GameObject.FindObjectsOfType<Selectable>())
        {
            if (!s.IsInteractable()) continue;
            var rect = s.RectTransform.ScreenRect;
            if (rect.Width < 1f || rect.Height < 1f) continue;
            var c = rect.Center;
            if (!screen.Contains(c)) continue;
            var hit = host.Ui.Raycast(c);
            if (hit is null || !IsWithin(hit.Transform, s.Transform)) continue;
            _live.Add(s);
        }
    }

    private static bool IsWithin(Transform? t, Transform root)
    {
        for (; t is not null; t = t.Parent)
            if (ReferenceEquals(t, root)) return true;
        return false;
    }
}
