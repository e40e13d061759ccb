using System.Numerics;
using System.Runtime.InteropServices;

namespace CartonCafe.Engine;

/// <summary>
/// Walks the loaded scenes and hands what they show to the renderer: opaque meshes first, then the blob
/// shadows, then see-through meshes far to near, then particles. The lists are reused from frame to
/// frame, so a steady scene draws without allocating.
/// </summary>
public sealed class RenderSystem
{
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<BlobShadow> _shadows = new();
    private readonly List<ParticleEmitter> _emitters = new();
    private static readonly Comparison<DrawItem> FarToNear = (a, b) => b.Distance.CompareTo(a.Distance);

    internal RenderSystem(EngineHost host) => Host = host;

    internal EngineHost Host { get; }

    public LightSetup Light { get; set; } = LightSetup.Default;

    /// <summary>Multiplies every blob shadow's opacity on top of the light's shadow strength.</summary>
    public float ShadowStrength { get; set; } = 1f;

    /// <summary>Meshes handed to the renderer in the last pass, particles included.</summary>
    public int MeshesDrawnLastFrame { get; private set; }

    public int ShadowsDrawnLastFrame { get; private set; }
    public int ParticlesDrawnLastFrame { get; private set; }

    private readonly struct DrawItem(MeshRenderer renderer, Matrix4x4 world, float distance)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly Matrix4x4 World = world;
        public readonly float Distance = distance;
    }

    /// <summary>
    /// Draws the 3D scene as seen by <paramref name="camera"/>. The opacity handed to
    /// <see cref="IRenderer.DrawBlobShadow"/> is final: the shadow's own opacity, its lift fade, the light's
    /// <see cref="LightSetup.ShadowStrength"/> and <see cref="ShadowStrength"/> are all applied here.
    /// </summary>
    internal void Draw3D(IRenderer renderer, Camera camera)
    {
        _opaque.Clear(); _transparent.Clear(); _shadows.Clear(); _emitters.Clear();
        var cameraPosition = camera.Transform.Position;
        Collect(Host.Scenes.ActiveScene.RootObjects, cameraPosition);
        Collect(Host.Scenes.PersistentScene.RootObjects, cameraPosition);

        var light = Light;
        renderer.Begin3D(camera.View, light);
        var meshes = 0;
        foreach (var item in _opaque)
        {
            var r = item.Renderer;
            renderer.DrawMesh(r.Mesh!, item.World, r.FinalColor, r.Texture, r.Unlit);
            meshes++;
        }

        var shadows = 0;
        var strength = MathX.Clamp01(light.ShadowStrength * ShadowStrength);
        foreach (var s in _shadows)
        {
            var (center, rx, rz, opacity) = s.Compute();
            opacity *= strength;
            if (opacity <= 0.001f || rx <= 0 || rz <= 0) continue;
            renderer.DrawBlobShadow(center, rx, rz, opacity);
            shadows++;
        }

        CollectionsMarshal.AsSpan(_transparent).Sort(FarToNear);
        foreach (var item in _transparent)
        {
            var r = item.Renderer;
            renderer.DrawMesh(r.Mesh!, item.World, r.FinalColor, r.Texture, r.Unlit);
            meshes++;
        }

        var particles = 0;
        var cameraRotation = camera.Transform.Rotation;
        foreach (var e in _emitters) particles += e.Draw(renderer, cameraRotation);
        renderer.End3D();

        MeshesDrawnLastFrame = meshes + particles;
        ShadowsDrawnLastFrame = shadows;
        ParticlesDrawnLastFrame = particles;
        _opaque.Clear(); _transparent.Clear(); _shadows.Clear(); _emitters.Clear();
    }

    private void Collect(IReadOnlyList<GameObject> roots, Vector3 cameraPosition)
    {
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], cameraPosition);
    }

    private void Visit(GameObject go, Vector3 cameraPosition)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case MeshRenderer { Visible: true, Mesh: not null } r:
                    var world = go.Transform.LocalToWorld;
                    if (r.IsTransparent)
                        _transparent.Add(new DrawItem(r, world, Vector3.DistanceSquared(world.Translation, cameraPosition)));
                    else _opaque.Add(new DrawItem(r, world, 0f));
                    break;
                case BlobShadow s:
                    _shadows.Add(s);
                    break;
                case ParticleEmitter e when e.AliveCount > 0:
                    _emitters.Add(e);
                    break;
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].GameObject, cameraPosition);
    }
}
