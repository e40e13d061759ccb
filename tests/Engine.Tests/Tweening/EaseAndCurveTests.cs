/*
 * Pins the numeric behaviour of the easing functions and of keyframe curves. The ease tests call
 * EaseFunctions.Evaluate directly, first for rules that hold for every Ease value and then for
 * single values worked out by hand. The curve tests build an AnimationCurve from keys or a factory
 * method and compare Evaluate between, on and outside the keys, ending with a JSON round trip. The
 * tests share no state, so each can run alone.
 */
using CartonCafe.Engine;

namespace CartonCafe.Engine.Tests.Tweening;

public sealed class EaseAndCurveTests
{
    /// <summary>
    /// Reads the enum at run time, so a newly added Ease member is put through the shared rules
    /// without a change here.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1_and_clamps_its_input(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 5);
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f), 5);
        // NaN compares false with everything, so a plain min/max clamp can let it through. The
        // rule here is that it counts as the start of the ease.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, float.NaN), 5);
        for (var i = 1; i < 20; i++)
            Assert.True(float.IsFinite(EaseFunctions.Evaluate(ease, i / 20f)), $"{ease} at {i / 20f}");
    }

    /// <summary>
    /// Each expected value follows from the curve's formula. InOutCubic at 0.75 is 1 - (2 - 2 *
    /// 0.75)^3 / 2 = 1 - 0.0625 = 0.9375, and InExpo at 0.5 is 2^(5 - 10) = 0.03125. The two
    /// OutBounce rows land on different arcs of the bounce.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    // Back overshoot 1.70158: 1 + 2.70158 * (-0.5)^3 + 1.70158 * (-0.5)^2
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.99f, 0.9938814f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    public void Ease_values_at_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);

    [Fact]
    public void Out_back_overshoots_past_1_and_elastic_swings_around_it()
    {
        // The top lies near t = 0.58, where the back formula gives about 1.1, so sampling in steps
        // of 0.01 comes close enough for the range below.
        var peak = Enumerable.Range(1, 99).Max(i => EaseFunctions.Evaluate(Ease.OutBack, i / 100f));
        Assert.InRange(peak, 1.09f, 1.11f);
        var elastic = Enumerable.Range(1, 99).Select(i => EaseFunctions.Evaluate(Ease.OutElastic, i / 100f)).ToArray();
        Assert.Contains(elastic, v => v > 1.01f);
        Assert.Contains(elastic, v => v < 0.99f && v > 0.5f);
    }

    [Fact]
    public void Curve_is_hermite_between_keys_and_flat_outside()
    {
        // Slopes of 1 at both ends of a unit segment make the Hermite segment the straight line itself.
        var straight = new AnimationCurve(new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1));
        Assert.Equal(0.3f, straight.Evaluate(0.3f), 5);

        var ease = AnimationCurve.EaseInOut(0, 0, 2, 10);
        Assert.Equal(5f, ease.Evaluate(1f), 4);          // symmetric S: the middle is halfway
        Assert.Equal(10f * (3 * 0.0625f - 2 * 0.015625f), ease.Evaluate(0.5f), 4); // smoothstep at s = 0.25
        Assert.Equal(0f, ease.Evaluate(-3f));
        Assert.Equal(10f, ease.Evaluate(7f));

        var line = AnimationCurve.Linear(1, 2, 3, 6);
        Assert.Equal(4f, line.Evaluate(2f), 4);
        // Time 0 lies before the first key at time 1, so the first key's value holds; the line is
        // not extended down to 0.
        Assert.Equal(2f, line.Evaluate(0f));

        Assert.Equal(0.7f, AnimationCurve.Constant(0, 1, 0.7f).Evaluate(0.42f), 5);
    }

    [Fact]
    public void Curve_with_three_keys_passes_through_each_key_and_sorts_unordered_keys()
    {
        var curve = new AnimationCurve(new Keyframe(1, 0), new Keyframe(0, 0), new Keyframe(0.5f, 2));
        Assert.Equal(new[] { 0f, 0.5f, 1f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(2f, curve.Evaluate(0.5f), 5);
        Assert.True(curve.Evaluate(0.25f) is > 0f and < 2f);
        Assert.True(curve.Evaluate(0.75f) is > 0f and < 2f);
        // AddKey returns the index after sorting: 0.2 falls between the keys at 0 and 0.5, hence
        // 1.
        Assert.Equal(1, curve.AddKey(0.2f, 5f));
        Assert.Equal(5f, curve.Evaluate(0.2f), 5);
    }

    [Fact]
    public void Empty_single_and_broken_curves_do_not_blow_up()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(3f, new AnimationCurve(new Keyframe(0.4f, 3)).Evaluate(0.9f));
        Assert.Equal(0f, new AnimationCurve { Keys = null! }.Evaluate(0.5f));
        // Infinite tangents on both sides of a segment turn the Hermite sum into infinity or NaN
        // unless they are handled apart. Only a finite result is required here, not a particular
        // value.
        var stepped = new AnimationCurve(new Keyframe(0, 0, 0, float.PositiveInfinity), new Keyframe(1, 1, float.PositiveInfinity, 0));
        Assert.True(float.IsFinite(stepped.Evaluate(0.5f)));
    }

    [Fact]
    public void Curve_round_trips_through_the_engine_json_as_plain_data()
    {
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(0.6f, 1.2f), new Keyframe(1, 1, -1, 0));
        var json = Json.ToJson(curve);
        Assert.Contains("\"InTangent\"", json);
        var back = Json.FromJson<AnimationCurve>(json)!;
        Assert.Equal(curve.Keys, back.Keys);
        // Compared without a tolerance, so times, values and tangents must survive the JSON text
        // bit for bit.
        Assert.Equal(curve.Evaluate(0.3f), back.Evaluate(0.3f));
    }
}
