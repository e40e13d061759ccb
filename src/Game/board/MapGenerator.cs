using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Entity;
using Main.Scripts.Scriptables;
using Main.Scripts.Utils;

namespace Main.Scripts.Manager;

/// <summary>Builds the board of a level: the cells in board order, their blockers and grass.</summary>
public partial class MapGenerator : Component
{
    public Template? grassPrefab;
    public IBlockerSpawner? blockerSpawner;
    public CupSpawner? cupSpawner;

    /// <summary>The two cell looks, laid out as a checkerboard.</summary>
    public Template[] basePrefabs = Array.Empty<Template>();

    public MapConfigSO mapConfig = new();

    /// <summary>The floor under the board: the table top.</summary>
    public MeshRenderer? floorRenderer;

    /// <summary>The colour of the floor under the board ("_Color" of its material).</summary>
    public Color FloorColor
    {
        get => floorRenderer?.Color ?? _floorColor;
        private set
        {
            _floorColor = value;
            if (floorRenderer is not null) floorRenderer.Color = value;
        }
    }

    private Color _floorColor = Color.White;

    public (int row, int col) Size => (mapConfig.numberOfRow, mapConfig.numberOfCol);

    /// <summary>Creates every cell row by row with its blocker and grass; the list index of a cell is its key.</summary>
    public List<Base> SpawnBase(ILevelController gameManager, SerializableDictionary<int, SavedBase>? cellData)
    {
        var result = new List<Base>();
        for (var r = 0; r < mapConfig.numberOfRow; r++)
        {
            for (var c = 0; c < mapConfig.numberOfCol; c++)
            {
                var position = GetBasePosition(r, c);
                var key = c + r * GameConstant.BOARD_COLUMNS;
                var cell = InstantiateBase(key, position, Transform);
                if (cellData is not null && cellData.TryGetValue(key, out var saved) && saved is not null)
                {
                    if (saved.blockerType != BlockerType.None)
                    {
                        var blocker = blockerSpawner?.SpawnABlocker(saved.blockerType, Transform, position);
                        if (blocker is not null) cell.InitializeBlocker(blocker);
                    }
                    if (saved.hasGrass)
                    {
                        var grass = InstantiateGrass(gameManager, position, Transform);
                        if (grass is not null) cell.InitializeGrass(grass);
                    }
                }
                cell.Initialize(gameManager, r, c);
                result.Add(cell);
            }
        }
        return result;
    }

    public Vector3 GetBasePosition(int row, int col) => new(
        mapConfig.baseOffsetVector.X + mapConfig.baseOffsetX * col,
        mapConfig.baseOffsetVector.Y,
        mapConfig.baseOffsetVector.Z - mapConfig.baseOffsetZ * row - 0.1f);

    /// <summary>A cell from the template of its checkerboard square, unrotated.</summary>
    public Base InstantiateBase(int index, Vector3 position, Transform parent)
    {
        var row = index / GameConstant.BOARD_COLUMNS;
        var column = index % GameConstant.BOARD_COLUMNS;
        if (basePrefabs.Length == 0) basePrefabs = BoardTemplates.CellTemplates(mapConfig);
        var template = basePrefabs[(row + column) % basePrefabs.Length];
        var go = template.Instantiate(position, Quaternion.Identity, parent);
        return go.GetComponent<Base>() ?? go.AddComponent<Base>();
    }

    /// <summary>The grass of a cell, just above it; none when there is no grass template.</summary>
    public IGrass? InstantiateGrass(ILevelController gameManager, Vector3 position, Transform parent)
    {
        if (grassPrefab is null)
        {
            Log.Error("RedFlag no grass template");
            return null;
        }
        var go = grassPrefab.Instantiate(position + new Vector3(0f, 0.1f, 0f), Quaternion.Identity, parent);
        var grass = go.GetComponentInChildren<IGrass>(true);
        grass?.Initialize(gameManager);
        return grass;
    }

    /// <summary>Tints the floor with an HTML colour written without its "#"; text that is no colour changes nothing.</summary>
    public void ChangeBGColor(string hexColor)
    {
        if (TryParseHtmlColor("#" + hexColor, out var colour)) FloorColor = colour;
    }

    public void Test() => ChangeBGColor("FFFFFF");

    /// <summary>Reads "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHtmlColor(string text, out Color colour)
    {
        colour = Color.White;
        if (string.IsNullOrEmpty(text) || text[0] != '#') return false;
        var hex = text[1..];
        if (!hex.All(Uri.IsHexDigit)) return false;
        if (hex.Length is 3 or 4) hex = string.Concat(hex.Select(ch => new string(ch, 2)));
        if (hex.Length is not (6 or 8)) return false;
        colour = Color.FromHex(hex);
        return true;
    }
}
