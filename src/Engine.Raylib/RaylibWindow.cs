using Raylib_cs;

namespace CartonCafe.Engine.RaylibBackend;

/// <summary>What the desktop window is made with.</summary>
public sealed class WindowSettings
{
    /// <summary>The window's title: the application's name (<see cref="AppIdentity.Name"/>).</summary>
    public string Title { get; init; } = "";

    /// <summary>Portrait, like the phone screens the game is laid out for.</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Resizable { get; init; } = true;
    /// <summary>
    /// Four samples a pixel from the driver. Off (the default), the renderer smooths the 3D picture's edges in a pass
    /// of its own instead, which costs a software rasteriser a small part of what multisampling does.
    /// </summary>
    public bool Msaa4x { get; init; }
}

/// <summary>The game's desktop window. Only one can be open at a time (raylib has one window).</summary>
public sealed class RaylibWindow : IWindow
{
    private static bool _open;
    private bool _disposed;

    public RaylibWindow(WindowSettings? settings = null)
    {
        settings ??= new WindowSettings();
        if (_open) throw new InvalidOperationException("A window is already open");
        using (var probe = DisplayProbe.Open(out var why))
        {
            if (probe is null) throw new InvalidOperationException($"Could not open a window: {why}");
            RaylibLog.Install();
            var flags = (ConfigFlags)0;
            if (settings.Msaa4x) flags |= ConfigFlags.Msaa4xHint;
            if (settings.Resizable) flags |= ConfigFlags.ResizableWindow;
            Raylib.SetConfigFlags(flags); // must come before the window exists
            Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        }
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("Could not open a window: no display, or no OpenGL 3.3 driver");
        _open = true;

        // Escape belongs to the game (it backs out of screens); only the close button ends the app.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (settings.Resizable) Raylib.SetWindowMinSize(Math.Max(1, settings.Width / 2), Math.Max(1, settings.Height / 2));
    }

    /// <summary>
    /// Gives the window the application's icon for its title bar and the task switcher, in one or more sizes (square
    /// pictures; the desktop picks the size it shows). The window system keeps its own copy of the pixels.
    /// </summary>
    public unsafe void SetIcons(IReadOnlyList<Texture> icons)
    {
        ArgumentNullException.ThrowIfNull(icons);
        if (_disposed || icons.Count == 0) return;
        var handles = new System.Runtime.InteropServices.GCHandle[icons.Count];
        var images = new Raylib_cs.Image[icons.Count];
        try
        {
            for (var i = 0; i < icons.Count; i++)
            {
                // Texture pixels are 0xAABBGGRR words: in memory R, G, B, A, which is raylib's R8G8B8A8.
                handles[i] = System.Runtime.InteropServices.GCHandle.Alloc(icons[i].Pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Raylib_cs.Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = icons[i].Width,
                    Height = icons[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            fixed (Raylib_cs.Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var h in handles) if (h.IsAllocated) h.Free();
        }
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool IsFocused => Raylib.IsWindowFocused();
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>A desktop window has no notches: the whole window is safe.</summary>
    public Rect SafeArea => new(0, 0, Width, Height);

    public void SetTargetFrameRate(int fps) => Raylib.SetTargetFPS(Math.Max(0, fps));

    public double Now => Raylib.GetTime();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.CloseWindow();
        _open = false;
    }
}
