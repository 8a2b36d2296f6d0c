using BenchmarkDotNet.Attributes;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;
using Tintsmith.Engine.UI.Dialogs;

namespace Tintsmith.Bench;

/// <summary>
/// The file chooser on a headless host over a folder of <see cref="Files"/> pictures (empty files,
/// so their thumbnails fail at once and do not load the worker). OpenFolder: a fresh chooser
/// listing the folder, built and laid out in one frame, the step a user waits for when a folder
/// opens (goal: under 100 ms for the largest folder listed in full). IdleFrame: one frame of the
/// open chooser with nothing happening (goal: under 1 ms). ScrollFrame: a frame of the wheel
/// moving the list, with its draw list.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FileChooserBench
{
    [Params(200, FolderListing.MaxEntries)]
    public int Files;

    string root;
    HeadlessHost idle;

    [GlobalSetup]
    public void Setup()
    {
        Debug.toStandardError = false;
        root = Directory.CreateTempSubdirectory("tintsmith-bench-chooser-").FullName;
        for (int i = 0; i < Files; i++) File.WriteAllBytes(Path.Combine(root, $"picture {i:0000}.png"), []);
        idle = Open();
        for (int i = 0; i < 30; i++) idle.Step(); // the failed thumbnails are in
    }

    HeadlessHost Open()
    {
        var h = new HeadlessHost(Path.Combine(root, "data"));
        h.scene.Build(() => FileChooser.Create("Choose", FileFilter.From(["png"]), new ChooserPlaces(root)));
        h.Step();
        return h;
    }

    [Benchmark]
    public void OpenFolder() => Open().Dispose();

    [Benchmark]
    public void IdleFrame() => idle.Step();

    [Benchmark]
    public void ScrollFrame()
    {
        idle.input.SetMousePosition(new System.Numerics.Vector2(640, 360));
        idle.input.AddScroll(new System.Numerics.Vector2(0, scrollUp ? 1 : -1));
        scrollNotches += scrollUp ? -1 : 1;
        if (scrollNotches is 0 or 20) scrollUp = !scrollUp;
        idle.Step();
        UIRenderer.Collect(idle.scene, drawList);
    }

    bool scrollUp;
    int scrollNotches;
    readonly UIDrawList drawList = new();

    [GlobalCleanup]
    public void Cleanup()
    {
        idle.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
