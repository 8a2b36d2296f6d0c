/*
 * Pins the frame in which a coroutine resumes, for several kinds of wait, and what ends one early.
 * Tests start routines on a bare component, advance the headless host by whole frames with Step,
 * and mostly compare the journal. Mark stamps its lines with the frame number, and a "frame N"
 * line comes before the coroutine lines of that frame. The order of StartCoroutine and Step calls
 * in a test therefore decides the expected result.
 */
using System.Collections;
using Tintsmith.Engine;

namespace Tintsmith.Engine.Tests.Core;

public class CoroutineTests : SceneTest
{
    /// <summary>A bare component to hang coroutines on; the test supplies the routines.</summary>
    sealed class Host : Component { }

    /// <summary>
    /// No frame is stepped here, so a routine started right after this on an unstepped host runs in
    /// frame 0.
    /// </summary>
    Host MakeHost(string name = "H")
    {
        Host h = null;
        scene.Build(() => h = new GameObject(name).AddComponent<Host>());
        return h;
    }

    static void Mark(string what) => Journal.Add($"{what} @{Time.frameCount}");

    [Fact]
    public void Runs_to_its_first_yield_inside_StartCoroutine_and_null_resumes_next_frame()
    {
        var h = MakeHost();
        host.Step();

        IEnumerator Routine()
        {
            Mark("a");
            yield return null;
            Mark("b");
            yield return null;
            Mark("c");
        }

        // The first part runs inside this call: "a" is already in the journal before the next
        // Step.
        var co = h.StartCoroutine(Routine());
        Assert.Equal(new[] { "frame 1", "a @1" }, Journal.Lines);
        host.Step(3);

        Assert.Equal(new[] { "frame 1", "a @1", "frame 2", "b @2", "frame 3", "c @3", "frame 4" }, Journal.Lines);
        Assert.True(co.IsDone);
    }

