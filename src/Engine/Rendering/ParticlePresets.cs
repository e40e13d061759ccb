/*
 * Turns an existing ParticleEmitter into confetti, smoke or sparkles by overwriting its settings;
 * the emitter then does the simulating and drawing itself. Each preset assigns the same full set
 * of properties, even those equal to the defaults, so switching an emitter from one look to
 * another leaves no setting behind. A setting added to one preset therefore belongs in all of
 * them. Meshes and textures are built on first use and shared by every emitter with that look.
 * Presets neither call Play nor clear live particles, so PlayOnAwake acts only at the emitter's
 * next Start or OnEnable.
 */
using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>Ready-made looks for a <see cref="ParticleEmitter"/>; each returns the emitter it configured.</summary>
public static class ParticlePresets
{
    private static readonly Lazy<Mesh> ConfettiCard = new(() => MeshBuilder.Card(1f, 0.55f));
    /// <summary>
    /// White throughout with only alpha varying, so the hue is left to the particle's colour.
    /// </summary>
    private static readonly Lazy<Texture> Puff = new(() =>
        TextureBuilder.RadialGradient(64, Color.White, Color.White.WithAlpha(0f)));
    private static readonly Lazy<Texture> Twinkle = new(() =>
        TextureBuilder.Icon(64, c =>
        {
            // The faint disc goes in first so that the star lies over it; 32 is the middle of the
            // 64-wide picture.
            c.FillCircle(new Vector2(32), 10f, Color.White.WithAlpha(0.45f));
            c.FillStar(new Vector2(32), 31f, 6f, 4, Color.White);
        }, "Sparkle"));

    /// <summary>Bright party colours for confetti.</summary>
    public static readonly Color[] ConfettiColors =
    {
        Color.FromHex("#FF5A5F"), Color.FromHex("#FFB400"), Color.FromHex("#00A699"),
        Color.FromHex("#3D8BFF"), Color.FromHex("#B15CFF"), Color.FromHex("#FF7EB6"),
    };

    /// <summary>
    /// Paper confetti: flat lit cards thrown up in a cone, tumbling as they flutter down. Fire it with
    /// <see cref="ParticleEmitter.Burst"/>; <paramref name="scale"/> scales sizes and speeds.
    /// </summary>
    public static ParticleEmitter Confetti(ParticleEmitter emitter, IReadOnlyList<Color>? colors = null, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(emitter);
        emitter.MaxParticles = 200;
        // With a zero rate even Play emits nothing, so particles come only from Burst, up to the
        // 200 that fit.
        emitter.EmissionRate = 0f;
        emitter.PlayOnAwake = false;
        emitter.LifetimeMin = 1.6f; emitter.LifetimeMax = 2.6f;
        emitter.StartSpeedMin = 4.5f * scale; emitter.StartSpeedMax = 8f * scale;
        emitter.Direction = Vector3.UnitY;
        emitter.Spread = 35f;
        emitter.ShapeRadius = 0.1f * scale;
        // Gravity grows with scale but drag does not, as drag is a rate per second. Falling speed
        // levels off near 9 / 1.8 = 5 times scale.
        emitter.Gravity = new Vector3(0, -9f * scale, 0);
        emitter.Drag = 1.8f;
        emitter.StartSize = 0.16f * scale; emitter.EndSize = 0.13f * scale;
        emitter.SizeVariation = 0.35f;
        emitter.Colors = ToArray(colors, ConfettiColors);
        emitter.FadeIn = 0f; emitter.FadeOut = 0.2f;
        emitter.Spin = 720f;
        emitter.WorldSpace = true;
        emitter.Billboard = false;
        emitter.Mesh = ConfettiCard.Value;
        emitter.Texture = null;
        emitter.Unlit = false;
        return emitter;
    }

    /// <summary>Soft grey puffs rising slowly, growing and thinning out; emits continuously.</summary>
    public static ParticleEmitter Smoke(ParticleEmitter emitter, Color? color = null, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(emitter);
        var c = color ?? new Color(0.82f, 0.8f, 0.78f, 0.55f);
        // At 6 per second and at most 2.2 seconds of life, about 14 puffs are alive, well under
        // the cap.
        emitter.MaxParticles = 48;
        emitter.EmissionRate = 6f;
        emitter.PlayOnAwake = true;
        emitter.LifetimeMin = 1.4f; emitter.LifetimeMax = 2.2f;
        emitter.StartSpeedMin = 0.25f * scale; emitter.StartSpeedMax = 0.5f * scale;
        emitter.Direction = Vector3.UnitY;
        emitter.Spread = 18f;
        emitter.ShapeRadius = 0.08f * scale;
        // Upward gravity acts as lift: against the drag, speeds settle near 0.35 / 0.9, about 0.39
        // times scale.
        emitter.Gravity = new Vector3(0, 0.35f * scale, 0);
        emitter.Drag = 0.9f;
        emitter.StartSize = 0.3f * scale; emitter.EndSize = 0.9f * scale;
        emitter.SizeVariation = 0.25f;
        emitter.Colors = new[] { c, c.Shade(0.92f), c.Shade(1.06f) };
        // A puff living 2 seconds reaches full alpha at 0.3 s and starts thinning at 0.8 s.
        emitter.FadeIn = 0.15f; emitter.FadeOut = 0.6f;
        emitter.Spin = 45f;
        emitter.WorldSpace = true;
        emitter.Billboard = true;
        // Null selects the emitter's square card, replacing a confetti card set earlier.
        emitter.Mesh = null;
        emitter.Texture = Puff.Value;
        emitter.Unlit = true;
        return emitter;
    }

    /// <summary>Little four-pointed twinkles popping up all around and shrinking away; emits continuously.</summary>
    public static ParticleEmitter Sparkles(ParticleEmitter emitter, Color? color = null, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(emitter);
        var c = color ?? Color.FromHex("#FFF2B0");
        emitter.MaxParticles = 64;
        emitter.EmissionRate = 14f;
        emitter.PlayOnAwake = true;
        emitter.LifetimeMin = 0.45f; emitter.LifetimeMax = 0.9f;
        emitter.StartSpeedMin = 0.2f * scale; emitter.StartSpeedMax = 0.8f * scale;
        emitter.Direction = Vector3.UnitY;
        // A half-angle of 180 degrees covers the whole sphere, so Direction has no effect on where
        // sparkles go.
        emitter.Spread = 180f;
        emitter.ShapeRadius = 0.35f * scale;
        emitter.Gravity = Vector3.Zero;
        emitter.Drag = 2.5f;
        emitter.StartSize = 0.22f * scale; emitter.EndSize = 0.02f * scale;
        emitter.SizeVariation = 0.4f;
        emitter.Colors = new[] { c, Color.White, Color.Lerp(c, Color.White, 0.5f) };
        emitter.FadeIn = 0.1f; emitter.FadeOut = 0.35f;
        emitter.Spin = 200f;
        emitter.WorldSpace = true;
        emitter.Billboard = true;
        emitter.Mesh = null;
        emitter.Texture = Twinkle.Value;
        emitter.Unlit = true;
        return emitter;
    }

    private static Color[] ToArray(IReadOnlyList<Color>? colors, Color[] fallback)
    {
        // Cloned so that editing an emitter's Colors cannot alter the shared fallback palette.
        if (colors is null || colors.Count == 0) return (Color[])fallback.Clone();
        var a = new Color[colors.Count];
        for (var i = 0; i < a.Length; i++) a[i] = colors[i];
        return a;
    }
}
