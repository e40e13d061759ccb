/*
 * Checks the timing and end state of the reward effects: bursts of pieces, the coin shower, the
 * pulsing button, the breathing glow and the icon pop. Each test builds its widgets by hand on the
 * fixture's canvas, runs at least the needed frames and compares positions, scales or alphas at
 * chosen moments. Frames turns seconds into a frame count and Dt is the length of one frame, so
 * expectations are tied to exact frames instead of the wall clock. Where a frame has already been
 * stepped to start an animation, it is subtracted from the next wait.
 */
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.UI;

public sealed class RewardEffectTests : WidgetFixture
{
    /// <summary>
    /// Builds a minimal flying piece: a rect, an image and the jump component. The jump power is a
    /// parameter so that one test can make the arc high enough to measure.
    /// </summary>
    private static Template Piece(float jumpPower = 1f) => new("Star", go =>
    {
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(60f);
        go.AddComponent<Image>();
        go.AddComponent<JumpUIElement>().jumpPower = jumpPower;
    });

    [Fact]
    public void A_burst_lands_its_seventh_piece_at_one_point_nine_seconds_and_reports_at_one_point_six()
    {
        var layer = Rect("Effects", Vector2.Zero, new Vector2(1080f, 1920f));
        var burst = layer.GameObject.AddComponent<UIBurstElement>();
        Step();
        var start = new Vector3(-200f, -300f, 0f);
        var end = new Vector3(250f, 700f, 0f);
        // Minus one marks that the callback has not run, since a frame count cannot be negative.
        var reportedAt = -1;
        var pieces = burst.Show(Piece(), start, end, layer.Transform, () => reportedAt = Host.Time.FrameCount);
        var startFrame = Host.Time.FrameCount;
        Assert.Equal(7, pieces.Count);

        // After 0.1 s the pieces are still around the start, at most 50 units away on each axis.
        // The later distinct check makes sure they are not simply stacked there.
        Step(Frames(0.1f));
        foreach (var p in pieces)
        {
            var at = p.myTransform!.AnchoredPosition;
            Assert.InRange(at.X, start.X - 50f, start.X + 50f);
            Assert.InRange(at.Y, start.Y - 50f, start.Y + 50f);
        }
        Assert.True(pieces.Select(p => p.myTransform!.AnchoredPosition).Distinct().Count() > 1, "the pieces scatter");

        var landed = new int[pieces.Count];
        var lastSeen = pieces.Select(p => p.myTransform!.AnchoredPosition).ToArray();
        // Runs to 2.5 s, well past the last landing at 1.9 s, so a late piece shows up as a wrong
        // frame and not as a missing one.
        while (Host.Time.FrameCount - startFrame < Frames(2.5f))
        {
            Step();
            for (var i = 0; i < pieces.Count; i++)
            {
                // Zero means not landed yet. Only the first frame on which a piece is found
                // destroyed is recorded, and its last position is read from the transform after
                // that.
                if (landed[i] != 0 || !pieces[i].IsDestroyed) continue;
                landed[i] = Host.Time.FrameCount - startFrame;
                lastSeen[i] = pieces[i].myTransform!.AnchoredPosition;
            }
        }
        Assert.Equal(Frames(1.6f), reportedAt - startFrame);
        // Pieces land 0.05 s apart: the first at 1.6 s, together with the report, and the seventh
        // at 1.6 + 6 × 0.05 = 1.9 s.
        Assert.Equal(Enumerable.Range(0, 7).Select(i => Frames(1.6f + 0.05f * i)), landed);
        Assert.Equal(Frames(1.9f), landed[6]);
        foreach (var p in lastSeen) Assert.True(Vector2.Distance(new Vector2(end.X, end.Y), p) < 0.01f, $"landed at {p}");
    }

    [Fact]
    public void A_piece_hops_over_the_straight_line_on_its_way()
    {
        var piece = Piece(jumpPower: 120f).Instantiate<JumpUIElement>(Canvas.Transform);
        // Start and end share the same height, so any Y along the way comes from the hop alone.
        // The flight of 0.5 s begins after 0.1 s, which puts its middle at 0.35 s and its end at
        // 0.6 s.
        piece.Move(Vector3.Zero, new Vector3(400f, 0f, 0f), 0.1f, 0.5f, 0f);
        StepSeconds(0.1f + 0.25f);
        Assert.Equal(120f, piece.myTransform!.AnchoredPosition.Y, 0); // half way: the top of the arc
        StepSeconds(0.3f);
        Assert.True(piece.IsDestroyed);
    }

