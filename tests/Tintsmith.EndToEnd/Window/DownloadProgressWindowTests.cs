/*
 * Runs the app against a small loopback HTTP server that sends the catalog in one write and the
 * package in timed pieces, which leaves a window in which partial progress can be read from the
 * UI. The server accepts connections on a background task and answers each on its own task until
 * it is disposed. The test starts the server first, because the app needs its address on the
 * command line, then follows the download from partial progress to the finished file and the
 * running model.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tintsmith.EndToEnd.Harness;

namespace Tintsmith.EndToEnd.Window;

/// <summary>
/// A download from a slow server (--content-server): the progress shows on the entry and in
/// the detail panel while the package arrives, and the model runs once it is complete.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DownloadProgressWindowTests
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    readonly XvfbFixture display;

    public DownloadProgressWindowTests(XvfbFixture display) => this.display = display;

    /// <summary>Serves the catalog at once and the package in small pieces over a few seconds.</summary>
    sealed class DrippingServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, which is known only once the listener has
        /// started; BaseUrl reads it from there.
        /// </summary>
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        readonly CancellationTokenSource stop = new();
        readonly byte[] catalog, package;

        public DrippingServer(byte[] catalog, byte[] package)
        {
            this.catalog = catalog;
            this.package = package;
            listener.Start();
            _ = Task.Run(Accept);
        }

        public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

        async Task Accept()
        {
            while (!stop.IsCancellationRequested)
            {
                TcpClient client;
                // Cancelling the token or stopping the listener makes the pending accept throw,
                // and that ends the loop.
                try { client = await listener.AcceptTcpClientAsync(stop.Token); }
                catch (Exception) { return; }
                _ = Task.Run(() => Answer(client));
            }
        }

        async Task Answer(TcpClient client)
        {
            using (client)
            {
                try
                {
                    var stream = client.GetStream();
                    var reader = new StreamReader(stream, Encoding.ASCII);
                    var requestLine = await reader.ReadLineAsync() ?? "";
                    // Reads past the request headers up to the blank line; a closed connection
                    // gives null and ends the loop as well.
                    while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                    // For "GET /a/mp-5.dlc HTTP/1.1" the second part is the path. An empty request
                    // gives an empty path and so a 404.
                    var path = requestLine.Split(' ').ElementAtOrDefault(1) ?? "";
                    var body = path.EndsWith("/dlc.json") ? catalog : path.EndsWith("/mp-5.dlc") ? package : null;
                    if (body == null)
                    {
                        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
                        return;
                    }
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(
                        $"HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"));
                    // The size is rounded up so that 40 pieces always cover the body: 1,000 bytes
                    // go as 40 pieces of 25, while 1,001 bytes go as 38 of 26 and a last one of
                    // 13. At 100 ms after each piece, the package takes about four seconds. The
                    // comparison is by reference, so the catalog goes out whole.
                    int pieces = body == package ? 40 : 1, size = (body.Length + pieces - 1) / pieces;
                    for (int at = 0; at < body.Length; at += size)
                    {
                        await stream.WriteAsync(body.AsMemory(at, Math.Min(size, body.Length - at)), stop.Token);
                        await stream.FlushAsync();
                        // The pause takes the stop token, so disposing the server ends a transfer
                        // midway instead of letting it run on.
                        if (pieces > 1) await Task.Delay(100, stop.Token);
                    }
                }
                catch (Exception) { }
            }
        }

        public void Dispose()
        {
            stop.Cancel();
            listener.Stop();
        }
    }

    static string RepoFile(params string[] parts)
    {
        // Climbs from the test's output folder until a parent holds the solution file, so the
        // result does not depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tintsmith.slnx"))) return Path.Combine([dir.FullName, .. parts]);
        throw new FileNotFoundException("no repository above the test");
    }

    [WindowFact]
    public void The_progress_shows_while_a_slow_package_arrives_and_the_model_then_runs()
    {
        var folder = RepoFile("assets", "content", "zorvsetup2020");
        // Declared before the app, the server is disposed after it and stays up for as long as the
        // app runs.
        using var server = new DrippingServer(File.ReadAllBytes(Path.Combine(folder, "dlc.json")), File.ReadAllBytes(Path.Combine(folder, "mp-5.dlc")));
        using var run = AppRun.Start(display, new AppRunOptions
        {
            ScreenshotAfter = -1, QuitAfter = -1, ExtraArgs = ["--content-server", server.BaseUrl],
        });
        using var input = FirstRun.PastPromptAndTutorial(run, display);
        Assert.True(FirstRun.ChooseSize(run, input, "256"));

        FirstRun.OpenDownloadEntry(run, input, "MP-5");
        // Starts the download. The check that follows turns "Progress: 45 %" into 45 and accepts
        // 11 to 89, so neither the start nor the end of the transfer can satisfy it.
        input.Tap(run.ReadUi().Find("DownloadSection/Detail/VariableButton"));

        // Part of the way: "Progress: N %" with N between the ends, on screen.
        Assert.True(run.WaitForUi(ui => ui.Find("DownloadSection/Detail/Status") is { Text: var t } && t.StartsWith("Progress: ")
                                        && int.TryParse(t["Progress: ".Length..].TrimEnd(' ', '%'), out int n) && n is > 10 and < 90, Wait),
            "no progress part of the way\n" + run.Stderr);
        input.Capture(1280, 720).Save(Path.Combine(run.WorkDir, "mid-download.png"));

        Assert.True(run.WaitForUi(ui => ui.Find("DownloadSection/Detail/Status") is { Text: "Download Complete" }, Wait), run.Stderr);
        // The status text alone is not enough: the package must also be in the data folder under
        // its own name.
        Assert.True(File.Exists(Path.Combine(run.DataDir, "DLC2020Update", "mp-5.dlc")));
        input.Tap(run.ReadUi().Find("DownloadSection/Detail/RunButton"));
        Assert.True(run.WaitForUi(ui => ui.Find("TopBar/ReferenceButton/Text") is { Text: "MP-5" }, Wait), run.Stderr);
    }
}
