/*
 * Checks what EngineObject.Instantiate does to a tree of objects: which references move to the
 * copy, which values are shared, and when the copy wakes. Most tests start from MakeTemplate,
 * whose Rig component holds one field for each kind of value to be copied. Recorder components
 * write their lifecycle calls to Journal, and host.Step runs frames, so wake and update order is
 * read from the Journal lines. Tests clear Journal after the setup when only the later calls
 * matter.
 */
using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith.Engine.Tests.Core;

public class InstantiateTests : SceneTest
{
    sealed class Part : Component { }

    /// <summary>Per-instance state that must not be shared with copies.</summary>
    sealed class Tally : ICloneState
    {
        /// <summary>
        /// Counts on the source, not on the copy: the Tally returned by CloneForCopy starts again
        /// at zero.
        /// </summary>
        public int copiesMade;
        public List<string> items = new();

        public object CloneForCopy()
        {
            copiesMade++;
            return new Tally { items = new List<string>(items) };
        }
    }

    /// <summary>
    /// Covers references to the object itself, to its children and to live objects outside, each
    /// also inside an array or list, plus delegates, custom state, value arrays and a private
    /// field.
    /// </summary>
    sealed class Rig : Recorder
    {
        public GameObject self;
        public GameObject barrel;
        public Transform muzzle;
        public Part barrelPart;
        public Rig selfRig;
        public GameObject[] parts;
        public List<Component> list;
        public GameObject outside;
        public Part outsidePart;
        public Action onFire;
        public List<Action> handlers;
        public Tally tally;
        public int[] numbers;
        public string[,] grid;
        public string caption;
        /// <summary>
        /// Private, so the copy can only have the right muzzle if non-public fields are carried
        /// over and remapped too.
        /// </summary>
        Transform hiddenMuzzle;
        public bool sawOwnBarrelInAwake;

        public Transform HiddenMuzzle { get => hiddenMuzzle; set => hiddenMuzzle = value; }

        protected internal override void Awake()
        {
            base.Awake();
            // Records whether references were already remapped when Awake ran. A barrel still
            // pointing into the template is not a child of this transform, so the flag would stay
            // false.
            sawOwnBarrelInAwake = barrel != null && barrel.transform.IsChildOf(transform) && barrelPart.gameObject == barrel;
        }
    }

    GameObject outside;
    Part outsidePart;

    /// <summary>Turret { Barrel { Muzzle }, Spare (inactive) } with a rig wired to all of it and to one live object.</summary>
    GameObject MakeTemplate()
    {
        // These two are live scene objects outside the template, the targets that a copy must keep
        // pointing at. They are built first because the rig is wired to them below.
        scene.Build(() =>
        {
            outside = new GameObject("Base");
            outsidePart = outside.AddComponent<Part>();
        });
        var turret = GameObject.CreateTemplate("Turret");
        turret.transform.localPosition = new Vector3(1, 2, 3);
        turret.transform.localScale = new Vector3(2, 2, 2);
        turret.tag = "Gun";
        turret.layer = 5;
        var barrel = GameObject.CreateTemplate("Barrel");
        barrel.transform.SetParent(turret.transform);
        var muzzle = GameObject.CreateTemplate("Muzzle");
        muzzle.transform.SetParent(barrel.transform);
        muzzle.transform.localPosition = new Vector3(0, 0, 5);
        var spare = GameObject.CreateTemplate("Spare");
        spare.transform.SetParent(turret.transform);
        // Gives Spare something that would write to Journal, so that its silence while inactive
        // proves it did not wake.
        spare.AddComponent<Recorder>();
        spare.SetActive(false);

        var rig = turret.AddComponent<Rig>();
        var part = barrel.AddComponent<Part>();
        barrel.AddComponent<Recorder>();
        rig.self = turret;
        rig.barrel = barrel;
        rig.muzzle = muzzle.transform;
        rig.barrelPart = part;
        rig.selfRig = rig;
        // Mixes two inner objects, an outer one and a null, to show that each element is handled
        // by itself and keeps its index.
        rig.parts = new[] { barrel, outside, null, spare };
        rig.list = new List<Component> { part, outsidePart, rig };
        rig.outside = outside;
        rig.outsidePart = outsidePart;
        rig.onFire = () => { };
        rig.handlers = new List<Action> { () => { } };
        rig.tally = new Tally { items = { "red" } };
        rig.numbers = new[] { 1, 2, 3 };
        rig.grid = new[,] { { "a", "b" } };
        rig.caption = "turret";
        rig.HiddenMuzzle = muzzle.transform;
        return turret;
    }

