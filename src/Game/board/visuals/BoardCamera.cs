using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;

namespace Main.Scripts.Utils;

/// <summary>Where the level camera stands and how wide it looks.</summary>
/// <param name="Position">World position; the camera keeps <see cref="BoardCamera.Rotation"/>.</param>
/// <param name="FieldOfView">Vertical field of view in degrees.</param>
/// <param name="Fitted">
/// False when this is the phone camera (the play distance and <see cref="GameUtils.GetCameraFOV"/>), true when the window's
/// shape needed a framing of its own.
/// </param>
public readonly record struct CameraShot(Vector3 Position, float FieldOfView, bool Fitted);

/// <summary>
/// The camera of a level: far in front of the board and high above it, looking down at it with a narrow field of
/// view, so the board keeps its shape. On a phone-shaped screen it stands at the play distance with the field of view
/// of <see cref="GameUtils.GetCameraFOV"/>, which fills the width with the board and leaves room above it for the level
/// screen and below it for the offer row. Where that picture would not fit the part of the screen the level screen
/// leaves free (a wide or a square window, or one narrower than a phone) the camera keeps its angle and frames the
/// board and the offer row in that part itself: it slides across its own view and widens or narrows its field of view.
/// </summary>
public static class BoardCamera
{
    /// <summary>Height of the camera above the world's origin.</summary>
    public const float HEIGHT = 60f;

    /// <summary>How far the camera looks down, in degrees.</summary>
    public const float PITCH = 60f;

    /// <summary>Widest screen (width ÷ height) that is still shown with the phone camera.</summary>
    public const float PHONE_MAX_ASPECT = 0.75f;

    /// <summary>Room kept between the framed board and the edges of the free part of the screen, as a share of its smaller side.</summary>
    public const float FIT_MARGIN = 0.03f;

    /// <summary>Height above the board's top that the picture keeps for what stands on the back row (blockers, cups).</summary>
    public const float HEADROOM = 0.6f;

    /// <summary>The narrowest and widest field of view a fitted camera takes.</summary>
    public const float MIN_FOV = 2f;

    public const float MAX_FOV = 40f;

    /// <summary>Where the camera stands: centred on the board, at the play distance <see cref="GameConstant.DEFAULT_CAM_POS"/>.</summary>
    public static Vector3 Position => new(0f, HEIGHT, GameConstant.DEFAULT_CAM_POS);

    public static Quaternion Rotation => MathX.Euler(PITCH, 0f, 0f);

    /// <summary>
    /// Sets <paramref name="camera"/> up as the phone camera for its window's shape; a <see cref="CameraFit"/> on it
    /// frames it for the window it is really shown in.
    /// </summary>
    public static void Frame(Camera camera)
    {
        camera.Transform.Position = Position;
        camera.Transform.Rotation = Rotation;
        // Everything it shows is 55 to 75 units away: a tight depth range keeps thin layers apart.
        camera.NearClip = 20f;
        camera.FarClip = 150f;
        camera.Background = BoardPalette.TableWood;
        camera.FieldOfView = GameUtils.GetCameraFOV(camera.Aspect);
    }

    /// <summary>Fits the camera so that <paramref name="content"/> is seen inside <paramref name="free"/> (pixels, bottom-left origin).</summary>
    public static CameraShot Fit(Camera camera, Rect free, IReadOnlyList<Vector3> content)
    {
        var shot = Solve(Screen.Width, Screen.Height, free, content);
        camera.Transform.Rotation = Rotation;
        camera.Transform.Position = shot.Position;
        camera.FieldOfView = shot.FieldOfView;
        return shot;
    }

    /// <summary>The corners of the board's frame, with <see cref="HEADROOM"/> over its back edge.</summary>
    public static Vector3[] BoardShot(MapConfigSO config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var (min, max) = BoardTemplates.TileArea(config);
        var pad = BoardLook.FramePadding;
        var top = config.baseOffsetVector.Y + HEADROOM;
        return new Vector3[]
        {
            new(min.X - pad, top, max.Y + pad), new(max.X + pad, top, max.Y + pad),
            new(min.X - pad, BoardLook.TableTop, min.Y - pad), new(max.X + pad, BoardLook.TableTop, min.Y - pad),
        };
    }

