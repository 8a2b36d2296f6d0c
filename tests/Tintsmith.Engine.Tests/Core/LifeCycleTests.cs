/*
 * Drives a headless scene frame by frame and checks which life-cycle calls its components get, in
 * what order and in which frame. A test creates objects inside scene.Build, calls host.Step, and
 * compares the lines that Recorder and the small components below write to the shared Journal. The
 * base class adds an input step that writes "frame N" as a frame opens, and FrameLines uses those
 * markers to cut out one frame. Calls caused between two steps therefore land in the slice of the
 * frame before them.
 */
using System.Collections;
using Tintsmith.Engine;

namespace Tintsmith.Engine.Tests.Core;

public class LifeCycleTests : SceneTest
{
    /// <summary>
    /// Used only inside scene.Build, where a new object needs no scene argument.
    /// </summary>
    static GameObject Child(string name, GameObject parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform);
        return go;
    }

    [Fact]
    public void Build_wakes_every_component_at_its_end_in_hierarchy_order()
    {
        scene.Build(() =>
        {
            var a = new GameObject("A");
            a.AddComponent<Recorder>();
            var b = Child("B", a);
            b.AddComponent<Recorder>();
            Child("C", b).AddComponent<Recorder>();
            new GameObject("D").AddComponent<Recorder>();
            // Checked while the callback is still running: adding a component must not wake it
            // yet, so the whole hierarchy exists before the first Awake.
            Assert.Empty(Journal.Lines);
        });

        // The walk is depth first: C, two levels below A, wakes before the root D. Each component
        // gets Awake and OnEnable as a pair before the next one wakes.
        Assert.Equal(new[]
        {
            "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable",
            "C.Awake", "C.OnEnable", "D.Awake", "D.OnEnable",
        }, Journal.Lines);
    }

    [Fact]
    public void Execution_order_sorts_types_from_Start_on_and_keeps_scene_order_within_one()
    {
        scene.Build(() =>
        {
            new GameObject("late").AddComponent<LateRecorder>();
            new GameObject("plain1").AddComponent<Recorder>();
            new GameObject("early").AddComponent<EarlyRecorder>();
            new GameObject("plain2").AddComponent<Recorder>();
        });
        var built = new[] { "late", "plain1", "early", "plain2" };
        // Types without the attribute fall between EarlyRecorder at -10 and LateRecorder at 10.
        // The two plain ones tie and keep the order they were built in.
        var order = new[] { "early", "plain1", "plain2", "late" };

        // Waking follows the scene alone.
        Assert.Equal(built.SelectMany(n => new[] { n + ".Awake", n + ".OnEnable" }), Journal.Lines);
        Journal.Clear();
        host.Step();
        // Each phase finishes for all four components before the next begins, so "late" has had
        // its Start before "early" gets its first Update.
        Assert.Equal(order.Select(n => n + ".Start")
                .Concat(order.Select(n => n + ".Update"))
                .Concat(order.Select(n => n + ".LateUpdate")),
            FrameLines(1));
    }

    /// <summary>
    /// Has no LateUpdate, so it must show up in the update pass alone; LateOnly is the mirror case.
    /// </summary>
    class UpdateOnly : Component
    {
        protected internal override void Update() => Journal.Add($"{gameObject.name}.Update");
    }

    class LateOnly : Component
    {
        protected internal override void LateUpdate() => Journal.Add($"{gameObject.name}.LateUpdate");
    }

    // The override comes from the base type.
    sealed class InheritsUpdate : UpdateOnly { }

    /// <summary>
    /// Puts this type ahead of LateOnly and Recorder in the LateUpdate pass, although its object is
    /// created last.
    /// </summary>
    [ExecutionOrder(-5)]
    sealed class EarlyLateOnly : LateOnly { }

    /// <summary>
    /// Overrides neither Update nor LateUpdate, so it must add nothing to a frame after its first.
    /// </summary>
    sealed class NoRoutines : Component
    {
        protected internal override void Start() => Journal.Add($"{gameObject.name}.Start");
    }

    [Fact]
    public void Update_and_LateUpdate_reach_the_types_that_have_them_in_execution_then_scene_order()
    {
        scene.Build(() =>
        {
            new GameObject("u1").AddComponent<UpdateOnly>();
            new GameObject("none").AddComponent<NoRoutines>();
            new GameObject("l1").AddComponent<LateOnly>();
            new GameObject("both").AddComponent<Recorder>();
            new GameObject("u2").AddComponent<InheritsUpdate>();
            new GameObject("l0").AddComponent<EarlyLateOnly>();
        });
        // The Start calls fall in frame 1, which leaves frame 2 with nothing but the two update
        // passes.
        host.Step(2);
        Assert.Equal(new[] { "u1.Update", "both.Update", "u2.Update", "l0.LateUpdate", "l1.LateUpdate", "both.LateUpdate" },
            FrameLines(2));

        // Destroyed and added ones leave and join the frame's lists.
        EngineObject.Destroy(GameObject.Find("u1"));
        // Destroy takes effect at the end of a frame, so one step is needed before u1 is gone.
        host.Step();
        GameObject.Find("none").AddComponent<LateOnly>();
        host.Step(2);
        // Frame 5 is 2 + 1 + 2 steps. "none" was built before l1, yet its new LateOnly comes last:
        // a component added later joins behind those already listed with the same execution order.
        Assert.Equal(new[] { "both.Update", "u2.Update", "l0.LateUpdate", "l1.LateUpdate", "both.LateUpdate", "none.LateUpdate" },
            FrameLines(5));
    }

    [Fact]
    public void Start_runs_once_in_the_first_frame_before_the_first_update()
    {
        scene.Build(() => new GameObject("A").AddComponent<Recorder>());
        host.Step(3);

        Assert.Equal(new[] { "A.Start", "A.Update", "A.LateUpdate" }, FrameLines(1));
        Assert.Equal(new[] { "A.Update", "A.LateUpdate" }, FrameLines(2));
        Assert.Equal(new[] { "A.Update", "A.LateUpdate" }, FrameLines(3));
    }

    /// <summary>
    /// Adds marks at the points of a frame that a plain Recorder can't show. The base calls keep
    /// the usual lines, so both kinds appear in one sequence.
    /// </summary>
    sealed class FrameProbe : Recorder
    {
        public GameObject victim;

        protected internal override void Awake()
        {
            base.Awake();
            StartCoroutine(EveryFrame());
            StartCoroutine(AtEndOfFrame());
        }

        IEnumerator EveryFrame()
        {
            while (true)
            {
                // Yielding before writing means a line stands for a resume. Started in Awake,
                // before any frame, the coroutine writes its first line in frame 1, after the
                // updates.
                yield return null;
                Journal.Add("coroutine");
            }
        }

        IEnumerator AtEndOfFrame()
        {
            while (true)
            {
                yield return WaitForEndOfFrame.Instance;
                Journal.Add("end of frame");
            }
        }

        protected internal override void Update()
        {
            base.Update();
            // Destroying in the middle of frame 1 lets the rest of that frame show how long the
            // victim lasts.
            if (Time.frameCount == 1) EngineObject.Destroy(victim);
        }

        protected internal override void LateUpdate()
        {
            base.LateUpdate();
            // Reads True in frame 1, where the destroy is still pending, and False in frame 2.
            Journal.Add($"victim exists: {EngineObject.Exists(victim)}");
        }
    }

    [Fact]
    public void A_frame_runs_input_starts_updates_coroutines_lateupdates_render_end_of_frame_destroys()
    {
        GameObject victim = null;
        scene.Build(() =>
        {
            victim = new GameObject("V");
            victim.AddComponent<Recorder>();
            // The field is set after AddComponent returns but still before Awake, because waking
            // waits for the end of Build.
            new GameObject("P").AddComponent<FrameProbe>().victim = victim;
        });
        scene.render = () => Journal.Add("render");
        host.Step(2);

        // The input phase shows only as the frame marker, which FrameLines leaves out. V still
        // gets its LateUpdate after Destroy was called on it; OnDisable and OnDestroy come after
        // everything else.
        Assert.Equal(new[]
        {
            "V.Start", "P.Start",
            "V.Update", "P.Update",
            "coroutine",
            "V.LateUpdate", "P.LateUpdate", "victim exists: True",
            "render",
            "end of frame",
            "V.OnDisable", "V.OnDestroy",
        }, FrameLines(1));
        Assert.Equal(new[] { "P.Update", "coroutine", "P.LateUpdate", "victim exists: False", "render", "end of frame" },
            FrameLines(2));
        Assert.False(EngineObject.Exists(victim));
        Assert.DoesNotContain(victim, scene.RootObjects);
    }

    [Fact]
    public void Inactive_object_sleeps_until_first_activated_and_then_wakes_only_once()
    {
        GameObject parent = null, child = null;
        scene.Build(() =>
        {
            parent = new GameObject("P");
            child = Child("C", parent);
            child.AddComponent<Recorder>();
            // Switched off before Build ends, so the child's component has not been woken when the
            // frames start.
            parent.SetActive(false);
        });
        host.Step(2);
        // Nothing but the markers: under an inactive parent not even Awake runs.
        Assert.Equal(new[] { "frame 1", "frame 2" }, Journal.Lines);

        parent.SetActive(true);
        // Activation wakes the component inside the SetActive call, without waiting for a step.
        // The two skipped lines are the frame markers.
        Assert.Equal(new[] { "C.Awake", "C.OnEnable" }, Journal.Lines.Skip(2));
        host.Step();
        Assert.Equal(new[] { "C.Start", "C.Update", "C.LateUpdate" }, FrameLines(3));

        Journal.Clear();
        child.SetActive(false);
        host.Step();
        parent.SetActive(false);   // the child is already off: no second OnDisable
        child.SetActive(true);      // still off through its parent
        parent.SetActive(true);
        host.Step();
        // No second Awake or Start appears. OnDisable precedes "frame 4" and OnEnable precedes
        // "frame 5" because both are called directly by SetActive, between frames.
        Assert.Equal(new[] { "C.OnDisable", "frame 4", "C.OnEnable", "frame 5", "C.Update", "C.LateUpdate" }, Journal.Lines);
    }

    [Fact]
    public void Disabling_a_component_calls_OnDisable_and_stops_its_updates()
    {
        Recorder r = null;
        scene.Build(() => r = new GameObject("A").AddComponent<Recorder>());
        host.Step();
        Journal.Clear();

        r.enabled = false;
        // Setting the same value again must do nothing; the expected list holds a single
        // OnDisable.
        r.enabled = false;
        host.Step();
        r.enabled = true;
        host.Step();

        Assert.Equal(new[] { "A.OnDisable", "frame 2", "A.OnEnable", "frame 3", "A.Update", "A.LateUpdate" }, Journal.Lines);
    }

    [Fact]
    public void A_component_disabled_before_waking_gets_Awake_but_no_OnEnable_or_Start_until_enabled()
    {
        Recorder r = null;
        scene.Build(() =>
        {
            r = new GameObject("A").AddComponent<Recorder>();
            r.enabled = false;
        });
        host.Step();
        // Awake depends on the object being active, not on the component being enabled.
        Assert.Equal(new[] { "A.Awake", "frame 1" }, Journal.Lines);

        // OnEnable is called right here, before the marker of frame 2, so it is not among that
        // frame's lines.
        r.enabled = true;
        host.Step();
        Assert.Equal(new[] { "A.Start", "A.Update", "A.LateUpdate" }, FrameLines(2));
    }

    sealed class Destroyer : Component
    {
        public EngineObject target;
        public bool existedAfterDestroy;

        protected internal override void Update()
        {
            // Waits for frame 2 so that the Start lines, written in frame 1, stay out of the frame
            // under test.
            if (Time.frameCount != 2) return;
            EngineObject.Destroy(target);
            // Asked straight after Destroy, this records whether the target outlives the call
            // itself.
            existedAfterDestroy = EngineObject.Exists(target);
        }
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_at_the_end_of_the_frame()
    {
        GameObject parent = null, child = null, grandchild = null, keep = null;
        Destroyer d = null;
        scene.Build(() =>
        {
            keep = new GameObject("keep");
            parent = Child("P", keep);
            parent.AddComponent<Recorder>();
            child = Child("C", parent);
            child.AddComponent<Recorder>();
            grandchild = Child("G", child);
            grandchild.AddComponent<Recorder>();
            d = new GameObject("D").AddComponent<Destroyer>();
            d.target = parent;
        });
        scene.render = () => Journal.Add("render");
        host.Step(3);

        Assert.True(d.existedAfterDestroy);
        var frame2 = FrameLines(2);
        // Counting only what follows "render" proves that the teardown waits for the end of the
        // frame. The counts check that all three objects are torn down, without fixing their
        // order.
        var afterRender = frame2.Skip(frame2.IndexOf("render") + 1).ToList();
        Assert.Equal(3, afterRender.Count(l => l.EndsWith(".OnDisable")));
        Assert.Equal(3, afterRender.Count(l => l.EndsWith(".OnDestroy")));
        // "keep" has no Recorder and Destroyer writes nothing, so an emptied branch leaves only
        // the render line.
        Assert.Equal(new[] { "render" }, FrameLines(3));
        foreach (var go in new[] { parent, child, grandchild }) Assert.False(EngineObject.Exists(go));
        Assert.True(EngineObject.Exists(keep));
        Assert.Equal(0, keep.transform.childCount);
        Assert.Null(scene.Find("C"));
        // The children must go with their parent, not move up to become roots.
        Assert.DoesNotContain(scene.RootObjects, r => r.name is "P" or "C" or "G");
    }

    [Fact]
    public void Destroying_a_component_removes_only_that_component()
    {
        GameObject go = null;
        Recorder r = null;
        scene.Build(() =>
        {
            go = new GameObject("A");
            r = go.AddComponent<Recorder>();
            go.AddComponent<Destroyer>().target = r;
        });
        host.Step(3);

        // The Recorder was added before the Destroyer and so updates first. It still gets
        // LateUpdate in the frame that destroys it.
        Assert.Equal(new[] { "A.Update", "A.LateUpdate", "A.OnDisable", "A.OnDestroy" }, FrameLines(2));
        Assert.Empty(FrameLines(3));
        Assert.False(EngineObject.Exists(r));
        Assert.True(EngineObject.Exists(go));
        Assert.Null(go.GetComponent<Recorder>());
        Assert.NotNull(go.GetComponent<Destroyer>());
    }

    [Fact]
    public void A_component_added_to_a_live_object_wakes_at_once_and_starts_next_frame()
    {
        GameObject live = null, sleeping = null;
        scene.Build(() =>
        {
            live = new GameObject("L");
            sleeping = new GameObject("S");
            sleeping.SetActive(false);
        });
        host.Step();
        Journal.Clear();

        live.AddComponent<Recorder>();
        sleeping.AddComponent<Recorder>();
        // Only the live object answers; the component on the inactive one stays silent until
        // SetActive below.
        Assert.Equal(new[] { "L.Awake", "L.OnEnable" }, Journal.Lines);

        host.Step();
        Assert.Equal(new[] { "L.Start", "L.Update", "L.LateUpdate" }, FrameLines(2));
        sleeping.SetActive(true);
        Assert.Equal(new[] { "S.Awake", "S.OnEnable" }, Journal.Lines.TakeLast(2));
    }

    sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("update blew up");
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_other_components_still_run()
    {
        scene.Build(() =>
        {
            new GameObject("A").AddComponent<Recorder>();
            new GameObject("T").AddComponent<Thrower>();
            new GameObject("B").AddComponent<Recorder>();
        });
        host.Step(2);

        // B comes after the throwing component and still gets its Update, and the LateUpdate pass
        // runs too.
        Assert.Equal(new[] { "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, FrameLines(2));
        // One entry per frame: the component is called again in frame 2 after failing in frame 1.
        Assert.Equal(2, Debug.RecentLines().Count(l => l.Contains("[error]") && l.Contains("update blew up")));
    }

    [Fact]
    public void An_exception_in_an_input_step_is_logged_and_the_frame_goes_on()
    {
        scene.Build(() => new GameObject("A").AddComponent<Recorder>());
        // Goes in behind the marker step from the base constructor, so "frame 1" is already
        // written when this one throws.
        scene.inputSteps.Add(() => throw new InvalidOperationException("routing blew up"));
        host.input.SetKey(KeyCode.Space, true);
        host.Step();

        Assert.Equal(new[] { "A.Start", "A.Update", "A.LateUpdate" }, FrameLines(1));
        Assert.True(LogHas("routing blew up"));
        Assert.False(Input.GetKeyDown(KeyCode.Space)); // the frame's one-shot input was still cleared
    }

    sealed class Idler : Component
    {
        static readonly Func<bool> never = () => false;
        public int updates;

        protected internal override void Update() => updates++;

        /// <summary>
        /// Yields the same object each time, so waiting again creates nothing new.
        /// </summary>
        public IEnumerator Every(object wait)
        {
            while (true) yield return wait;
        }

        public IEnumerator Until()
        {
            // The condition stays false, which keeps this wait pending through all the measured
            // frames.
            yield return new WaitUntil(never);
        }
    }

    [Fact]
    public void An_idle_frame_allocates_nothing()
    {
        Idler idler = null;
        scene.Build(() =>
        {
            idler = new GameObject("Idle").AddComponent<Idler>();
            new GameObject("Sleeper").AddComponent<Idler>().enabled = false; // waits for its Start
            new GameObject("Still").AddComponent<Camera>();
        });
        idler.StartCoroutine(idler.Every(null));
        idler.StartCoroutine(idler.Every(WaitForEndOfFrame.Instance));
        idler.StartCoroutine(idler.Every(new WaitForSeconds(1000)));
        idler.StartCoroutine(idler.Until());
        scene.inputSteps.Clear(); // the journal's frame marker makes a string
        // Three frames of warm-up take the Start calls and other first-time work out of the
        // measurement.
        host.Step(3);

        // Counts this thread alone, so tests running beside this one don't disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 3 warm-up frames plus 100 measured ones; this shows that the measured frames did run the
        // component.
        Assert.Equal(103, idler.updates);
    }

    [Fact]
    public void Find_and_FindFirst_see_active_objects_in_hierarchy_order()
    {
        GameObject hidden = null;
        Recorder second = null;
        scene.Build(() =>
        {
            var a = new GameObject("A");
            hidden = Child("X", a);
            hidden.AddComponent<Recorder>().label = "hidden";
            second = Child("Y", a).AddComponent<Recorder>();
            hidden.SetActive(false);
        });

        // X comes first in the hierarchy but is inactive, so the first match is the component on
        // Y. With includeInactive the same search stops at X.
        Assert.Same(second, scene.FindFirst<Recorder>());
        Assert.Same(hidden.GetComponent<Recorder>(), scene.FindFirst<Recorder>(includeInactive: true));
        Assert.Null(scene.Find("X"));
        Assert.Equal("Y", scene.Find("Y").name);
    }
}
