/*
 * Runs the app against raw HTTP servers whose package answers are scripted byte by byte, and
 * checks what it shows and keeps. Most tests plant a catalog copy in the data folder, because the
 * scripted server answers 404 for the catalog, then press the variable button and step frames
 * until the entry leaves its downloading state. Popup text tells the failures apart: a damaged
 * package, a dropped connection or a folder that cannot be written. The last two tests use
 * ServedContent instead, as they need a working catalog or package.
 */
using System.Diagnostics;
using Debug = Tintsmith.Engine.Debug;
using System.IO.Compression;
using System.Text;
using Tintsmith.Content.Tests;
using Tintsmith.Engine;
using Tintsmith.TestSupport;
using Xunit.Abstractions;

namespace Tintsmith.Tests;

/// <summary>
/// Downloads from a server that cannot be trusted: a package that fails its check is never kept
/// nor reported complete, bodies go to disk rather than memory, a dripping body fails, a running
/// or queued download can be cancelled, and one unreadable catalog entry is left out alone.
/// </summary>
public sealed class HostileDownloadTests(ITestOutputHelper output)
{
    const string NetworkIssues = "Network issues. Check connectivity to internet.";
    static string Damaged(string model) => $"{model} arrived damaged and was not kept. Please try again later.";

    /// <summary>A server whose catalog is a 404 (the test plants its copy) and whose every other answer is the script's.</summary>
    static RawHttpServer Scripted(Func<Stream, CancellationToken, Task> package)
    {
        // Assigned in two steps so that the lambda can capture the variable; it is read when a
        // request arrives, by which time it is set.
        RawHttpServer server = null;
        server = new RawHttpServer(async (stream, token) =>
        {
            string head;
            // The handler is given no path, so the newest recorded request head decides the
            // answer. The lock is needed because connections are handled while other threads use
            // the list.
            lock (server.requests) head = server.requests[^1];
            if (head.Contains("dlc.json")) await RawHttpServer.Send(stream, "HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", token);
            else await package(stream, token);
        });
        return server;
    }

    static int PackageRequests(RawHttpServer server)
    {
        lock (server.requests) return server.requests.Count(r => !r.Contains("dlc.json"));
    }

    /// <summary>
    /// Cuts the length of "file" off the end of the URL, leaving the base to which the app adds
    /// package names.
    /// </summary>
    static string Base(RawHttpServer server) => server.Url[..^"file".Length];

    static DownloadApp WithPlantedCatalog(string baseUrl, TempDir dir, params string[] names)
    {
        // Must be written before the app is built, since the DownloadApp constructor waits for the
        // catalog task to end. The entries share one URL but are kept under names made from their
        // own, so they can download side by side.
        File.WriteAllText(dir.File("dlc-list.json"), Catalogs.Of(names.Select(n => (n, "gun.dlc", "rifle")).ToArray()));
        return new DownloadApp(baseUrl, dir.path);
    }

    static byte[] Zip(params (string Name, byte[] Data)[] entries) => Zip(CompressionLevel.Optimal, entries);

    static byte[] Zip(CompressionLevel level, params (string Name, byte[] Data)[] entries)
    {
        using var output = new MemoryStream();
        // The archive has to be disposed before ToArray, because ZipArchive writes its central
        // directory on disposal; leaveOpen keeps the stream usable after that.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in entries)
            {
                using var s = zip.CreateEntry(name, level).Open();
                s.Write(data);
            }
        return output.ToArray();
    }

    /// <summary>
    /// Takes the real model out of a shipped package, so that a hostile archive is refused for its
    /// one defect and not for a bad model.
    /// </summary>
    static byte[] Glb()
    {
        using var shipped = ZipFile.OpenRead(Path.Combine(ServedContent.ShippedFolder, "mp-5.dlc"));
        using var glb = new MemoryStream();
        using (var s = shipped.GetEntry("mp-5.glb")!.Open()) s.CopyTo(glb);
        return glb.ToArray();
    }

    /// <summary>
    /// The model path is a parameter so that the manifest can agree with an oddly named entry; the
    /// model name matches the catalog entry used in the test.
    /// </summary>
    static byte[] Manifest(string model = "mp-5.glb") => Encoding.UTF8.GetBytes(
        $"{{\"format\":1,\"records\":[{{\"name\":\"hostile_gun.asset\",\"type\":\"AssetScriptable\",\"fields\":{{\"modelName\":\"Hostile Gun\"}},\"model\":\"{model}\"}}]}}");

