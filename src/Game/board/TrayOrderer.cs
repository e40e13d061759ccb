using CartonCafe.Engine;
using Main.Scripts.Entity;

namespace Main.Scripts.Manager;

/// <summary>
/// The offer row of one level: three places, each open (its piece waits there) or taken (its piece was placed).
/// The row is dealt anew only when all three places are taken; a mystery box refills one place at once, and
/// revive and re-roll replace the whole row.
/// </summary>
public class TrayOrderer
{
    /// <summary>The pieces by place; a place whose piece was taken still refers to that (destroyed) piece.</summary>
    public GrabItem?[] queueItems = new GrabItem?[GameConstant.MAX_GRAB_ITEM];

    /// <summary>True = that place is taken (its piece has been placed).</summary>
    public bool[] checkSpawns = new bool[GameConstant.MAX_GRAB_ITEM];

    /// <summary>Carried, not read.</summary>
    public int spawnCounter;

    public MapGenerator mapGenerator;

    public TrayOrderer(MapGenerator mGenerator)
    {
        mapGenerator = mGenerator;
        checkSpawns = new bool[GameConstant.MAX_GRAB_ITEM];
    }

    /// <summary>Deals three new pieces, places 0, 1, 2 in that order; every place is open.</summary>
    public void SpawnObjects(GameManager gManager)
    {
        queueItems = mapGenerator.SpawnGrabItems(gManager, GameConstant.MAX_GRAB_ITEM);
        checkSpawns = new bool[GameConstant.MAX_GRAB_ITEM];
    }

    /// <summary>After a sort pass: when every place is taken, a new row is dealt.</summary>
    public void CheckRespawnItems(GameManager gManager)
    {
        foreach (var taken in checkSpawns)
            if (!taken) return;
        SpawnObjects(gManager);
    }

    /// <summary>Place <paramref name="index"/> is taken; other indexes are ignored.</summary>
    public void MarkRemoveGrabItem(int index)
    {
        if (index < 0 || index >= checkSpawns.Length) return;
        checkSpawns[index] = true;
    }

    /// <summary>Refills the highest taken place with a new piece; nothing when every place is open.</summary>
    public void SpawnOneGrabItem(GameManager gManager)
    {
        for (var i = checkSpawns.Length - 1; i >= 0; i--)
        {
            if (!checkSpawns[i]) continue;
            checkSpawns[i] = false;
            queueItems[i] = mapGenerator.SpawnOneGrabItem(gManager, i);
            return;
        }
    }

    public bool IsFirstTrayAvailable => !checkSpawns[0];

    /// <summary>Removes every piece still there at once (the level is won).</summary>
    public void DestroyAllGrabItems()
    {
        foreach (var item in queueItems)
            if (item.Exists() && !item!.IsDestroying) item.DestroyObject();
    }

    /// <summary>
    /// Slides every piece still waiting in the row out to the left (revive, re-roll). A piece whose place is taken
    /// is landing on the board and is left to finish.
    /// </summary>
    public void MoveThenDestroyAllGrabItems()
    {
        for (var i = 0; i < queueItems.Length; i++)
        {
            var item = queueItems[i];
            if (checkSpawns[i] || !item.Exists() || item!.IsDestroying || item.IsLeaving) continue;
            item.MoveOutThenDestroy();
        }
    }

    /// <summary>Every open place holds a two-stacked piece; also true when no place is open.</summary>
    public bool IsAllItemVertical()
    {
        for (var i = 0; i < queueItems.Length; i++)
        {
            if (checkSpawns[i]) continue;
            var item = queueItems[i];
            if (item is null || item.GrabType != GrabType.Vertical) return false;
        }
        return true;
    }

    /// <summary>The piece waiting at each open place.</summary>
    public IEnumerable<GrabItem> OpenItems()
    {
        for (var i = 0; i < queueItems.Length; i++)
            if (!checkSpawns[i] && queueItems[i] is { } item && item.Exists()) yield return item;
    }
}
