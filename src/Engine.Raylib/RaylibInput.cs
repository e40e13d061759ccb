using System.Numerics;
using Raylib_cs;

namespace CartonCafe.Engine.RaylibBackend;

/// <summary>
/// The window's mouse and keyboard. The left button is the primary touch; its presses and releases
/// are handed over as the window system delivered them (see <see cref="GlfwMouseButtons"/>), so a click
/// quicker than a frame is not lost.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (Key Ours, KeyboardKey Theirs)[] KeyMap = BuildKeyMap();
    private readonly List<bool> _changes = new();
    private bool _wasDown;
    private bool _heldThroughCancel;

    /// <summary>Reads the open window's input; every press and release is heard where the platform allows it.</summary>
    public RaylibInput()
    {
        if (GlfwMouseButtons.Install()) Log.Debug("Mouse buttons: every press and release is heard");
        else Log.Info($"Mouse buttons are read once a frame, so a click quicker than a frame may be missed ({GlfwMouseButtons.Unavailable})");
    }

    public void Read(RawInput input)
    {
        var height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        input.PointerPosition = new Vector2(mouse.X, height - mouse.Y);

        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var focused = Raylib.IsWindowFocused();
        _changes.Clear();
        GlfwMouseButtons.Take((int)MouseButton.Left, _changes);
        input.Cancel = false;
        if (_wasDown && !focused)
        {
            // Focus went away mid-drag: the system took the touch. It must not come back as a new press
            // while the button is still held, so ignore the button until it is released.
            input.Cancel = true;
            _heldThroughCancel = true;
        }
        foreach (var press in _changes)
        {
            if (!focused) break; // a window without focus takes no clicks
            if (_heldThroughCancel)
            {
                if (!press) _heldThroughCancel = false; // the release of the taken touch; what follows is new
                continue;
            }
            input.PrimaryEvents.Add(press ? PointerButtonEvent.Press : PointerButtonEvent.Release);
        }
        if (_heldThroughCancel && !down) _heldThroughCancel = false;
        input.PrimaryDown = down && focused && !_heldThroughCancel;
        _wasDown = input.PrimaryDown;

        input.Wheel = Raylib.GetMouseWheelMove();

        input.KeysDown.Clear();
        foreach (var (ours, theirs) in KeyMap)
            if (Raylib.IsKeyDown(theirs)) input.KeysDown.Add(ours);

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0 || c > 0x10FFFF || (c >= 0xD800 && c <= 0xDFFF)) continue;
            if (c <= 0xFFFF) input.Typed.Add((char)c);
            else input.Typed.AddRange(char.ConvertFromUtf32(c));
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Enter, KeyboardKey.KpEnter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab),
            (Key.Space, KeyboardKey.Space), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        };
        for (var i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) map.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }
}
