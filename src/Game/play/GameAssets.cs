using System.Numerics;
using System.Runtime.CompilerServices;
using CartonCafe.Engine;
using Main.Scripts.Entity;
using Main.Scripts.Scriptables;

namespace Main.Scripts.Manager;

/// <summary>
/// The authored objects one run of the game shares: the player's profile, the developer settings and the tuning
/// of the board, the pieces and the feel of play. There is one set per running game; the start-up scene makes it
/// and loads the profile first; a scene opened on its own (as the checks and tools open the level) makes it when it asks.
/// </summary>
public sealed class GameAssets
{
    private static readonly ConditionalWeakTable<EngineHost, GameAssets> ByHost = new();

    private GameAssets()
    {
        userData = new UserDataSO();
        userData.InitializeData();
        cheatConfig = new CheatConfigSO();
        cheatConfig.InitializeData();
    }

    /// <summary>The set of the game <paramref name="host"/> runs; made, and the profile loaded, on first use.</summary>
    public static GameAssets For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (ByHost.TryGetValue(host, out var existing)) return existing;
        var previous = EngineHost.Current;
        host.MakeCurrent();
        try
        {
            var made = new GameAssets();
            ByHost.AddOrUpdate(host, made);
            return made;
        }
        finally { previous?.MakeCurrent(); }
    }

    public static GameAssets Current => For(EngineHost.Current ?? throw new InvalidOperationException("No engine host is running on this thread"));

    public readonly UserDataSO userData;
    public readonly CheatConfigSO cheatConfig;
    public readonly GameConfigSO gameConfig = new();
    public readonly GameFeelConfigSO gameFeelConfig = new();

    /// <summary>The table of the level scene: the board where it always stands, the offer row 2.35 units in front of its last row.</summary>
    public readonly MapConfigSO mapConfig = new() { grabItemOffset = new Vector3(2f, 1.6f, -11.4f) };

    /// <summary>A level played in place of the stored one (see <see cref="GameManager.levelOverride"/>); cleared by a win.</summary>
    public int? levelOverride;

    /// <summary>Makes the blockers of a level's board in place of the game's own (checks of the board use it); null for the game's.</summary>
    public Func<GameManager, CupSpawner, Transform, IBlockerSpawner>? blockerSpawnerFactory;

    /// <summary>The grass of a cell in place of the game's own; null for the game's.</summary>
    public Func<Template?>? grassTemplate;
}
