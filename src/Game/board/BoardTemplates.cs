using CartonCafe.Engine;
using Main.Scripts.Entity;
using Main.Scripts.Scriptables;

namespace Main.Scripts.Manager;

/// <summary>
/// The object trees of the board: cells, trays with their plate, cups with lid and drink, cartons with flaps
/// and lids. They carry the objects every rule and motion works on; how they look is added by the scene.
/// </summary>
public sealed class BoardTemplates
{
    public BoardTemplates(MapConfigSO mapConfig, GameFeelConfigSO gameFeelConfig)
    {
        MapConfig = mapConfig;
        GameFeelConfig = gameFeelConfig;
        Cells = CellTemplates();
        Carton = new Template("Carton", BuildCarton);
        Tray = new Template("Tray", BuildTray);
        Cups = Enum.GetValues<CupType>().Select(t => new Template("Cup " + t, go => BuildCup(go, t))).ToArray();
    }

    public MapConfigSO MapConfig { get; }
    public GameFeelConfigSO GameFeelConfig { get; }

    /// <summary>The two cell looks of the checkerboard.</summary>
    public Template[] Cells { get; }

    public Template Tray { get; }
    public Template Carton { get; }

    /// <summary>One per <see cref="CupType"/>.</summary>
    public Template[] Cups { get; }

    public static Template[] CellTemplates() => new[]
    {
        new Template("Cell Light", go => go.AddComponent<Base>()),
        new Template("Cell Dark", go => go.AddComponent<Base>()),
    };

    private void BuildTray(GameObject go)
    {
        var tray = go.AddComponent<Tray>();
        tray.trayVisual = new GameObject("Plate", go.Transform);
        tray.cartonPrefab = Carton;
        for (var i = 0; i < tray.cups.Length; i++) tray.cups[i] = new Cup(CupState.Empty, 0);
    }

    private void BuildCup(GameObject go, CupType type)
    {
        var lid = new GameObject("Lid", go.Transform);
        lid.SetActive(false);
        var liquid = new GameObject("Drink", go.Transform);
        var cup = go.AddComponent<CupVisual>();
        cup.cupType = type;
        cup.lidTransform = lid.Transform;
        cup.liquid = liquid;
        cup.mapConfig = MapConfig;
        cup.gameFeelConfig = GameFeelConfig;
    }

    private static void BuildCarton(GameObject go)
    {
        var view = new GameObject("Box", go.Transform);
        var edges = new Transform[4];
        for (var i = 0; i < edges.Length; i++) edges[i] = new GameObject("Flap " + i, view.Transform).Transform;
        var lids = new Transform[2];
        for (var i = 0; i < lids.Length; i++) lids[i] = new GameObject("Lid " + i, view.Transform).Transform;
        var carton = go.AddComponent<Carton>();
        carton.view = view;
        carton.edges = edges;
        carton.lids = lids;
        // Awake ran before the box was handed over; it starts hidden.
        view.SetActive(false);
    }
}
