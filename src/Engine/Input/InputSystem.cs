using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>Pointer and keyboard state of the current frame, made from the input source.</summary>
public sealed class InputSystem
{
    private readonly RawInput _raw = new();

    internal InputSystem(EngineHost host) => Host = host;

    internal EngineHost Host { get; }

    /// <summary>Pointer position in screen pixels, bottom-left origin.</summary>
    public Vector2 PointerPosition => _raw.PointerPosition;

    /// <summary>Reads this frame's state from the source.</summary>
    internal void Update(IInputSource source)
    {
        _raw.Typed.Clear();
        _raw.Wheel = 0;
        _raw.Cancel = false;
        source.Read(_raw);
    }
}
