using System.Numerics;
using CartonCafe.Engine;

namespace Main.Scripts.Entity;

/// <summary>The bursts blockers and grass leave behind; each removes itself 5 s after it appears.</summary>
public static class BlockerEffects
{
    public static readonly Color[] BoxColors =
    {
        BlockerPalette.Kraft, BlockerPalette.KraftDark, BlockerPalette.Ribbons[0], BlockerPalette.Ribbons[2], Color.White,
    };

    public static readonly Color[] ClothColors = { BlockerPalette.ClothCream, BlockerPalette.ClothCheck, Color.FromHex("#FFB3A8") };

    public static readonly Color[] CrumbColors = { Color.FromHex("#E6C48A"), Color.FromHex("#D99A4E"), Color.FromHex("#F3D9A4") };

    public static readonly Color[] MysteryColors =
    {
        BlockerPalette.Mystery, BlockerPalette.MysteryLid, BlockerPalette.Gold, Color.FromHex("#FF7EB6"), Color.White,
    };

    private static readonly Lazy<Mesh> RingMesh = new(() => MeshBuilder.Torus(0.5f, 0.035f, 32, 6));

    /// <summary>
    /// A burst of paper bits in <paramref name="colors"/>, thrown up from a little above the template's
    /// position; with <paramref name="ring"/> a pale ring on the cell swells and blinks out under it, with
    /// <paramref name="sparkle"/> a few twinkles go with it.
    /// </summary>
    public static Template Burst(string name, IReadOnlyList<Color> colors, float scale, int count, bool ring = false, bool sparkle = false) =>
        new(name, go =>
        {
            go.AddComponent<SelfDestructiveEntity>();
            var bits = new GameObject("Bits", go.Transform);
            bits.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
            var emitter = ParticlePresets.Confetti(bits.AddComponent<ParticleEmitter>(), colors, scale);
            emitter.Burst(count);
            if (sparkle)
            {
                var twinkles = new GameObject("Twinkles", go.Transform);
                twinkles.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
                var s = ParticlePresets.Sparkles(twinkles.AddComponent<ParticleEmitter>(), BlockerPalette.Gold, 0.8f);
                s.PlayOnAwake = false;
                s.Burst(12);
            }
            if (!ring) return;
            var mark = new GameObject("Ring", go.Transform);
            mark.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
            var shape = new GameObject("Shape", mark.Transform);
            shape.Transform.LocalScale = new Vector3(1.1f, 0.3f, 0.75f);
            var r = shape.AddComponent<MeshRenderer>();
            r.Mesh = RingMesh.Value;
            r.Color = Color.FromHex("#FFF8EE");
            r.Unlit = true;
            var visual = mark.AddComponent<BaseVisual>();
            visual.meshRenderer = r;
        });

    /// <summary>The towel's cloth flying up and away as the tray under it shows.</summary>
    public static void BuildWhisk(GameObject go)
    {
        go.AddComponent<SelfDestructiveEntity>();
        var drape = go.AddComponent<MeshRenderer>();
        drape.Mesh = BlockerTemplates.ClothMesh.Value;
        drape.Texture = BlockerTemplates.GinghamTexture;
        var corner = new GameObject("Corner", go.Transform).AddComponent<MeshRenderer>();
        corner.Mesh = BlockerTemplates.ClothCorner.Value;
        var t = go.Transform;
        t.TweenMove(t.Position + new Vector3(0.25f, 1.1f, 0.45f), 0.5f).SetEase(Ease.OutQuad);
        t.TweenRotate(new Vector3(-35f, 20f, 18f), 0.5f).SetEase(Ease.OutQuad);
        t.TweenScale(new Vector3(0.2f, 0.05f, 0.2f), 0.5f).SetEase(Ease.InBack).OnComplete(() => GameObject.Destroy(go));
    }
}