    /// <summary>
    /// The points a level's picture holds: the board's (<see cref="BoardShot"/>) and the corners of the three places of
    /// the offer row, with room for a two-tray piece, for pieces waiting at <paramref name="pieceScale"/>.
    /// </summary>
    public static Vector3[] LevelShot(MapConfigSO config, float pieceScale)
    {
        var points = new List<Vector3>(BoardShot(config));
        // A two-tray piece reaches from its front tray (local z −0.4) to its back tray (0.6); plates are centred
        // on their cups, and the cups stand about half a unit tall.
        var s = pieceScale;
        var halfWidth = BoardLook.PlateHalfWidth * s;
        var front = (-0.4f + BoardLook.PlateCentre.Z - BoardLook.PlateHalfDepth) * s;
        var back = (0.6f + BoardLook.PlateCentre.Z + BoardLook.PlateHalfDepth) * s;
        var o = config.grabItemOffset;
        foreach (var x in new[] { -o.X - halfWidth, o.X + halfWidth })
        {
            points.Add(new Vector3(x, BoardLook.TableTop, o.Z + front));
            points.Add(new Vector3(x, o.Y + (BoardLook.TrayRestHeight + BoardLook.CupRimHeight) * s, o.Z + back));
        }
        return points.ToArray();
    }

    /// <summary>
    /// The camera for a window of <paramref name="width"/> × <paramref name="height"/> pixels whose part
    /// <paramref name="free"/> must show <paramref name="content"/>: the phone camera when the window is phone-shaped and
    /// that camera shows it there; otherwise the fitted one, with the content as large as the free part allows (less a
    /// margin) and centred in it.
    /// </summary>
    public static CameraShot Solve(float width, float height, Rect free, IReadOnlyList<Vector3> content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var aspect = height > 0f ? width / height : 1f;
        var phone = new CameraShot(Position, GameUtils.GetCameraFOV(aspect), false);
        if (width <= 0f || height <= 0f || content.Count == 0 || !(free.Width > 1f && free.Height > 1f)) return phone;
        if (aspect <= PHONE_MAX_ASPECT && Shows(phone, width, height, free, content)) return phone;

        // Aim at the free part less its margin, in the camera's normalised screen units (−1 to 1).
        var margin = FIT_MARGIN * MathF.Min(free.Width, free.Height);
        var target = new Rect(free.X + margin, free.Y + margin, free.Width - 2f * margin, free.Height - 2f * margin);
        var targetMin = new Vector2(target.X / width * 2f - 1f, target.Y / height * 2f - 1f);
        var targetMax = new Vector2(target.XMax / width * 2f - 1f, target.YMax / height * 2f - 1f);
        var targetSize = targetMax - targetMin;
        var targetCentre = (targetMin + targetMax) * 0.5f;

        var rotation = Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var position = Position;
        var tan = MathF.Tan(phone.FieldOfView * 0.5f * MathX.Deg2Rad);
        // The points lie at slightly different depths, so the scale and the slide are refined a few times; each round
        // is exact for the mean depth and the rounds settle within a pixel.
        for (var round = 0; round < 12; round++)
        {
            var (lo, hi, depth) = Bounds(position, tan, aspect, content);
            var size = hi - lo;
            var grow = MathF.Max(size.X / targetSize.X, size.Y / targetSize.Y);
            if (!float.IsFinite(grow) || grow <= 0f) break;
            tan *= grow;
            var centre = (lo + hi) * 0.5f / grow;
            var slide = targetCentre - centre;
            // Sliding the camera by u along its right moves a point at depth z by −u ÷ (z · tan · aspect) on screen.
            position -= right * (slide.X * depth * tan * aspect) + up * (slide.Y * depth * tan);
        }
        var fov = 2f * MathF.Atan(tan) * MathX.Rad2Deg;
        fov = Math.Clamp(fov, MIN_FOV, MAX_FOV);
        return new CameraShot(position, fov, true);
    }

