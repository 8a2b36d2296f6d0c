using BenchmarkDotNet.Attributes;
using Tintsmith.Engine;

namespace Tintsmith.Bench;

/// <summary>
/// The download section with a 200-entry list, open on the headless app. PictureCheck: one pass
/// that gives on-screen entries their pictures and takes them from the rest (goal: 2 ms).
/// ProgressStep: one frame's progress update of a running download (goal: 0.05 ms).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DownloadListBench
{
    string dataDir;
    HeadlessHost host;
    DownloadItem item;
    float progress;

    [GlobalSetup]
    public void Setup()
    {
        (host, dataDir) = BenchScene.Start();
        var entries = Enumerable.Range(0, 200).Select(i => new DownloadAssetClass
        {
            fileName = $"Gun {i}", URL = $"gun_{i}.dlc", searchTerms = "gun", displayImageLoc = "pictures/mp-5",
            modelCredits = "bench", modelType = "smg",
        }).ToList();
        DownloadManager.instance.InstantiatePackageButtons(entries);
        UIManager.instance._openDownloadSecButton.onClick.Invoke();
        host.Run(1.5f); // the section is in and its first picture check has run
        item = DownloadManager.instance._downloadEntities[^1];
        DownloadManager.activeItem = item;
        int holding = DownloadManager.instance._downloadEntities.Count(e => e._displayImage.sprite != e._defaultSprite);
        if (holding == 0 || holding > 40) throw new InvalidOperationException($"{holding} entries hold a picture; only those on screen should");
    }

    [GlobalCleanup]
    public void Cleanup() => BenchScene.Stop(host, dataDir);

    [Benchmark]
    public void PictureCheck() => DownloadManager.instance.CheckPictures();

    [Benchmark]
    public void ProgressStep()
    {
        progress = progress >= 1 ? 0 : progress + 0.001f;
        UIManager.instance.ShowProgress(item, progress);
    }
}
