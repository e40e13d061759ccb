namespace CartonCafe.Engine;

/// <summary>Runs every live tween once a frame.</summary>
public sealed class TweenManager
{
    internal TweenManager(EngineHost host) => Host = host;

    internal EngineHost Host { get; }

    internal void Update() { }
}
