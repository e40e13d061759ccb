/*
 * Makes the live blocker of a cell from its type: SpawnABlocker picks the template, offset and
 * rotation, and Spawn instantiates the tree and finds the blocker component in it. The templates,
 * the host and the cup spawner are plain fields that have to be filled before the first call, the
 * templates through UseTemplates. A type with no blocker, an unset template or a template without
 * the wanted component gives null, so callers must expect it.
 */
using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Entity;

namespace Main.Scripts.Manager;

/// <summary>Creates the blocker of a cell from its template when the board is built.</summary>
public sealed class BlockerSpawner : Component, IBlockerSpawner
{
    /// <summary>Where a toaster stands relative to its cell.</summary>
    public static readonly Vector3 ToasterOffset = new(0f, 0f, -0.2f);

    /// <summary>Where an ad tile lies relative to its cell.</summary>
    public static readonly Vector3 AdTileOffset = new(0f, 0.05f, 0f);

    public Template? boxBlockerPrefab;
    public Template? towerPrefab;
    public Template? toasterPrefab;
    public Template? mysteryBoxPrefab;
    public Template? adBlockerPrefab;
    public IBlockerHost? gameManager;
    public CupSpawner? cupSpawner;

    /// <summary>Gives the spawner the five blocker looks of <paramref name="templates"/>.</summary>
    public void UseTemplates(BlockerTemplates templates)
    {
        boxBlockerPrefab = templates.Box;
        towerPrefab = templates.Towel;
        toasterPrefab = templates.Toaster;
        mysteryBoxPrefab = templates.MysteryBox;
        adBlockerPrefab = templates.AdTile;
    }

    public IBlocker? SpawnABlocker(BlockerType t, Transform parent, Vector3 spawnPos)
    {
        switch (t)
        {
            case BlockerType.Box1:
            case BlockerType.Box2:
            case BlockerType.Box3:
            {
                var box = Spawn<BoxBlocker>(boxBlockerPrefab, t, spawnPos, Quaternion.Identity, parent);
                box?.Initialize((int)t);
                return box;
            }
            case BlockerType.Towel:
            {
                var towel = Spawn<TowerBlocker>(towerPrefab, t, spawnPos, Quaternion.Identity, parent);
                // Only the towel is handed the level and the cup spawner. It gets what the two
                // fields hold now, so setting them after the board is built does not reach it.
                towel?.Initialize(gameManager, cupSpawner);
                return towel;
            }
            case BlockerType.Toaster:
                return Spawn<ToasterBlocker>(toasterPrefab, t, spawnPos + ToasterOffset, Quaternion.Identity, parent);
            case BlockerType.MysteryBox:
                return Spawn<MysteryBoxBlocker>(mysteryBoxPrefab, t, spawnPos, Quaternion.Identity, parent);
            case BlockerType.AdTile:
                // The 90° about x is undone by the −90° of the badge canvas in
                // BlockerTemplates.BuildAdTile; change both together.
                return Spawn<AdBlocker>(adBlockerPrefab, t, spawnPos + AdTileOffset, MathX.Euler(90f, 0f, 0f), parent);
            default:
                return null;
        }
    }

    private static T? Spawn<T>(Template? template, BlockerType t, Vector3 position, Quaternion rotation, Transform parent)
        where T : class
    {
        if (template is null)
        {
            Log.Error($"RedFlag no template for blocker {t}");
            return null;
        }
        var go = template.Instantiate(position, rotation, parent);
        var blocker = go.GetComponentInChildren<T>(true);
        // The half-made tree is destroyed so that nothing without a blocker stays under the cell.
        if (blocker is null)
        {
            Log.Error($"RedFlag template {template.Name} makes no {typeof(T).Name}");
            Destroy(go);
        }
        return blocker;
    }
}