    /// <summary>Where a world point falls on a window of <paramref name="width"/> × <paramref name="height"/> seen with <paramref name="shot"/>, like <see cref="Camera.WorldToScreenPoint"/>.</summary>
    public static Vector2 Project(CameraShot shot, float width, float height, Vector3 world)
    {
        var aspect = height > 0f ? width / height : 1f;
        var ndc = Ndc(shot.Position, MathF.Tan(shot.FieldOfView * 0.5f * MathX.Deg2Rad), aspect, world, out _);
        return new Vector2((ndc.X + 1f) * 0.5f * width, (ndc.Y + 1f) * 0.5f * height);
    }

    /// <summary>Whether every point of <paramref name="content"/> falls inside <paramref name="free"/> seen with <paramref name="shot"/>.</summary>
    public static bool Shows(CameraShot shot, float width, float height, Rect free, IReadOnlyList<Vector3> content)
    {
        foreach (var p in content)
            if (!free.Contains(Project(shot, width, height, p))) return false;
        return true;
    }

    private static (Vector2 Min, Vector2 Max, float Depth) Bounds(Vector3 position, float tan, float aspect, IReadOnlyList<Vector3> content)
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        var depth = 0f;
        foreach (var p in content)
        {
            var ndc = Ndc(position, tan, aspect, p, out var z);
            lo = Vector2.Min(lo, ndc);
            hi = Vector2.Max(hi, ndc);
            depth += z;
        }
        return (lo, hi, depth / content.Count);
    }

    private static Vector2 Ndc(Vector3 position, float tan, float aspect, Vector3 world, out float depth)
    {
        var local = Vector3.Transform(world - position, Quaternion.Inverse(Rotation));
        depth = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        return new Vector2(local.X / (depth * tan * aspect), local.Y / (depth * tan));
    }
}

/// <summary>
/// Keeps the level camera fitted to the window: again whenever the window's size or the part of it that the screens
/// leave free to the board changes (a resize, or a screen whose panels move).
/// </summary>
public sealed class CameraFit : Component
{
    /// <summary>The part of the window the board may use, in pixels (bottom-left origin); the whole window when not set.</summary>
    public Func<Rect>? freeArea;

    /// <summary>What the camera must show; the board of the default layout when not set.</summary>
    public IReadOnlyList<Vector3>? content;

    private Vector2 _size;
    private Rect _free;
    private float _appliedOffset;

    /// <summary>How far the camera stands back (negative z) or forward from its framing; the out-of-space screen steps back a little.</summary>
    public float depthOffset;

    /// <summary>Moves the camera along z by the change of its offset from the framing, at once.</summary>
    public void SetDepthOffset(float offset)
    {
        var camera = GetComponent<Camera>();
        if (camera is not null) camera.Transform.Position += new Vector3(0f, 0f, offset - _appliedOffset);
        depthOffset = offset;
        _appliedOffset = offset;
    }

    /// <summary>The framing last chosen.</summary>
    public CameraShot Shot { get; private set; }

    protected override void LateUpdate()
    {
        var camera = GetComponent<Camera>();
        if (camera is null) return;
        var size = new Vector2(Screen.Width, Screen.Height);
        var free = freeArea?.Invoke() ?? new Rect(0f, 0f, size.X, size.Y);
        if (size == _size && free == _free) return;
        _size = size;
        _free = free;
        content ??= BoardCamera.BoardShot(new MapConfigSO());
        Shot = BoardCamera.Fit(camera, free, content);
        camera.Transform.Position += new Vector3(0f, 0f, depthOffset);
        _appliedOffset = depthOffset;
    }
}
