using System.Diagnostics;
using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;
using Tintsmith.Painting;

namespace Tintsmith.Bench;

/// <summary>
/// A brush press on the rifle while its texel map is built again at 2048, headless: the longest
/// frame from the size change until the stroke has begun (goal: at most 33 ms), beside a plain
/// frame of a brush drag on the ready model and the build's own wall time, all from one run.
/// Frames are paced at 60 per second as the window paces them. The figure is the longest frame of
/// each build, so this is a measurement of its own rather than a BenchmarkDotNet job: run it
/// with <c>--press-during-map-build [builds] [--verbose]</c>.
/// </summary>
internal static class PressDuringMapBuild
{
    const float FrameSeconds = 1f / 60f;

    public static void Run(int builds, bool verbose = false)
    {
        var (host, dataDir) = BenchScene.Start();
        try
        {
            DynamicUI.PopupCreator.instance._negativeButton.onClick.Invoke();
            UIManager.instance._closeTutorialButton.onClick.Invoke();
            UIManager.instance._click1024resButton.onClick.Invoke();
            host.Run(2f);
            UIManager.instance._gameModeButtonPBrush.onClick.Invoke();
            host.Step(2);
            var paint = GameManager.instance.noRenderComponent;
            var at = OnTheModel(host);

            var longest = new List<double>();
            var buildMs = new List<double>();
            var plain = new List<double>();
            var sw = new Stopwatch();
            for (int b = 0; b < builds; b++)
            {
                // From 1024 (ready) to 2048: a fresh texture and a texel map built on workers.
                Resize(host, paint, 1024);
                UntilReady(host, paint);
                var build = Stopwatch.StartNew();
                Resize(host, paint, 2048);
                host.MoveTo(at);
                host.input.QueueMouseButton(0, true);
                double worst = 0;
                int afterReady = 0, worstAt = 0, frames = 0;
                bool worstAfterReady = false;
                for (int f = 0; afterReady < 2; f++)
                {
                    host.MoveTo(at + new Vector2(f % 20, 0));
                    sw.Restart();
                    host.scene.Frame(FrameSeconds);
                    frames++;
                    if (sw.Elapsed.TotalMilliseconds > worst)
                    {
                        worst = sw.Elapsed.TotalMilliseconds;
                        worstAt = f;
                        worstAfterReady = afterReady > 0;
                    }
                    Pace(sw);
                    if (paint.isReady)
                    {
                        if (afterReady == 0) buildMs.Add(build.Elapsed.TotalMilliseconds);
                        afterReady++;
                    }
                }
                longest.Add(worst);
                if (verbose) Console.WriteLine($"  build {b}: longest {worst:F2} ms at frame {worstAt} of {frames}{(worstAfterReady ? ", after the map was in" : "")}");
                if (paint.paintTarget.history.undoCount == 0 && !GameManager.instance.paintBrush.isPressing)
                    throw new InvalidOperationException("the press was lost");

                // The peer: frames of the same drag once everything is in.
                for (int f = 0; f < 60; f++)
                {
                    host.MoveTo(at + new Vector2(f % 20, 0));
                    sw.Restart();
                    host.scene.Frame(FrameSeconds);
                    plain.Add(sw.Elapsed.TotalMilliseconds);
                }
                host.input.QueueMouseButton(0, false);
                host.Step(2);
            }
            Console.WriteLine($"press during a 2048 texel-map build, {builds} builds (medians):");
            Console.WriteLine($"  longest frame while the map builds: {Median(longest):F2} ms (max {longest.Max():F2} ms)");
            Console.WriteLine($"  plain frame of a brush drag:        {Median(plain):F2} ms");
            Console.WriteLine($"  the build itself (size change to ready): {Median(buildMs):F1} ms");
        }
        finally { BenchScene.Stop(host, dataDir); }
    }

    // Frames come at the window's rate, as in the app: a loop that spins shares the cores with
    // the build's workers and counts every pause of the machine as a frame.
    static void Pace(Stopwatch frame)
    {
        var rest = TimeSpan.FromSeconds(FrameSeconds) - frame.Elapsed;
        if (rest > TimeSpan.Zero) Thread.Sleep(rest);
    }

    static void Resize(HeadlessHost host, PaintableTexture paint, int size)
    {
        paint.width = paint.height = size;
        paint.enabled = false;
        paint.enabled = true;
    }

    static void UntilReady(HeadlessHost host, PaintableTexture paint)
    {
        var give = Stopwatch.StartNew();
        while (!paint.isReady)
        {
            if (give.Elapsed.TotalSeconds > 30) throw new TimeoutException("the paint texture was not made");
            host.Step();
        }
    }

    /// <summary>A window point (y down) over the model with no control on it.</summary>
    static Vector2 OnTheModel(HeadlessHost host)
    {
        var es = EventSystem.For(host.scene);
        var camera = GameStatics.mainCamera;
        int w = host.platform.screenWidth, h = host.platform.screenHeight;
        for (int r = 0; r < 300; r += 10)
            for (int dx = -r; dx <= r; dx += 10)
            {
                var p = new Vector2(w / 2f + dx, h / 2f + r / 2f);
                if (es.Raycast(p) == null && Physics.Raycast(camera.ScreenPointToRay(new Vector2(p.X, h - p.Y)), out var hit)
                    && hit.collider.GetComponent<PaintableTexture>() != null)
                    return p;
            }
        throw new InvalidOperationException("no free point over the model");
    }

    static double Median(List<double> values)
    {
        var s = values.OrderBy(v => v).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
