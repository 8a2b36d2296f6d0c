#nullable enable
using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

namespace Tintsmith.ContentHosting;

/// <summary>
/// Serves a content folder (catalog and packages) as static files over HTTP/1.1: GET and HEAD of
/// a plain file of a served kind inside the folder (see <see cref="ContainedFolder"/>), with
/// Content-Length on every file so clients can show progress; 404 for anything else. One request
/// per connection; a request's head is at most 8 KiB and must arrive within 10 s. Runs standalone
/// or inside the app, on a free loopback port, over the content folder it ships with. It is small
/// on purpose: inside the app it costs a few hundred kilobytes where a general web stack cost
/// tens of megabytes and seconds of every build.
/// </summary>
public sealed class ContentHost : IAsyncDisposable
{
    public const string DefaultUrl = "http://127.0.0.1:8080";

    const int MaxHead = 8 << 10;
    static readonly TimeSpan HeadLimit = TimeSpan.FromSeconds(10);
    /// <summary>Answers still going when the host stops are cut after this long: an app closing waits no longer.</summary>
    static readonly TimeSpan StopLimit = TimeSpan.FromMilliseconds(300);

    /// <summary>Only these kinds are served; a stray file of another kind stays private.</summary>
    static readonly Dictionary<string, string> Kinds = new(StringComparer.OrdinalIgnoreCase)
    {
        [".json"] = "application/json",
        [".dlc"] = "application/octet-stream",
        [".png"] = "image/png",
        [".jpg"] = "image/jpeg",
        [".jpeg"] = "image/jpeg",
        [".glb"] = "model/gltf-binary",
        [".txt"] = "text/plain; charset=utf-8",
    };

    readonly ContainedFolder files;
    readonly Socket[] listeners;
    readonly bool logRequests;
    readonly CancellationTokenSource stopping = new();
    readonly ConcurrentDictionary<Task, byte> answering = new();
    readonly Task[] accepting;

    /// <summary>The address it answers on, with a closing slash (for example "http://127.0.0.1:41234/").</summary>
    public string BaseUrl { get; }

    ContentHost(string root, Socket[] listeners, bool logRequests)
    {
        files = new ContainedFolder(root);
        this.listeners = listeners;
        this.logRequests = logRequests;
        BaseUrl = AddressOf((IPEndPoint)listeners[0].LocalEndPoint!);
        accepting = listeners.Select(l => Task.Run(() => AcceptAsync(l))).ToArray();
    }