    [Fact]
    public void A_template_takes_no_part_in_frames()
    {
        var template = MakeTemplate();
        host.Step(3);

        // Turret, Barrel and Spare all carry recorders, so any callback on the template would add
        // a line between these frame marks.
        Assert.Equal(new[] { "frame 1", "frame 2", "frame 3" }, Journal.Lines);
        Assert.DoesNotContain(template, scene.RootObjects);
        Assert.Null(scene.FindFirst<Rig>(includeInactive: true));
        Assert.Null(scene.Find("Turret"));
        Assert.False(template.GetComponent<Rig>().isActiveAndEnabled);
    }

    [Fact]
    public void References_inside_the_copy_point_to_the_copies_and_outside_ones_are_kept()
    {
        var template = MakeTemplate();
        var t = template.GetComponent<Rig>();
        var copy = EngineObject.Instantiate(template);
        var c = copy.GetComponent<Rig>();
        var barrel = copy.transform.Find("Barrel").gameObject;
        var spare = copy.transform.Find("Spare").gameObject;
        var muzzle = copy.transform.Find("Barrel/Muzzle");

        Assert.NotSame(t, c);
        Assert.Same(copy, c.self);
        Assert.Same(barrel, c.barrel);
        Assert.Same(muzzle, c.muzzle);
        Assert.Same(muzzle, c.HiddenMuzzle);
        Assert.Same(barrel.GetComponent<Part>(), c.barrelPart);
        Assert.Same(c, c.selfRig);
        // Elements 0 and 3 now point into the copy, 1 is still the live object and the null stays
        // at 2.
        Assert.Equal(new[] { barrel, outside, null, spare }, c.parts);
        Assert.NotSame(t.parts, c.parts);
        Assert.Equal(new Component[] { barrel.GetComponent<Part>(), outsidePart, c }, c.list);
        Assert.NotSame(t.list, c.list);
        Assert.Same(outside, c.outside);
        Assert.Same(outsidePart, c.outsidePart);

        // The template itself is left as it was.
        Assert.Same(template.transform.Find("Barrel").gameObject, t.barrel);
        // Element 2 was the rig itself. Remapping must write to the new list, never to the
        // template's.
        Assert.Same(t, t.list[2]);
    }

    [Fact]
    public void Delegates_are_dropped_state_is_asked_for_its_copy_and_plain_values_are_not_shared()
    {
        var template = MakeTemplate();
        var t = template.GetComponent<Rig>();
        var c = EngineObject.Instantiate(template).GetComponent<Rig>();

        Assert.Null(c.onFire);
        Assert.NotNull(t.onFire);
        // The list itself is copied and not null, but the delegate in it is gone, since a handler
        // could still act on the template.
        Assert.Empty(c.handlers);
        Assert.Single(t.handlers);
        // CloneForCopy ran exactly once, on the template's Tally.
        Assert.Equal(1, t.tally.copiesMade);
        Assert.NotSame(t.tally, c.tally);
        Assert.Equal(new[] { "red" }, c.tally.items);
        Assert.Equal(new[] { 1, 2, 3 }, c.numbers);
        // Writes to the copy and then reads the template, which would show 9 if the array were
        // shared.
        c.numbers[0] = 9;
        Assert.Equal(1, t.numbers[0]);
        Assert.NotSame(t.grid, c.grid);
        Assert.Equal("b", c.grid[0, 1]);
        Assert.Equal("turret", c.caption);
    }

    [Fact]
    public void The_copy_wakes_in_hierarchy_order_with_its_references_already_in_place()
    {
        var template = MakeTemplate();
        Journal.Clear();
        var copy = EngineObject.Instantiate(template);

        Assert.True(copy.GetComponent<Rig>().sawOwnBarrelInAwake);
        // Each object finishes Awake and OnEnable before its child begins. Spare is missing
        // because it is inactive.
        Assert.Equal(new[] { "Turret.Awake", "Turret.OnEnable", "Barrel.Awake", "Barrel.OnEnable" }, Journal.Lines);
        host.Step();
        // Every Start comes before the first Update, and every Update before the first LateUpdate,
        // parent before child within each phase.
        Assert.Equal(new[] { "Turret.Start", "Barrel.Start", "Turret.Update", "Barrel.Update", "Turret.LateUpdate", "Barrel.LateUpdate" },
            FrameLines(1));
    }

    [Fact]
    public void Inactive_objects_inside_the_template_stay_inactive_until_switched_on()
    {
        var template = MakeTemplate();
        var copy = EngineObject.Instantiate(template);
        var spare = copy.transform.Find("Spare").gameObject;

        Assert.False(spare.activeSelf);
        Assert.False(spare.activeInHierarchy);
        Assert.DoesNotContain("Spare.Awake", Journal.Lines);
        Journal.Clear();
        // Switching on wakes the object at once, without waiting for a frame.
        spare.SetActive(true);
        Assert.Equal(new[] { "Spare.Awake", "Spare.OnEnable" }, Journal.Lines);
    }

