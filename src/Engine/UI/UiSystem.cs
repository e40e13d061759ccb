namespace CartonCafe.Engine;

/// <summary>Routes the pointer to UI elements before the 3D scene sees it, and draws the canvases.</summary>
public sealed class UiSystem
{
    internal UiSystem(EngineHost host) => Host = host;

    internal EngineHost Host { get; }

    /// <summary>True when the UI took the pointer this frame (the 3D board must ignore it).</summary>
    public bool PointerOverUi { get; internal set; }

    internal void ProcessInput() { }

    internal void Draw(IRenderer renderer) { }
}
