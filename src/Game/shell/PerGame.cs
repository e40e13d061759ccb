using System.Runtime.CompilerServices;
using CartonCafe.Engine;

namespace Libs.Scripts;

/// <summary>
/// One object of <typeparamref name="T"/> for each running game (the engine host of this thread), made on
/// first use: the doors to the outside services are reached this way, so that games running side by side,
/// as tests do, never share one.
/// </summary>
public sealed class PerGame<T> where T : class
{
    private readonly ConditionalWeakTable<EngineHost, T> _byHost = new();
    private readonly Func<T> _make;

    public PerGame(Func<T> make) => _make = make;

    /// <summary>The running game's object; setting null puts a fresh one in its place.</summary>
    public T Current
    {
        get => _byHost.GetValue(Host, _ => _make());
        set => _byHost.AddOrUpdate(Host, value ?? _make());
    }

    private static EngineHost Host =>
        EngineHost.Current ?? throw new InvalidOperationException("No engine host is running on this thread");
}