    [Fact]
    public void The_coin_shower_blocks_touches_counts_the_counter_and_jumps_it_at_every_coin()
    {
        var space = Rect("Spawner", Vector2.Zero, new Vector2(1080f, 1920f));
        var spawner = space.GameObject.AddComponent<CoinSpawnerUI>();
        spawner.start = Rect("Start", new Vector2(0f, -400f), new Vector2(100f));
        spawner.end = Rect("End", new Vector2(300f, 800f), new Vector2(100f));
        spawner.endTxt = UiBuilder.Text("Count", spawner.end.Transform, Anchors.Center, Anchors.Center, default, new(100, 50), "", 30f, Color.White);
        spawner.fx = new GameObject("Sparkle", spawner.end.Transform);
        spawner.fx.SetActive(false);
        spawner.transparentBlock = new GameObject("Block", Canvas.Transform);
        // The sparkle and the block start inactive, so seeing them active later proves that the
        // shower switched them on.
        spawner.transparentBlock.SetActive(false);
        spawner.coinPrefab = new Template("Coin", go =>
        {
            go.AddComponent<RectTransform>();
            go.AddComponent<CoinMove>();
        });
        Step();

        // The task is not awaited, because the test itself has to step the frames. The block and
        // the first coin are expected before any frame has run.
        spawner.Show().Forget();
        Assert.True(spawner.transparentBlock.ActiveSelf);
        Assert.Single(spawner.coins);
        StepSeconds(0.2f);
        Assert.Equal(2, spawner.coins.Count);
        // This brings the clock to 1.4 s, by which time all seven coins have been spawned.
        StepSeconds(1.2f);
        Assert.Equal(7, spawner.coins.Count);

        // The first coin waited 0.4 s, dropped for 0.1 s and flew to the end in 0.5 s: it is there and hidden.
        Assert.False(spawner.coins[0].GameObject.ActiveSelf);
        Assert.True(Vector2.Distance(new Vector2(300f, 800f), spawner.coins[0].myTransform!.AnchoredPosition) < 0.01f);
        Assert.True(spawner.fx.ActiveSelf);
        StepSeconds(0.8f - 0.01f); // 2.2 s: the count has ended
        Assert.Equal("650", spawner.endTxt.Value);
        Assert.True(spawner.transparentBlock.ActiveSelf);
        // At about 2.44 s everything is put back: touches pass again, the sparkle and coins are
        // hidden, and the counter has returned to its normal scale after its jumps.
        StepSeconds(0.25f);
        Assert.False(spawner.transparentBlock.ActiveSelf);
        Assert.False(spawner.fx.ActiveSelf);
        Assert.All(spawner.coins, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.Equal(Vector3.One, spawner.end.Transform.LocalScale);
    }

    [Fact]
    public void A_coin_drops_a_whole_number_of_units_between_101_and_300_before_it_flies()
    {
        // The drop is random, so 40 coins are sampled. Each must be in range, and more than ten
        // different values must appear, which a constant or nearly constant drop would fail.
        var drops = new HashSet<float>();
        for (var i = 0; i < 40; i++)
        {
            var rt = Rect("Coin", new Vector2(0f, 500f), new Vector2(50f));
            var coin = rt.GameObject.AddComponent<CoinMove>();
            coin.Move(0f, new Vector3(0f, 900f, 0f), 0.1f, 0.5f, null);
            // With no initial wait, the drop ends exactly at 0.1 s. Reading any later would
            // include the flight up towards 900 and make the drop look smaller.
            StepSeconds(0.1f);
            var drop = 500f - rt.AnchoredPosition.Y;
            Assert.InRange(drop, 101f, 300f);
            Assert.Equal(MathF.Round(drop), drop, 2);
            drops.Add(MathF.Round(drop));
            GameObject.Destroy(rt.GameObject);
        }
        Assert.True(drops.Count > 10);
    }

    [Fact]
    public void A_tap_stops_the_pulse_for_good()
    {
        var button = UiBuilder.Button("Shop", Canvas.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(300f, 120f), "Shop");
        var zoom = button.GameObject.AddComponent<ZoomInOutBtn>();
        zoom.targetBtn = button;
        Step(); // the pulse starts and takes its first step
        // One frame of the pulse has already run, so it is taken off to land on the peak at 0.3 s.
        // The scale is back at 1 after another 0.3 s.
        StepSeconds(0.3f - Dt);
        Assert.Equal(1.1f, button.Transform.LocalScale.X, 3);
        StepSeconds(0.3f);
        Assert.Equal(1f, button.Transform.LocalScale.X, 2);

        Tap(button);
        Assert.False(zoom.IsPulsing);
        // Waits for the press animation to settle before sampling, otherwise its own scaling would
        // be mistaken for the pulse. The 3 s sampled afterwards would hold five full pulses of 0.6
        // s.
        StepSeconds(0.5f);
        var scales = new List<float>();
        for (var i = 0; i < Frames(3f); i++) { Step(); scales.Add(button.Transform.LocalScale.X); }
        Assert.All(scales, s => Assert.Equal(1f, s, 3));

        // A later press and release pops it, and the pulse still does not come back.
        Down(CenterOf(button));
        StepSeconds(0.3f);
        Assert.Equal(0.8f, button.Transform.LocalScale.X, 2);
        // The pointer is released near the corner of the screen, off the button, so this press
        // does not count as a tap.
        Up(new Vector2(2f, 2f));
        StepSeconds(2f);
        Assert.False(zoom.IsPulsing);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_press_let_go_elsewhere_pauses_the_pulse_and_it_starts_over_after_the_pop()
    {
        var button = UiBuilder.Button("Shop", Canvas.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(300f, 120f), "Shop");
        var zoom = button.GameObject.AddComponent<ZoomInOutBtn>();
        zoom.targetBtn = button;
        Step();
        StepSeconds(0.15f);
        Down(CenterOf(button));
        StepSeconds(0.5f);
        Assert.Equal(0.8f, button.Transform.LocalScale.X, 2); // held: the press, not the pulse
        Up(new Vector2(2f, 2f));
        // Long enough for the release pop to end. The pulse then begins again from scale 1 and
        // needs 0.3 s to its peak; one decimal is compared because the restart is not pinned to an
        // exact frame.
        StepSeconds(0.45f);
        Assert.True(zoom.IsPulsing);
        StepSeconds(0.3f);
        Assert.Equal(1.1f, button.Transform.LocalScale.X, 1);
    }

    [Fact]
    public void The_glow_breathes_between_half_and_full_and_the_rays_turn_at_their_speed()
    {
        var glow = UiBuilder.Image("Glow", Canvas.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(200f), Color.White);
        var fade = glow.GameObject.AddComponent<UIFadeGlow>();
        var turn = glow.GameObject.AddComponent<GlowRotating>();
        turn.target = glow.Transform;
        turn.speed = 30f;
        Step();
        // Only one frame has passed, so the alpha has barely left its lower bound.
        Assert.InRange(glow.Color.A, 0.5f, 0.51f);
        var alphas = new List<float>();
        // Eight seconds cover two full breaths of 4 s each, up for 2 s and down for 2 s.
        for (var i = 0; i < Frames(8f); i++) { Step(); alphas.Add(glow.Color.A); }
        Assert.InRange(alphas.Min(), 0.5f, 0.52f);
        Assert.InRange(alphas.Max(), 0.98f, 1f);
        // alphas[i] is i + 2 frames after the start (the first frame moved it already)
        Assert.Equal(1f, alphas[Frames(2f) - 2], 3);
        Assert.Equal(0.5f, alphas[Frames(4f) - 2], 3);
        // The extra Dt is the frame stepped before the loop: 30 degrees per second over 8 s gives
        // 240, plus 30 × Dt.
        Assert.Equal(30f * (8f + Dt), turn.counter, 2);
        Assert.Equal(MathX.Euler(0f, 0f, turn.counter), glow.Transform.LocalRotation);

        GameObject.Destroy(glow.GameObject);
        Step();
        // Destroying the object must also end its tween, or the tween would go on driving an image
        // that is gone.
        Assert.False(fade.t!.IsActive);
    }

    [Fact]
    public void A_reward_pop_grows_the_icon_flashes_the_glow_and_shows_the_amount()
    {
        var icon = Rect("Icon", Vector2.Zero, new Vector2(100f));
        // The icon starts at zero scale and the glow fully transparent, so whatever appears later
        // was caused by the effect.
        icon.Transform.LocalScale = Vector3.Zero;
        var glow = UiBuilder.Image("Glow", Canvas.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(200f), Color.White.WithAlpha(0f));
        var text = UiBuilder.Text("Amount", Canvas.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(200f, 60f), "", 40f, Color.White);
        var fx = icon.GameObject.AddComponent<RewardFXElement>();
        fx.iconRect = icon;
        fx.glowImg = glow;
        fx.contentTxt = text;
        Step();
        fx.Test();
        Assert.Equal("1", text.Value);
        // The icon is full size at 0.2 s. The glow is full at 0.5 s, still full at 0.7 s and gone
        // by 1.2 s.
        StepSeconds(0.2f);
        Assert.Equal(1f, icon.Transform.LocalScale.X, 3);
        StepSeconds(0.3f);
        Assert.Equal(1f, glow.Color.A, 3);
        StepSeconds(0.2f);
        Assert.Equal(1f, glow.Color.A, 3);
        StepSeconds(0.5f);
        Assert.Equal(0f, glow.Color.A, 3);
    }
}
