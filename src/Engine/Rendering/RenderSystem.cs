using System.Numerics;
using System.Runtime.InteropServices;

namespace CartonCafe.Engine;

/// <summary>
/// Walks the loaded scenes and hands what they show to the renderer: opaque meshes first (by draw order, then near
/// to far), then the blob shadows, then see-through meshes far to near, then particles. The lists are reused from frame to
/// frame, so a steady scene draws without allocating.
/// </summary>
public sealed class RenderSystem
{
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<BlobShadow> _shadows = new();
    private readonly List<ParticleEmitter> _emitters = new();
    private static readonly Comparison<DrawItem> FarToNear = (a, b) => b.Distance.CompareTo(a.Distance);

    // Opaque: by draw order, then near to far; the walk's own order settles ties, so equal items never swap from one
    // frame to the next.
    private static readonly Comparison<DrawItem> OpaqueOrder = (a, b) =>
    {
        var c = a.Renderer.DrawOrder.CompareTo(b.Renderer.DrawOrder);
        if (c != 0) return c;
        c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    };

    internal RenderSystem(EngineHost host) => Host = host;

    internal EngineHost Host { get; }

    public LightSetup Light { get; set; } = LightSetup.Default;

    /// <summary>Multiplies every blob shadow's opacity on top of the light's shadow strength.</summary>
    public float ShadowStrength { get; set; } = 1f;

    /// <summary>Meshes handed to the renderer in the last pass, particles included.</summary>
    public int MeshesDrawnLastFrame { get; private set; }

    public int ShadowsDrawnLastFrame { get; private set; }
    public int ParticlesDrawnLastFrame { get; private set; }

    private readonly struct DrawItem(MeshRenderer renderer, Matrix4x4 world, float distance, int index)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly Matrix4x4 World = world;
        public readonly float Distance = distance;
        public readonly int Index = index;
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
        CollectionsMarshal.AsSpan(_opaque).Sort(OpaqueOrder);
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
                    var distance = Vector3.DistanceSquared(world.Translation, cameraPosition);
                    if (r.IsTransparent) _transparent.Add(new DrawItem(r, world, distance, _transparent.Count));
                    else _opaque.Add(new DrawItem(r, world, distance, _opaque.Count));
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
