namespace CartonCafe.Engine;

/// <summary>Walks the loaded scenes and hands their visible meshes to the renderer.</summary>
public sealed class RenderSystem
{
    internal RenderSystem(EngineHost host) => Host = host;

    internal EngineHost Host { get; }

    public LightSetup Light { get; set; } = LightSetup.Default;

    internal void Draw3D(IRenderer renderer, Camera camera) { }
}
