/*
 * Exercises ParticleEmitter and ParticlePresets against a live EngineHost, mostly by bursting a
 * known number of particles, stepping the clock in fixed frames and inspecting what is left.
 * Expected values follow from the configured rates, lifetimes and speeds, with slack where random
 * choice or frame rounding enters. Emitters attach to game objects made while a host exists, so
 * the host must come first. Draw tests bypass the host's render pass and hand a RecordingRenderer
 * straight to the emitter.
 */
using System.Numerics;
using CartonCafe.Engine;

namespace CartonCafe.Engine.Tests.Rendering;

public sealed class ParticleTests : IDisposable
{
    private const float Frame = 1 / 60f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this field gives every test a
    /// fresh host, and the fixed seed makes its random draws repeatable.
    /// </summary>
    private readonly EngineHost _host = new(new HostOptions { Seed = 1 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With the default rate of 0, particles come from Burst alone, which lets tests assert exact
    /// counts. Tests that need other lifetimes or caps overwrite them before emitting.
    /// </summary>
    private static ParticleEmitter Emitter(float rate = 0f)
    {
        var e = new GameObject("fx").AddComponent<ParticleEmitter>();
        e.EmissionRate = rate;
        e.LifetimeMin = 0.5f; e.LifetimeMax = 1f;
        e.MaxParticles = 100;
        return e;
    }

    [Fact]
    public void A_burst_lives_within_its_lifetime_and_is_gone_after_the_longest()
    {
        var e = Emitter();
        e.Burst(40);
        Assert.Equal(40, e.AliveCount);
        Assert.True(e.IsAlive);

        // 0.45 s is just short of the minimum lifetime of 0.5 s, so not one of the 40 may have
        // expired yet.
        _host.StepSeconds(0.45f, Frame);
        Assert.Equal(40, e.AliveCount);
        foreach (var p in e.Particles) Assert.InRange(p.Lifetime, 0.5f, 1f);

        var last = e.AliveCount;
        // The burst came before the first step, so its particles are as old as the game clock.
        // Running one frame past 1 s takes even the longest-lived beyond its end.
        while (_host.Time.GameTime < 1.0 + Frame)
        {
            _host.Step(Frame);
            Assert.True(e.AliveCount <= last, "particles appeared without emission");
            last = e.AliveCount;
            foreach (var p in e.Particles) Assert.True(p.Age < p.Lifetime);
        }
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_another_seed_others()
    {
        // Builds a separate host per run, so the seed is the one thing that differs between runs.
        // ToArray copies the particles out before the using disposes the host.
        static Particle[] Run(int seed)
        {
            using var host = new EngineHost(new HostOptions { Seed = seed });
            var e = ParticlePresets.Confetti(new GameObject("confetti").AddComponent<ParticleEmitter>());
            host.Step(Frame);
            e.Burst(30);
            host.StepFrames(20, Frame);
            return e.Particles.ToArray();
        }
        var a = Run(7);
        var b = Run(7);
        // Comparing lengths first also keeps the index loop within both arrays.
        Assert.Equal(a.Length, b.Length);
        for (var i = 0; i < a.Length; i++)
        {
            Assert.Equal(a[i].Position, b[i].Position);
            Assert.Equal(a[i].Color, b[i].Color);
            Assert.Equal(a[i].SpinAngle, b[i].SpinAngle);
        }
        Assert.NotEqual(a[0].Position, Run(8)[0].Position);
    }

    [Fact]
    public void Never_more_than_MaxParticles_whatever_is_asked()
    {
        var e = Emitter(rate: 2000f);
        // Lifetimes of 5 s outlast the 30 steps (0.5 s), so no particle dies to make room. At 2000
        // per second about 33 are due each frame, more than three times the cap of 10.
        e.LifetimeMin = e.LifetimeMax = 5f;
        e.MaxParticles = 10;
        e.Burst(50);
        Assert.Equal(10, e.AliveCount);
        for (var i = 0; i < 30; i++)
        {
            _host.Step(Frame);
            Assert.InRange(e.AliveCount, 0, 10);
        }
        // Shrinking the store keeps the oldest that fit.
        e.MaxParticles = 4;
        Assert.Equal(4, e.AliveCount);
    }

    [Fact]
    public void Continuous_emission_follows_the_rate_and_stops_when_told()
    {
        var e = Emitter(rate: 30f);
        // The test runs for 2 s in total, so with 10 s lifetimes no particle expires and the count
        // reflects emission alone.
        e.LifetimeMin = e.LifetimeMax = 10f;
        _host.StepSeconds(1f, Frame);
        // 30 per second for 1 s gives 30; one either way allows for fractions carried between
        // frames.
        Assert.InRange(e.AliveCount, 29, 31);

        e.Stop();
        // Stop ends emission but leaves living particles alone, so the count holds and IsAlive
        // stays true until Clear.
        var before = e.AliveCount;
        _host.StepSeconds(0.5f, Frame);
        Assert.Equal(before, e.AliveCount);
        Assert.True(e.IsAlive);

        e.Clear();
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsAlive);

        e.Play();
        _host.StepSeconds(0.5f, Frame);
        // Counting restarts from zero after Clear: 30 per second for 0.5 s gives 15, give or take
        // one.
        Assert.InRange(e.AliveCount, 14, 16);
    }

    [Fact]
    public void Particles_leave_within_the_cone_fall_with_gravity_and_slow_with_drag()
    {
        var e = Emitter();
        e.Transform.Position = new Vector3(3, 1, 0);
        e.Transform.Rotation = MathX.Euler(0, 0, -90); // the emitter's up now points along +X
        e.Direction = Vector3.UnitY;
        e.Spread = 10f;
        e.StartSpeedMin = e.StartSpeedMax = 4f;
        e.Burst(50);
        var axis = e.Transform.Up;
        foreach (var p in e.Particles)
        {
            Assert.Equal(new Vector3(3, 1, 0), p.Position);
            // Rounding can push the dot product of two unit vectors slightly past 1, where Acos
            // returns NaN; the clamp prevents that. The extra 0.01 degrees in the range below
            // absorbs the remaining error.
            var angle = MathF.Acos(MathX.Clamp(Vector3.Dot(Vector3.Normalize(p.Velocity), axis), -1, 1)) * MathX.Rad2Deg;
            Assert.InRange(angle, 0f, 10.01f);
        }

        // Set after the burst, so both forces must act on particles that are already flying.
        e.Gravity = new Vector3(0, -10, 0);
        e.Drag = 2f;
        // One particle's speed can stand for the whole burst: within a 10 degree cone at speed 4,
        // the X part starts between 3.94 and 4.
        var speed0 = e.Particles[0].Velocity.X;
        _host.StepSeconds(0.3f, Frame);
        foreach (var p in e.Particles)
        {
            Assert.True(p.Velocity.Y < -1f, "gravity did not pull the particle down");
            Assert.True(MathF.Abs(p.Velocity.X) < speed0 * 0.6f, "drag did not slow the particle");
        }
    }

    [Fact]
    public void Local_space_particles_move_with_the_emitter_and_world_space_ones_stay()
    {
        var world = Emitter();
        var local = Emitter();
        local.WorldSpace = false;
        // Zero speed and no stepping leave the particles where they spawned, so any offset in the
        // drawn matrices comes from moving the emitters.
        world.StartSpeedMin = world.StartSpeedMax = local.StartSpeedMin = local.StartSpeedMax = 0f;
        world.Burst(1); local.Burst(1);
        world.Transform.Position = local.Transform.Position = new Vector3(5, 0, 0);

        var renderer = new RecordingRenderer();
        Assert.Equal(1, world.Draw(renderer, Quaternion.Identity));
        Assert.Equal(1, local.Draw(renderer, Quaternion.Identity));
        // Without BeginFrame the recorder keeps both draws, so index 0 is the world-space particle
        // and index 1 the local one.
        var drawn = renderer.Meshes.Select(m => m.World.Translation).ToArray();
        Assert.Equal(Vector3.Zero, drawn[0]);
        Assert.Equal(new Vector3(5, 0, 0), drawn[1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Billboards_face_the_camera_whatever_the_emitter_turn(bool worldSpace)
    {
        var e = Emitter();
        e.WorldSpace = worldSpace;
        e.Billboard = true;
        e.Spin = 300f;
        e.Transform.Rotation = MathX.Euler(30, 70, 10);
        e.Burst(5);
        _host.StepFrames(10, Frame);
        var cameraRotation = MathX.Euler(35, -20, 0);
        var forward = Vector3.Transform(Vector3.UnitZ, cameraRotation);
        var renderer = new RecordingRenderer();
        Assert.Equal(5, e.Draw(renderer, cameraRotation));
        foreach (var m in renderer.Meshes)
        {
            // The card's normal axis is its local Z; drawn, it lines up with the camera's view direction.
            var normal = Vector3.Normalize(new Vector3(m.World.M31, m.World.M32, m.World.M33));
            // Normalizing removes the card's size from the matrix row. A dot product above 0.9999
            // allows a tilt of about 0.8 degrees.
            Assert.True(Vector3.Dot(normal, forward) > 0.9999f, $"card turned to {normal}");
        }
    }

    [Fact]
    public void Particles_grow_or_shrink_over_life_and_fade_out_at_the_end()
    {
        var e = Emitter();
        e.LifetimeMin = e.LifetimeMax = 1f;
        e.StartSize = 0.2f; e.EndSize = 1f;
        e.FadeOut = 0.5f;
        e.Colors = new[] { Color.Red };
        e.Burst(1);
        _host.StepSeconds(0.25f, Frame);
        var early = e.Particles[0];
        // A quarter through life the size is 0.2 + 0.8 * 0.25 = 0.4, and the fade over the last
        // half has not begun. At 0.75 the size is 0.8 and the fade is half done, giving alpha 0.5.
        Assert.Equal(0.4f, e.SizeOf(early), 2);
        Assert.Equal(1f, e.ColorOf(early).A, 3);
        _host.StepSeconds(0.5f, Frame);
        var late = e.Particles[0];
        Assert.Equal(0.8f, e.SizeOf(late), 2);
        Assert.Equal(0.5f, e.ColorOf(late).A, 1);
        Assert.Equal(Color.Red with { A = e.ColorOf(late).A }, e.ColorOf(late));
    }

    [Fact]
    public void Presets_look_like_their_names()
    {
        // The helper hands over emitters with rate 0, so smoke and sparkles can pass their count
        // checks only if the preset sets a rate itself.
        var confetti = ParticlePresets.Confetti(Emitter());
        var smoke = ParticlePresets.Smoke(Emitter());
        var sparkles = ParticlePresets.Sparkles(Emitter());
        _host.Step(Frame);
        Assert.Equal(0, confetti.AliveCount); // confetti waits for a burst
        confetti.Burst(60);
        Assert.All(confetti.Particles.ToArray(), p => Assert.True(p.Velocity.Y > 0, "confetti is thrown upwards"));
        _host.StepSeconds(1f, Frame);

        // Confetti: coloured cards from the palette, tumbling, on their way down by now.
        var cards = confetti.Particles.ToArray();
        // Assert.All passes on an empty array, so this makes sure some cards outlived the second.
        Assert.NotEmpty(cards);
        Assert.All(cards, p => Assert.Contains(p.Color, ParticlePresets.ConfettiColors));
        Assert.True(cards.Select(p => p.Color).Distinct().Count() > 3);
        Assert.True(cards.Count(p => p.Velocity.Y < 0) > cards.Length * 0.8f);
        Assert.True(cards.Count(p => MathF.Abs(p.SpinSpeed) > 90f) > cards.Length / 2);
        Assert.False(confetti.Billboard);

        // Smoke: a continuous plume that rises and spreads as it thins.
        Assert.True(smoke.AliveCount > 3);
        Assert.All(smoke.Particles.ToArray(), p => Assert.True(p.Velocity.Y > 0));
        Assert.True(smoke.EndSize > smoke.StartSize);
        Assert.True(smoke.Billboard && smoke.Texture is not null);

        // Sparkles: twinkles all around the emitter that shrink away.
        Assert.True(sparkles.AliveCount > 3);
        Assert.True(sparkles.EndSize < sparkles.StartSize);
        // The emitter sits at the origin, so a particle below Y = 0 shows that they do not just
        // rise.
        Assert.Contains(sparkles.Particles.ToArray(), p => p.Position.Y < 0);
        Assert.NotNull(sparkles.Texture);
    }
}