    [Fact]
    public void The_copy_goes_last_under_its_parent_and_keeps_local_values_and_child_order()
    {
        var template = MakeTemplate();
        GameObject holder = null;
        scene.Build(() =>
        {
            holder = new GameObject("Holder");
            holder.transform.localPosition = new Vector3(10, 0, 0);
            foreach (var n in new[] { "first", "second" })
                new GameObject(n).transform.SetParent(holder.transform);
        });

        var copy = EngineObject.Instantiate(template, holder.transform);
        var top = EngineObject.Instantiate(template);

        Assert.Same(holder.transform, copy.transform.parent);
        Assert.Equal(new[] { "first", "second", "Turret" }, holder.transform.Children.Select(c => c.name));
        Assert.Equal(2, copy.transform.GetSiblingIndex());
        Assert.Equal(new[] { "Barrel", "Spare" }, copy.transform.Children.Select(c => c.name));
        Assert.Equal(("Turret", "Gun", 5), (copy.name, copy.tag, copy.layer));
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.localPosition);
        // The local position is kept, not the world position: the holder's (10, 0, 0) plus (1, 2,
        // 3).
        Assert.Equal(new Vector3(11, 2, 3), copy.transform.position);
        // The turret's scale of 2 turns the muzzle's local z of 5 into 10, and the turret's own z
        // of 3 makes 13. Barrel adds nothing, as it sits at its default position.
        Assert.Equal(new Vector3(11, 2, 13), copy.transform.Find("Barrel/Muzzle").position);
        Assert.Null(top.transform.parent);
        Assert.Same(top, scene.RootObjects[^1]);
        Assert.Same(scene, copy.transform.Find("Barrel/Muzzle").gameObject.scene);
    }

    [Fact]
    public void A_copy_placed_under_an_inactive_parent_sleeps_until_the_parent_wakes()
    {
        var template = MakeTemplate();
        GameObject holder = null;
        scene.Build(() => holder = new GameObject("Holder"));
        holder.SetActive(false);
        Journal.Clear();

        EngineObject.Instantiate(template, holder.transform);
        // The copy is active itself, but an inactive parent holds back even Awake.
        Assert.Empty(Journal.Lines);
        holder.SetActive(true);
        Assert.Equal(new[] { "Turret.Awake", "Turret.OnEnable", "Barrel.Awake", "Barrel.OnEnable" }, Journal.Lines);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_matching_component_of_the_copy()
    {
        var template = MakeTemplate();
        var part = template.transform.Find("Barrel").gameObject.GetComponent<Part>();

        // Copying starts at the component's own object, so the copy is a Barrel without Turret
        // above it, and it becomes a root although its source had a parent.
        var copy = EngineObject.Instantiate(part);

        Assert.NotSame(part, copy);
        Assert.Equal("Barrel", copy.gameObject.name);
        Assert.Same(scene, copy.gameObject.scene);
        Assert.Null(copy.transform.parent);
    }

    [Fact]
    public void Copying_a_live_object_starts_the_copy_afresh_and_keeps_a_disabled_component_disabled()
    {
        GameObject live = null;
        scene.Build(() =>
        {
            live = new GameObject("Live");
            // The label replaces the object name in Journal lines, which tells the two recorders
            // on one object apart.
            live.AddComponent<Recorder>().label = "on";
            live.AddComponent<Recorder>().label = "off";
        });
        var comps = new List<Recorder>();
        live.GetComponents(comps);
        // Disabled after the build has woken it, so what is tested is the enabled flag being
        // carried over.
        comps[1].enabled = false;
        host.Step();
        Journal.Clear();

        var copy = EngineObject.Instantiate(live);
        // A disabled component still gets Awake but no OnEnable. The copy wakes anew although its
        // source was already running.
        Assert.Equal(new[] { "on.Awake", "on.OnEnable", "off.Awake" }, Journal.Lines);
        host.Step();
        // Start appears once because the source had its own in frame 1. Update and LateUpdate
        // appear twice, for source and copy, and "off" stays silent in both.
        Assert.Equal(new[] { "on.Start", "on.Update", "on.Update", "on.LateUpdate", "on.LateUpdate" }, FrameLines(2));
        Assert.NotSame(live, copy);
    }

    [Fact]
    public void Instantiating_while_building_wakes_the_copy_with_the_rest_of_the_scene()
    {
        var template = MakeTemplate();
        Journal.Clear();
        scene.Build(() =>
        {
            new GameObject("Before").AddComponent<Recorder>();
            EngineObject.Instantiate(template);
            new GameObject("After").AddComponent<Recorder>();
            // Nothing wakes while the build callback is still running, not even objects made
            // before the copy.
            Assert.Empty(Journal.Lines);
        });

        // The waking follows creation order, so the copy takes its place between its neighbours.
        Assert.Equal(new[]
        {
            "Before.Awake", "Before.OnEnable",
            "Turret.Awake", "Turret.OnEnable", "Barrel.Awake", "Barrel.OnEnable",
            "After.Awake", "After.OnEnable",
        }, Journal.Lines);
    }
}
