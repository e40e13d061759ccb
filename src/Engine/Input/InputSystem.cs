using System.Numerics;

namespace CartonCafe.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>The primary touch (the left mouse button on desktop) in the current frame.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// Pointer and keyboard state of the current frame, made from the input source once at the
/// start of the frame. The primary pointer doubles as a single touch with phases.
/// <para>
/// No press or release is lost: the button's changes that came between two frames are taken one a
/// frame, in order, so a click quicker than a frame is a press on one frame and a release on the next,
/// and every reader (a button, a drag) sees it as it would see a slower one.
/// </para>
/// </summary>
public sealed class InputSystem
{
    /// <summary>Button changes kept for later frames at most; a backlog beyond it loses its oldest clicks.</summary>
    internal const int MAX_PENDING_CHANGES = 16;

    private readonly RawInput _raw = new();
    private readonly Queue<bool> _pending = new(); // the button's states still to come, one a frame
    private bool _queuedDown;                      // the state once every queued change is taken
    private readonly HashSet<Key> _keysPrev = new();
    private readonly HashSet<Key> _keys = new();
    private bool _down;
    private bool _prevDown;
    private bool _touchActive;
    private bool _awaitRelease;
    private bool _hasPosition;
    private Vector2 _prevPosition;
    private int _fingerId;

    internal InputSystem(EngineHost host) => Host = host;

    internal EngineHost Host { get; }

    /// <summary>Pointer position in screen pixels, bottom-left origin, y up.</summary>
    public Vector2 PointerPosition => _raw.PointerPosition;

    /// <summary>How far the pointer moved since the last frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>The primary button is held.</summary>
    public bool PointerHeld => _down && _touchActive;

    /// <summary>The primary button went down this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The primary button went up (or the touch was cancelled) this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>The touch of this frame, if any: present from the Began frame to the Ended or Canceled frame.</summary>
    public Touch? CurrentTouch { get; private set; }

    public int TouchCount => CurrentTouch is null ? 0 : 1;

    public float Wheel => _raw.Wheel;
    public IReadOnlyList<char> TypedCharacters => _raw.Typed;

    public bool GetKey(Key key) => _keys.Contains(key);
    public bool GetKeyDown(Key key) => _keys.Contains(key) && !_keysPrev.Contains(key);
    public bool GetKeyUp(Key key) => !_keys.Contains(key) && _keysPrev.Contains(key);

    /// <summary>Reads this frame's state from the source.</summary>
    internal void Update(IInputSource source)
    {
        _raw.Typed.Clear();
        _raw.PrimaryEvents.Clear();
        _raw.Wheel = 0;
        _raw.Cancel = false;
        source.Read(_raw);

        _keysPrev.Clear();
        foreach (var k in _keys) _keysPrev.Add(k);
        _keys.Clear();
        foreach (var k in _raw.KeysDown) _keys.Add(k);

        foreach (var e in _raw.PrimaryEvents) QueueButton(e == PointerButtonEvent.Press);
        // A source that reports only whether the button is held, or a change it did not report: the state wins.
        QueueButton(_raw.PrimaryDown);

        _prevDown = _down;
        var pos = _raw.PointerPosition;
        // The first reading has nothing to move from: no jump from the origin.
        PointerDelta = _hasPosition ? pos - _prevPosition : Vector2.Zero;
        _prevPosition = pos;
        _hasPosition = true;
        PointerPressed = false;
        PointerReleased = false;

        if (_touchActive && _raw.Cancel)
        {
            // The system took the touch: what was still to come of it goes too.
            _pending.Clear();
            _down = _queuedDown = _raw.PrimaryDown;
            CurrentTouch = new Touch(_fingerId, pos, PointerDelta, TouchPhase.Canceled);
            _touchActive = false;
            PointerReleased = true;
            // A cancelled touch needs a fresh press: the button still held is ignored until it goes up.
            _awaitRelease = _down;
            return;
        }

        if (_pending.Count > 0) _down = _pending.Dequeue();

        if (_awaitRelease)
        {
            if (!_down) _awaitRelease = false;
            CurrentTouch = null;
            return;
        }

        if (_down && !_prevDown)
        {
            _fingerId++;
            _touchActive = true;
            PointerPressed = true;
            CurrentTouch = new Touch(_fingerId, pos, Vector2.Zero, TouchPhase.Began);
        }
        else if (_down && _touchActive)
        {
            var phase = PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            CurrentTouch = new Touch(_fingerId, pos, PointerDelta, phase);
        }
        else if (!_down && _touchActive)
        {
            _touchActive = false;
            PointerReleased = true;
            CurrentTouch = new Touch(_fingerId, pos, PointerDelta, TouchPhase.Ended);
        }
        else CurrentTouch = null;
    }

    /// <summary>Adds a state of the button for a later frame, when it changes the state before it.</summary>
    private void QueueButton(bool down)
    {
        if (down == _queuedDown) return;
        _pending.Enqueue(down);
        _queuedDown = down;
        // The queue alternates press and release: dropping the oldest two keeps the state it ends in.
        while (_pending.Count > MAX_PENDING_CHANGES)
        {
            _pending.Dequeue();
            _pending.Dequeue();
        }
    }
}

/// <summary>The running host's input, for component code.</summary>
public static class Input
{
    private static InputSystem S => EngineHost.Current?.Input ?? throw new InvalidOperationException("No engine host is running on this thread");

    public static Vector2 MousePosition => S.PointerPosition;
    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerPressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerReleased;
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) =>
        index == 0 && S.CurrentTouch is { } t ? t : throw new ArgumentOutOfRangeException(nameof(index), "No such touch this frame");
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static float MouseWheel => S.Wheel;
}
