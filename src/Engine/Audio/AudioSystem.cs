namespace CartonCafe.Engine;

/// <summary>The host's sound output and its master volume.</summary>
public sealed class AudioSystem
{
    internal AudioSystem(EngineHost host, IAudioDevice device) { Host = host; Device = device; }

    internal EngineHost Host { get; }
    public IAudioDevice Device { get; }

    internal void Update() => Device.Update();
}
