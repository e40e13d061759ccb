using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>The app's window (or the headless stand-in): size, focus and the real clock.</summary>
public interface IWindow : IDisposable
{
    int Width { get; }
    int Height { get; }
    bool IsFocused { get; }
    bool CloseRequested { get; }

    /// <summary>The part of the screen free of notches and rounded corners, in screen pixels (bottom-left origin).</summary>
    Rect SafeArea { get; }
    void SetTargetFrameRate(int fps);

    /// <summary>Real seconds from an arbitrary start.</summary>
    double Now { get; }
}

/// <summary>Keys the game can ask for.</summary>
public enum Key
{
    None, Escape, Enter, Backspace, Delete, Tab, Space, Left, Right, Up, Down, Home, End,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl,
}

/// <summary>A change of the primary button, as the window system delivered it.</summary>
public enum PointerButtonEvent { Press, Release }

/// <summary>The raw state of the pointer and keyboard at the start of a frame.</summary>
public sealed class RawInput
{
    /// <summary>Pointer position in screen pixels, bottom-left origin, y up.</summary>
    public Vector2 PointerPosition;

    /// <summary>Whether the primary button is held now.</summary>
    public bool PrimaryDown;

    /// <summary>
    /// The primary button's presses and releases since the last reading, in the order they came. A click
    /// quicker than a frame shows here as a press and a release while <see cref="PrimaryDown"/> reads false.
    /// A source that only knows whether the button is held leaves it empty.
    /// </summary>
    public readonly List<PointerButtonEvent> PrimaryEvents = new();

    /// <summary>The touch was taken away by the system (focus lost mid-drag and the like).</summary>
    public bool Cancel;
    public float Wheel;
    public readonly HashSet<Key> KeysDown = new();

    /// <summary>Characters typed this frame, for text fields.</summary>
    public readonly List<char> Typed = new();
}

/// <summary>Where input comes from: the window's mouse and keyboard, or a test's script.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="input"/> with this frame's state.</summary>
    void Read(RawInput input);
}

/// <summary>What the operating system offers besides the window.</summary>
public interface IPlatformServices
{
    /// <summary>Whether a network is reachable at all (not whether a server answers).</summary>
    bool IsNetworkReachable { get; }

    /// <summary>Opens a page in the system browser; false when it could not.</summary>
    bool OpenUrl(string url);

    /// <summary>The app's version text, e.g. "1.2.0".</summary>
    string AppVersion { get; }
}
