using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Scriptables;

namespace Main.Scripts.Manager;

/// <summary>
/// Keeps the level camera framed on the table and the offer row: it looks down at a fixed angle from whatever
/// distance fits the whole play area on screen for the camera's field of view and the window's shape, leaving
/// the top of the screen to the level screen's bar. It follows the window when it changes size.
/// </summary>
public class LevelCamera : Component
{
    /// <summary>Degrees the camera looks down from the horizontal.</summary>
    public float pitch = 56f;

    /// <summary>The play area: the board and the offer row with some room around them.</summary>
    public Vector3 areaMin = new(-2.75f, 1.6f, -12.4f);

    public Vector3 areaMax = new(2.75f, 2.4f, -4.3f);

    /// <summary>Takes the play area from the board's layout: every cell and the offer row, with a margin.</summary>
    public void FitArea(MapConfigSO cfg)
    {
        var left = cfg.baseOffsetVector.X - cfg.baseOffsetX * 0.5f - 0.15f;
        var right = cfg.baseOffsetVector.X + cfg.baseOffsetX * (cfg.numberOfCol - 0.5f) + 0.15f;
        var back = cfg.baseOffsetVector.Z - 0.1f + cfg.baseOffsetZ * 0.5f + 0.1f;
        var front = MathF.Min(cfg.grabItemOffset.Z - 0.9f, cfg.baseOffsetVector.Z - 0.1f - cfg.baseOffsetZ * (cfg.numberOfRow - 0.5f));
        areaMin = new Vector3(MathF.Min(left, -cfg.grabItemOffset.X - 0.8f), cfg.baseOffsetVector.Y - 0.1f, front);
        areaMax = new Vector3(MathF.Max(right, cfg.grabItemOffset.X + 0.8f), cfg.baseOffsetVector.Y + 0.7f, back);
    }

    /// <summary>The screen band (in −1..1 of the screen height) the play area must fit into; the bar takes the rest above.</summary>
    public float bandBottom = -0.94f;

    public float bandTop = 0.68f;

    /// <summary>Of the screen width, the part the area may fill.</summary>
    public float widthFill = 0.96f;

    /// <summary>While false the camera stays where it is put (a screen that moves it itself).</summary>
    public bool follow = true;

    private Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void Start() => Frame();

    protected override void LateUpdate()
    {
        if (follow) Frame();
    }

    /// <summary>Places the camera for the current window and field of view.</summary>
    public void Frame()
    {
        if (_camera is null) return;
        var rotation = MathX.Euler(pitch, 0f, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var centre = (areaMin + areaMax) * 0.5f;

        // Extent of the area across and up the view (the field of view is narrow, so this is nearly exact).
        float xMin = float.MaxValue, xMax = float.MinValue, yMin = float.MaxValue, yMax = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? areaMin.X : areaMax.X, (i & 2) == 0 ? areaMin.Y : areaMax.Y, (i & 4) == 0 ? areaMin.Z : areaMax.Z) - centre;
            var x = Vector3.Dot(p, right);
            var y = Vector3.Dot(p, up);
            xMin = MathF.Min(xMin, x); xMax = MathF.Max(xMax, x);
            yMin = MathF.Min(yMin, y); yMax = MathF.Max(yMax, y);
        }
        var tan = MathF.Tan(_camera.FieldOfView * MathX.Deg2Rad * 0.5f);
        var aspect = MathF.Max(0.1f, _camera.Aspect);
        var band = MathF.Max(0.1f, (bandTop - bandBottom) * 0.5f);
        var needHeight = (yMax - yMin) * 0.5f / (band * tan);
        var needWidth = (xMax - xMin) * 0.5f / (widthFill * aspect * tan);
        var distance = MathF.Max(needHeight, needWidth);

        // Put the area's middle at the middle of the band, not of the screen.
        var halfHeight = distance * tan;
        var bandMiddle = (bandTop + bandBottom) * 0.5f;
        var areaMiddle = centre + up * ((yMin + yMax) * 0.5f);
        var lookAt = areaMiddle - up * (bandMiddle * halfHeight);
        Transform.Rotation = rotation;
        Transform.Position = lookAt - forward * distance;
    }
}
