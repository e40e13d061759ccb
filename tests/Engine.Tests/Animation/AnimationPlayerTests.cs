using System.Numerics;
using CartonCafe.Engine;

namespace CartonCafe.Engine.Tests.Animation;

public sealed class AnimationPlayerTests
{
    /// <summary>A ribbon with a label on it and a star beside it; clip "grow" (1 s) and "spin" (0.5 s).</summary>
    private static Skeleton Banner()
    {
        var s = new Skeleton();
        var ribbon = s.Root.Add("ribbon", new Vector2(10, 0));
        ribbon.Add("label", new Vector2(0, 5));
        s.Root.Add("star", new Vector2(-50, 0));
        s.AddClip("grow", c => c
            .Scale("ribbon", 0f, 0f).Scale("ribbon", 1f, 1f)
            .Move("star", 0f, new Vector2(-50, 0)).Move("star", 1f, new Vector2(50, 100), Ease.OutQuad)
            .Event(0.5f, "burst"));
        s.AddClip("spin", c => c.Rotate("ribbon", 0f, 0f).Rotate("ribbon", 0.5f, 90f));
        return s;
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    public void A_key_eases_the_way_from_the_key_before(Ease ease, float t, float expected)
    {
        var clip = new AnimationClip("c").Key("p", PartProperty.X, 1f, 10f).Key("p", PartProperty.X, 2f, 20f, ease);
        var track = clip.Track("p", PartProperty.X);
        Assert.Equal(10f + 10f * expected, track.Evaluate(1f + t), 3);
        Assert.Equal(10f, track.Evaluate(0f), 3);   // before the first key: the first key's value
        Assert.Equal(20f, track.Evaluate(5f), 3);   // after the last: the last key's
        Assert.Equal(2f, clip.Duration);
    }

    [Fact]
    public void Keys_added_out_of_order_are_sorted_and_a_key_at_the_same_time_replaces()
    {
        var track = new AnimationClip("c").Key("p", PartProperty.Y, 2f, 4f).Key("p", PartProperty.Y, 0f, 0f)
            .Key("p", PartProperty.Y, 1f, 1f).Key("p", PartProperty.Y, 1f, 2f).Track("p", PartProperty.Y);
        Assert.Equal(new[] { 0f, 1f, 2f }, track.Keys.Select(k => k.Time));
        Assert.Equal(3f, track.Evaluate(1.5f), 3);
    }

    [Fact]
    public void A_clip_played_once_holds_its_last_pose_and_tells_its_end_exactly_once()
    {
        var s = Banner();
        var player = new AnimationPlayer(s);
        var ends = new List<string>();
        var callbacks = 0;
        player.Ended += ends.Add;
        player.Play("grow", onEnd: () => callbacks++);
        Assert.Equal(Vector2.Zero, s["ribbon"].Pose.Scale);   // the first frame is the clip's start
        player.Advance(0.5f);
        Assert.Equal(0.5f, s["ribbon"].Pose.Scale.X, 4);
        Assert.Equal(new Vector2(25, 75), s["star"].Pose.Position);
        Assert.Empty(ends);
        player.Advance(0.7f);
        player.Advance(3f);
        Assert.Equal(new[] { "grow" }, ends);
        Assert.Equal(1, callbacks);
        Assert.False(player.IsPlaying);
        Assert.Equal(1f, player.Time);
        Assert.Equal(Vector2.One, s["ribbon"].Pose.Scale);
        Assert.Equal(new Vector2(50, 100), s["star"].Pose.Position);
    }

    [Fact]
    public void A_looping_clip_wraps_round_never_ends_and_passes_its_events_every_round()
    {
        var s = Banner();
        var player = new AnimationPlayer(s);
        var ended = 0;
        var events = new List<string>();
        player.Ended += _ => ended++;
        player.EventFired += (clip, e) => events.Add(clip + ":" + e);
        player.Play("grow", loop: true);
        for (var i = 0; i < 25; i++) player.Advance(0.1f);  // 2.5 rounds
        Assert.True(player.IsPlaying);
        Assert.Equal(0, ended);
        Assert.Equal(2, player.CompletedLoops);
        Assert.Equal(0.5f, player.Time, 3);
        Assert.Equal(0.5f, s["ribbon"].Pose.Scale.X, 3);
        Assert.Equal(3, events.Count);
        Assert.All(events, e => Assert.Equal("grow:burst", e));
        // One long frame passes both rounds' events in order.
        events.Clear();
        player.Advance(2f);
        Assert.Equal(2, events.Count);
        Assert.Equal(4, player.CompletedLoops);
    }

    [Fact]
    public void One_long_frame_passes_the_event_before_the_end()
    {
        var player = new AnimationPlayer(Banner());
        var order = new List<string>();
        player.EventFired += (_, e) => order.Add(e);
        player.Ended += c => order.Add("end " + c);
        player.Play("grow");
        player.Advance(5f);
        Assert.Equal(new[] { "burst", "end grow" }, order);
    }

    [Fact]
    public void Switching_clips_starts_the_new_one_from_its_start_and_puts_unkeyed_parts_back_at_rest()
    {
        var s = Banner();
        var player = new AnimationPlayer(s);
        var ends = new List<string>();
        player.Ended += ends.Add;
        player.Play("grow");
        player.Advance(0.6f);
        Assert.True(player.Play("spin"));
        Assert.Equal("spin", player.ClipName);
        Assert.Equal(0f, player.Time);
        // "spin" keys no scale and no star: both are at rest again.
        Assert.Equal(Vector2.One, s["ribbon"].Pose.Scale);
        Assert.Equal(new Vector2(-50, 0), s["star"].Pose.Position);
        player.Advance(0.25f);
        Assert.Equal(45f, s["ribbon"].Pose.Rotation, 3);
        player.Advance(1f);
        Assert.Equal(new[] { "spin" }, ends);   // the interrupted clip never ends
    }

    [Fact]
    public void A_queued_clip_follows_the_end_of_the_one_playing()
    {
        var s = Banner();
        var player = new AnimationPlayer(s);
        player.Play("spin");
        player.Queue("grow", loop: true);
        Assert.Equal("spin", player.ClipName);
        player.Advance(0.6f);
        Assert.Equal("grow", player.ClipName);
        Assert.True(player.IsLooping);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void An_end_handler_may_play_another_clip()
    {
        var s = Banner();
        var player = new AnimationPlayer(s);
        var ends = new List<string>();
        player.Ended += ends.Add;
        player.Play("spin", onEnd: () => player.Play("grow"));
        player.Advance(1f);
        Assert.Equal("grow", player.ClipName);
        Assert.True(player.IsPlaying);
        Assert.Empty(ends);   // the new clip took over before the end was told
        player.Advance(2f);
        Assert.Equal(new[] { "grow" }, ends);
    }

    [Fact]
    public void An_unknown_clip_changes_nothing_and_stop_holds_the_pose_without_an_end()
    {
        var s = Banner();
        var player = new AnimationPlayer(s);
        var ended = 0;
        player.Ended += _ => ended++;
        player.Play("grow");
        player.Advance(0.5f);
        Assert.False(player.Play("missing"));
        Assert.Equal("grow", player.ClipName);
        player.Stop();
        player.Advance(2f);
        Assert.Equal(0.5f, s["ribbon"].Pose.Scale.X, 4);
        Assert.Equal(0, ended);
    }

    [Fact]
    public void A_part_tree_composes_move_turn_scale_and_colour_down_to_its_leaves()
    {
        var s = new Skeleton();
        var arm = s.Root.Add("arm", new Vector2(100, 0));
        var hand = arm.Add("hand", new Vector2(10, 0));
        s.Root.Rest = s.Root.Rest with { Scale = new Vector2(2f), Color = new Color(1, 1, 1, 0.5f) };
        arm.Rest = arm.Rest with { Rotation = 90f, Color = new Color(1, 0, 0, 0.5f) };
        // hand (10, 0) turned 90° by the arm -> (0, 10), moved by the arm -> (100, 10), scaled by the root -> (200, 20).
        var p = hand.ToSkeleton(Vector2.Zero);
        Assert.Equal(200f, p.X, 3);
        Assert.Equal(20f, p.Y, 3);
        // A point one unit right of the hand points up in the skeleton, two units long.
        var q = hand.ToSkeleton(Vector2.UnitX) - p;
        Assert.Equal(0f, q.X, 3);
        Assert.Equal(2f, q.Y, 3);
        Assert.Equal(new Color(1, 0, 0, 0.25f), hand.WorldColor);
        Assert.Equal(new[] { "root", "arm", "hand" }, s.Parts.Select(x => x.Name));
    }

    [Fact]
    public void Parts_are_listed_parents_first_and_a_clip_must_key_parts_that_exist()
    {
        var s = new Skeleton();
        var a = s.Root.Add("a");
        s.Root.Add("b");
        a.Add("a1");
        Assert.Equal(new[] { "root", "a", "a1", "b" }, s.Parts.Select(x => x.Name));
        Assert.Throws<ArgumentException>(() => s.Root.Add("a"));
        Assert.Throws<ArgumentException>(() => s.AddClip("bad", c => c.Fade("nobody", 0f, 1f)));
        Assert.False(s.HasClip("bad"));
    }
}
