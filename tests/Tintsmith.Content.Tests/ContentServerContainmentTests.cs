/*
 * Lays out a content folder full of things that must not be served and asks for them over HTTP.
 * The first test hosts the server in this process and expects 404 for each path while an ordinary
 * file still gets 200. The second starts the server as a process of its own, because it has to
 * send it a signal, and times a normal request while a hundred FIFO requests are under way. FIFOs
 * and signals come straight from libc, so the class needs a Unix system.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tintsmith.ContentHosting;
using System.Runtime.InteropServices;

namespace Tintsmith.Content.Tests;

/// <summary>
/// The content server serves the regular files of its folder and nothing reached through it:
/// links, dot-named folders and FIFOs answer 404, and a FIFO never holds a worker.
/// </summary>
public sealed class ContentServerContainmentTests : IDisposable
{
    readonly TempDir outside = new();
    readonly TempDir served = new();

    public ContentServerContainmentTests()
    {
        // A readable JSON file behind the linked folder, so a 404 for it comes from the link and
        // not from a missing file or an unserved extension.
        File.WriteAllText(outside.File("secret.json"), "{\"secret\":\"outside the folder\"}");
        Directory.CreateDirectory(served.File("zorvsetup2020"));
        File.WriteAllText(served.File("zorvsetup2020/dlc.json"), "{\"Items\":[]}");
        Directory.CreateDirectory(served.File("zorvsetup2020/.git"));
        File.WriteAllText(served.File("zorvsetup2020/.git/config.json"), "{}");
        File.WriteAllText(served.File("zorvsetup2020/.hidden.json"), "{}");
        Directory.CreateSymbolicLink(served.File("zorvsetup2020/linked"), outside.path);
        File.CreateSymbolicLink(served.File("zorvsetup2020/passwd.json"), "/etc/passwd");
        // This link stays inside the folder and leads to a file that is served under its own name,
        // which shows that links are refused even when they do not lead out.
        File.CreateSymbolicLink(served.File("zorvsetup2020/inner.json"), served.File("zorvsetup2020/dlc.json"));
        // The mode is octal 644: the owner reads and writes, others read. Nothing opens the FIFO
        // for writing, so a plain blocking open for reading would wait for ever.
        Assert.Equal(0, mkfifo(served.File("zorvsetup2020/fifo.json"), 0b110_100_100));
    }

    public void Dispose()
    {
        served.Dispose();
        outside.Dispose();
    }

    [Theory]
    [InlineData("zorvsetup2020/linked/secret.json")]
    [InlineData("zorvsetup2020/passwd.json")]
    [InlineData("zorvsetup2020/inner.json")]
    [InlineData("zorvsetup2020/.git/config.json")]
    [InlineData("zorvsetup2020/.hidden.json")]
    [InlineData("zorvsetup2020/fifo.json")]
    [InlineData("zorvsetup2020/")]
    [InlineData("zorvsetup2020/%2e%2e/%2e%2e/etc/passwd")]
    public async Task Only_regular_files_reached_without_leaving_the_folder_are_served(string path)
    {
        await using var host = await ContentHost.StartAsync(served.path);
        // A server stuck on the FIFO fails the test after five seconds instead of hanging it.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var answer = await http.GetAsync(host.BaseUrl + path);
        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
        // Without this a server that refused everything would pass. Here it also shows that the
        // refused request left the host working.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(host.BaseUrl + "zorvsetup2020/dlc.json")).StatusCode);
    }

    [Fact]
    public async Task After_a_hundred_FIFO_requests_a_normal_file_is_answered_within_a_second_and_SIGTERM_stops_the_server()
    {
        int port = FreePort();
        // The server's assembly is expected beside the tests' own, so this project's output has to
        // include it.
        var dll = Path.Combine(AppContext.BaseDirectory, "Tintsmith.ContentServer.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--content", served.path, "--urls", $"http://127.0.0.1:{port}" }) psi.ArgumentList.Add(a);
        using var server = Process.Start(psi)!;
        // The output is read and dropped: a redirected pipe that nobody empties can fill up and
        // block the server in a write.
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            var baseUrl = $"http://127.0.0.1:{port}/";
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            await WaitUntilAnswering(http, baseUrl + "zorvsetup2020/dlc.json", server);

            // ToArray sends the hundred requests now. Left as a lazy query, they would start only
            // in WhenAll, after the timed request they are meant to disturb.
            var fifo = Enumerable.Range(0, 100).Select(_ => http.GetAsync(baseUrl + "zorvsetup2020/fifo.json")).ToArray();
            var clock = Stopwatch.StartNew();
            var normal = await http.GetAsync(baseUrl + "zorvsetup2020/dlc.json");
            Assert.Equal(HttpStatusCode.OK, normal.StatusCode);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"a normal file took {clock.Elapsed.TotalMilliseconds:F0} ms");
            Assert.All(await Task.WhenAll(fifo), a => Assert.Equal(HttpStatusCode.NotFound, a.StatusCode));

            // Process.Kill ends a Unix process with SIGKILL, which gives it no chance to stop in
            // order, so SIGTERM is sent through libc. Zero means the signal was sent.
            Assert.Equal(0, kill(server.Id, SigTerm));
            Assert.True(server.WaitForExit(10_000), "the server did not stop on SIGTERM");
        }
        finally
        {
            // Reached with a live server when an assertion failed. Disposing the Process only lets
            // go of the handle and does not end the server.
            if (!server.HasExited) server.Kill();
        }
    }

    static async Task WaitUntilAnswering(HttpClient http, string url, Process server)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            // Checked before each attempt, so a server that fails at start is reported at once and
            // not after thirty seconds of refused connections.
            Assert.False(server.HasExited, "the server stopped at start");
            try
            {
                if ((await http.GetAsync(url)).IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the server does not answer");
            await Task.Delay(100);
        }
    }

    const int SigTerm = 15;
    [DllImport("libc", SetLastError = true)] static extern int mkfifo(string path, uint mode);
    [DllImport("libc", SetLastError = true)] static extern int kill(int pid, int signal);

    /// <summary>
    /// Binding to port 0 makes the system choose a free port, which can be read only after Start.
    /// Stop gives it up so that the server can bind it.
    /// </summary>
    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
