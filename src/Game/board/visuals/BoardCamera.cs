using System.Numerics;
using CartonCafe.Engine;

namespace Main.Scripts.Utils;

/// <summary>
/// The camera of a level: far in front of the board and high above it, looking down at it with a narrow field of
/// view (from <see cref="GameUtils.GetCameraFOV"/>), so the board keeps its shape and fills the width of a phone
/// screen with room above it for the level screen and below it for the offer row.
/// </summary>
public static class BoardCamera
{
    /// <summary>Height of the camera above the world's origin.</summary>
    public const float HEIGHT = 60f;

    /// <summary>How far the camera looks down, in degrees.</summary>
    public const float PITCH = 60f;

    /// <summary>Where the camera stands: centred on the board, at the play distance <see cref="GameConstant.DEFAULT_CAM_POS"/>.</summary>
    public static Vector3 Position => new(0f, HEIGHT, GameConstant.DEFAULT_CAM_POS);

    public static Quaternion Rotation => MathX.Euler(PITCH, 0f, 0f);

    /// <summary>Places <paramref name="camera"/> and sets its field of view for its window's shape.</summary>
    public static void Frame(Camera camera)
    {
        camera.Transform.Position = Position;
        camera.Transform.Rotation = Rotation;
        // Everything it shows is 55 to 75 units away: a tight depth range keeps thin layers apart.
        camera.NearClip = 20f;
        camera.FarClip = 150f;
        camera.Background = BoardPalette.TableWood;
        Fit(camera);
    }

    /// <summary>Sets the field of view for the camera's window shape (width ÷ height).</summary>
    public static void Fit(Camera camera) => camera.FieldOfView = GameUtils.GetCameraFOV(camera.Aspect);
}

/// <summary>Keeps the camera's field of view fitted to the window while it is resized.</summary>
public sealed class CameraFit : Component
{
    private float _aspect;

    protected override void LateUpdate()
    {
        var camera = GetComponent<Camera>();
        if (camera is null || camera.Aspect == _aspect) return;
        _aspect = camera.Aspect;
        BoardCamera.Fit(camera);
    }
}
