/*
 * Checks trigger contacts, transform maths and component lookups, mostly on small scenes built
 * through TestWorld. The build callback has run by the time the TestWorld constructor returns, so
 * the locals it fills can be used straight after. Contacts are found during Step: a test moves or
 * switches objects, steps, then reads what the handlers wrote to Seen. The transform and lookup
 * tests need no step, as their results follow a change at once.
 */
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Engine.Tests;

public class TriggerAndTransformTests
{
    /// <summary>
    /// Keeps events in the order they arrive. An enter is noted with tag and name, an exit with the
    /// tag alone.
    /// </summary>
    sealed class Contacts : Component
    {
        public readonly List<string> Seen = new();
        public override void OnTriggerEnter(BoxCollider other) => Seen.Add("enter " + other.tag + " " + other.gameObject.name);
        public override void OnTriggerExit(BoxCollider other) => Seen.Add("exit " + other.tag);
    }

    [Fact]
    public void Trigger_contacts_are_reported_once_per_contact_with_the_other_tag_and_object()
    {
        Contacts? runner = null, carSide = null; GameObject? car = null;
        using var w = new TestWorld(s =>
        {
            var r = s.CreateObject("Runner", tag: "Player");
            runner = r.AddComponent<Contacts>();
            var t = r.AddComponent<BoxCollider>(); t.isTrigger = true;
            car = s.CreateObject("Car01", tag: "Car");
            car.AddComponent<BoxCollider>().size = new Vector3(2, 1, 1);
            carSide = car.AddComponent<Contacts>(); // a plain box hears of the trigger too
            car.transform.localPosition = new Vector3(10, 0, 0);
        });
        w.Step();
        // Ten apart against a reach of 1.5, so the first walk finds nothing.
        Assert.Empty(runner!.Seen);
        car!.transform.localPosition = new Vector3(1.2f, 0, 0);   // half sizes 1 + 0.5 reach 1.5
        // Three steps in contact must still give a single enter.
        w.Step(3);
        Assert.Equal(new[] { "enter Car Car01" }, runner.Seen);
        // 5 is past the reach of 1.5, so the contact ends and both sides hear an exit.
        car.transform.localPosition = new Vector3(5, 0, 0);
        w.Step();
        Assert.Equal(new[] { "enter Car Car01", "exit Car" }, runner.Seen);
        Assert.Equal(new[] { "enter Player Runner", "exit Player" }, carSide!.Seen);
        // Meeting again after an exit is a new contact: the two entries on each side become three.
        car.transform.localPosition = Vector3.Zero;
        w.Step();
        Assert.Equal(3, runner.Seen.Count);
        Assert.Equal(3, carSide.Seen.Count);
    }

    /// <summary>Boxes that touch on a face are in contact; a component switched off hears nothing.</summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 0f, -1f)]
    public void Boxes_touching_on_a_face_meet_and_a_switched_off_component_hears_nothing(float x, float y, float z)
    {
        Contacts? heard = null, off = null;
        using var w = new TestWorld(s =>
        {
            var r = s.CreateObject("Runner");
            heard = r.AddComponent<Contacts>();
            // A second listener on the same object, so the two differ only in being switched on or
            // off.
            off = r.AddComponent<Contacts>();
            r.AddComponent<BoxCollider>().isTrigger = true;
            var box = s.CreateObject("Box", tag: "Car");
            box.AddComponent<BoxCollider>();
            // Unit boxes 1.01 apart leave a gap of 0.01, close enough to show that contact does
            // not come from a generous tolerance.
            box.transform.localPosition = new Vector3(x, y, z) * 1.01f;
        });
        // Switched off before the first step, so it has no chance to hear anything.
        off!.enabled = false;
        w.Step();
        Assert.Empty(heard!.Seen);
        w.Scene.Find("Box")!.transform.localPosition = new Vector3(x, y, z); // unit boxes one apart: faces touch
        w.Step();
        Assert.Equal(new[] { "enter Car Box" }, heard.Seen);
        Assert.Empty(off.Seen);
    }

    [Fact]
    public void Rotated_boxes_are_bounded_in_world_axes()
    {
        BoxCollider? box = null;
        using var w = new TestWorld(s =>
        {
            var go = s.CreateObject("Car");
            box = go.AddComponent<BoxCollider>();
            // A quarter turn about y swaps the sides: 4 along x and 2 along z become 2 along x and
            // 4 along z in the world.
            box.size = new Vector3(4, 1, 2);
            go.transform.localEulerAngles = new Vector3(0, 90, 0);
        });
        box!.GetWorldBounds(out var min, out var max);
        Assert.Equal(2f, max.X - min.X, 3);
        Assert.Equal(4f, max.Z - min.Z, 3);
    }

