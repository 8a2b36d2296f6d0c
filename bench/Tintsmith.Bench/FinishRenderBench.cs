using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Tintsmith.Desktop.Rendering;
using Tintsmith.Desktop.Rendering.Scene3D;
using Tintsmith.Engine;
using Tintsmith.Painting;

namespace Tintsmith.Bench;

/// <summary>
/// The rifle drawn in a real GL window (hidden, 1280x720, on $DISPLAY) with the main camera:
/// a frame of the 3D pass with the plain lit look (what a frame drew before finishes) against
/// the same frame with the physically lit finish and its wear mask at wear 0.5 (goal: at most
/// 1.3x). Picture4096: the off-screen picture at 4096x2304 read back, what Save picture does on
/// the frame's thread; PictureAndPng4096 adds the PNG encode its worker does (goal: at most 1.5 s).
/// </summary>
[MedianColumn]
public class FinishRenderBench
{
    string dataDir;
    HeadlessHost host;
    GpuTextures textures;
    ModelRenderer models;
    Engine.Material material;
    SurfaceFinish finish;

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(1280, 720, "finish bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window: set DISPLAY to an X server");
        Raylib.SetTargetFPS(0);
        (host, dataDir) = BenchScene.Start();
        DynamicUI.PopupCreator.instance._negativeButton.onClick.Invoke();
        UIManager.instance._closeTutorialButton.onClick.Invoke();
        UIManager.instance._click1024resButton.onClick.Invoke();
        host.Run(2f);
        var paintable = GameManager.instance.noRenderComponent;
        // The wear map is computed once something asks for it, as the finish panel does.
        PaintFinish.instance.WantMask();
        var give = DateTime.UtcNow.AddSeconds(60);
        while (PaintFinish.instance is not { maskReady: true })
        {
            if (DateTime.UtcNow > give) throw new InvalidOperationException("the wear map was not computed");
            Thread.Sleep(5);
            host.Step();
        }
        material = paintable.GetComponent<MeshRenderer>().sharedMaterial;
        finish = material.finish;
        finish.kind = FinishKind.MetallicPaint;
        finish.wear = 0.5f;
        textures = new GpuTextures(1);
        models = new ModelRenderer(textures);
        // Every texture up on the GPU before measuring.
        for (int i = 0; i < 30; i++) Draw();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        models.Dispose();
        textures.Dispose();
        Raylib.CloseWindow();
        BenchScene.Stop(host, dataDir);
    }

    void Draw()
    {
        textures.BeginFrame();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(43, 45, 49, 255));
        models.Render(host.scene);
        Raylib.EndDrawing();
        textures.EndFrame();
    }

    [Benchmark(Baseline = true)]
    public void PlainLitFrame()
    {
        material.finish = null;
        Draw();
    }

    [Benchmark]
    public void FinishFrame()
    {
        material.finish = finish;
        Draw();
    }

    PictureShot Shot() => PictureSaver.Framed(4096, 2304, transparent: false);

    [Benchmark]
    public Engine.Texture2D Picture4096()
    {
        material.finish = finish;
        return models.RenderPicture(host.scene, Shot(), new Raylib_cs.Color(43, 45, 49, 255), new Raylib_cs.Color(30, 31, 34, 255));
    }

    [Benchmark]
    public byte[] PictureAndPng4096() => ImageCodec.EncodePng(Picture4096());
}
