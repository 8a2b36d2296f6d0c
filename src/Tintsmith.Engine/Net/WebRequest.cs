using System.Diagnostics;
using System.Net;

namespace Tintsmith.Engine;

/// <summary>
/// One HTTP GET, run on a worker: the frame never waits for the network. The main thread polls
/// it (<see cref="isDone"/>, <see cref="downloadProgress"/>) or a coroutine yields the operation
/// <see cref="SendWebRequest"/> returns. Everything a finished request reports is in place before
/// <see cref="isDone"/> reads true. Answers are untrusted: the body is bounded by
/// <see cref="maxBytes"/> and the wait by <see cref="timeout"/>, <see cref="idleTimeout"/> and the
/// slowest accepted rate (<see cref="minBytesPerSecond"/> over <see cref="slowSeconds"/>). A body
/// bound for a file (<see cref="downloadFile"/>) goes there as it arrives and is never held in memory.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>Default size limit of a body: as much as any package may hold.</summary>
    public const long DefaultMaxBytes = 256L << 20;

    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
    })
    {
        // The request's own limits apply instead; the client's would count the whole body.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public readonly string url;
    readonly List<(string Name, string Value)> headers = new();
    readonly CancellationTokenSource abort = new();
    readonly DownloadHandler body = new();

    /// <summary>Seconds the whole request may take; 0 for no limit.</summary>
    public float timeout;

    /// <summary>Seconds the request may wait for its next bytes (the answer's headers included); 0 for no limit.</summary>
    public float idleTimeout;

    /// <summary>Largest body accepted; a longer one ends the request as a data error.</summary>
    public long maxBytes = DefaultMaxBytes;

    /// <summary>
    /// Slowest body accepted: fewer bytes than this a second, counted over the last
    /// <see cref="slowSeconds"/>, end the request as a connection error. 0 for no floor.
    /// </summary>
    public float minBytesPerSecond;

    /// <summary>The span the floor of <see cref="minBytesPerSecond"/> is measured over.</summary>
    public float slowSeconds = 20f;

    /// <summary>
    /// When set, the body is written into this new file as it arrives (flushed to disk at the end)
    /// instead of being kept; a request that fails removes the file again. The body's handler stays empty.
    /// </summary>
    public string? downloadFile;

    /// <summary>Why the body could not be written into <see cref="downloadFile"/> (the request then ended as a data error), or null.</summary>
    public string? fileError => done ? writeFailure : null;

    volatile bool done;
    bool sent;
    long received;
    long expected = -1;
    WebRequestResult outcome = WebRequestResult.InProgress;
    long status;
    string? message;
    string? writeFailure;

    public WebRequest(string url) => this.url = url;

    public static WebRequest Get(string url) => new(url);

    public void SetRequestHeader(string name, string value) => headers.Add((name, value));

    /// <summary>Starts the request; a coroutine can yield the returned operation.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        if (sent) throw new InvalidOperationException("a web request is sent once");
        sent = true;
        _ = Task.Run(RunAsync);
        return new WebRequestAsyncOperation(this);
    }

    public bool isDone => done;

    public WebRequestResult result => done ? outcome : WebRequestResult.InProgress;

    /// <summary>The answer's HTTP status, 0 while none has come (or none ever came).</summary>
    public long responseCode => done ? status : Interlocked.Read(ref status);

    /// <summary>Why the request failed, or null.</summary>
    public string? error => done ? message : null;

    public long downloadedBytes => Interlocked.Read(ref received);

    /// <summary>
    /// Share of the body that has arrived, 0 to 1; it only rises. Without a Content-Length it
    /// stays 0 until the request ends. A successful request reads 1.
    /// </summary>
    public float downloadProgress
    {
        get
        {
            if (done && outcome == WebRequestResult.Success) return 1f;
            long total = Interlocked.Read(ref expected);
            if (total <= 0) return 0f;
            return Math.Clamp((float)((double)Interlocked.Read(ref received) / total), 0f, 1f);
        }
    }

    /// <summary>The body of a finished request; empty before then.</summary>
    public DownloadHandler downloadHandler => done ? body : EmptyBody;

    static readonly DownloadHandler EmptyBody = new();

    /// <summary>Stops a running request (it ends as a connection error) and lets go of its body.</summary>
    public void Dispose()
    {
        try { abort.Cancel(); } catch (ObjectDisposedException) { }
        if (done) body.Set(null);
    }

    async Task RunAsync()
    {
        using var total = new CancellationTokenSource();
        using var idle = new CancellationTokenSource();
        using var slow = new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(total.Token, idle.Token, abort.Token, slow.Token);
        if (timeout > 0) total.CancelAfter(TimeSpan.FromSeconds(timeout));
        using var watch = WatchRate(slow);
        void Touch()
        {
            if (idleTimeout > 0) idle.CancelAfter(TimeSpan.FromSeconds(idleTimeout));
        }

        WebRequestResult end;
        string? why = null;
        byte[]? data = null;
        try
        {
            Touch();
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(url, UriKind.Absolute));
            foreach (var (name, value) in headers)
                if (!request.Headers.TryAddWithoutValidation(name, value))
                    Debug.LogWarning($"web request header \"{name}\" is not sent with a GET");
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token);
            Interlocked.Exchange(ref status, (long)response.StatusCode);
            bool ok = response.IsSuccessStatusCode;
            // An error page is read into memory only: it never becomes the file.
            (data, why) = await ReadBody(response.Content, Touch, ok ? downloadFile : null, linked.Token);
            if (!ok)
            {
                end = WebRequestResult.ProtocolError;
                why = $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}";
            }
            else end = why == null ? WebRequestResult.Success : WebRequestResult.DataError;
        }
        catch (OperationCanceledException)
        {
            end = WebRequestResult.ConnectionError;
            why = abort.IsCancellationRequested ? "the request was stopped"
                : total.IsCancellationRequested ? $"no complete answer within {timeout} s"
                : slow.IsCancellationRequested ? $"the answer came slower than {minBytesPerSecond} bytes a second over {slowSeconds} s"
                : $"no data for {idleTimeout} s";
        }
        catch (BodyNotWritten e)
        {
            end = WebRequestResult.DataError;
            why = writeFailure = e.Message;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UriFormatException
                                      or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            end = WebRequestResult.ConnectionError;
            why = e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message;
        }

        if (downloadFile != null && end != WebRequestResult.Success)
            try { File.Delete(downloadFile); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        body.Set(end == WebRequestResult.DataError ? null : data);
        outcome = end;
        message = why;
        done = true;
    }

    /// <summary>
    /// Every half second, whether the bytes of the last <see cref="slowSeconds"/> reach the floor;
    /// below it, <paramref name="slow"/> is cancelled. Null without a floor.
    /// </summary>
    Timer? WatchRate(CancellationTokenSource slow)
    {
        if (minBytesPerSecond <= 0 || slowSeconds <= 0) return null;
        var clock = Stopwatch.StartNew();
        var samples = new Queue<(double At, long Bytes)>();
        samples.Enqueue((0, 0));
        long span = (long)(slowSeconds * 1000);
        double need = minBytesPerSecond * slowSeconds;
        return new Timer(_ =>
        {
            lock (samples)
            {
                double now = clock.Elapsed.TotalMilliseconds;
                long got = Interlocked.Read(ref received);
                samples.Enqueue((now, got));
                // Keep the newest sample that is at least a whole span old as the window's start.
                while (samples.Count > 2 && now - samples.ElementAt(1).At >= span) samples.Dequeue();
                var (at, bytes) = samples.Peek();
                if (now - at >= span && got - bytes < need)
                    try { slow.Cancel(); } catch (ObjectDisposedException) { }
            }
        }, null, 500, 500);
    }

    sealed class BodyNotWritten(string message) : Exception(message);

    /// <summary>Reads the body up to the size limit, into memory or into <paramref name="file"/>; a longer one gives (null, reason).</summary>
    async Task<(byte[]?, string?)> ReadBody(HttpContent content, Action touch, string? file, CancellationToken token)
    {
        long? length = content.Headers.ContentLength;
        if (length > maxBytes) return (null, $"the answer is {length} bytes, more than the {maxBytes} accepted");
        Interlocked.Exchange(ref expected, length ?? -1);
        await using var stream = await content.ReadAsStreamAsync(token);
        touch();
        if (file != null) return (null, await ReadIntoFile(stream, file, length, touch, token));

        if (length is long known)
        {
            // The usual case: one array of the announced size, filled in place.
            var exact = new byte[known];
            int at = 0;
            while (at < exact.Length)
            {
                int n = await stream.ReadAsync(exact.AsMemory(at, (int)Math.Min(exact.Length - at, 1 << 20)), token);
                if (n == 0) throw new IOException($"the connection ended after {at} of {known} bytes");
                at += n;
                Interlocked.Add(ref received, n);
                touch();
            }
            return (exact, null);
        }

        using var collected = new MemoryStream();
        var chunk = new byte[81920];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token);
            if (n == 0) break;
            if (collected.Length + n > maxBytes) return (null, $"the answer is more than the {maxBytes} bytes accepted");
            collected.Write(chunk, 0, n);
            Interlocked.Add(ref received, n);
            touch();
        }
        return (collected.ToArray(), null);
    }

    /// <summary>Copies the body into a new file as it arrives; the reason when it is too long, else null.</summary>
    async Task<string?> ReadIntoFile(Stream stream, string file, long? length, Action touch, CancellationToken token)
    {
        FileStream sink;
        // CreateNew: a link planted at the name is not written through.
        try { sink = new FileStream(file, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new BodyNotWritten($"{file} cannot be made: {e.Message}"); }
        await using (sink)
        {
            var chunk = new byte[81920];
            long at = 0;
            while (true)
            {
                int n = await stream.ReadAsync(chunk, token);
                if (n == 0) break;
                if (at + n > maxBytes) return $"the answer is more than the {maxBytes} bytes accepted";
                try { await sink.WriteAsync(chunk.AsMemory(0, n), token); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new BodyNotWritten($"{file} cannot be written: {e.Message}"); }
                at += n;
                Interlocked.Add(ref received, n);
                touch();
            }
            if (length is long known && at < known) throw new IOException($"the connection ended after {at} of {known} bytes");
            try { sink.Flush(flushToDisk: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new BodyNotWritten($"{file} cannot be written: {e.Message}"); }
        }
        return null;
    }
}
