using System.Numerics;

namespace CartonCafe.Engine.RaylibBackend;

/// <summary>
/// The part of the 3D picture where shapes have edges: the box on screen around every mesh drawn in a pass except the
/// backdrops, grown by a margin for the pixels that the smoothing blends on the outer side of a silhouette. Pixels,
/// bottom-left origin, as the picture's texture counts them.
/// </summary>
internal sealed class EdgeRegion
{
    /// <summary>Pixels added on every side: the smoothing changes the pixels next to an edge, on both sides of it.</summary>
    public const int Margin = 2;

    private int _width, _height;
    private float _x0, _y0, _x1, _y1;
    private bool _whole;

    /// <summary>Starts an empty region on a picture of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Begin(int width, int height)
    {
        _width = width; _height = height;
        _x0 = _y0 = float.MaxValue;
        _x1 = _y1 = float.MinValue;
        _whole = false;
    }

    public bool IsEmpty => !_whole && _x1 < _x0;

    /// <summary>
    /// Adds the box <paramref name="min"/>..<paramref name="max"/> of local space, taken to clip space by
    /// <paramref name="localToClip"/> (row vectors, as <see cref="Vector4.Transform(Vector4, Matrix4x4)"/> uses).
    /// A box reaching behind the eye could cover anything on screen: it takes the whole picture.
    /// </summary>
    public void Add(Vector3 min, Vector3 max, in Matrix4x4 localToClip)
    {
        if (_whole) return;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(p, 1f), localToClip);
            if (!(clip.W > 1e-5f)) { _whole = true; return; }
            var x = clip.X / clip.W; var y = clip.Y / clip.W;
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        // Wholly off the picture: nothing of it shows.
        if (x1 < -1f || x0 > 1f || y1 < -1f || y0 > 1f) return;
        _x0 = MathF.Min(_x0, x0); _x1 = MathF.Max(_x1, x1);
        _y0 = MathF.Min(_y0, y0); _y1 = MathF.Max(_y1, y1);
    }

    /// <summary>Takes the whole picture (a draw whose place on screen is not known).</summary>
    public void AddWhole() => _whole = true;

    /// <summary>The region in whole pixels with its margin, cut to the picture; empty when nothing with edges was drawn.</summary>
    public PixelRect Pixels
    {
        get
        {
            if (_whole) return new PixelRect(0, 0, _width, _height);
            if (IsEmpty) return default;
            var x0 = (int)MathF.Floor((_x0 * 0.5f + 0.5f) * _width) - Margin;
            var x1 = (int)MathF.Ceiling((_x1 * 0.5f + 0.5f) * _width) + Margin;
            var y0 = (int)MathF.Floor((_y0 * 0.5f + 0.5f) * _height) - Margin;
            var y1 = (int)MathF.Ceiling((_y1 * 0.5f + 0.5f) * _height) + Margin;
            return Clip(new PixelRect(x0, y0, x1 - x0, y1 - y0), _width, _height);
        }
    }

    /// <summary><paramref name="r"/> cut to a picture of <paramref name="width"/> × <paramref name="height"/>; empty ones become zero.</summary>
    public static PixelRect Clip(PixelRect r, int width, int height)
    {
        int x0 = Math.Clamp(r.X, 0, width), y0 = Math.Clamp(r.Y, 0, height);
        int x1 = Math.Clamp(r.X + r.Width, 0, width), y1 = Math.Clamp(r.Y + r.Height, 0, height);
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : default;
    }
}
