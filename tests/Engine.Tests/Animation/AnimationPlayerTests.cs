/*
 * Checks how AnimationClip tracks give values over time and how AnimationPlayer poses a Skeleton
 * from them. The player tests build a fresh Banner, start a clip, hand in time through Advance or
 * Seek, and then read the player's Time, the parts' Pose and whatever the Ended and EventFired
 * handlers collected. No engine host runs here, so time moves just as far as a test says, and
 * handlers run inside the call that reaches their moment. The last two tests leave the player out
 * and check the part tree itself.
 */
using System.Numerics;
using CartonCafe.Engine;

namespace CartonCafe.Engine.Tests.Animation;

public sealed class AnimationPlayerTests
{
    /// <summary>A ribbon with a label on it and a star beside it; clip "grow" (1 s) and "spin" (0.5 s).</summary>
    private static Skeleton Banner()
    {
        // Built anew on each call, so a test may add clips or change parts without touching
        // another test.
        var s = new Skeleton();
        var ribbon = s.Root.Add("ribbon", new Vector2(10, 0));
        ribbon.Add("label", new Vector2(0, 5));
        s.Root.Add("star", new Vector2(-50, 0));
        // The star's first key equals its rest position, so a star found there after a switch of
        // clips can only be told from "grow" by the time already played.
        s.AddClip("grow", c => c
            .Scale("ribbon", 0f, 0f).Scale("ribbon", 1f, 1f)
            .Move("star", 0f, new Vector2(-50, 0)).Move("star", 1f, new Vector2(50, 100), Ease.OutQuad)
            .Event(0.5f, "burst"));
        // Keys nothing but the ribbon's rotation, which lets the switching test see what happens
        // to parts and properties a clip leaves out.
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
        // The first key sits at 1 s rather than 0, so that there is a stretch before it to ask
        // about. The ease belongs to the later key and shapes the way towards it: OutQuad at half
        // way gives 0.75, so the value is 10 + 10 * 0.75 = 17.5. OutBack goes past its target and
        // gives about 20.877, so a value held between the two keys would fail.
        var clip = new AnimationClip("c").Key("p", PartProperty.X, 1f, 10f).Key("p", PartProperty.X, 2f, 20f, ease);
        var track = clip.Track("p", PartProperty.X);
        Assert.Equal(10f + 10f * expected, track.Evaluate(1f + t), 3);
        Assert.Equal(10f, track.Evaluate(0f), 3);   // before the first key: the first key's value
        Assert.Equal(20f, track.Evaluate(5f), 3);   // after the last: the last key's
        // Nobody set a duration, so it comes from the latest key, at 2 s.
        Assert.Equal(2f, clip.Duration);
    }

    [Fact]
    public void Keys_added_out_of_order_are_sorted_and_a_key_at_the_same_time_replaces()
    {
        // Two keys are given for 1 s, first with value 1 and then with value 2; the later call
        // must win and leave a single key at that time.
        var track = new AnimationClip("c").Key("p", PartProperty.Y, 2f, 4f).Key("p", PartProperty.Y, 0f, 0f)
            .Key("p", PartProperty.Y, 1f, 1f).Key("p", PartProperty.Y, 1f, 2f).Track("p", PartProperty.Y);
        Assert.Equal(new[] { 0f, 1f, 2f }, track.Keys.Select(k => k.Time));
        // Half way between 2 at 1 s and 4 at 2 s. Had the replaced value 1 stayed in use, this
        // would be 2.5.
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
        // No time has been handed in yet, so Play itself must put the pose on.
        Assert.Equal(Vector2.Zero, s["ribbon"].Pose.Scale);   // the first frame is the clip's start
        player.Advance(0.5f);
        Assert.Equal(0.5f, s["ribbon"].Pose.Scale.X, 4);
        // OutQuad at half time is 0.75 of the way: x is -50 + 100 * 0.75 = 25 and y is 100 * 0.75
        // = 75. The ribbon's scale is linear and stands at 0.5 at the same moment.
        Assert.Equal(new Vector2(25, 75), s["star"].Pose.Position);
        Assert.Empty(ends);
        // Goes to 1.2 s, past the 1 s end, so Time must be held at 1. The further 3 s check that a
        // finished clip does not tell its end again.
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
        // The burst lies at 0.5 s of each round, so 2.5 s of play pass it at 0.5, 1.5 and 2.5 s,
        // while only two rounds are complete.
        Assert.Equal(3, events.Count);
        Assert.All(events, e => Assert.Equal("grow:burst", e));
        // One long frame passes both rounds' events in order.
        events.Clear();
        // Starts at 0.5 s of the third round, where the burst has already been told. The next 2 s
        // pass it in the fourth and fifth rounds, so two events are due, not three, and the
        // completed rounds go from 2 to 4.
        player.Advance(2f);
        Assert.Equal(2, events.Count);
        Assert.Equal(4, player.CompletedLoops);
    }