    /// <summary>One hostile body of each kind a server may send as a package.</summary>
    static byte[] Hostile(string kind)
    {
        var good = ServedContent.ModelPackage("Hostile Gun");
        switch (kind)
        {
            case "html page": return Encoding.UTF8.GetBytes("<!DOCTYPE html><html><body>Not here</body></html>");
            case "empty": return [];
            // Starts with the signature of a zip's local file header, so a check of the first four
            // bytes alone would let it through.
            case "not a zip": return Encoding.ASCII.GetBytes("PK\u0003\u0004 but nothing of a zip after it");
            case "gzip bytes":
                using (var o = new MemoryStream())
                {
                    // The whole good package is inside, one layer down; disposing the GZipStream
                    // first writes out its last block and trailer.
                    using (var g = new GZipStream(o, CompressionLevel.Optimal, leaveOpen: true)) g.Write(good);
                    return o.ToArray();
                }
            // A zip's central directory sits at its end, so keeping the first two thirds loses the
            // list of entries.
            case "truncated": return good[..(good.Length * 2 / 3)];
            case "zip bomb":
                // 300 MiB of zeros in one entry: a few hundred KiB on the wire.
                using (var o = new MemoryStream())
                {
                    using (var zip = new ZipArchive(o, ZipArchiveMode.Create, leaveOpen: true))
                    {
                        // The manifest is valid and names the big entry, so the unpacked size is
                        // what has to give the package away.
                        using (var m = zip.CreateEntry("manifest.json").Open()) m.Write(Manifest());
                        using var s = zip.CreateEntry("mp-5.glb", CompressionLevel.SmallestSize).Open();
                        var zeros = new byte[1 << 20];
                        for (int i = 0; i < 300; i++) s.Write(zeros);
                    }
                    return o.ToArray();
                }
            // Manifest and entry agree on the path, so the refusal cannot come from a model that
            // is not found.
            case "entry above the package": return Zip(("manifest.json", Manifest("../mp-5.glb")), ("../mp-5.glb", Glb()));
            case "absolute entry": return Zip(("manifest.json", Manifest("/tmp/mp-5.glb")), ("/tmp/mp-5.glb", Glb()));
            // ZipArchive accepts the same name twice when creating, which leaves two candidates
            // for the model.
            case "duplicate entries": return Zip(("manifest.json", Manifest()), ("mp-5.glb", Glb()), ("mp-5.glb", Glb()));
            case "huge manifest":
                // 2 << 20 is 2,097,152 characters, so the manifest passes 2 MiB while staying
                // valid JSON, and it still compresses to little.
                var big = Encoding.UTF8.GetString(Manifest()).Replace("\"Hostile Gun\"", "\"" + new string('x', 2 << 20) + "\"");
                return Zip(("manifest.json", Encoding.UTF8.GetBytes(big)), ("mp-5.glb", Glb()));
            case "wrong CRC":
                // Stored, so the flipped byte reaches the model unchanged: only the CRC tells.
                var stored = Zip(CompressionLevel.NoCompression, ("manifest.json", Manifest()), ("mp-5.glb", Glb()));
                // Flips a single bit half way through; the length and the zip structure stay as
                // they were.
                stored[stored.Length / 2] ^= 0x01;
                return stored;
            // A well-formed package whose record names another model, so it has to be compared
            // with the catalog entry to be refused.
            case "no record": return ServedContent.ModelPackage("Another Gun");
            default: throw new ArgumentException(kind);
        }
    }

    public static TheoryData<string> HostileKinds => new()
    {
        "html page", "empty", "not a zip", "gzip bytes", "truncated", "zip bomb", "entry above the package",
        "absolute entry", "duplicate entries", "huge manifest", "wrong CRC", "no record",
    };

