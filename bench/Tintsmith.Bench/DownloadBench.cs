using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Tintsmith.ContentHosting;
using Tintsmith.Engine;
using Debug = Tintsmith.Engine.Debug;

namespace Tintsmith.Bench;

/// <summary>
/// Downloads from the content server hosted in this process on loopback. Download50MiB: the
/// engine's web request for a 50 MiB package, against its peer curl fetching the same file from
/// the same server in the same run (curl's figure includes starting its process, a few ms).
/// Goal: the engine gets at least 80 % of curl's rate. OpenAndLoadPackage: opening a downloaded
/// package about the size of the built-in rifle and loading its model record (goal: 100 ms).
/// </summary>
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class DownloadBench
{
    string folder, url, package, recordName;
    ContentHost host;

    [GlobalSetup]
    public void Setup()
    {
        Debug.toStandardError = false;
        folder = Path.Combine(Path.GetTempPath(), "tintsmith-download-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(folder, "zorvsetup2020"));
        var big = new byte[50 << 20];
        new Random(7).NextBytes(big);
        File.WriteAllBytes(Path.Combine(folder, "zorvsetup2020", "big.dlc"), big);
        host = ContentHost.StartAsync(folder).GetAwaiter().GetResult();
        url = host.BaseUrl + "zorvsetup2020/big.dlc";

        MainScene.RegisterAssets();
        AssetScriptable.RegisterPackageRecordType();
        package = Path.Combine(ContentFolder.Shipped(), "zorvsetup2020", "mp-5.dlc");
        recordName = PackageNames.RecordName("MP-5");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Benchmark]
    public int Download50MiB()
    {
        var request = WebRequest.Get(url);
        var op = request.SendWebRequest();
        while (!op.isDone) Thread.Sleep(1);
        if (request.result != WebRequestResult.Success) throw new InvalidOperationException($"download failed: {request.result}");
        return request.downloadHandler.data.Length;
    }

    [Benchmark(Baseline = true)]
    public void Download50MiBWithCurl()
    {
        var psi = new ProcessStartInfo("curl") { RedirectStandardError = true };
        foreach (var a in new[] { "-s", "-f", "-o", "/dev/null", url }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"curl exited with {p.ExitCode}");
    }

    [Benchmark]
    public object OpenAndLoadPackage()
    {
        var open = AssetPackage.LoadFromFileAsync(package);
        while (!open.isDone) Thread.Sleep(0);
        var load = open.assetPackage.LoadAssetAsync<AssetScriptable>(recordName);
        while (!load.isDone) Thread.Sleep(0);
        var record = load.asset ?? throw new InvalidOperationException("no record in the package");
        open.assetPackage.Unload(false);
        return record;
    }
}
