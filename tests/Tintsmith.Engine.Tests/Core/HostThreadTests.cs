using System.Numerics;
using Tintsmith.Engine.UI;

namespace Tintsmith.Engine.Tests.Core;

/// <summary>
/// A host's context and scene belong to the thread that runs it: hosts on other threads read
/// only their own state, a frame or a build puts back what the thread had, and a scene refuses
/// changes from a thread other than its own.
/// </summary>
public sealed class HostThreadTests
{
    /// <summary>Writes down, each frame, what the static front doors show it.</summary>
    sealed class Witness : Component
    {
        public readonly List<string> seen = new();
        protected internal override void Update()
        {
            var m = Input.mousePosition;
            seen.Add($"{Screen.width}x{Screen.height} {m.X:0},{m.Y:0} {Time.frameCount} {Scene.Active == gameObject.scene}");
        }
    }

    static string TempDir() => Path.Combine(Path.GetTempPath(), "tintsmith-hosts-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// One host per thread, all stepping at once in lock step, each with its own window size,
    /// pointer, label and brush outline: what each reads back, draws and shows is its own.
    /// </summary>
    [Theory]
    [InlineData(2, 30)]
    [InlineData(6, 20)]
    public void Hosts_on_threads_side_by_side_read_draw_and_show_only_their_own(int hosts, int frames)
    {
        Debug.toStandardError = false;
        using var barrier = new Barrier(hosts);
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        var threads = Enumerable.Range(0, hosts).Select(i => new Thread(() =>
        {
            try { RunOne(i, frames, barrier); }
            catch (Exception e) { failures.Add($"host {i}: {e}"); barrier.RemoveParticipant(); }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Empty(failures);
    }

    static void RunOne(int i, int frames, Barrier barrier)
    {
        int w = 640 + 10 * i, h = 480 + 10 * i;
        using var host = new HeadlessHost(TempDir(), 1f / 60f, w, h);
        Witness witness = null;
        Text label = null;
        var outline = new OverlayLines();
        host.scene.Build(() =>
        {
            witness = new GameObject("Witness").AddComponent<Witness>();
            var canvas = UIFactory.CreateCanvas("Canvas");
            label = UIFactory.CreateText(canvas.transform, "Label", $"host {i}");
            label.rectTransform.Place(Anchors.TopLeft, 10 * i, -10, 200, 30);
        });
        outline.Show();
        var list = new UIDrawList();
        for (int f = 1; f <= frames; f++)
        {
            barrier.SignalAndWait();
            host.input.SetMousePosition(new Vector2(i, f));
            label.text = $"host {i} frame {f}";
            host.Step();
            UIRenderer.Collect(host.scene, list);
            var texts = list.commands.Where(c => c.kind == UIDrawKind.Text).Select(c => c.text).ToList();
            Assert.Equal(new[] { $"host {i} frame {f}" }, texts);
            Assert.Equal(new[] { outline }, OverlayLines.shown);
        }
        var expected = Enumerable.Range(1, frames).Select(f => $"{w}x{h} {i},{f} {f} True");
        Assert.Equal(expected, witness.seen);
    }

    public enum Before { Nothing, OtherHost }

    /// <summary>Whatever the thread had installed is back after a frame and after a build.</summary>
    [Theory]
    [InlineData(Before.Nothing, false)]
    [InlineData(Before.Nothing, true)]
    [InlineData(Before.OtherHost, false)]
    [InlineData(Before.OtherHost, true)]
    public void A_frame_and_a_build_put_back_what_the_thread_had(Before before, bool frame)
    {
        var outcome = OnNewThread(() =>
        {
            var neutral = EngineContext.current;
            using var other = before == Before.OtherHost ? new HeadlessHost(TempDir()) : null;
            var context = EngineContext.current;
            var active = Scene.Active;
            Assert.Equal(before == Before.OtherHost, context != neutral);

            var scene = new Scene();
            EngineContext inside = null;
            Scene insideScene = null;
            void Look() { inside = EngineContext.current; insideScene = Scene.Active; }
            if (frame)
            {
                scene.Build(() => new GameObject("Probe").AddComponent<Probe>().onUpdate = Look);
                scene.Frame(1 / 60f);
            }
            else scene.Build(Look);

            Assert.Same(scene.context, inside);
            Assert.Same(scene, insideScene);
            Assert.Same(context, EngineContext.current);
            Assert.Same(active, Scene.Active);
        });
        Assert.Null(outcome);
    }

    sealed class Probe : Component
    {
        public Action onUpdate;
        protected internal override void Update() => onUpdate?.Invoke();
    }

    public enum Change { NewRoot, Destroy, Frame, Build }

    static (HeadlessHost host, GameObject kept) Running()
    {
        var host = new HeadlessHost(TempDir());
        GameObject kept = null;
        host.scene.Build(() => kept = new GameObject("Kept"));
        host.Step();
        return (host, kept);
    }

    static Action Make(Change change, Scene scene, GameObject kept) => change switch
    {
        Change.NewRoot => () => new GameObject("Stray", scene),
        Change.Destroy => () => EngineObject.Destroy(kept),
        Change.Frame => () => scene.Frame(1 / 60f),
        _ => () => scene.Build(() => new GameObject("Built")),
    };

    /// <summary>Once a scene runs on a thread, changes from another thread throw and leave the scene as it was.</summary>
    [Theory]
    [InlineData(Change.NewRoot)]
    [InlineData(Change.Destroy)]
    [InlineData(Change.Frame)]
    [InlineData(Change.Build)]
    public void Changes_from_another_thread_are_refused_once_the_scene_runs(Change change)
    {
        var (host, kept) = Running();
        using var _ = host;

        var thrown = OnNewThread(Make(change, host.scene, kept));

        var refused = Assert.IsType<InvalidOperationException>(thrown);
        Assert.Contains("Scene.Post", refused.Message);
        Assert.Equal(1, host.scene.time.frameCount);
        host.Step();
        Assert.Equal(new[] { "Kept" }, host.scene.RootObjects.Select(r => r.name));
    }

    /// <summary>The same changes posted from another thread take effect in the scene's next frame.</summary>
    [Theory]
    [InlineData(Change.NewRoot, "Kept,Stray")]
    [InlineData(Change.Destroy, "")]
    [InlineData(Change.Build, "Kept,Built")]
    public void Changes_posted_from_another_thread_land_in_the_next_frame(Change change, string roots)
    {
        var (host, kept) = Running();
        using var _ = host;

        Assert.Null(OnNewThread(() => host.scene.Post(Make(change, host.scene, kept))));
        host.Step();

        Assert.Equal(roots, string.Join(",", host.scene.RootObjects.Select(r => r.name)));
    }

    /// <summary>
    /// A scene may be built on a worker before its first frame (the window opens meanwhile);
    /// the thread that runs the first frame owns it from then on.
    /// </summary>
    [Fact]
    public void A_scene_built_on_a_worker_runs_on_the_thread_of_its_first_frame()
    {
        using var host = new HeadlessHost(TempDir());
        Witness witness = null;
        Assert.Null(OnNewThread(() => host.scene.Build(() => witness = new GameObject("Witness").AddComponent<Witness>())));
        Assert.Null(OnNewThread(() => Assert.NotSame(host.context, EngineContext.current)));

        host.Step(2);

        Assert.Equal(2, witness.seen.Count);
        Assert.IsType<InvalidOperationException>(OnNewThread(() => host.scene.Frame(1 / 60f)));
    }

    /// <summary>
    /// A template built on a worker counts its changes there; joining the scene counts one in the
    /// scene's context, so the next frame lays the copy out.
    /// </summary>
    [Fact]
    public void A_template_from_a_worker_is_laid_out_when_it_joins_the_scene()
    {
        using var host = new HeadlessHost(TempDir());
        Canvas canvas = null;
        host.scene.Build(() => canvas = UIFactory.CreateCanvas("Canvas"));
        host.Step();
        int before = host.context.layoutChanges;

        GameObject template = null;
        Assert.Null(OnNewThread(() => template = Scene.BuildTemplate(() =>
        {
            var rt = UIFactory.CreateRect(null, "Box").Place(Anchors.TopLeft, 30, -40, 100, 50);
            return rt.gameObject;
        })));
        Assert.Equal(before, host.context.layoutChanges);

        var copy = EngineObject.Instantiate(template, canvas.transform);
        Assert.NotEqual(before, host.context.layoutChanges);
        host.Step();
        Assert.Equal(new Rect(30, 40, 100, 50), copy.GetComponent<RectTransform>().screenRect);
    }

    /// <summary>Runs the work on a thread of its own and hands back what it threw, or null.</summary>
    static Exception OnNewThread(Action work)
    {
        Exception thrown = null;
        var t = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { thrown = e; }
        });
        t.Start();
        t.Join();
        return thrown;
    }
}
