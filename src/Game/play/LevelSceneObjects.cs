using CartonCafe.Engine;
using Main.Scripts.Entity;
using Main.Scripts.UIScript;

namespace Main.Scripts.Manager;

/// <summary>Where the level scene keeps its parts, for whatever needs to find them: tools, checks and the scene's own wiring.</summary>
public class LevelSceneObjects : Component
{
    public BoardTemplates templates = null!;
    public Camera camera = null!;
    public MapGenerator map = null!;
    public CupSpawner cupSpawner = null!;
    public Transform trayContainer = null!;
    public GameManager gameManager = null!;
    public InputHandler inputHandler = null!;
    public UIGamePlay screen = null!;
    public StageVisualHandler stageVisualHandler = null!;
    public UIBooster boosters = null!;
    public UIGamePlayDialog dialogs = null!;

    /// <summary>The result layer: the HUD's frame and the out-of-space screen.</summary>
    public UIResult result = null!;
    public UIFocus focus = null!;

    /// <summary>The hammer booster's mallet, made at its target (the input handler has it too).</summary>
    public Template hammerPrefab = null!;

    /// <summary>The rocket booster's rocket, made over a column.</summary>
    public Template rocketPrefab = null!;
}
