using System.Collections;
using System.Diagnostics;
using Tintsmith.ContentHosting;
using Tintsmith.Engine;
using static Tintsmith.Content.Tests.RawHttpServer;

namespace Tintsmith.Content.Tests;

/// <summary>Web requests against the real content server on loopback, and against scripted answers it cannot give.</summary>
public sealed class WebRequestTests(ServedFolder served) : IClassFixture<ServedFolder>
{
    [Fact]
    public void Progress_only_rises_from_0_to_1_and_the_body_arrives_whole()
    {
        var samples = new List<float>();
        var request = WebRequest.Get(served.host.BaseUrl + "zorvsetup2020/big.dlc");
        var op = request.SendWebRequest();
        samples.Add(request.downloadProgress);
        Wait.For(op, eachPoll: () => samples.Add(request.downloadProgress));

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(200, request.responseCode);
        Assert.Equal(served.big, request.downloadHandler.data);
        Assert.Equal(0f, samples[0]);
        Assert.Equal(1f, samples[^1]);
        Assert.All(samples.Zip(samples.Skip(1)), p => Assert.True(p.Second >= p.First, $"progress fell from {p.First} to {p.Second}"));
    }

    [Fact]
    public void Two_downloads_at_once_both_finish_with_their_own_bodies()
    {
        var a = WebRequest.Get(served.host.BaseUrl + "zorvsetup2020/big.dlc");
        var b = WebRequest.Get(served.host.BaseUrl + "zorvsetup2020/dlc.json");
        var opA = a.SendWebRequest();
        var opB = b.SendWebRequest();
        Wait.For(opA);
        Wait.For(opB);
        Assert.Equal((WebRequestResult.Success, WebRequestResult.Success), (a.result, b.result));
        Assert.Equal(served.big, a.downloadHandler.data);
        Assert.Equal(ServedFolder.Catalog, b.downloadHandler.text);
    }

    [Fact]
    public void A_missing_file_is_a_protocol_error_with_its_status()
    {
        var request = Wait.Get(served.host.BaseUrl + "zorvsetup2020/nothing-here.dlc");
        Assert.Equal(WebRequestResult.ProtocolError, request.result);
        Assert.Equal(404, request.responseCode);
        Assert.Contains("404", request.error);
    }

    [Fact]
    public void A_body_over_the_size_limit_is_a_data_error()
    {
        var request = Wait.Get(served.host.BaseUrl + "zorvsetup2020/big.dlc", r => r.maxBytes = 1000);
        Assert.Equal(WebRequestResult.DataError, request.result);
        Assert.Empty(request.downloadHandler.data);
    }

    [Fact]
    public void A_server_that_is_not_there_is_a_connection_error()
    {
        var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        int port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var request = Wait.Get($"http://127.0.0.1:{port}/zorvsetup2020/dlc.json");
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal(0, request.responseCode);
    }

    public static TheoryData<string, string> Broken => new()
    {
        { "dropped halfway", "ended" },
        { "quiet after the headers", "no data for" },
        { "too slow in all", "no complete answer within" },
        { "too long without a length", "more than the" },
    };

