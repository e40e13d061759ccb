namespace CartonCafe.Engine.RaylibBackend;

/// <summary>Everything the desktop game needs from raylib, made in the right order in one call.</summary>
public sealed class DesktopBackends
{
    private DesktopBackends(RaylibWindow window, RaylibInput input, RaylibRenderer renderer, RaylibAudio audio, DesktopPlatform platform, string resourceRoot)
    {
        Window = window; Input = input; Renderer = renderer; Audio = audio; Platform = platform; ResourceRoot = resourceRoot;
    }

    public RaylibWindow Window { get; }
    public RaylibInput Input { get; }
    public RaylibRenderer Renderer { get; }
    public RaylibAudio Audio { get; }
    public DesktopPlatform Platform { get; }
    public string ResourceRoot { get; }

    /// <summary>Opens the window, then the renderer on it, the input and the sound device.</summary>
    /// <param name="resourceRoot">The resources folder (fonts are found there); defaults to the one beside the executable.</param>
    public static DesktopBackends Create(WindowSettings? window = null, string? resourceRoot = null, bool audio = true)
    {
        resourceRoot ??= ResourceLibrary.DefaultRoot;
        window ??= new WindowSettings();
        var w = new RaylibWindow(window);
        try
        {
            var renderer = new RaylibRenderer(resourceRoot, smoothEdges: !window.Msaa4x);
            return new DesktopBackends(w, new RaylibInput(), renderer, new RaylibAudio(audio), new DesktopPlatform(), resourceRoot);
        }
        catch
        {
            w.Dispose();
            throw;
        }
    }

    /// <summary>The host options that use these backends; the host disposes them with itself.</summary>
    public HostOptions ToHostOptions(IPreferenceStore preferences, int? seed = null, IRenderer? renderer = null) => new()
    {
        Window = Window,
        Input = Input,
        Renderer = renderer ?? Renderer,
        Audio = Audio,
        Platform = Platform,
        Preferences = preferences,
        ResourceRoot = ResourceRoot,
        Seed = seed,
    };
}
