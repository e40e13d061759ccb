using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;
using Main.Scripts.Entity;
using Main.Scripts.Utils;

namespace Main.Scripts.UIScript;

/// <summary>
/// The confetti of a won stage: two paper cannons at the lower corners of the table's part of the screen fire up and
/// in over the board; a won level adds a second volley and a shower falling over the whole board. It is placed from
/// the camera, so it frames with the board in any window, and it removes itself 5 s after it appears.
/// </summary>
public static class Celebration
{
    /// <summary>The paper's colours: the cups', the coins' gold and white.</summary>
    public static readonly Color[] Paper =
    {
        BoardPalette.Cup(CupType.Violet).Body, BoardPalette.Cup(CupType.Matcha).Body, BoardPalette.Cup(CupType.Pink).Body,
        BoardPalette.Cup(CupType.Orange).Body, UiTheme.Gold, UiTheme.Red, Color.White,
    };

    /// <summary>Height of the plane the cannons stand on: the board's top.</summary>
    public const float CANNON_HEIGHT = 1.7f;

    /// <summary>Pieces each cannon fires in a volley; the shower lets this many fall over the board.</summary>
    public const int VOLLEY = 80;

    public const int SHOWER = 90;

    /// <summary>Seconds between the first volley and the level's second one, and the shower's start.</summary>
    public const float SECOND_VOLLEY_DELAY = 0.35f;

    /// <summary>Seconds the shower goes on falling.</summary>
    public const float SHOWER_DURATION = 0.7f;

    /// <summary>
    /// Throws the confetti over <paramref name="area"/> (the part of the screen the board has, in pixels) as seen by
    /// <paramref name="camera"/>: a stage's two volleys, or with <paramref name="levelWon"/> the level's bigger show.
    /// Null when there is no camera to place it by.
    /// </summary>
    public static GameObject? Throw(Camera? camera, Rect area, bool levelWon)
    {
        if (camera is null || area.Width <= 1f || area.Height <= 1f) return null;
        var root = new GameObject(levelWon ? "Level Confetti" : "Stage Confetti");
        root.AddComponent<SelfDestructiveEntity>();
        var left = OnTable(camera, new Vector2(area.X + area.Width * 0.06f, area.Y + area.Height * 0.2f));
        var right = OnTable(camera, new Vector2(area.XMax - area.Width * 0.06f, area.Y + area.Height * 0.2f));
        if (left is null || right is null) return root;
        // Both fire towards the middle of the board's far half: up, inwards and away from the camera.
        var far = OnTable(camera, new Vector2(area.Center.X, area.Y + area.Height * 0.75f)) ?? (left.Value + right.Value) * 0.5f;
        var span = MathF.Max(1f, Vector3.Distance(left.Value, right.Value));
        var scale = Math.Clamp(span / 5.5f, 0.7f, 1.6f);
        var cannons = new[] { Cannon(root, "Left Cannon", left.Value, far, scale), Cannon(root, "Right Cannon", right.Value, far, scale) };
        foreach (var c in cannons) c.Burst(VOLLEY);
        if (!levelWon) return root;

        var shower = Shower(root, far + new Vector3(0f, 5.5f * scale, -1.2f * scale), span * 0.45f, scale);
        var director = root.AddComponent<CelebrationVolleys>();
        director.cannons = cannons;
        director.shower = shower;
        return root;
    }

    /// <summary>Where a screen point lies on the plane of the board's top; null when the camera does not see it.</summary>
    public static Vector3? OnTable(Camera camera, Vector2 screen)
    {
        var ray = camera.ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Y) < 1e-4f) return null;
        var t = (CANNON_HEIGHT - ray.Origin.Y) / ray.Direction.Y;
        return t > 0f ? ray.GetPoint(t) : null;
    }

    private static ParticleEmitter Cannon(GameObject root, string name, Vector3 at, Vector3 aim, float scale)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.Position = at;
        var e = ParticlePresets.Confetti(go.AddComponent<ParticleEmitter>(), Paper, scale * 1.6f);
        // Flat colours: lit from behind, tumbling paper turns a muddy dark that reads as dirt on the table.
        e.Unlit = true;
        var towards = aim - at;
        towards.Y = 0f;
        var flat = towards.LengthSquared() > 1e-6f ? Vector3.Normalize(towards) : Vector3.UnitZ;
        // Steep, so the paper climbs well over the board before it drifts down across it.
        e.Direction = Vector3.Normalize(flat * 0.75f + Vector3.UnitY);
        e.Spread = 22f;
        e.StartSpeedMin = 10f * scale;
        e.StartSpeedMax = 16f * scale;
        e.Drag = 1.6f;
        e.LifetimeMin = 2f;
        e.LifetimeMax = 3.2f;
        e.MaxParticles = VOLLEY * 2;
        return e;
    }

    private static ParticleEmitter Shower(GameObject root, Vector3 at, float width, float scale)
    {
        var go = new GameObject("Shower", root.Transform);
        go.Transform.Position = at;
        var e = ParticlePresets.Confetti(go.AddComponent<ParticleEmitter>(), Paper, scale * 1.5f);
        e.Unlit = true;
        e.Direction = -Vector3.UnitY;
        e.Spread = 30f;
        e.ShapeRadius = width;
        e.StartSpeedMin = 0.5f * scale;
        e.StartSpeedMax = 1.5f * scale;
        e.Gravity = new Vector3(0f, -3.5f * scale, 0f);
        e.Drag = 1.2f;
        e.LifetimeMin = 2.4f;
        e.LifetimeMax = 3.4f;
        e.FadeIn = 0.08f;
        e.MaxParticles = SHOWER;
        e.EmissionRate = SHOWER / SHOWER_DURATION;
        return e;
    }
}

/// <summary>The level's second volley and its shower, a moment after the first volley.</summary>
public sealed class CelebrationVolleys : Component
{
    public ParticleEmitter[] cannons = Array.Empty<ParticleEmitter>();
    public ParticleEmitter? shower;

    private float _clock;
    private bool _fired;

    protected override void Update()
    {
        _clock += Time.DeltaTime;
        if (!_fired && _clock >= Celebration.SECOND_VOLLEY_DELAY)
        {
            _fired = true;
            foreach (var c in cannons)
                if (c.Exists()) c.Burst(Celebration.VOLLEY);
            if (shower is not null && shower.Exists()) shower.Play();
        }
        if (_fired && _clock >= Celebration.SECOND_VOLLEY_DELAY + Celebration.SHOWER_DURATION && shower is not null && shower.Exists())
            shower.Stop();
    }
}
