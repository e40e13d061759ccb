/*
 * Checks when colliders tell each other that they touch, by stepping a small world frame by frame
 * and reading what was heard. xUnit builds a new instance of the class for each test case, so _f
 * starts fresh every time and Dispose tears it down afterwards. A test places shapes through _f,
 * adds Listener components to their objects and calls StepFrames to let the engine run. The
 * Listener then holds the names and frames of the entries, while ContactCount shows the contacts
 * still open and FailureCount the handlers that threw.
 */
using System.Numerics;

namespace CartonCafe.Engine.Tests.Physics;

using CartonCafe.Engine;

public sealed class TriggerTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Writes down every trigger entry its object hears of, with the frame it came in.</summary>
    private sealed class Listener : Component
    {
        public readonly List<(string Other, int Frame)> Heard = new();
        public Action<Collider>? OnEnter;
        /// <summary>
        /// Evaluated anew on each read, so it reflects entries added after an earlier read.
        /// </summary>
        public IEnumerable<string> Names => Heard.Select(h => h.Other);

        protected internal override void OnTriggerEnter(Collider other)
        {
            // Stored before OnEnter runs, so the entry counts even when the handler throws or
            // destroys the other object.
            Heard.Add((other.Name, Host.Time.FrameCount));
            OnEnter?.Invoke(other);
        }
    }

    /// <summary>Slides its object along X by a fixed step each frame.</summary>
    private sealed class Slider : Component
    {
        public float Step;
        protected internal override void Update() => Transform.Position += new Vector3(Step, 0, 0);
    }

    /// <summary>
    /// The probe covers step units per frame, so a test can work out where it is after a number of
    /// frames: start.X + step * frames.
    /// </summary>
    private (SphereCollider Probe, Listener Heard) MovingProbe(Vector3 start, float step, float radius = 0.3f)
    {
        var probe = _f.Sphere("probe", start, radius, trigger: true);
        probe.GameObject.AddComponent<Slider>().Step = step;
        return (probe, probe.GameObject.AddComponent<Listener>());
    }

    [Fact]
    public void A_trigger_swept_along_a_row_of_boxes_tells_each_box_once_and_every_component_of_it()
    {
        // Box i spans 2i - 0.5 to 2i + 0.5. A probe of radius 0.3 touches it from 2i - 0.8 to 2i +
        // 0.8, which leaves a gap of 0.4 between neighbours, so the probe is clear of one box
        // before it meets the next.
        var boxes = Enumerable.Range(0, 5).Select(i => _f.Box($"box{i}", new Vector3(i * 2f, 0, 0))).ToArray();
        var first = boxes.Select(b => b.GameObject.AddComponent<Listener>()).ToArray();
        var second = boxes.Select(b => b.GameObject.AddComponent<Listener>()).ToArray();
        var (_, probeHeard) = MovingProbe(new Vector3(-2, 0, 0), 0.05f);

        _f.Host.StepFrames(260); // -2 .. 11: past the last box

        Assert.Equal(boxes.Select(b => b.Name), probeHeard.Names);
        // Comparing the frames with their sorted copy proves that they never run backwards.
        Assert.Equal(probeHeard.Heard.Select(h => h.Frame).OrderBy(x => x), probeHeard.Heard.Select(h => h.Frame));
        for (var i = 0; i < boxes.Length; i++)
        {
            Assert.Equal(new[] { "probe" }, first[i].Names);
            Assert.Equal(new[] { "probe" }, second[i].Names);
            // Heard[i] of the probe belongs to box i because the names were matched in order
            // above.
            Assert.Equal(first[i].Heard[0].Frame, probeHeard.Heard[i].Frame); // both sides in the same frame
        }
        Assert.Equal(0, _f.Host.FailureCount);
    }

    [Fact]
    public void Leaving_and_coming_back_tells_again()
    {
        var box = _f.Box("box", Vector3.Zero);
        var heard = box.GameObject.AddComponent<Listener>();
        // The box's face is at 0.5 and the probe reaches in to 0.6 - 0.3 = 0.3, so they overlap
        // from the first frame.
        var probe = _f.Sphere("probe", new Vector3(0.6f, 0, 0), 0.3f, trigger: true);

        _f.Host.StepFrames(5); // staying inside says nothing more
        Assert.Single(heard.Heard);
        probe.Transform.Position = new Vector3(3, 0, 0);
        _f.Host.StepFrames(2);
        // Moving away ends the contact without adding an entry.
        Assert.Single(heard.Heard);
        probe.Transform.Position = new Vector3(-0.6f, 0, 0);
        _f.Host.StepFrames(2);
        Assert.Equal(2, heard.Heard.Count);
        // The contact from the first visit must be gone, or this would count two.
        Assert.Equal(1, _f.World.ContactCount);
    }

    public enum Interruption { DisableTrigger, DeactivateOther, DisableOtherAndBackInOneFrame }

    [Theory]
    [InlineData(Interruption.DisableTrigger)]
    [InlineData(Interruption.DeactivateOther)]
    [InlineData(Interruption.DisableOtherAndBackInOneFrame)]
    public void Taking_a_collider_away_ends_the_contact_so_bringing_it_back_tells_again(Interruption how)
    {
        var box = _f.Box("box", Vector3.Zero);
        var heard = box.GameObject.AddComponent<Listener>();
        var probe = _f.Sphere("probe", Vector3.Zero, 0.3f, trigger: true);
        _f.Host.StepFrames(2);
        Assert.Single(heard.Heard);

        switch (how)
        {
            case Interruption.DisableTrigger:
                probe.Enabled = false;
                // Whole frames pass while the trigger is off, so the engine has the chance to
                // notice that it is missing.
                _f.Host.StepFrames(2);
                Assert.Single(heard.Heard); // nothing while it is off
                probe.Enabled = true;
                break;
            case Interruption.DeactivateOther:
                // This switches off the Listener together with the box, as both sit on the same
                // object.
                box.GameObject.SetActive(false);
                _f.Host.StepFrames(2);
                box.GameObject.SetActive(true);
                break;
            case Interruption.DisableOtherAndBackInOneFrame:
                // No frame runs between off and on, so a step that merely compared overlaps would
                // see no change. The second entry can be told only if switching off ends the
                // contact by itself.
                box.Enabled = false;
                box.Enabled = true;
                break;
        }
        // All three cases end with the pair overlapping and enabled again, so one shared check for
        // a second entry serves them.
        _f.Host.StepFrames(2);
        Assert.Equal(2, heard.Heard.Count);
    }

    [Fact]
    public void Colliders_without_a_trigger_never_tell_each_other()
    {
        var a = _f.Box("a", Vector3.Zero).GameObject.AddComponent<Listener>();
        var b = _f.Sphere("b", new Vector3(0.2f, 0, 0)).GameObject.AddComponent<Listener>();
        _f.Host.StepFrames(3);
        Assert.Empty(a.Heard);
        Assert.Empty(b.Heard);
        // The two overlap deeply, so zero shows that solid pairs are not counted as contacts.
        Assert.Equal(0, _f.World.ContactCount);
    }

    [Fact]
    public void Two_triggers_tell_each_other_once_and_an_object_never_touches_itself()
    {
        var a = _f.Sphere("a", Vector3.Zero, trigger: true);
        a.GameObject.AddComponent<BoxCollider>(); // a solid part of the same object
        var aHeard = a.GameObject.AddComponent<Listener>();
        var bHeard = _f.Box("b", new Vector3(0.8f, 0, 0), trigger: true).GameObject.AddComponent<Listener>();

        _f.Host.StepFrames(3);
        // a's box and a's sphere both touch b: two contacts, each told on both sides.
        Assert.Equal(new[] { "b", "b" }, aHeard.Names);
        // Handling the trigger pair once from each side would give b a third entry, and so more
        // than two names here.
        Assert.Equal(new[] { "a", "a" }, bHeard.Names);
        Assert.Equal(2, _f.World.ContactCount);
    }

    [Fact]
    public void A_turned_trigger_box_whose_bounds_overlap_a_box_only_tells_once_it_truly_touches()
    {
        var wall = _f.Box("wall", Vector3.Zero).GameObject.AddComponent<Listener>();
        // The diamond's lower-left edge runs along x + z = 1.9 - √0.5 ≈ 1.19, short of the wall's corner at (0.5, 0.5).
        var diamond = _f.Box("diamond", new Vector3(1.0f, 0, 0.9f), rotation: MathX.Euler(0, 45, 0), trigger: true);
        _f.Host.StepFrames(2);
        // The diamond's bounds reach down to 1.0 - 0.707 = 0.293 in X and 0.193 in Z, well inside
        // the wall's 0.5, so a test on bounds alone would fail here.
        Assert.Empty(wall.Heard);
        // The edge now runs along x + z = 1.6 - 0.707 = 0.893, below the corner's sum of 1.0.
        diamond.Transform.Position = new Vector3(0.9f, 0, 0.7f); // the wall's corner is now inside it
        _f.Host.StepFrames(1);
        Assert.Equal(new[] { "diamond" }, wall.Names);
    }

    [Fact]
    public void A_collider_destroyed_while_touching_does_not_break_the_next_frames()
    {
        var box = _f.Box("box", Vector3.Zero);
        var boxHeard = box.GameObject.AddComponent<Listener>();
        var other = _f.Box("other", new Vector3(3, 0, 0)).GameObject.AddComponent<Listener>();
        var probe = _f.Sphere("probe", new Vector3(0.2f, 0, 0), 0.3f, trigger: true);
        var probeHeard = probe.GameObject.AddComponent<Listener>();
        _f.Host.StepFrames(2);
        Assert.Single(boxHeard.Heard);

        GameObject.Destroy(box.GameObject);
        _f.Host.StepFrames(3);
        // Moving on to a second box shows that the probe still makes contacts after losing its
        // first partner.
        probe.Transform.Position = new Vector3(3, 0, 0);
        _f.Host.StepFrames(2);

        Assert.Equal(new[] { "box", "other" }, probeHeard.Names);
        Assert.Single(other.Heard);
        Assert.Equal(0, _f.Host.FailureCount);
        // Just the contact with "other" is left; the one with the destroyed box must not linger.
        Assert.Equal(1, _f.World.ContactCount);
    }

    [Fact]
    public void A_handler_that_destroys_what_it_touched_is_safe_and_the_destroyed_one_is_not_told()
    {
        // Two boxes entered in the same frame: the first handler removes both.
        var a = _f.Box("a", new Vector3(-0.4f, 0, 0));
        var b = _f.Box("b", new Vector3(0.4f, 0, 0));
        var bHeard = b.GameObject.AddComponent<Listener>();
        // Starts at z = 5, out of reach, so that the later jump to the origin enters both boxes in
        // a single frame. They span -0.9 to 0.1 and -0.1 to 0.9 in X.
        var probe = _f.Sphere("probe", new Vector3(0, 0, 5), 0.2f, trigger: true);
        var probeHeard = probe.GameObject.AddComponent<Listener>();
        probeHeard.OnEnter = _ =>
        {
            GameObject.Destroy(a.GameObject);
            GameObject.Destroy(b.GameObject);
        };
        _f.Host.StepFrames(1);
        probe.Transform.Position = Vector3.Zero;
        _f.Host.StepFrames(3);

        // Whichever box is met first, its handler destroys both, so the entry for the second must
        // be dropped.
        Assert.Single(probeHeard.Heard);
        Assert.Empty(bHeard.Heard);
        Assert.Equal(0, _f.Host.FailureCount);
        Assert.Equal(0, _f.World.ContactCount);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear()
    {
        var box = _f.Box("box", Vector3.Zero);
        // Added before the quiet listener, so the exception comes while another component of the
        // same object is still to be told.
        box.GameObject.AddComponent<Listener>().OnEnter = _ => throw new InvalidOperationException("boom");
        var after = box.GameObject.AddComponent<Listener>();
        _f.Sphere("probe", Vector3.Zero, 0.3f, trigger: true);
        _f.Host.StepFrames(1);
        Assert.Equal(1, _f.Host.FailureCount);
        Assert.Single(after.Heard);
    }

    [Fact]
    public void Box_and_sphere_triggers_in_every_pairing_meet()
    {
        var heard = new List<Listener>();
        // Shifts both by the same x, which keeps their offset of 0.99, and listens on the solid
        // side of the pair.
        void Pair(Collider trigger, Collider other, float x)
        {
            trigger.Transform.Position += new Vector3(x, 0, 0);
            other.Transform.Position += new Vector3(x, 0, 0);
            heard.Add(other.GameObject.AddComponent<Listener>());
        }
        // Each pair sits just within reach, far from the others.
        Pair(_f.Box("bt", Vector3.Zero, trigger: true), _f.Box("bb", new Vector3(0.99f, 0, 0)), 0);
        Pair(_f.Box("bs", Vector3.Zero, trigger: true), _f.Sphere("sb", new Vector3(0.99f, 0, 0)), 10);
        Pair(_f.Sphere("ss", Vector3.Zero, trigger: true), _f.Sphere("s2", new Vector3(0.99f, 0, 0)), 20);
        Pair(_f.Sphere("sx", Vector3.Zero, trigger: true), _f.Box("bx", new Vector3(0.99f, 0, 0)), 30);
        _f.Host.StepFrames(1);
        Assert.All(heard, h => Assert.Single(h.Heard));
        // One contact per pair, so no pair reaches another across the spacing of 10.
        Assert.Equal(4, _f.World.ContactCount);
    }
}