    [Theory]
    [MemberData(nameof(HostileKinds))]
    public void AHostilePackageIsRefusedBeforeDownloadCompleteWithThePopupAndNothingKept(string kind)
    {
        var body = Hostile(kind);
        using var server = Scripted(async (stream, token) =>
        {
            // The length matches the body exactly, so the transfer itself succeeds and the refusal
            // has to come from the package check.
            await RawHttpServer.Send(stream, $"HTTP/1.1 200 OK\r\nContent-Type: text/html\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n", token);
            await stream.WriteAsync(body, token);
        });
        using var dir = new TempDir();
        using var d = WithPlantedCatalog(Base(server), dir, "Hostile Gun");
        // Collects the status text of every frame, because a "Download Complete" shown too early
        // could be gone again by the end.
        var shown = new HashSet<string>();
        d.Download("Hostile Gun", () => shown.Add(d.ui._downloadStatusTxt.text));
        d.app.Step(2);

        var entry = d.Entry("Hostile Gun");
        Assert.Equal(Damaged("Hostile Gun"), d.PopupMessage);
        Assert.DoesNotContain("Download Complete", shown);
        Assert.Equal((DownloadStatus.NotDownloaded, 0), (entry.downloadStatus, entry.downloadPercentage));
        Assert.Equal(("Not Downloaded", "Download"), (d.ui._downloadStatusTxt.text, d.VariableCaption));
        Assert.Empty(d.PackageFiles);
    }

    [Fact]
    public void ABodyShorterThanItsLengthIsADroppedConnectionAndLeavesNoPart()
    {
        var body = ServedContent.ModelPackage("Short Gun");
        using var server = Scripted(async (stream, token) =>
        {
            // Promises 1000 bytes more than it sends. The package is whole, so the missing bytes
            // alone must make this a network failure and not a damaged package.
            await RawHttpServer.Send(stream, $"HTTP/1.1 200 OK\r\nContent-Length: {body.Length + 1000}\r\nConnection: close\r\n\r\n", token);
            await stream.WriteAsync(body, token);
        });
        using var dir = new TempDir();
        using var d = WithPlantedCatalog(Base(server), dir, "Short Gun");
        d.Download("Short Gun");
        Assert.Equal(NetworkIssues, d.PopupMessage);
        Assert.Equal(DownloadStatus.NotDownloaded, d.Entry("Short Gun").downloadStatus);
        Assert.Empty(d.PackageFiles);
    }