    /// <summary>
    /// The last column is the first frame count whose total time reaches the wait. Frames of 0.1 s
    /// pass 0.25 s at 0.3, hence 3; frames of 1/60 s just reach 0.2 s at 12, where a rounding error
    /// in the clock could show as 13; a zero wait still takes one frame.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0.2f, 12)]
    [InlineData(0.05f, 0.2f, 4)]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(0.1f, 0.25f, 3)]
    [InlineData(1f / 30f, 1f, 30)]
    [InlineData(0.05f, 0f, 1)]
    public void WaitForSeconds_resumes_in_the_frame_where_the_clock_first_reaches_the_end(float frameSeconds, float wait, int frames)
    {
        host.frameSeconds = frameSeconds;
        var h = MakeHost();
        // Start a few frames in, so the start time is not a round zero.
        host.Step(3);
        int resumedAt = -1;

        IEnumerator Routine()
        {
            yield return new WaitForSeconds(wait);
            resumedAt = Time.frameCount;
        }

        h.StartCoroutine(Routine());
        // Two spare frames let a late resume show its real frame number instead of the -1 of a
        // routine that never resumed.
        host.Step(frames + 2);
        Assert.Equal(3 + frames, resumedAt);
    }

    [Fact]
    public void WaitUntil_is_tested_once_per_frame_from_the_next_frame_on()
    {
        var h = MakeHost();
        host.Step();
        var tests = new List<int>();
        bool open = false;

        IEnumerator Routine()
        {
            // The predicate records its own calls, so an extra test in one frame, or one inside
            // StartCoroutine, would change the list.
            yield return new WaitUntil(() => { tests.Add(Time.frameCount); return open; });
            Mark("through");
        }

        h.StartCoroutine(Routine());
        host.Step(2);
        // Set between frames 3 and 4, so the frame 4 test is the one that lets the routine
        // through.
        open = true;
        host.Step(2);

        Assert.Equal(new[] { 2, 3, 4 }, tests);
        Assert.Contains("through @4", Journal.Lines);
    }

    sealed class EndOfFrameFromAwake : Component
    {
        protected internal override void Awake() => StartCoroutine(Routine());

        static IEnumerator Routine()
        {
            yield return WaitForEndOfFrame.Instance;
            Mark("first end");
            yield return WaitForEndOfFrame.Instance;
            Mark("second end");
        }
    }

    [Fact]
    public void WaitForEndOfFrame_from_Awake_resumes_after_rendering_frame_1_and_again_at_the_end_of_frame_2()
    {
        scene.Build(() => new GameObject("E").AddComponent<EndOfFrameFromAwake>());
        // The render callback is set to a marker, so the journal shows the resume falling after
        // the render of the same frame.
        scene.render = () => Mark("render");
        host.Step(3);

        Assert.Equal(new[] { "render @1", "first end @1" }, FrameLines(1));
        Assert.Equal(new[] { "render @2", "second end @2" }, FrameLines(2));
        Assert.Equal(new[] { "render @3" }, FrameLines(3));
    }

    [Fact]
    public void Nested_enumerators_run_inline_and_the_outer_one_continues_when_the_inner_ends()
    {
        var h = MakeHost();

        IEnumerator Inner()
        {
            Mark("inner start");
            yield return null;
            Mark("inner end");
        }

        IEnumerator Outer()
        {
            Mark("outer start");
            // Yielding a plain enumerator costs no frame of its own: the inner routine starts at
            // once, and the outer goes on in the frame the inner ends.
            yield return Inner();
            Mark("outer after inner");
            yield return null;
            Mark("outer end");
        }

        h.StartCoroutine(Outer());
        host.Step(3);

        Assert.Equal(new[]
        {
            "outer start @0", "inner start @0",
            "frame 1", "inner end @1", "outer after inner @1",
            "frame 2", "outer end @2",
            "frame 3",
        }, Journal.Lines);
    }

    sealed class ManualOperation : AsyncOperation
    {
        public bool done;
        public override bool isDone => done;
    }

    [Fact]
    public void Waiting_on_an_operation_or_another_coroutine_resumes_in_the_first_frame_it_is_done()
    {
        var h = MakeHost();
        var op = new ManualOperation();

        IEnumerator Load()
        {
            yield return op;
            Mark("loaded");
        }

        IEnumerator Waiter()
        {
            yield return h.StartCoroutine(Load());
            Mark("after load");
        }

        h.StartCoroutine(Waiter());
        host.Step(2);
        op.done = true;
        host.Step(2);

        // The waiter was started first, so it is checked before the task it waits on each frame.
        Assert.Equal(new[] { "loaded @3", "after load @3" }, FrameLines(3));
        // The waiter must not slip into frame 4, even though its check comes before the load
        // finishes.
        Assert.Empty(FrameLines(4));
        Assert.Empty(FrameLines(1).Concat(FrameLines(2)));
    }

    /// <summary>
    /// Has no end of its own, so its last line shows the frame in which it was last allowed to run.
    /// </summary>
    IEnumerator Ticker(string name)
    {
        while (true)
        {
            Mark(name);
            yield return null;
        }
    }

    [Fact]
    public void Destroying_the_component_stops_its_coroutines_after_the_frame()
    {
        var h = MakeHost();
        h.StartCoroutine(Ticker("tick"));
        host.Step();
        // Destruction is deferred: the routine still ticks in frame 2 and is gone from frame 3 on.
        EngineObject.Destroy(h);
        host.Step(3);

        Assert.Equal(new[] { "tick @0", "frame 1", "tick @1", "frame 2", "tick @2", "frame 3", "frame 4" }, Journal.Lines);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_coroutines_for_good()
    {
        GameObject parent = null;
        Host h = null;
        scene.Build(() =>
        {
            parent = new GameObject("P");
            var child = new GameObject("C");
            child.transform.SetParent(parent.transform);
            h = child.AddComponent<Host>();
        });
        h.StartCoroutine(Ticker("tick"));
        host.Step();
        // Switching off the parent reaches the child's component at once, so unlike Destroy there
        // is no tick in frame 2; switching it on again restarts nothing.
        parent.SetActive(false);
        host.Step();
        parent.SetActive(true);
        host.Step();

        Assert.Equal(new[] { "tick @0", "frame 1", "tick @1", "frame 2", "frame 3" }, Journal.Lines);
    }

    [Fact]
    public void An_exception_inside_a_coroutine_is_logged_and_ends_only_that_coroutine()
    {
        var h = MakeHost();

        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("coroutine blew up");
        }

        var bad = h.StartCoroutine(Faulty());
        h.StartCoroutine(Ticker("tick"));
        host.Step(3);

        Assert.True(bad.IsDone);
        // One line exactly: the error is neither swallowed nor logged again in later frames.
        Assert.Equal(1, Debug.RecentLines().Count(l => l.Contains("coroutine blew up")));
        Assert.Equal(new[] { "tick @1" }, FrameLines(1));
        Assert.Equal(new[] { "tick @3" }, FrameLines(3));
    }

    [Fact]
    public void Waits_count_from_the_own_scene_clock_even_after_another_scene_has_run()
    {
        // A scene that has already run many frames must not leak its clock into a new one.
        using (var earlier = new HeadlessHost(dataDir))
        {
            earlier.scene.Build(() => new GameObject("old").AddComponent<Host>());
            earlier.Step(100);
        }
        using var fresh = new HeadlessHost(dataDir);
        var h = new GameObject("new", fresh.scene).AddComponent<Host>();
        int nullAt = -1, secondsAt = -1;

        IEnumerator NextFrame()
        {
            yield return null;
            nullAt = Time.frameCount;
        }

        IEnumerator Seconds()
        {
            yield return new WaitForSeconds(0.1f);
            secondsAt = Time.frameCount;
        }

        h.StartCoroutine(NextFrame());
        h.StartCoroutine(Seconds());
        fresh.Step(10);

        // Counted from the new scene's start: 0.1 s is 6 frames of 1/60 s. A frame count carried
        // over from the earlier scene would show as numbers past 100.
        Assert.Equal(1, nullAt);
        Assert.Equal(6, secondsAt);
    }
}