    [Fact]
    public void One_long_frame_passes_the_event_before_the_end()
    {
        var player = new AnimationPlayer(Banner());
        // Both handlers write to one list, since two separate lists could not show which was told
        // first.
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
        // Far enough in to move the ribbon and the star away from rest, and past the burst, but
        // short of the end.
        player.Advance(0.6f);
        Assert.True(player.Play("spin"));
        Assert.Equal("spin", player.ClipName);
        Assert.Equal(0f, player.Time);
        // "spin" keys no scale and no star: both are at rest again.
        Assert.Equal(Vector2.One, s["ribbon"].Pose.Scale);
        // The pose is reset by Play itself; no time has passed in "spin" yet.
        Assert.Equal(new Vector2(-50, 0), s["star"].Pose.Position);
        player.Advance(0.25f);
        // Half of the 0.5 s clip, so half of its 90 degrees.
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
        // Longer than the 0.5 s of "spin", so the queued clip must take over within this same
        // call, with the loop setting given to Queue.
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
        // The onEnd callback runs before Ended is raised. As it starts another clip, the player
        // drops the rest of the old clip's ending, and Ended is not raised for "spin".
        player.Play("spin", onEnd: () => player.Play("grow"));
        player.Advance(1f);
        Assert.Equal("grow", player.ClipName);
        Assert.True(player.IsPlaying);
        Assert.Empty(ends);   // the new clip took over before the end was told
        // The callback belonged to "spin" alone. If it were kept for "grow", it would start "grow"
        // again at this end and the list would stay empty.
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
        // An unknown name is answered with false rather than an exception, and the clip that was
        // playing stays current.
        Assert.False(player.Play("missing"));
        Assert.Equal("grow", player.ClipName);
        // Stop leaves the half-grown pose in place. The 2 s after it would otherwise carry the
        // clip past its end and raise Ended.
        player.Stop();
        player.Advance(2f);
        Assert.Equal(0.5f, s["ribbon"].Pose.Scale.X, 4);
        Assert.Equal(0, ended);
    }

    [Fact]
    public void Events_pass_one_by_one_in_time_order_as_small_frames_reach_them()
    {
        var s = Banner();
        // The events are added out of time order on purpose. The fade key at 1 s makes the clip
        // last longer than its last event.
        s.AddClip("marks", c => c.Event(0.6f, "b").Event(0.2f, "a").Event(0f, "start").Fade("star", 1f, 0f));
        var player = new AnimationPlayer(s);
        var seen = new List<(string, float)>();
        // Time is read inside the handler, so the list shows what the player reports at the moment
        // it tells the event.
        player.EventFired += (_, e) => seen.Add((e, player.Time));
        player.Play("marks");
        Assert.Equal(new[] { "start" }, seen.Select(x => x.Item1));   // an event at 0 passes as the clip starts
        for (var i = 0; i < 10; i++) player.Advance(0.1f);
        Assert.Equal(new[] { "start", "a", "b" }, seen.Select(x => x.Item1));
        Assert.Equal(0.2f, seen[1].Item2, 3);
        Assert.Equal(0.6f, seen[2].Item2, 3);
    }