    /// <summary>
    /// Resident memory also covers native buffers, which the collector's own figures would miss.
    /// Linux reports it in kB, so a line holding 204800 kB gives 204800 * 1024 = 209,715,200 bytes.
    /// </summary>
    static long ResidentBytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:")) return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
        throw new InvalidOperationException("no VmRSS in /proc/self/status");
    }

    [Fact]
    public void FiveEndlessDownloadsStayUnder300MBAboveIdleRunTwoAtATimeAndGiveTheMemoryBack()
    {
        var names = Enumerable.Range(1, 5).Select(i => $"Endless {i}").ToArray();
        using var server = Scripted(async (stream, token) =>
        {
            // Without a Content-Length the app cannot refuse the body by its announced size; it
            // has to give up while the bytes are still coming.
            await RawHttpServer.Send(stream, "HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n\r\n", token);
            var chunk = new byte[1 << 20];
            while (!token.IsCancellationRequested) await stream.WriteAsync(chunk, token);
        });
        using var dir = new TempDir();
        using var d = WithPlantedCatalog(Base(server), dir, names);
        // Garbage left from start-up would raise the idle figure and hide part of the later
        // growth.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long idle = ResidentBytes(), peak = idle;
        int mostRunning = 0;
        var queuedSeen = false;

        foreach (var n in names)
        {
            d.Tap(d.Entry(n));
            d.ui._variableDownloadSecButton.onClick.Invoke();
        }
        // The last entry tapped, Endless 5, is the one on the panel, and two earlier ones already
        // hold the running places.
        Assert.Equal("Queued", d.ui._downloadStatusTxt.text);
        d.Until(() => d.Entries.All(e => e.downloadStatus == DownloadStatus.NotDownloaded), "all five fail", () =>
        {
            // Sampled after each frame, since the peak and the overlap of downloads cannot be read
            // once all have failed.
            peak = Math.Max(peak, ResidentBytes());
            // A waiting entry has no request yet, so a request that is not null marks a running
            // download.
            mostRunning = Math.Max(mostRunning, d.Entries.Count(e => e.request != null));
            queuedSeen |= d.Entries.Count(e => e.queued) > 0;
        }, seconds: 120);

        output.WriteLine($"idle {idle >> 20} MiB, peak {peak >> 20} MiB, after {ResidentBytes() >> 20} MiB");
        Assert.True(peak - idle < 300L << 20, $"resident memory rose {(peak - idle) >> 20} MiB above idle");
        // Equality proves both halves: no more than two run together, and two really do.
        Assert.Equal(2, mostRunning);
        Assert.True(queuedSeen);
        // One request for each of the five entries, so a failed download is not tried again.
        Assert.Equal(5, PackageRequests(server));
        Assert.Equal(Damaged("Endless 5"), d.PopupMessage);
        Assert.Empty(d.PackageFiles);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.True(ResidentBytes() - idle < 100L << 20, $"{(ResidentBytes() - idle) >> 20} MiB stayed after the downloads failed");
    }

    /// <summary>
    /// Sends one byte every five seconds, so the connection is never silent for long, yet the
    /// announced 100,000 bytes would take 500,000 seconds. A check for silence alone might not
    /// catch it.
    /// </summary>
    static RawHttpServer Drip() => Scripted(async (stream, token) =>
    {
        await RawHttpServer.Send(stream, "HTTP/1.1 200 OK\r\nContent-Length: 100000\r\nConnection: close\r\n\r\n", token);
        while (!token.IsCancellationRequested)
        {
            await stream.WriteAsync(new byte[1], token);
            // Pushes the single byte out at once, so that it does not wait in a buffer for more.
            await stream.FlushAsync(token);
            await Task.Delay(5000, token);
        }
    });

    [Fact]
    public void ADrippingBodyFailsWithin30SecondsLikeADroppedConnection()
    {
        using var server = Drip();
        using var dir = new TempDir();
        using var d = WithPlantedCatalog(Base(server), dir, "Drip Gun");
        var entry = d.Entry("Drip Gun");
        d.Tap(entry);
        var clock = Stopwatch.StartNew();
        d.ui._variableDownloadSecButton.onClick.Invoke();
        d.Until(() => entry.downloadStatus != DownloadStatus.Downloading, "the drip fails", seconds: 30);

        // The floor of 15 s spans three of the server's gaps, so a slow server is given some time
        // before the download is dropped.
        Assert.True(clock.Elapsed > TimeSpan.FromSeconds(15), $"failed after only {clock.Elapsed.TotalSeconds:F1} s");
        Assert.Equal(NetworkIssues, d.PopupMessage);
        Assert.Equal(DownloadStatus.NotDownloaded, entry.downloadStatus);
        Assert.Empty(d.PackageFiles);
    }

    [Fact]
    public void CancelStopsARunningDownloadAndTakesAQueuedOneOutOfTheQueue()
    {
        using var server = Drip();
        using var dir = new TempDir();
        using var d = WithPlantedCatalog(Base(server), dir, "Gun A", "Gun B", "Gun C");
        // Two downloads run at a time, so A and B start and C waits. C is tapped last and is
        // therefore the entry the button acts on next.
        foreach (var n in new[] { "Gun A", "Gun B", "Gun C" })
        {
            d.Tap(d.Entry(n));
            d.ui._variableDownloadSecButton.onClick.Invoke();
        }
        // Bytes from both prove that both requests have reached the server, which the count of two
        // at the end relies on.
        d.Until(() => d.Entry("Gun A").downloadedBytes() > 0 && d.Entry("Gun B").downloadedBytes() > 0, "two downloads run");
        // The catalog's 404 has its own popup; a cancel adds none.
        var popup = d.PopupMessage;
        Assert.Equal(("Queued", "Cancel", true), (d.ui._downloadStatusTxt.text, d.VariableCaption, d.ui._variableDownloadSecButton.interactable));

        // The queued one leaves the queue without asking the server.
        d.ui._variableDownloadSecButton.onClick.Invoke();
        d.Until(() => d.Entry("Gun C").downloadStatus == DownloadStatus.NotDownloaded, "the queued one is cancelled");
        Assert.Equal(("Not Downloaded", "Download"), (d.ui._downloadStatusTxt.text, d.VariableCaption));

        // Makes A the active entry again; the button would otherwise act on C and start its
        // download.
        d.Tap(d.Entry("Gun A"));
        Assert.Equal(("Downloading...", "Cancel"), (d.ui._downloadStatusTxt.text, d.VariableCaption));
        d.ui._variableDownloadSecButton.onClick.Invoke();
        d.Until(() => d.Entry("Gun A").downloadStatus == DownloadStatus.NotDownloaded, "the running one is cancelled");
        d.app.Step(2);

        Assert.Equal(popup, d.PopupMessage);
        // Cancelling A must not disturb its neighbour.
        Assert.Equal(DownloadStatus.Downloading, d.Entry("Gun B").downloadStatus);
        // The requests are those of A and B: C never asked, not even once A had freed its place.
        Assert.Equal(2, PackageRequests(server));
        // B is still running and may have a partial file, so the folder need not be empty, but
        // nothing of A or C may remain.
        Assert.DoesNotContain(d.PackageFiles, f => !f.Contains("gun_b"));
    }

    /// <summary>Makes a folder take no new files: permissions bind for a user, the immutable flag for root too.</summary>
    static void SetWritable(string folder, bool writable)
    {
        // The bit patterns on the permission branch are 755 and 555, which differ in the owner's
        // write bit.
        if (Posix.IsRoot)
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [writable ? "-i" : "+i", folder]) { RedirectStandardError = true });
            p.WaitForExit();
            // Setting the flag can fail, for one on a file system without it; stopping here keeps
            // the test from running against a folder that is still writable.
            Assert.Equal(0, p.ExitCode);
        }
        else File.SetUnixFileMode(folder, writable ? (UnixFileMode)0b111_101_101 : (UnixFileMode)0b101_101_101);
    }

    [Fact]
    public void APackageFolderThatCannotBeWrittenSaysSoAndKeepsNothing()
    {
        using var server = new ServedContent(Catalogs.Of(("Locked Gun", "a.dlc", "rifle")));
        server.PutModel("a.dlc", "Locked Gun");
        using var d = new DownloadApp(server.BaseUrl);
        // Locked once the app has started, and unlocked in the finally before d is disposed,
        // because its temporary folder could not be emptied while locked.
        SetWritable(d.PackageDir, false);
        try
        {
            d.Download("Locked Gun");
            Assert.Equal($"The model could not be saved: the folder {d.PackageDir} cannot be written.", d.PopupMessage);
            Assert.Equal(DownloadStatus.NotDownloaded, d.Entry("Locked Gun").downloadStatus);
        }
        finally { SetWritable(d.PackageDir, true); }
        Assert.Empty(d.PackageFiles);
    }

    [Fact]
    public void ACatalogEntryWithALoneSurrogateIsLeftOutAloneOnlineAndFromTheKeptCopy()
    {
        var catalog = Catalogs.Of(("Good One", "a.dlc", "rifle"), ("Bad\uFFFF", "b.dlc", "rifle"), ("Good Two", "c.dlc", "rifle"))
            .Replace("\\uFFFF", "\\ud800");
        // Guards the swap: had the escape been written differently, the catalog would hold no bad
        // entry and the test would prove nothing.
        Assert.Contains("Bad\\ud800", catalog);
        using var dir = new TempDir();
        // The block disposes the app and then the server, so the second app, on the same folder,
        // has just the kept copy to read.
        using (var server = new ServedContent(catalog))
        {
            // Drops earlier log lines, so the message found below comes from this start.
            Debug.ClearRecent();
            using var online = new DownloadApp(server.BaseUrl, dir.path);
            Assert.Equal(["Good One", "Good Two"], online.ListedNames);
            // Entries are counted from zero, so 1 is the bad one in the middle.
            Assert.Contains(Debug.RecentLines(), l => l.Contains("catalog entry 1 is left out"));
        }
        using var offline = new DownloadApp(AppHost.ClosedLoopbackAddress(), dir.path, offline: true);
        Assert.Equal(["Good One", "Good Two"], offline.ListedNames);
    }
}

static class DownloadItemProgress
{
    /// <summary>
    /// An entry without a request, such as a queued one, counts as zero bytes, so callers can poll
    /// it before its download starts.
    /// </summary>
    public static long downloadedBytes(this DownloadItem d) => d.request?.downloadedBytes ?? 0;
}
