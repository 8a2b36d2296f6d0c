using BenchmarkDotNet.Attributes;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith.Bench;

/// <summary>
/// The whole app's scene on a headless host. IdleFrame: one engine frame of the main screen with
/// the rifle loaded and nothing happening, without drawing (goal: under 1 ms). IdleFrameAndDrawList
/// adds building the UI's draw list, the part of drawing that is the engine's own work.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SceneBench
{
    string dataDir;
    HeadlessHost host;
    readonly UIDrawList drawList = new();

    [GlobalSetup]
    public void Setup()
    {
        (host, dataDir) = BenchScene.Start();
        DynamicUI.PopupCreator.instance._negativeButton.onClick.Invoke();
        UIManager.instance._closeTutorialButton.onClick.Invoke();
        UIManager.instance._click1024resButton.onClick.Invoke();
        host.Run(2f); // the model is in, the parts list is filled, the toast has gone
        if (!EngineObject.Exists(GameManager.instance.mainModel)) throw new InvalidOperationException("no model loaded");
    }

    [GlobalCleanup]
    public void Cleanup() => BenchScene.Stop(host, dataDir);

    [Benchmark]
    public void IdleFrame() => host.scene.Frame(1f / 60f);

    [Benchmark]
    public void IdleFrameAndDrawList()
    {
        host.scene.Frame(1f / 60f);
        UIRenderer.Collect(host.scene, drawList);
    }
}

/// <summary>
/// The built-in rifle at 2048: from the size button to the "Gun Model Loaded" toast. The 0.2 s
/// wait of the load runs on the fixed clock, so what is measured is the work on top of it
/// (goal: at most 100 ms).
/// </summary>
[MedianColumn]
public class ModelLoadBench
{
    string dataDir;
    HeadlessHost host;

    // The record itself is imported once per process, as in the app (at start-up).
    [IterationSetup]
    public void Setup() => (host, dataDir) = BenchScene.Start();

    [IterationCleanup]
    public void Cleanup() => BenchScene.Stop(host, dataDir);

    [Benchmark]
    public void PressToLoadedToast()
    {
        UIManager.instance._click2048resButton.onClick.Invoke();
        int guard = 0;
        while (DynamicUI.iMessageCore.currentMessage != "Gun Model Loaded" && guard++ < 600) host.Step();
    }
}

/// <summary>The app's scene on a headless host in a fresh data folder, two frames in.</summary>
internal static class BenchScene
{
    public static (HeadlessHost, string) Start()
    {
        Debug.toStandardError = false;
        var dataDir = Path.Combine(Path.GetTempPath(), "tintsmith-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var host = new HeadlessHost(dataDir);
        host.platform.memoryOverrideMB = 16000;
        MainScene.Build(host.scene);
        host.context.resources.WaitForBackgroundWork(); // the rifle is imported on a worker
        host.Step(2);
        if (GameManager.instance.DefaultAssetPending) throw new InvalidOperationException("the built-in rifle was not taken over");
        return (host, dataDir);
    }

    public static void Stop(HeadlessHost host, string dataDir)
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
