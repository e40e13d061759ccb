using CartonCafe.Engine;
using Main.Scripts.Entity;
using Main.Scripts.Saved;
using Main.Scripts.Utils;

namespace Main.Scripts.Manager;

/// <summary>
/// A scene that shows the board alone, as a level builds it, under the level's camera and light: trays of every
/// colour standing, one landing that completes a colour and packs into its carton, replayed every few seconds.
/// For looking at the board's props and motions without playing.
/// </summary>
public static class BoardPreview
{
    public const string SceneName = "BoardPreview";

    /// <summary>The level whose board is shown.</summary>
    public const int Level = 2;

    /// <summary>Seconds after which the scene starts over.</summary>
    public const float Loop = 6f;

    // The trays standing at the start, by cell key: C Cream, V Violet, M Matcha, K Coffee, P Pink, O Orange, "." empty.
    private static readonly (int key, string cups)[] Standing =
    {
        (0, "KKP..."), (1, "OOOMM."), (3, "VVC..."),
        (5, "CCCCC."), (6, "PPVV.."), (7, "MMM..."),
        (8, "OKK..."), (10, "VVVVP."), (11, "PP...."),
        (13, "MMOO.."), (14, "KKKC.."), (17, "CVM..."),
        (18, "OO...."), (20, "PPPMK."), (22, "VK...."),
    };

    /// <summary>Builds the scene: camera, table, board and the preview's director.</summary>
    public static void Build(Scene scene)
    {
        // A slow frame plays one sixtieth of a second, not more: frame N always shows the same moment, so a
        // screenshot after a number of frames is the same picture on any machine.
        var host = EngineHost.Current!;
        var longestFrame = host.Time.MaximumDeltaTime;
        host.Time.MaximumDeltaTime = 1f / 60f;

        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        BoardCamera.Frame(camera);
        cameraObject.AddComponent<CameraFit>();

        var saved = SaveLoadHelper.TryLoadLevel(SaveLoadHelper.GetLevelFileName(Level), out var level, out var error) ? level : null;
        if (saved is null) Log.Warning($"Board preview without its level: {error}");
        var board = new BoardSandbox(saved?.cellData);
        var table = board.Templates.Table.Instantiate(board.Root.Transform);
        board.MapGenerator.floorRenderer = table.Transform.Find("Wood")?.GameObject.GetComponent<MeshRenderer>();

        foreach (var (key, cups) in Standing) board.PlaceTray(key, Slots(cups));
        var director = board.Root.AddComponent<BoardPreviewDirector>();
        director.board = board;
        director.longestFrameBefore = longestFrame;
    }

    /// <summary>Six slots from letters as in <see cref="Standing"/>.</summary>
    public static int[] Slots(string letters) => letters.Select(ch => ch == '.' ? -1 : "CVMKPO".IndexOf(ch)).ToArray();
}

/// <summary>
/// Plays the preview: a Cream cup lands next to the five Cream cups and they pack, while two free cells are lit as
/// under a dragged piece; then it starts over.
/// </summary>
public sealed class BoardPreviewDirector : Component
{
    private static readonly int[] LitCells = { 19, 23 };

    public BoardSandbox? board;

    /// <summary>The host's longest frame before the preview capped it; given back when the preview goes.</summary>
    public float longestFrameBefore = 1f / 3f;
    private float _clock;
    private bool _dropped;

    protected override void OnDestroy() => Host.Time.MaximumDeltaTime = longestFrameBefore;

    protected override void Update()
    {
        _clock += Time.DeltaTime;
        if (_clock < 3f && board is not null)
            foreach (var key in LitCells) board[key].HighLight();
        if (!_dropped && _clock >= 0.3f && board is not null)
        {
            _dropped = true;
            board.Drop(9, BoardPreview.Slots("C....."));
        }
        if (_clock >= BoardPreview.Loop) Host.Scenes.LoadScene(BoardPreview.SceneName);
    }
}
