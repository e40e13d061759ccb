using CartonCafe.Engine;
using Main.Scripts.Scriptables;

namespace Main.Scripts.Entity;

/// <summary>Creates the scene cups of a tray from its cup records.</summary>
public class CupSpawner : Component
{
    /// <summary>One cup template per <see cref="CupType"/>, indexed by colour.</summary>
    public Template[] cupPrefabs = Array.Empty<Template>();

    public MapConfigSO mapConfig = new();

    /// <summary>
    /// Gives every cup of <paramref name="cupData"/> that is not empty a visual at its slot, tilted like every cup,
    /// as a child of the tray; returns the same array.
    /// </summary>
    public Cup[] SpawnCups(Transform trayTransform, Cup[] cupData)
    {
        for (var i = 0; i < cupData.Length; i++)
        {
            var cup = cupData[i];
            if (cup.IsEmpty) continue;
            if (cup.typeId < 0 || cup.typeId >= cupPrefabs.Length)
            {
                Log.Error($"RedFlag no cup template for colour {cup.typeId}");
                continue;
            }
            var position = trayTransform.Position + mapConfig.GetSpawnOffset(i);
            var go = cupPrefabs[cup.typeId].Instantiate(position, mapConfig.GetCupRotation(), trayTransform);
            cup.visual = go.GetComponentInChildren<IVisual>(true);
        }
        return cupData;
    }
}
