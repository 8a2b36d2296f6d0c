using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;
using Tintsmith.Painting;

namespace Tintsmith.Bench;

/// <summary>
/// A brush flick on the rifle at 1024 in the whole app's headless scene, sent as the window
/// sends it between two frames: the press and three moves. Goal: the texel under the press is
/// painted in the texture the renderer uploads within the frame that sees the press (checked
/// in the setup: a miss throws). PressAndFlickFrames times that frame and the release's,
/// beside a 16 MiB memory copy in the same run.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PressToPaintBench
{
    string dataDir;
    HeadlessHost host;
    Vector2 at;
    byte[] copyFrom, copyTo;
    static readonly Color Ink = new(0.1f, 0.9f, 0.2f, 1);

    [GlobalSetup]
    public void Setup()
    {
        (host, dataDir) = BenchScene.Start();
        DynamicUI.PopupCreator.instance._negativeButton.onClick.Invoke();
        UIManager.instance._closeTutorialButton.onClick.Invoke();
        UIManager.instance._click1024resButton.onClick.Invoke();
        host.Run(2f);
        UIManager.instance._gameModeButtonPBrush.onClick.Invoke();
        host.Step(2);
        var paint = GameManager.instance.noRenderComponent;
        var give = System.Diagnostics.Stopwatch.StartNew();
        while (!paint.isReady)
        {
            if (give.Elapsed.TotalSeconds > 30) throw new TimeoutException("the paint texture was not made");
            host.Step();
        }
        var brush = host.scene.FindFirst<BrushPainter>() ?? throw new InvalidOperationException("no brush");
        brush.color = Ink;
        at = OnTheModel(host);

        // The press's texel must show the ink after the press's own frame.
        var ray = GameStatics.mainCamera.ScreenPointToRay(at);
        if (!Physics.Raycast(ray, out var hit)) throw new InvalidOperationException("the press misses the model");
        var tex = GameManager.instance.noRenderComponent.texture;
        int x = Math.Clamp((int)(hit.textureCoord.X * tex.width), 0, tex.width - 1);
        int y = (int)(hit.textureCoord.Y * tex.height), flipped = tex.height - 1 - y;
        y = Math.Clamp(y, 0, tex.height - 1);
        flipped = Math.Clamp(flipped, 0, tex.height - 1);
        Flick();
        host.Step();
        bool painted = Inked(tex.GetPixel(x, y)) || Inked(tex.GetPixel(x, flipped));
        host.input.QueueMouseButton(0, false);
        host.Step();
        if (!painted) throw new InvalidOperationException("the press's texel was not painted in the press's frame");

        copyFrom = new byte[16 << 20];
        copyTo = new byte[16 << 20];
    }

    // The texture keeps 8 bits a channel.
    static bool Inked(Color c) => MathF.Abs(c.r - Ink.r) < 0.01f && MathF.Abs(c.g - Ink.g) < 0.01f && MathF.Abs(c.b - Ink.b) < 0.01f;

    [GlobalCleanup]
    public void Cleanup() => BenchScene.Stop(host, dataDir);

    void Flick()
    {
        host.input.QueueMouseButton(0, true, at);
        for (int i = 1; i <= 3; i++) host.input.QueueMousePosition(at + new Vector2(20 * i, 0));
    }

    [Benchmark(Baseline = true)]
    public void MemoryCopy16MiB() => Buffer.BlockCopy(copyFrom, 0, copyTo, 0, copyFrom.Length);

    /// <summary>The frame of the press (dabs at the press and along the three moves) and the frame of the release.</summary>
    [Benchmark]
    public void PressAndFlickFrames()
    {
        Flick();
        host.Step();
        host.input.QueueMouseButton(0, false);
        host.Step();
    }

    /// <summary>A point (window pixels, y up) over the model and off the UI, near the middle of the window.</summary>
    static Vector2 OnTheModel(HeadlessHost host)
    {
        var es = EventSystem.For(host.scene);
        var camera = GameStatics.mainCamera;
        int w = host.platform.screenWidth, h = host.platform.screenHeight;
        for (int r = 0; r < 300; r += 10)
            for (int dx = -r; dx <= r; dx += 10)
            for (int side = -1; side <= 1; side += 2)
            {
                // Above and below the middle: the framing puts the model where the free view is.
                var p = new Vector2(w / 2f + dx, h / 2f + side * r / 2f);
                var up = new Vector2(p.X, h - p.Y);
                if (es.Raycast(p) == null && Physics.Raycast(camera.ScreenPointToRay(up), out var hit)
                    && hit.collider.GetComponent<PaintableTexture>() != null
                    && Physics.Raycast(camera.ScreenPointToRay(up + new Vector2(60, 0)), out _))
                    return up;
            }
        throw new InvalidOperationException("no free point over the model");
    }
}