    [Fact]
    public void A_handler_that_stops_or_switches_the_clip_cuts_the_rest_of_that_frame()
    {
        var s = Banner();
        var player = new AnimationPlayer(s);
        var ends = 0;
        player.Ended += _ => ends++;
        // The handler changes the player in the middle of Advance. The player has to notice this
        // after telling the event, or the remaining time would run on to 1 s and raise Ended.
        player.EventFired += (_, e) => { if (e == "burst") player.Stop(); };
        player.Play("grow");
        player.Advance(5f);   // passes the burst at 0.5 s, which stops the clip before its end
        Assert.False(player.IsPlaying);
        Assert.Equal(0, ends);
    }

    [Theory]
    [InlineData(2f, 0.25f, 0.5f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0f, 1f, 0f)]
    public void Speed_scales_the_time_handed_in(float speed, float seconds, float expectedTime)
    {
        // Speed is set before Play, so Play must not put it back. The expected times stay below
        // the 1 s length, so holding at the end cannot hide a wrong factor: 0.25 s at speed 2
        // gives 0.5 s.
        var player = new AnimationPlayer(Banner()) { Speed = speed };
        player.Play("grow");
        player.Advance(seconds);
        Assert.Equal(expectedTime, player.Time, 4);
    }

    [Theory]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_bad_frame_time_moves_nothing(float seconds)
    {
        var s = Banner();
        var player = new AnimationPlayer(s);
        player.Play("grow");
        // A good frame comes first, so that a bad one that sets the clip back to its start would
        // show. NaN would otherwise spread into Time and every later frame, and infinity would run
        // the clip to its end.
        player.Advance(0.25f);
        player.Advance(seconds);
        Assert.Equal(0.25f, player.Time, 4);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.25f, s["ribbon"].Pose.Scale.X, 4);
    }

    [Fact]
    public void A_clip_lasts_to_its_latest_key_or_event_unless_told_otherwise()
    {
        // The length is the latest time over all parts: 1.5 s from "b". The key at 0.2 s comes
        // last but does not shorten it.
        var clip = new AnimationClip("c").Fade("a", 0.5f, 1f).Fade("b", 1.5f, 1f).Fade("a", 0.2f, 0f);
        Assert.Equal(1.5f, clip.Duration);
        clip.Event(2f, "late");
        Assert.Equal(2f, clip.Duration);
        // A duration set by hand takes the place of the one worked out from keys and events.
        clip.Duration = 3f;
        Assert.Equal(3f, clip.Duration);
        // Negative and NaN times are refused as the clip is built, and so is a NaN value, so none
        // of them gets into a track.
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.Duration = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.Event(float.NaN, "bad"));
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.Key("a", PartProperty.X, -0.1f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.Key("a", PartProperty.X, 0.1f, float.NaN));

        // A clip longer than its keys holds the last pose until its end, then ends.
        var s = Banner();
        // The last key is at 0.5 s but the clip lasts 2 s, which leaves 1.5 s with nothing to
        // move.
        s.AddClip("hold", c => { c.Scale("ribbon", 0f, 0f).Scale("ribbon", 0.5f, 1f); c.Duration = 2f; });
        var player = new AnimationPlayer(s);
        player.Play("hold");
        player.Advance(1f);
        Assert.True(player.IsPlaying);
        Assert.Equal(1f, s["ribbon"].Pose.Scale.X);
        // Brings the total to exactly 2 s; reaching the duration counts as the end, without going
        // past it.
        player.Advance(1f);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Clips_of_no_length_end_at_the_first_frame_once_and_hold_when_looping()
    {
        var s = Banner();
        // One key at 0 gives a duration of zero. Play shows the pose at once, but the end waits
        // for the next Advance.
        s.AddClip("pose", c => c.Rotate("ribbon", 0f, 30f));
        var player = new AnimationPlayer(s);
        var ends = 0;
        player.Ended += _ => ends++;
        player.Play("pose");
        Assert.Equal(30f, s["ribbon"].Pose.Rotation);
        player.Advance(0.1f);
        Assert.Equal(1, ends);
        // With no length there is nothing to wrap round, so a loop has to stand still here: it
        // neither ends nor keeps Advance going forever. The count stays at the one end told
        // before.
        player.Play("pose", loop: true);
        player.Advance(0.1f);
        player.Advance(0.1f);
        Assert.True(player.IsPlaying);
        Assert.Equal(30f, s["ribbon"].Pose.Rotation);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Queueing_behind_a_looping_clip_or_nothing_plays_at_once()
    {
        var player = new AnimationPlayer(Banner());
        player.Queue("spin");
        Assert.Equal("spin", player.ClipName);
        player.Play("grow", loop: true);
        // A looping clip never reaches an end to wait for, so the queued one replaces it at once,
        // and does not take over its looping.
        player.Queue("spin");
        Assert.Equal("spin", player.ClipName);
        Assert.False(player.IsLooping);
    }

    [Fact]
    public void Seek_shows_a_moment_of_the_clip_without_passing_events_or_ending()
    {
        var s = Banner();
        var player = new AnimationPlayer(s);
        var told = 0;
        // Both handlers raise the same count, so zero at the end rules out events and ends alike.
        player.EventFired += (_, _) => told++;
        player.Ended += _ => told++;
        player.Play("grow");
        // 5 s is held to the clip's 1 s length. The jump crosses the burst and lands on the end,
        // yet the clip still counts as playing.
        player.Seek(5f);
        Assert.Equal(1f, player.Time);
        Assert.Equal(Vector2.One, s["ribbon"].Pose.Scale);
        Assert.True(player.IsPlaying);
        Assert.Equal(0, told);
    }

    [Fact]
    public void A_failing_end_handler_is_logged_and_the_end_is_still_told()
    {
        var player = new AnimationPlayer(Banner());
        var ends = 0;
        player.Ended += _ => ends++;
        // The exception must be caught inside Advance; if it came out, the call below would fail
        // the test. Ended is raised after it all the same.
        player.Play("spin", onEnd: () => throw new InvalidOperationException("broken handler"));
        player.Advance(1f);
        Assert.False(player.IsPlaying);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_part_tree_composes_move_turn_scale_and_colour_down_to_its_leaves()
    {
        var s = new Skeleton();
        var arm = s.Root.Add("arm", new Vector2(100, 0));
        var hand = arm.Add("hand", new Vector2(10, 0));
        // No clip is played here, so the parts are placed by their Rest alone.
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
        // Colours multiply channel by channel down the tree: alpha 0.5 * 0.5 = 0.25, and the arm's
        // red removes green and blue.
        Assert.Equal(new Color(1, 0, 0, 0.25f), hand.WorldColor);
        Assert.Equal(new[] { "root", "arm", "hand" }, s.Parts.Select(x => x.Name));
    }

    [Fact]
    public void Parts_are_listed_parents_first_and_a_clip_must_key_parts_that_exist()
    {
        var s = new Skeleton();
        var a = s.Root.Add("a");
        s.Root.Add("b");
        // Added after "b" but listed before it: a part is followed by its own children before its
        // next sibling.
        a.Add("a1");
        Assert.Equal(new[] { "root", "a", "a1", "b" }, s.Parts.Select(x => x.Name));
        Assert.Throws<ArgumentException>(() => s.Root.Add("a"));
        // Part names are checked when the clip is added, and a clip that fails the check is not
        // kept.
        Assert.Throws<ArgumentException>(() => s.AddClip("bad", c => c.Fade("nobody", 0f, 1f)));
        Assert.False(s.HasClip("bad"));
    }
}
