using System.Diagnostics;
using Tintsmith.Engine;
using static Tintsmith.Content.Tests.RawHttpServer;

namespace Tintsmith.Content.Tests;

/// <summary>Web requests whose body goes into a file as it arrives, against the real content server and scripted answers.</summary>
public sealed class WebRequestFileTests(ServedFolder served) : IClassFixture<ServedFolder>, IDisposable
{
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void The_body_goes_whole_into_the_file_and_not_into_memory()
    {
        var file = dir.File("big.part");
        var request = Wait.Get(served.host.BaseUrl + "zorvsetup2020/big.dlc", r => r.downloadFile = file);
        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(served.big, File.ReadAllBytes(file));
        Assert.Empty(request.downloadHandler.data);
        Assert.Equal(1f, request.downloadProgress);
    }

    public static TheoryData<string, WebRequestResult, string> Failing => new()
    {
        { "endless without a length", WebRequestResult.DataError, "more than the 100000 bytes accepted" },
        { "shorter than its length", WebRequestResult.ConnectionError, "ended" },
        { "error page", WebRequestResult.ProtocolError, "HTTP 404" },
        { "drip", WebRequestResult.ConnectionError, "slower than 1000 bytes a second over 2 s" },
    };

    [Theory, MemberData(nameof(Failing))]
    public void A_failed_body_leaves_no_file(string kind, WebRequestResult result, string error)
    {
        using var server = new RawHttpServer(async (s, token) =>
        {
            switch (kind)
            {
                case "endless without a length":
                    await Send(s, "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n", token);
                    var chunk = new byte[1 << 16];
                    while (!token.IsCancellationRequested) await s.WriteAsync(chunk, token);
                    break;
                case "shorter than its length":
                    await Send(s, "HTTP/1.1 200 OK\r\nContent-Length: 5000\r\nConnection: close\r\n\r\n" + new string('x', 3000), token);
                    break;
                case "error page":
                    await Send(s, "HTTP/1.1 404 Not Found\r\nContent-Length: 9\r\nConnection: close\r\n\r\nnot found", token);
                    break;
                case "drip":
                    await Send(s, "HTTP/1.1 200 OK\r\nContent-Length: 100000\r\n\r\n", token);
                    while (!token.IsCancellationRequested) { await Send(s, "x", token); await Task.Delay(200, token); }
                    break;
            }
        });
        var file = dir.File("part");
        var clock = Stopwatch.StartNew();
        var request = Wait.Get(server.Url, r =>
        {
            r.downloadFile = file;
            r.maxBytes = 100000;
            r.minBytesPerSecond = 1000;
            r.slowSeconds = 2;
        });
        Assert.Equal(result, request.result);
        Assert.Contains(error, request.error);
        Assert.Null(request.fileError);
        Assert.False(File.Exists(file), "the part file is left");
        if (kind == "drip") Assert.InRange(clock.Elapsed.TotalSeconds, 1.9, 5);
    }

    [Fact]
    public void A_body_that_cannot_be_written_is_a_data_error_that_says_so()
    {
        var request = Wait.Get(served.host.BaseUrl + "zorvsetup2020/big.dlc", r => r.downloadFile = dir.File("no-such-folder/part"));
        Assert.Equal(WebRequestResult.DataError, request.result);
        Assert.Contains("cannot be made", request.fileError);
    }

    [Fact]
    public void A_steady_body_above_the_floor_passes()
    {
        using var server = new RawHttpServer(async (s, token) =>
        {
            await Send(s, "HTTP/1.1 200 OK\r\nContent-Length: 6000\r\n\r\n", token);
            for (int i = 0; i < 30; i++) { await Send(s, new string('x', 200), token); await Task.Delay(100, token); }
        });
        var request = Wait.Get(server.Url, r =>
        {
            r.downloadFile = dir.File("steady");
            r.minBytesPerSecond = 1000;
            r.slowSeconds = 1;
        });
        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(6000, new FileInfo(dir.File("steady")).Length);
    }
}
