/*
 * Tests the content server hosted in this process, at two levels. The first class serves the
 * shipped folder and downloads from it with HttpClient and with the engine's own request, then
 * loads the package it got. The second writes raw bytes to a socket, so that malformed requests
 * HttpClient would not send reach the server too. There xUnit calls InitializeAsync before and
 * DisposeAsync after each case, which gives each its own folder and host. Exchange reads until the
 * server closes the connection, so those tests depend on one answer per connection.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tintsmith.ContentHosting;
using Tintsmith.Engine;

namespace Tintsmith.Content.Tests;

/// <summary>The content server hosted in this process over the shipped content folder, as the app will host it.</summary>
public sealed class ContentServerTests
{
    [Fact]
    public async Task The_shipped_folder_is_served_on_loopback_with_lengths_and_its_packages_load_after_download()
    {
        var shipped = ContentFolder.Shipped();
        Assert.Equal(Path.Combine(Repo.Assets, "content"), shipped);
        await using var host = await ContentHost.StartAsync(shipped);
        // Paths are appended to BaseUrl as they are, so it has to end with a slash.
        Assert.StartsWith("http://127.0.0.1:", host.BaseUrl);

        using var http = new HttpClient();
        foreach (var file in new[] { "zorvsetup2020/dlc.json", "zorvsetup2020/mp-5.dlc" })
        {
            // Returning at the headers matters: once a body is buffered, HttpContent can work out
            // a length by itself, and a missing Content-Length header would go unnoticed.
            using var answer = await http.GetAsync(host.BaseUrl + file, HttpCompletionOption.ResponseHeadersRead);
            Assert.Equal(new FileInfo(Path.Combine(shipped, file)).Length, answer.Content.Headers.ContentLength);
        }
        // Uri resolves the dots before anything is sent, so the server is asked for /README.md.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(host.BaseUrl + "zorvsetup2020/../../README.md")).StatusCode);

        var request = Wait.Get(host.BaseUrl + "zorvsetup2020/mp-5.dlc");
        Assert.Equal(WebRequestResult.Success, request.result);
        using var temp = new TempDir();
        // Packages are opened from a file, so the downloaded bytes go to disk first.
        File.WriteAllBytes(temp.File("mp-5.dlc"), request.downloadHandler.data);
        var record = ModelRecords.Load(temp.File("mp-5.dlc"), PackageNames.RecordName("MP-5"));
        Assert.Equal("MP-5", record?.modelName);
    }

    [Fact]
    public async Task A_content_folder_that_does_not_exist_is_refused_at_start()
    {
        // The new Guid keeps the path from existing already. ThrowsAsync wants exactly this
        // exception type, not a derived one.
        await Assert.ThrowsAsync<DirectoryNotFoundException>(() => ContentHost.StartAsync(Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid())));
    }
}

/// <summary>What the server says to requests as they come over the wire, odd ones included.</summary>
public sealed class ContentServerProtocolTests : IAsyncLifetime
{
    readonly TempDir folder = new();
    /// <summary>
    /// Set in InitializeAsync, since starting is asynchronous and a constructor cannot await.
    /// </summary>
    ContentHost host;

    public async Task InitializeAsync()
    {
        // One ordinary file, one with a space to be asked for as %20, and one that exists but has
        // an extension that is not served, so its 404 is not that of a missing file.
        Directory.CreateDirectory(folder.File("guns"));
        File.WriteAllText(folder.File("guns/dlc.json"), "{\"Items\":[]}");
        File.WriteAllText(folder.File("guns/a b.json"), "{}");
        File.WriteAllText(folder.File("guns/notes.md"), "private");
        host = await ContentHost.StartAsync(folder.path);
    }

    public async Task DisposeAsync()
    {
        await host.DisposeAsync();
        folder.Dispose();
    }

    /// <summary>
    /// A query string does not change which file is meant, and a request in HTTP/1.0 is still
    /// answered with an HTTP/1.1 status line. A target without its leading slash gets 404, while a
    /// request line without a version gets 400.
    /// </summary>
    [Theory]
    [InlineData("GET /guns/dlc.json HTTP/1.1\r\nHost: x\r\n\r\n", "HTTP/1.1 200 OK", "{\"Items\":[]}")]
    [InlineData("GET /guns/dlc.json?v=3 HTTP/1.0\r\n\r\n", "HTTP/1.1 200 OK", "{\"Items\":[]}")]
    [InlineData("GET /guns/a%20b.json HTTP/1.1\r\n\r\n", "HTTP/1.1 200 OK", "{}")]
    [InlineData("HEAD /guns/dlc.json HTTP/1.1\r\n\r\n", "HTTP/1.1 200 OK", "")]
    [InlineData("GET /guns/notes.md HTTP/1.1\r\n\r\n", "HTTP/1.1 404 Not Found", "")]
    [InlineData("GET /guns/missing.json HTTP/1.1\r\n\r\n", "HTTP/1.1 404 Not Found", "")]
    [InlineData("GET /guns/dlc.json%00.png HTTP/1.1\r\n\r\n", "HTTP/1.1 404 Not Found", "")]
    [InlineData("GET guns/dlc.json HTTP/1.1\r\n\r\n", "HTTP/1.1 404 Not Found", "")]
    [InlineData("POST /guns/dlc.json HTTP/1.1\r\nContent-Length: 0\r\n\r\n", "HTTP/1.1 405 Method Not Allowed", "")]
    [InlineData("GET /guns/dlc.json\r\n\r\n", "HTTP/1.1 400 Bad Request", "")]
    [InlineData("hello\n\n", "HTTP/1.1 400 Bad Request", "")]
    public async Task Each_request_gets_its_answer_and_the_connection_closes(string request, string statusLine, string body)
    {
        var answer = await Exchange(request);
        Assert.StartsWith(statusLine + "\r\n", answer);
        var split = answer.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        Assert.Equal(body, answer[(split + 4)..]);
        // An empty body with 200 occurs only for HEAD, which must still announce the length GET
        // would send: 12 bytes for {"Items":[]}. The other bodies are measured themselves, so {}
        // gives 2.
        if (statusLine.EndsWith("OK")) Assert.Contains($"\r\nContent-Length: {Encoding.UTF8.GetByteCount(body == "" ? "{\"Items\":[]}" : body)}\r\n", answer);
    }

    [Fact]
    public async Task A_request_head_longer_than_8_KiB_is_refused_and_the_server_goes_on()
    {
        // The 9000 letters alone exceed the limit of 8192 bytes. The ordinary request afterwards
        // shows that the refusal cost only that connection.
        var answer = await Exchange("GET /guns/dlc.json HTTP/1.1\r\nX-Long: " + new string('a', 9000) + "\r\n\r\n");
        Assert.StartsWith("HTTP/1.1 400", answer);
        Assert.StartsWith("HTTP/1.1 200", await Exchange("GET /guns/dlc.json HTTP/1.1\r\n\r\n"));
    }

    [Fact]
    public async Task A_client_that_never_finishes_its_request_does_not_hold_back_others_or_the_stop()
    {
        var port = new Uri(host.BaseUrl).Port;
        using var silent = new TcpClient();
        await silent.ConnectAsync(IPAddress.Loopback, port);
        // The blank line that ends a request head is missing and the connection stays open to the
        // end of the test, so the server is still waiting for the rest when it is told to stop.
        await silent.GetStream().WriteAsync(Encoding.ASCII.GetBytes("GET /guns/dlc.json HTTP/1.1\r\n"));
        Assert.StartsWith("HTTP/1.1 200", await Exchange("GET /guns/dlc.json HTTP/1.1\r\n\r\n"));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The class's DisposeAsync disposes the host again after the test, so a second call must
        // do no harm.
        await host.DisposeAsync();
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"stopping took {clock.Elapsed.TotalMilliseconds:F0} ms");
    }

    /// <summary>
    /// Latin-1 maps each byte to one character and back, so nothing sent or received is altered by
    /// the conversion.
    /// </summary>
    async Task<string> Exchange(string request)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, new Uri(host.BaseUrl).Port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.Latin1.GetBytes(request));
        using var read = new MemoryStream();
        // The copy ends when the server closes the connection. One that keeps it open fails here
        // after ten seconds.
        await stream.CopyToAsync(read).WaitAsync(TimeSpan.FromSeconds(10));
        return Encoding.Latin1.GetString(read.ToArray());
    }
}
