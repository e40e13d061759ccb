using CartonCafe.Engine;

namespace Main.Scripts.Entity;

/// <summary>Something that stands on a cell and keeps pieces off it until it is worn down, opened or removed.</summary>
public interface IBlocker
{
    /// <summary>Remembers the cell it stands on.</summary>
    void SetBase(Base b);

    /// <summary>One hit by an ordinary game event: a neighbour's tray packed away, or the ad tile's reward.</summary>
    void ProcessOpening();

    /// <summary>Forced removal: hammer, rocket, revive, re-roll when stuck.</summary>
    void Destroy();

    /// <summary>
    /// What it is right now. A box answers with its ribbons left (<see cref="BlockerType.Box1"/> on its last
    /// one), so a cell can tell a blocker that the next hit removes.
    /// </summary>
    BlockerType Type { get; }
}

/// <summary>Grass lying on a cell, under whatever stands there.</summary>
public interface IGrass
{
    void Initialize(Manager.ILevelController gManager);

    /// <summary>Shakes the leaves when a piece hovers over the cell.</summary>
    void Shake();

    /// <summary>Scores one grass point at the grass and removes it.</summary>
    void ScorePointThenDestroy();

    /// <summary>A tray now stands on the cell (or has left it): grass that shows through a plate keeps under it.</summary>
    void SetCovered(bool covered) { }
}

/// <summary>Creates the blocker of a cell when the board is built.</summary>
public interface IBlockerSpawner
{
    /// <summary>The new blocker, or none for <see cref="BlockerType.None"/> and unknown values.</summary>
    IBlocker? SpawnABlocker(BlockerType t, Transform parent, System.Numerics.Vector3 spawnPos);
}

/// <summary>
/// A blocker that only takes its cell and says what it is; a hit does nothing to it and a forced removal
/// frees the cell. The level tool and board checks use it where no play rules run around the board.
/// </summary>
public sealed class InertBlocker : Component, IBlocker
{
    public Base? basePlatform;

    public BlockerType Type { get; set; }

    public void SetBase(Base b) => basePlatform = b;

    public void ProcessOpening() { }

    public void Destroy()
    {
        basePlatform?.ClearBlocker();
        Destroy(GameObject);
    }
}

/// <summary>Makes an <see cref="InertBlocker"/> of any known kind.</summary>
public sealed class InertBlockerSpawner : IBlockerSpawner
{
    public IBlocker? SpawnABlocker(BlockerType t, Transform parent, System.Numerics.Vector3 spawnPos)
    {
        if (t is <= BlockerType.None or > BlockerType.AdTile) return null;
        var go = new GameObject("Blocker " + t, parent);
        go.Transform.Position = spawnPos;
        var blocker = go.AddComponent<InertBlocker>();
        blocker.Type = t;
        return blocker;
    }
}
