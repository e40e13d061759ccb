using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Entity;
using Main.Scripts.Scriptables;

namespace Main.Scripts.Manager;

/// <summary>The offered pieces: where each place of the offer row is, and how a new piece is made.</summary>
public partial class MapGenerator
{
    /// <summary>The offered piece: a <see cref="GrabItem"/> with its holder.</summary>
    public Template? grabItemPrefab;

    public GameConfigSO gameConfig = new();

    /// <summary>The level being played; its number decides the shapes of new pieces.</summary>
    public GameManager? gameManager;

    /// <summary><paramref name="amount"/> new pieces for places 0, 1, … in that order.</summary>
    public GrabItem?[] SpawnGrabItems(GameManager manager, int amount)
    {
        var items = new GrabItem?[Math.Max(0, amount)];
        for (var i = 0; i < items.Length; i++) items[i] = SpawnOneGrabItem(manager, i);
        return items;
    }

    /// <summary>The new piece of place <paramref name="idx"/>: with the defaults x = −2, 0, 2 at y 1.6, z −7.</summary>
    public GrabItem? SpawnOneGrabItem(GameManager manager, int idx) =>
        SpawnGrabItem(manager, GetGrabItemPosition(idx), idx);

    /// <summary>The resting position of place <paramref name="idx"/> of the offer row.</summary>
    public Vector3 GetGrabItemPosition(int idx)
    {
        var o = mapConfig.grabItemOffset;
        return new Vector3(o.X * idx - o.X, o.Y, o.Z);
    }

    /// <summary>A piece of a rolled shape that slides in from 8 units to the right of <paramref name="position"/>.</summary>
    public GrabItem? SpawnGrabItem(GameManager manager, Vector3 position, int index) =>
        SpawnGrabItem(manager, position, index, GetGrabType());

    /// <summary>A piece of shape <paramref name="type"/> that slides in from 8 units to the right of <paramref name="position"/>.</summary>
    public GrabItem? SpawnGrabItem(GameManager manager, Vector3 position, int index, GrabType type)
    {
        if (grabItemPrefab is null)
        {
            Log.Error("RedFlag no template for offered pieces");
            return null;
        }
        var go = grabItemPrefab.Instantiate(position + GameConstant.GrabItemMoveOffset, Quaternion.Identity);
        var item = go.GetComponent<GrabItem>() ?? go.AddComponent<GrabItem>();
        item.Initialize(manager, cupSpawner, type, position, index);
        return item;
    }

    /// <summary>
    /// One tray below level 11; from level 11 on two stacked trays when a roll of 0..99 is below
    /// <see cref="GameConfigSO.specialTypePct"/>.
    /// </summary>
    public GrabType GetGrabType()
    {
        var level = gameManager?.currentLevel ?? 1;
        if (level < GameConstant.START_DOUBLE_TRAY_LEVEL) return GrabType.Single;
        var random = EngineHost.Current?.Random ?? Random.Shared;
        return random.Next(0, 100) < gameConfig.specialTypePct ? GrabType.Vertical : GrabType.Single;
    }
}