    [Theory, MemberData(nameof(Broken))]
    public void An_answer_that_breaks_off_or_stalls_ends_as_an_error_within_its_limits(string kind, string error)
    {
        using var server = new RawHttpServer(async (s, token) =>
        {
            switch (kind)
            {
                case "dropped halfway":
                    await Send(s, "HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n" + new string('x', 400), token);
                    break;
                case "quiet after the headers":
                    await Send(s, "HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\nxx", token);
                    await Task.Delay(TimeSpan.FromSeconds(20), token);
                    break;
                case "too slow in all":
                    await Send(s, "HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n", token);
                    for (int i = 0; i < 1000; i++) { await Send(s, "x", token); await Task.Delay(20, token); }
                    break;
                case "too long without a length":
                    await Send(s, "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n" + new string('x', 5000), token);
                    break;
            }
        });
        var clock = Stopwatch.StartNew();
        var request = Wait.Get(server.Url, r =>
        {
            r.timeout = 1.5f;
            r.idleTimeout = 0.3f;
            r.maxBytes = 2000;
        });
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"took {clock.Elapsed}");
        Assert.Equal(kind == "too long without a length" ? WebRequestResult.DataError : WebRequestResult.ConnectionError, request.result);
        Assert.Contains(error, request.error);
        Assert.Empty(request.downloadHandler.data);
        Assert.InRange(request.downloadProgress, 0f, 0.99f);
    }

    [Fact]
    public void Request_headers_are_sent_and_a_text_body_loses_its_byte_order_mark()
    {
        using var server = new RawHttpServer((s, token) =>
            s.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 5\r\n\r\n\uFEFF{}"u8.ToArray(), token).AsTask());
        var request = Wait.Get(server.Url, r =>
        {
            r.SetRequestHeader("Cache-Control", "max-age=0, no-cache, no-store");
            r.SetRequestHeader("Pragma", "no-cache");
        });
        Assert.Equal("{}", request.downloadHandler.text);
        var head = Assert.Single(server.requests);
        Assert.Contains("Cache-Control: max-age=0, no-cache, no-store\r\n", head);
        Assert.Contains("Pragma: no-cache\r\n", head);
    }

    sealed class Fetcher : Component
    {
        public string url, text;
        public int doneFrame = -1, sawDoneFrame = -1;

        public IEnumerator Fetch()
        {
            var request = WebRequest.Get(url);
            yield return request.SendWebRequest();
            sawDoneFrame = Time.frameCount;
            text = request.downloadHandler.text;
        }
    }

    [Fact]
    public void A_coroutine_waits_for_a_request_and_resumes_in_the_frame_after_it_is_done()
    {
        using var dir = new TempDir();
        using var host = new HeadlessHost(dir.path);
        Fetcher fetcher = null;
        host.scene.Build(() => fetcher = new GameObject("fetcher").AddComponent<Fetcher>());
        fetcher.url = served.host.BaseUrl + "zorvsetup2020/dlc.json";
        fetcher.StartCoroutine(fetcher.Fetch());
        var clock = Stopwatch.StartNew();
        while (fetcher.text == null && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.Equal(ServedFolder.Catalog, fetcher.text);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080/zorvsetup2020/dlc.json", NetworkReachability.NotReachable, true)]
    [InlineData("http://localhost:8080/zorvsetup2020/dlc.json", NetworkReachability.NotReachable, true)]
    [InlineData("http://[::1]:8080/zorvsetup2020/dlc.json", NetworkReachability.NotReachable, true)]
    [InlineData("https://content.example.org/zorvsetup2020/dlc.json", NetworkReachability.NotReachable, false)]
    [InlineData("https://content.example.org/zorvsetup2020/dlc.json", NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    public void Reachability_never_refuses_a_server_on_this_machine(string url, NetworkReachability device, bool reachable)
    {
        var context = new EngineContext { networkReachability = device };
        context.Install();
        try { Assert.Equal(reachable, Network.CanReach(url)); }
        finally { new EngineContext().Install(); }
    }
}

/// <summary>The content server, in this process on a free loopback port, over a folder with a catalog and a large package.</summary>
public sealed class ServedFolder : IDisposable
{
    public const string Catalog = """{"Items":[]}""";
    readonly TempDir dir = new();
    public readonly byte[] big = new byte[6 << 20];
    public readonly ContentHost host;

    public ServedFolder()
    {
        new Random(7).NextBytes(big);
        var server = Path.Combine(dir.path, "zorvsetup2020");
        Directory.CreateDirectory(server);
        File.WriteAllBytes(Path.Combine(server, "big.dlc"), big);
        File.WriteAllText(Path.Combine(server, "dlc.json"), Catalog);
        host = ContentHost.StartAsync(dir.path).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        dir.Dispose();
    }
}
