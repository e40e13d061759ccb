/*
 * Checks how a Sequence lays tweens, intervals and callbacks on one timeline and plays them back.
 * Each test creates its own EngineHost, builds a sequence through Tweens.Sequence, then moves time
 * on by hand with Step, StepFrames or StepSeconds and looks at values, event order or state. The
 * host has to exist before the tweens are made and is disposed at the end of the test. Most tests
 * use a fixed frame length, so an event's place on the timeline translates into a frame number,
 * which Journal records.
 */
using System.Numerics;
using CartonCafe.Engine;

namespace CartonCafe.Engine.Tests.Tweening;

public sealed class SequenceTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so summed frames hit places such as 0.25 or 0.75
    /// without rounding error. Frame n ends at n * 0.125 s, which puts 0.75 s on frame 6.
    /// </summary>
    private const float F = 0.125f;

    private static EngineHost NewHost() => new(new HostOptions { Seed = 1 });

    /// <summary>Writes down which frame each event of a sequence happened on.</summary>
    private sealed class Journal(EngineHost host)
    {
        public readonly List<string> Lines = new();
        /// <summary>
        /// The frame count is read when the returned action runs, not when Mark is called, so one
        /// action used over several rounds logs a different frame each time.
        /// </summary>
        public Action Mark(string what) => () => Lines.Add($"{what}@{host.Time.FrameCount}");
        public Tween Tag(Tween t, string name) => t.OnStart(Mark(name + " start")).OnComplete(Mark(name + " end"));
    }

    /// <summary>
    /// Linear easing makes the value equal to the elapsed share of the duration, which lets the
    /// tests state halfway values exactly.
    /// </summary>
    private static Tween Linear(Func<float> get, Action<float> set, float end, float d) =>
        Tweens.To(get, set, end, d).SetEase(Ease.Linear);

    [Fact]
    public void Appended_joined_inserted_intervals_and_callbacks_happen_on_their_frames()
    {
        using var host = NewHost();
        var j = new Journal(host);
        float a = 0, b = 0, c = 0, d = 0;
        var seq = Tweens.Sequence()
            .AppendCallback(j.Mark("open"))                                       // 0
            .Append(j.Tag(Linear(() => a, v => a = v, 1, 0.5f), "a"))            // 0 .. 0.5
            .Join(j.Tag(Linear(() => b, v => b = v, 1, 0.25f), "b"))             // 0 .. 0.25
            .AppendInterval(0.25f)                                                // 0.5 .. 0.75
            .AppendCallback(j.Mark("mid"))                                        // 0.75
            .Append(j.Tag(Linear(() => c, v => c = v, 1, 0.5f), "c"))            // 0.75 .. 1.25
            .Insert(0.25f, j.Tag(Linear(() => d, v => d = v, 1, 0.25f), "d"))    // 0.25 .. 0.5
            .InsertCallback(1f, j.Mark("one second"));
        seq.OnComplete(j.Mark("sequence end"));
        Assert.Equal(1.25f, seq.Duration, 5);
        Assert.Equal(1, Tweens.ActiveCount); // the parts belong to the sequence

        host.StepFrames(10, F);
        // Order within a frame matters as much as the frame number. At 0.25 s b ends before d
        // starts, and at 0.75 s the callback runs before c, which was appended after it. Events
        // placed at 0 happen on frame 1, the first frame that moves time.
        Assert.Equal(new[]
        {
            "open@1", "a start@1", "b start@1",
            "b end@2", "d start@2", "a end@4", "d end@4",
            "mid@6", "c start@6", "one second@8", "c end@10", "sequence end@10",
        }, j.Lines);
        Assert.Equal((1f, 1f, 1f, 1f), (a, b, c, d));
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// A timeline built from a script: "A0.5" appends a tween of 0.5 s, "J1" joins one of 1 s, "I0.25:0.5" inserts
    /// one of 0.5 s at 0.25 s, "V0.25" appends an interval of 0.25 s.
    /// </summary>
    private static Sequence Build(string script)
    {
        var seq = Tweens.Sequence();
        var sink = 0f;
        // The parts share one throwaway variable because only their lengths matter. Parsing with
        // the invariant culture keeps "0.5" a half on machines that write decimals with a comma.
        Tween Part(string seconds) => Linear(() => sink, v => sink = v, 1, float.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture));
        foreach (var op in script.Split(' '))
        {
            var arg = op[1..];
            switch (op[0])
            {
                case 'A': seq.Append(Part(arg)); break;
                case 'J': seq.Join(Part(arg)); break;
                case 'I':
                    var parts = arg.Split(':');
                    seq.Insert(float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), Part(parts[1]));
                    break;
                case 'V': seq.AppendInterval(float.Parse(arg, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        return seq;
    }

    /// <summary>
    /// In "A0.5 V0.25 J0.5" the interval begins at 0.5, so the join spans 0.5 to 1 and the length
    /// is 1, not 0.75. In "A0.5 I0:0.75 J0.5" the join goes to 0, where the insert went, and the
    /// insert's end at 0.75 sets the length.
    /// </summary>
    [Theory]
    [InlineData("A0.5 J1", 1f)]                 // a longer join reaches past the end
    [InlineData("A1 J0.5", 1f)]                 // a shorter one does not shorten it
    [InlineData("A0.5 J1 A0.25", 1.25f)]        // and what is appended next follows the longer one
    [InlineData("A0.5 V0.25 J0.5", 1f)]         // a join after an interval goes where the interval began
    [InlineData("A0.25 I1:0.5", 1.5f)]          // an insert past the end reaches past it
    [InlineData("A1 I0.25:0.25", 1f)]           // an insert inside does not shorten it
    [InlineData("I0.5:0.5 A0.25", 1.25f)]       // what is appended next follows the insert
    [InlineData("A0.5 I0:0.75 J0.5", 0.75f)]    // a join after an insert goes where the insert went
    public void Join_and_insert_set_the_length_that_the_next_append_starts_from(string script, float length)
    {
        using var host = NewHost();
        var seq = Build(script);
        Assert.Equal(length, seq.Duration, 5);

        // Starts at -1, a time no tween can start at, so a probe that never runs fails the
        // comparison below.
        var probeStart = -1f;
        seq.Append(Tweens.To(() => 0f, _ => { }, 1f, 0.125f).OnStart(() => probeStart = Time.GameTime));
        Assert.Equal(length + 0.125f, seq.Duration, 5);
        // Every length in the table is a multiple of the frame, so a frame ends exactly where the
        // probe belongs. The extra half second leaves room for its 0.125 s to finish.
        host.StepSeconds(length + 0.5f, F);
        Assert.Equal(length, probeStart, 5);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Nested_tweens_read_their_start_when_the_sequence_reaches_them()
    {
        using var host = NewHost();
        var go = new GameObject("carton");
        var seq = Tweens.Sequence()
            .Append(go.Transform.TweenMoveX(2, 0.5f).SetEase(Ease.Linear))
            .Append(go.Transform.TweenMoveX(1, 0.5f).SetRelative().SetEase(Ease.Linear)); // starts at 2, not 0
        // Six frames are 0.75 s, halfway through the second tween: 2 + 0.5 * 1 = 2.5. A start
        // value read at creation would have been 0.
        host.StepFrames(6, F);
        Assert.Equal(2.5f, go.Transform.Position.X, 5);
        host.StepFrames(2, F);
        Assert.Equal(3f, go.Transform.Position.X, 5);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Prepend_and_prepend_interval_push_the_rest_later()
    {
        using var host = NewHost();
        var j = new Journal(host);
        float a = 0, b = 0;
        // Each prepend moves what is already there. First a fills 0 to 0.25, then b takes that
        // place and a moves to 0.25, and the interval pushes them to 0.25 and 0.5. The end is at
        // 0.75 s, frame 6.
        Tweens.Sequence()
            .Append(j.Tag(Linear(() => a, v => a = v, 1, 0.25f), "a"))
            .Prepend(j.Tag(Linear(() => b, v => b = v, 1, 0.25f), "b"))
            .PrependInterval(0.25f)
            .OnComplete(j.Mark("done"));
        host.StepFrames(6, F);
        // A part starts on the frame the timeline reaches its place, even exactly.
        Assert.Equal(new[] { "b start@2", "b end@4", "a start@4", "a end@6", "done@6" }, j.Lines);
    }

    [Fact]
    public void A_restarting_sequence_rewinds_its_parts_and_refires_its_callbacks_every_round()
    {
        using var host = NewHost();
        var j = new Journal(host);
        var x = 0f;
        var seq = Tweens.Sequence()
            .AppendCallback(j.Mark("go"))
            .Append(Linear(() => x, v => x = v, 4, 0.5f))
            .AppendCallback(j.Mark("top"));
        seq.SetLoops(3).OnStepComplete(j.Mark("round"));
        // A round lasts four frames, so the fifth is 0.125 s into round two. The part has been
        // rewound to 0 and shows 4 * 0.25 = 1.
        host.StepFrames(5, F);
        Assert.Equal(1f, x, 5); // a quarter into the second round
        host.StepFrames(7, F);
        // A round ends and the next begins at the same moment, so on the same frame.
        Assert.Equal(new[]
        {
            "go@1", "top@4", "round@4",
            "go@4", "top@8", "round@8",
            "go@8", "top@12", "round@12",
        }, j.Lines);
        Assert.Equal(4f, x);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_parts_backwards_in_reverse_order()
    {
        using var host = NewHost();
        var go = new GameObject("lid");
        // Two legs of the same value: on the way back the first leg must have the last word.
        var seq = Tweens.Sequence()
            .Append(go.Transform.TweenLocalMoveX(1, 0.5f).SetEase(Ease.Linear))
            .Append(go.Transform.TweenLocalMoveX(3, 0.5f).SetEase(Ease.Linear))
            .Join(go.Transform.TweenLocalMoveY(1, 0.5f).SetEase(Ease.Linear));
        seq.SetLoops(2, LoopType.Yoyo);
        host.StepFrames(8, F);
        Assert.Equal(new Vector3(3, 1, 0), go.Transform.LocalPosition);
        host.Step(0.25f); // a quarter of the way back
        Assert.Equal(new Vector3(2, 0.5f, 0), go.Transform.LocalPosition);
        // The timeline goes from 0.75 back to 0.25. The second leg has to be put back to its start
        // (X = 1, Y = 0) before the first leg writes X = 0.5; in the other order X would be left
        // at 1.
        host.Step(0.5f); // one long frame back across the start of the second leg
        Assert.Equal(new Vector3(0.5f, 0, 0), go.Transform.LocalPosition);
        host.Step(0.25f);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_sequence_looping_forever_stops_when_killed_and_kills_its_parts()
    {
        using var host = NewHost();
        var x = 0f;
        var partKilled = false;
        var part = Linear(() => x, v => x = v, 1, 0.25f).OnKill(() => partKilled = true);
        var seq = Tweens.Sequence().Append(part).AppendInterval(0.25f);
        seq.SetLoops(-1, LoopType.Yoyo);
        // A round is 0.5 s, or four frames, so 41 frames make ten full rounds plus one frame of
        // the eleventh.
        host.StepFrames(41, F);
        Assert.True(seq.IsActive);
        Assert.Equal(10, seq.CompletedLoops);
        seq.Kill();
        Assert.True(partKilled);
        Assert.False(part.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_part_whose_object_is_destroyed_drops_out_while_the_sequence_goes_on()
    {
        using var host = NewHost();
        var cup = new GameObject("cup");
        var j = new Journal(host);
        var y = 0f;
        var seq = Tweens.Sequence()
            .Append(cup.Transform.TweenMoveX(1, 0.5f).OnKill(j.Mark("cup killed")).OnComplete(j.Mark("cup done")))
            .Join(Linear(() => y, v => y = v, 1, 0.5f));
        seq.OnComplete(j.Mark("sequence done"));
        host.Step(F);
        // Destroyed between frames 1 and 2, so the kill is logged on frame 2 and the part's
        // OnComplete does not run. The sequence keeps its length and still ends on frame 4.
        GameObject.Destroy(cup);
        host.StepFrames(4, F);
        Assert.Equal(new[] { "cup killed@2", "sequence done@4" }, j.Lines);
        Assert.Equal(1f, y);
    }

    [Fact]
    public void Kill_inside_a_sequence_callback_stops_it_there()
    {
        using var host = NewHost();
        var x = 0f;
        var after = false;
        // Declared before it is assigned because the callback below captures the variable; by the
        // time that callback runs it holds the sequence.
        Sequence? seq = null;
        seq = Tweens.Sequence()
            .Append(Linear(() => x, v => x = v, 1, 0.25f))
            .AppendCallback(() => seq!.Kill())
            .AppendCallback(() => after = true)
            .Append(Linear(() => x, v => x = v, 5, 0.25f));
        host.StepFrames(6, F);
        Assert.False(seq.IsActive);
        Assert.False(after);
        Assert.Equal(1f, x);
    }

    [Fact]
    public void A_big_frame_plays_every_part_and_callback_in_order()
    {
        using var host = NewHost();
        var order = new List<string>();
        var x = 0f;
        var seq = Tweens.Sequence()
            .Append(Linear(() => x, v => x = v, 1, 0.2f).OnComplete(() => order.Add($"first {x}")))
            .AppendCallback(() => order.Add("cb"))
            .Append(Linear(() => x, v => x = v, 3, 0.2f).OnStart(() => order.Add($"second from {x}")));
        seq.SetLoops(2);
        // Two rounds of 0.4 s fit into this single frame, so both must play out inside it. The
        // part's OnStart appears only once, in the first round, while OnComplete and the callback
        // fire in both.
        host.Step(1f);
        Assert.Equal(new[] { "first 1", "cb", "second from 1", "first 1", "cb" }, order);
        Assert.Equal(3f, x);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Wrong_additions_are_left_out_with_a_warning()
    {
        using var host = NewHost();
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var x = 0f;
            var running = Linear(() => x, v => x = v, 1, 1f);
            // This frame sets the tween running by itself, which is what makes the sequence refuse
            // it. It stays active on its own afterwards.
            host.Step(F);
            var seq = Tweens.Sequence().Append(running).Append(null!);
            var forever = Linear(() => x, v => x = v, 1, 0.25f).SetLoops(-1);
            seq.Append(forever); // kept, but plays once
            Assert.Equal(1, seq.Count);
            Assert.Equal(0.25f, seq.Duration, 5);
            // Starts the sequence; from here on its contents are fixed, so the next Append is
            // ignored and Count stays 1.
            host.Step(F);
            seq.Append(Linear(() => x, v => x = v, 1, 0.25f)); // too late: it plays already
            Assert.Equal(1, seq.Count);
            Assert.True(sink.Contains("already playing"));
            Assert.True(sink.Contains("cannot loop forever"));
            Assert.True(sink.Contains("cannot change once it plays"));
            Assert.True(running.IsActive);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void From_parts_jump_to_their_start_when_the_sequence_begins()
    {
        using var host = NewHost();
        var icon = new GameObject("icon");
        Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(icon.Transform.TweenScale(0f, 0.25f).From());
        // The part's own turn comes only at 0.5 s, yet the scale is already 0 after one frame.
        // Otherwise the icon would show at full size through the interval and then vanish. Seven
        // frames reach 0.875 s, past the end at 0.75.
        host.Step(F);
        Assert.Equal(Vector3.Zero, icon.Transform.LocalScale);
        host.StepFrames(6, F);
        Assert.Equal(Vector3.One, icon.Transform.LocalScale);
    }
}