    /// <summary>
    /// Starts serving <paramref name="folder"/> on the addresses in <paramref name="urls"/>
    /// (separated by ';'); "http://127.0.0.1:0" picks a free loopback port. It takes none of the
    /// process's signals and its owner stops it.
    /// </summary>
    public static Task<ContentHost> StartAsync(string folder, string urls = "http://127.0.0.1:0", bool logRequests = false)
    {
        var root = Path.GetFullPath(folder);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"content folder \"{root}\" does not exist");
        var sockets = new List<Socket>();
        try
        {
            foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                foreach (var at in EndPointsOf(url)) sockets.Add(Listen(at, url));
            if (sockets.Count == 0) throw new InvalidOperationException("no address to serve on");
        }
        catch
        {
            foreach (var s in sockets) s.Dispose();
            throw;
        }
        return Task.FromResult(new ContentHost(root, sockets.ToArray(), logRequests));
    }

    /// <summary>Serves until the process is stopped (Ctrl+C or SIGTERM), saying each request on the console.</summary>
    public static async Task RunAsync(string folder, string urls)
    {
        await using var host = await StartAsync(folder, urls, logRequests: true);
        Console.WriteLine($"serving {Path.GetFullPath(folder)} at {host.BaseUrl} (Ctrl+C stops)");
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void Stop(PosixSignalContext c)
        {
            c.Cancel = true;
            stop.TrySetResult();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        await stop.Task;
    }

    public async ValueTask DisposeAsync()
    {
        if (stopping.IsCancellationRequested) return;
        stopping.Cancel();
        foreach (var l in listeners) l.Dispose();
        try { await Task.WhenAll(accepting.Concat(answering.Keys)).WaitAsync(StopLimit); }
        catch (TimeoutException) { }
        stopping.Dispose();
    }

    static IEnumerable<IPEndPoint> EndPointsOf(string url)
    {
        // "*" and "+" stand for every address, as servers commonly write it.
        var plain = url.Replace("://*:", "://0.0.0.0:").Replace("://+:", "://0.0.0.0:");
        if (!Uri.TryCreate(plain, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || uri.AbsolutePath != "/")
            throw new InvalidOperationException($"\"{url}\" is not an address to serve on (http://HOST:PORT)");
        if (uri.IsLoopback && uri.HostNameType == UriHostNameType.Dns) // "localhost"
        {
            yield return new IPEndPoint(IPAddress.Loopback, uri.Port);
            yield break;
        }
        if (!IPAddress.TryParse(uri.DnsSafeHost, out var address))
            throw new InvalidOperationException($"\"{url}\": the host must be an IP address or localhost");
        yield return new IPEndPoint(address, uri.Port);
    }

    static Socket Listen(IPEndPoint at, string url)
    {
        var socket = new Socket(at.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(at);
            socket.Listen(128);
            return socket;
        }
        catch (SocketException e)
        {
            socket.Dispose();
            throw new IOException($"cannot serve on {url}: {e.Message}", e);
        }
    }

    static string AddressOf(IPEndPoint at) => at.AddressFamily == AddressFamily.InterNetworkV6
        ? $"http://[{at.Address}]:{at.Port}/"
        : $"http://{at.Address}:{at.Port}/";

    async Task AcceptAsync(Socket listener)
    {
        while (!stopping.IsCancellationRequested)
        {
            Socket client;
            try { client = await listener.AcceptAsync(stopping.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException) { return; }
            catch (SocketException)
            {
                if (stopping.IsCancellationRequested) return;
                // Out of descriptors or a connection gone before it was taken: try again shortly.
                try { await Task.Delay(20, stopping.Token); } catch (OperationCanceledException) { return; }
                continue;
            }
            var answer = AnswerAsync(client);
            answering.TryAdd(answer, 0);
            _ = answer.ContinueWith(t => answering.TryRemove(t, out _), TaskScheduler.Default);
        }
    }

    async Task AnswerAsync(Socket client)
    {
        using var _ = client;
        client.NoDelay = true;
        await using var stream = new NetworkStream(client, ownsSocket: false);
        var answer = new Answer();
        try
        {
            await RespondAsync(stream, answer);
            client.Shutdown(SocketShutdown.Send);
            await DrainAsync(stream);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
            // A client that went away or took too long, or the host stopping: nothing more to say.
        }
        finally
        {
            if (logRequests)
                Console.WriteLine($"{answer.request} -> {(answer.status == 0 ? "no answer" : answer.status)}{(answer.sent > 0 ? $", {answer.sent} bytes" : "")}");
        }
    }

    /// <summary>
    /// Reads what the client still sends (the rest of an over-long head, say) until it closes, for at
    /// most a second: closing with unread bytes would reset the connection and could lose the answer.
    /// </summary>
    async Task DrainAsync(NetworkStream stream)
    {
        using var time = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
        time.CancelAfter(TimeSpan.FromSeconds(1));
        var sink = new byte[4096];
        for (int total = 0; total < 1 << 20;)
        {
            int n = await stream.ReadAsync(sink, time.Token);
            if (n == 0) return;
            total += n;
        }
    }

    sealed class Answer
    {
        public string request = "-";
        public int status;
        public long sent;
    }

    async Task RespondAsync(NetworkStream stream, Answer answer)
    {
        var cancel = stopping.Token;
        string? head;
        using (var headTime = CancellationTokenSource.CreateLinkedTokenSource(cancel))
        {
            headTime.CancelAfter(HeadLimit);
            head = await ReadHeadAsync(stream, headTime.Token);
        }
        var words = head?[..head.IndexOf('\n')].TrimEnd('\r').Split(' ');
        if (words == null || words.Length != 3 || !words[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
        {
            await WriteStatusAsync(stream, answer.status = 400, cancel);
            return;
        }
        answer.request = string.Join(' ', words[0], words[1]);
        bool get = words[0] == "GET";
        if (!get && words[0] != "HEAD")
        {
            await WriteStatusAsync(stream, answer.status = 405, cancel, "Allow: GET, HEAD\r\n");
            return;
        }
        var content = Open(PathOf(words[1]), out var kind);
        if (content == null)
        {
            await WriteStatusAsync(stream, answer.status = 404, cancel);
            return;
        }
        await using (content)
        {
            long length = content.Length;
            answer.status = 200;
            await WriteAsync(stream, $"HTTP/1.1 200 OK\r\nContent-Type: {kind}\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n", cancel);
            if (get) answer.sent = await CopyAsync(content, stream, length, cancel);
        }
    }

    /// <summary>The servable file at a request's path, opened, and its content type; null for anything else.</summary>
    FileStream? Open(string? path, out string kind)
    {
        kind = "";
        var file = path == null ? null : files.Resolve(path);
        if (file == null || !Kinds.TryGetValue(Path.GetExtension(file), out kind!)) return null;
        try
        {
            return new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 0, FileOptions.Asynchronous | FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The request's head up to its blank line, or null when it is not one (too long, or not text).</summary>
    static async Task<string?> ReadHeadAsync(NetworkStream stream, CancellationToken cancel)
    {
        var buffer = new byte[MaxHead];
        int filled = 0;
        while (filled < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(filled), cancel);
            if (n == 0) throw new IOException("the client closed before its request was complete");
            int from = Math.Max(0, filled - 3);
            filled += n;
            var seen = buffer.AsSpan(from, filled - from);
            if (seen.IndexOf("\r\n\r\n"u8) >= 0 || seen.IndexOf("\n\n"u8) >= 0)
            {
                var text = Encoding.Latin1.GetString(buffer, 0, filled);
                return text.Contains('\n') ? text : null;
            }
        }
        return null;
    }

    /// <summary>The decoded path of a request target ("/a/b.json?x" gives "/a/b.json"), or null for one that is not a path.</summary>
    static string? PathOf(string target)
    {
        if (target.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
            target = Uri.TryCreate(target, UriKind.Absolute, out var absolute) ? absolute.AbsolutePath : "";
        if (!target.StartsWith('/')) return null;
        int end = target.IndexOfAny(['?', '#']);
        if (end >= 0) target = target[..end];
        return Uri.UnescapeDataString(target);
    }

    static async Task<long> CopyAsync(FileStream from, NetworkStream to, long length, CancellationToken cancel)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(64 << 10);
        try
        {
            long left = length;
            while (left > 0)
            {
                int n = await from.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, left)), cancel);
                if (n == 0) break; // the file shrank: the client sees a short answer
                await to.WriteAsync(buffer.AsMemory(0, n), cancel);
                left -= n;
            }
            return length - left;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    static Task WriteStatusAsync(NetworkStream stream, int status, CancellationToken cancel, string extra = "")
    {
        var reason = status switch { 400 => "Bad Request", 404 => "Not Found", 405 => "Method Not Allowed", _ => "Error" };
        return WriteAsync(stream, $"HTTP/1.1 {status} {reason}\r\n{extra}Content-Length: 0\r\nConnection: close\r\n\r\n", cancel);
    }

    static async Task WriteAsync(NetworkStream stream, string text, CancellationToken cancel) =>
        await stream.WriteAsync(Encoding.ASCII.GetBytes(text), cancel);
}
