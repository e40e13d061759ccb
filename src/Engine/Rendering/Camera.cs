using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>A half-line from an origin in a (normalised) direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>A perspective camera looking down its transform's forward (+Z) axis.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 200f;
    public Color Background { get; set; } = Color.FromHex("#C89B6D");

    /// <summary>The camera that draws the 3D scene: the first enabled one.</summary>
    public static Camera? Main => EngineHost.Current?.MainCamera;

    protected internal override void OnEnable() => Host.RegisterCamera(this);
    protected internal override void OnDisable() => Host.UnregisterCamera(this);

    public float Aspect => Host.Window.Height == 0 ? 1f : Host.Window.Width / (float)Host.Window.Height;

    /// <summary>
    /// World to camera space. The world is left-handed (X right, Y up, Z forward); the flip of Z
    /// turns it into the right-handed camera space that the projection expects.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathX.Deg2Rad, Aspect, NearClip, FarClip);

    public CameraView View => new(ViewMatrix, ProjectionMatrix, Transform.Position, Background);

    /// <summary>A ray from the camera through a screen point (pixels, bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var w = Math.Max(1, Host.Window.Width); var h = Math.Max(1, Host.Window.Height);
        var ndc = new Vector2(screen.X / w * 2f - 1f, screen.Y / h * 2f - 1f);
        var tan = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        var dirLocal = new Vector3(ndc.X * tan * Aspect, ndc.Y * tan, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(dirLocal, Transform.Rotation));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>
    /// A world point on screen: X, Y in pixels (bottom-left origin) and Z the distance in front of
    /// the camera (negative when behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var w = Math.Max(1, Host.Window.Width); var h = Math.Max(1, Host.Window.Height);
        var tan = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        var z = local.Z;
        if (MathF.Abs(z) < 1e-6f) z = MathF.CopySign(1e-6f, z); // keep the side: behind stays behind
        var ndcX = local.X / (z * tan * Aspect);
        var ndcY = local.Y / (z * tan);
        return new Vector3((ndcX + 1f) * 0.5f * w, (ndcY + 1f) * 0.5f * h, local.Z);
    }
}