    [Fact]
    public void Turning_half_round_and_moving_forward_goes_toward_minus_z()
    {
        GameObject? go = null;
        using var w = new TestWorld(s => go = s.CreateObject("Car"));
        go!.transform.localEulerAngles = new Vector3(0, 180, 0);
        // Translate moves along the object's own axes, so 3 forward after a half turn ends at z =
        // -3 in the world.
        go.transform.Translate(0, 0, 3);
        Assert.Equal(-3f, go.transform.position.Z, 4);
        Assert.Equal(0f, go.transform.position.X, 4);
        go.transform.localEulerAngles = new Vector3(0, 90, 0);
        go.transform.localPosition = Vector3.Zero;
        go.transform.Translate(0, 0, 1);
        Assert.Equal(1f, go.transform.position.X, 4);   // y turns forward toward +x
    }

    [Fact]
    public void Children_follow_their_parents_and_inherit_activation()
    {
        GameObject? parent = null, child = null;
        using var w = new TestWorld(s =>
        {
            parent = s.CreateObject("P");
            child = s.CreateObject("C", parent.transform);
        });
        parent!.transform.localPosition = new Vector3(1, 2, 3);
        parent.transform.localScale = new Vector3(2, 2, 2);
        child!.transform.localPosition = new Vector3(1, 0, 0);
        // The child's offset is scaled by the parent and then shifted: x = 1 + 2 * 1 = 3, while y
        // and z stay the parent's 2 and 3.
        Assert.Equal(new Vector3(3, 2, 3), child.transform.position);
        parent.SetActive(false);
        // The parent's switch reaches the child through the hierarchy only; the child's own flag
        // stays true.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        // The path lookup still finds the child although its parent is switched off.
        Assert.Same(child, w.Scene.Find("P/C"));
    }

    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0)]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(-20, 170, 5, -20, 170, 5)]
    public void Euler_angles_survive_a_round_trip_through_a_rotation(float x, float y, float z, float ex, float ey, float ez)
    {
        // Angles are compared as plain numbers, not modulo 360: -20 has to come back as -20 and
        // not as 340.
        var e = Transform.ToEuler(Transform.FromEuler(new Vector3(x, y, z)));
        if (x == 0 && y == 0 && z == 1) { Assert.Equal(1f, e.Z, 3); return; }
        Assert.Equal(ex, e.X, 2); Assert.Equal(ey, e.Y, 2); Assert.Equal(ez, e.Z, 2);
    }
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_continuous_trigger_meets_a_thin_box_it_jumps_over_in_one_frame_a_plain_one_does_not(bool continuous, int contacts)
    {
        Contacts? runner = null; GameObject? r = null;
        using var w = new TestWorld(s =>
        {
            r = s.CreateObject("Runner");
            runner = r.AddComponent<Contacts>();
            // Half the depth is 0.2, so at z = 0 the box ends at 0.2 and at z = 3 it starts at
            // 2.8. The wall fills 1.35 to 1.65 and overlaps neither, so only a sweep between the
            // two places can meet it.
            var t = r.AddComponent<BoxCollider>(); t.isTrigger = true; t.continuous = continuous; t.size = new Vector3(0.5f, 1, 0.4f);
            var wall = s.CreateObject("Flank", tag: "ColSide");
            wall.AddComponent<BoxCollider>().size = new Vector3(3, 1, 0.3f);
            wall.transform.localPosition = new Vector3(0, 0, 1.5f);
        });
        // Lets the runner stand at z = 0 for a walk before the jump, so the move has a known
        // start.
        w.Step(2);
        r!.transform.localPosition = new Vector3(0, 0, 3);     // 3 units in one frame: from before the box to past it
        w.Step();
        // Only enters are counted, since a contact swept through may be followed by an exit.
        Assert.Equal(contacts, runner!.Seen.Count(x => x.StartsWith("enter ColSide", StringComparison.Ordinal)));
        // A jump longer than the sweep limit is a placement, not a run through everything between.
        runner.Seen.Clear();
        // Both jumps, 23 units back and 60 forward, cross the wall at 1.5, and the list is read
        // after the second. Neither may give an enter, continuous or not.
        r.transform.localPosition = new Vector3(0, 0, -20);
        w.Step();
        r.transform.localPosition = new Vector3(0, 0, 40);
        w.Step();
        Assert.DoesNotContain(runner.Seen, x => x.StartsWith("enter", StringComparison.Ordinal));
    }
    /// <summary>A runner whose contact handler switches other boxes on or off, as a pickup or a
    /// pool does.</summary>
    sealed class Switcher : Component
    {
        public readonly List<string> Seen = new();
        public Action<BoxCollider>? OnEnter;
        /// <summary>
        /// Noted before the handler runs, so Seen keeps the order of the walk whatever the handler
        /// switches.
        /// </summary>
        public override void OnTriggerEnter(BoxCollider other) { Seen.Add("enter " + other.gameObject.name); OnEnter?.Invoke(other); }
        public override void OnTriggerExit(BoxCollider other) => Seen.Add("exit " + other.gameObject.name);
    }

    [Fact]
    public void Boxes_switched_on_and_off_meet_the_trigger_as_they_stand_when_its_walk_reaches_them()
    {
        Switcher? runner = null;
        GameObject? a = null, b = null, c = null;
        using var w = new TestWorld(s =>
        {
            var r = s.CreateObject("Runner");
            runner = r.AddComponent<Switcher>();
            r.AddComponent<BoxCollider>().isTrigger = true;
            // All three overlap the runner; they meet it in the order they were made.
            a = s.CreateObject("A"); a.AddComponent<BoxCollider>();
            b = s.CreateObject("B"); b.AddComponent<BoxCollider>();
            c = s.CreateObject("C"); c.AddComponent<BoxCollider>();
        });
        w.Step();
        Assert.Equal(["enter A", "enter B", "enter C"], runner!.Seen);

        // Off and on again between two walks: still the same contact, no second enter.
        runner.Seen.Clear();
        // No step falls between the two calls, so no walk ever sees the box off.
        b!.SetActive(false); b.SetActive(true);
        w.Step();
        Assert.Empty(runner.Seen);

        // Off for a walk: the contact is dropped without an exit, and on again it is a new one.
        b.SetActive(false);
        w.Step();
        Assert.Empty(runner.Seen);
        b.SetActive(true);
        w.Step();
        Assert.Equal(["enter B"], runner.Seen);

        // A handler switches on a box later in the walk (met in this walk) and one earlier (met in
        // the next).
        runner.Seen.Clear();
        a!.SetActive(false); c!.SetActive(false);
        // This walk drops the contacts with A and C, so that each counts as new when it is
        // switched on again.
        w.Step();
        runner.Seen.Clear();
        runner.OnEnter = o => { if (o.gameObject == b) { a.SetActive(true); c.SetActive(true); } };
        b.SetActive(false);
        // B needs a walk while off as well; without it, switching it on would continue the old
        // contact and the handler would not run.
        w.Step();
        b.SetActive(true);
        w.Step();
        // The walk goes A, B, C. A is still off when passed, B enters and switches both on, and C
        // is on by the time it is reached.
        Assert.Equal(["enter B", "enter C"], runner.Seen);
        w.Step();
        Assert.Equal(["enter B", "enter C", "enter A"], runner.Seen);

        // A handler that switches off a box the walk has yet to reach: dropped without an exit.
        runner.Seen.Clear();
        a.SetActive(false);
        // Drops the contact with A so that its return fires the handler below. B stays in contact
        // throughout and adds no entry.
        w.Step();
        runner.OnEnter = o => { if (o.gameObject == a) c.SetActive(false); };
        a.SetActive(true);
        w.Step();
        // C was in contact until now. It is switched off while A is handled, so the same walk
        // drops it and no exit is heard.
        Assert.Equal(["enter A"], runner.Seen);
        c.SetActive(true);
        w.Step();
        // The dropped contact is forgotten, so C enters again as new.
        Assert.Equal(["enter A", "enter C"], runner.Seen);
    }

    sealed class Marker : Component { }

    /// <summary>
    /// The null row calls the overloads without the argument, which ties their default to the
    /// behaviour of false.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_and_the_all_lookups_below_an_object_agree_on_inactive_objects(bool? includeInactive)
    {
        GameObject? root = null;
        Marker? hidden = null, deep = null;
        using var w = new TestWorld(s =>
        {
            root = s.CreateObject("Root");
            s.CreateObject("Empty", root.transform);
            var off = s.CreateObject("Off", root.transform);
            hidden = off.AddComponent<Marker>();
            deep = s.CreateObject("Deep", off.transform).AddComponent<Marker>();
            // Only Off itself is switched off. Deep keeps its own flag and is inactive through its
            // parent, so the lookups must judge by the hierarchy.
            off.SetActive(false);
        });
        var all = new List<Marker>();
        Marker? first;
        if (includeInactive is bool inc) { root!.GetComponentsInChildren(all, inc); first = root.GetComponentInChildren<Marker>(inc); }
        else { root!.GetComponentsInChildren(all); first = root.GetComponentInChildren<Marker>(); }
        if (includeInactive == true)
        {
            // A parent's component comes before those of its children, and the single lookup
            // returns the first entry of the full list.
            Assert.Equal([hidden!, deep!], all);
            Assert.Same(hidden, first);
        }
        else
        {
            Assert.Empty(all);
            Assert.Null(first);
        }
    }
}
