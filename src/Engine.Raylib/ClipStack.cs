namespace CartonCafe.Engine.RaylibBackend;

/// <summary>Nested clip rectangles: each one is cut down to the one it sits in. Whole pixels, bottom-left origin.</summary>
internal sealed class ClipStack
{
    private readonly Stack<PixelRect> _stack = new();

    public int Depth => _stack.Count;
    public PixelRect? Current => _stack.Count == 0 ? null : _stack.Peek();

    /// <summary>Pushes <paramref name="rect"/> (grown to whole pixels) cut to the current clip; returns the new clip.</summary>
    public PixelRect Push(Rect rect)
    {
        var x0 = (int)MathF.Floor(rect.X); var y0 = (int)MathF.Floor(rect.Y);
        var x1 = (int)MathF.Ceiling(rect.XMax); var y1 = (int)MathF.Ceiling(rect.YMax);
        if (float.IsNaN(rect.X) || float.IsNaN(rect.Y) || float.IsNaN(rect.Width) || float.IsNaN(rect.Height)) x0 = y0 = x1 = y1 = 0;
        if (_stack.Count > 0)
        {
            var p = _stack.Peek();
            x0 = Math.Max(x0, p.X); y0 = Math.Max(y0, p.Y);
            x1 = Math.Min(x1, p.X + p.Width); y1 = Math.Min(y1, p.Y + p.Height);
        }
        var clip = new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _stack.Push(clip);
        return clip;
    }

    /// <summary>Pops one clip; false when there was none to pop.</summary>
    public bool Pop() => _stack.TryPop(out _);

    public void Clear() => _stack.Clear();
}

internal readonly record struct PixelRect(int X, int Y, int Width, int Height);
