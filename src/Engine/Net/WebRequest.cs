using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Kelva.Engine;

public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

/// <summary>
/// One HTTP exchange (GET, POST or PUT) with a buffered body, run on a shared HttpClient off the frame: the frame
/// loop polls <see cref="isDone"/>, or a task yields the request. A request always ends: it fails when the peer
/// goes quiet for <see cref="timeout"/> seconds, when the whole exchange outlasts a cap that grows with the size of
/// the body, and when the body would pass <see cref="maxBodyBytes"/>. file:// addresses and absolute paths read a
/// local file with the same result shape. A request given a <see cref="bodyPool"/> reads a body of known length into
/// an array rented from it, which its taker hands back (<see cref="TakeBody"/>).
/// </summary>
public sealed class WebRequest : IYieldWait, IDisposable
{
    /// <summary>Time-out of new requests, in seconds.</summary>
    public static double DefaultTimeoutSeconds { get; set; } = 30;

    /// <summary>The body limit of new requests, in bytes.</summary>
    public static long DefaultMaxBodyBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>The slowest transfer the whole-exchange cap allows for, in bytes per second: a body of n bytes may
    /// take <see cref="timeout"/> + n / this long in all, however steadily it trickles.</summary>
    public const double SlowestBytesPerSecond = 8 * 1024;

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AllowAutoRedirect = true,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each request has its own
    };

    private readonly Dictionary<string, string> requestHeaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly CancellationTokenSource abort = new();
    private readonly object gate = new();
    private Dictionary<string, string>? responseHeaders;
    private byte[] body = Array.Empty<byte>();
    /// <summary>The body once done, the same object to every taker; who hands it back is settled by <see cref="claim"/>.</summary>
    private RentedBytes? held;

    /// <summary>Nobody's yet, taken (its takers hand it back), or handed back by the request: moved on by
    /// compare-and-swap, so that a frame that takes a body never waits for a thread that would hold a lock.</summary>
    private int claim;
    private const int Unclaimed = 0, Taken = 1, Released = 2;
    private volatile bool disposed;
    private long received;
    private long expected = -1;
    private volatile bool done;
    private readonly ManualResetEventSlim finished = new(false);
    private readonly TaskCompletionSource ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool started;
    private long code;
    private string? errorText;
    private WebRequestResult outcome;

    public WebRequest(string url, string method, byte[]? uploadData = null, string? contentType = null)
    {
        this.url = url;
        this.method = method.ToUpperInvariant();
        this.uploadData = uploadData;
        if (contentType is not null) requestHeaders["Content-Type"] = contentType;
    }

    public static WebRequest Get(string url) => new(url, "GET");

    public static WebRequest Post(string url, byte[] body, string? contentType = null) => new(url, "POST", body, contentType);

    public static WebRequest Post(string url, WebForm form)
    {
        var r = new WebRequest(url, "POST", form.data);
        foreach (var (k, v) in form.headers) r.SetRequestHeader(k, v);
        return r;
    }

    public static WebRequest Put(string url, byte[] body, string? contentType = null) => new(url, "PUT", body, contentType);

    public string url { get; }
    public string method { get; }
    public byte[]? uploadData { get; }

    /// <summary>Seconds the exchange may go without progress (no answer yet, or no byte of the body); a request
    /// that runs out, or outlasts the whole-exchange cap, gets the network error "Request timeout".</summary>
    public double timeout { get; set; } = DefaultTimeoutSeconds;

    /// <summary>The most body bytes the request takes. A larger announced Content-Length is refused before any body
    /// is read, and a body that grows past it is cut off; both end as a data-processing error.</summary>
    public long maxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    /// <summary>Where a body of known length (announced, or a local file's) is rented from instead of allocated, for a
    /// caller that fetches many large bodies and hands each back once it is done with it: the bodies then do not
    /// churn the collector's heaps. Null (the default) allocates each body.</summary>
    public ArrayPool<byte>? bodyPool { get; set; }

    public void SetRequestHeader(string name, string value)
    {
        if (started) throw new InvalidOperationException("headers cannot change after the request was sent");
        requestHeaders[name] = value;
    }

    public bool isDone => done;

    /// <summary>Blocks until the exchange ends or <paramref name="limit"/> passes; true when it ended. For a caller that
    /// has time left in its frame and would rather go on at once than look again next frame.</summary>
    public bool Wait(TimeSpan limit) => done || (started && limit > TimeSpan.Zero && finished.Wait(limit));

    /// <summary>Ends when the exchange does, on whatever thread ended it (continuations run on the thread pool).</summary>
    public Task Finished => ended.Task;
    public bool KeepWaiting => !done;

    /// <summary>0 to 1; the share of the announced length received so far (0 while the length is unknown, 1 when done).</summary>
    public float downloadProgress
    {
        get
        {
            if (done) return 1f;
            var total = Interlocked.Read(ref expected);
            return total > 0 ? Math.Clamp(Interlocked.Read(ref received) / (float)total, 0f, 1f) : 0f;
        }
    }

    public ulong downloadedBytes => (ulong)Interlocked.Read(ref received);

    /// <summary>The HTTP status; 0 when no answer came.</summary>
    /// <remarks>What the request ended with is written once, before <see cref="isDone"/> turns true, and is read
    /// without a lock: the frame that looks never waits for the thread that ends the exchange.</remarks>
    public long responseCode => done ? code : 0;

    public WebRequestResult result => done ? outcome : WebRequestResult.InProgress;

    /// <summary>Null on success; network errors ("Request timeout", "Cannot connect to destination host", ...) and HTTP
    /// errors ("HTTP/1.1 404 Not Found") otherwise.</summary>
    public string? error => done ? errorText : null;

    public bool isNetworkError => result == WebRequestResult.ConnectionError;
    public bool isHttpError => result == WebRequestResult.ProtocolError;

    /// <summary>The body received (empty until done). A rented body is copied out while nobody took it (empty after):
    /// a caller that rents takes it with <see cref="TakeBody"/>.</summary>
    public byte[] data => !done ? Array.Empty<byte>() : bodyPool is null || held is null ? body : Volatile.Read(ref claim) == Unclaimed ? held.ToArray() : Array.Empty<byte>();

    /// <summary>The body received, the same to every caller (two threads that both saw the request end get one body):
    /// from the first call on it is theirs, and whichever reads it last disposes it, which hands a rented array back
    /// to <see cref="bodyPool"/>; the request no longer does. Null until done, and once the request handed back a body
    /// nobody took (<see cref="Dispose"/>).</summary>
    public RentedBytes? TakeBody()
    {
        if (!done) return null;
        return Interlocked.CompareExchange(ref claim, Taken, Unclaimed) == Released ? null : held;
    }

    public string text => Encoding.UTF8.GetString(data);

    public Dictionary<string, string>? GetResponseHeaders()
    {
        lock (gate) return responseHeaders is null ? null : new Dictionary<string, string>(responseHeaders, StringComparer.OrdinalIgnoreCase);
    }

    public string? GetResponseHeader(string name)
    {
        lock (gate) return responseHeaders is not null && responseHeaders.TryGetValue(name, out var v) ? v : null;
    }

    /// <summary>Starts the exchange and returns at once.</summary>
    public WebRequest SendWebRequest()
    {
        if (started) return this;
        started = true;
        if (IsLocal(url, out var path)) _ = Task.Run(() => ReadLocal(path));
        else if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            Finish(0, WebRequestResult.ConnectionError, "Malformed URL or unsupported protocol: " + url, null, Array.Empty<byte>());
        else _ = Task.Run(() => Exchange(uri));
        return this;
    }

    /// <summary>Ends a running exchange ("Request aborted") and releases it, handing back a rented body nobody took
    /// (now, or as the exchange ends, when it was ending meanwhile).</summary>
    public void Dispose()
    {
        disposed = true;
        if (!done && started) abort.Cancel();
        else if (!started) Finish(0, WebRequestResult.ConnectionError, "Request aborted", null, Array.Empty<byte>());
        if (done) ReleaseUntaken();
    }

    private void ReleaseUntaken()
    {
        if (Interlocked.CompareExchange(ref claim, Released, Unclaimed) == Unclaimed) held?.Dispose();
    }

    private static bool IsLocal(string url, out string path)
    {
        path = "";
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            // "file:///a b/c" and "file:///a%20b/c" name the same file
            path = Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.LocalPath : Uri.UnescapeDataString(url[5..]);
            return true;
        }
        if (Path.IsPathRooted(url) && !url.StartsWith("//", StringComparison.Ordinal)) { path = url; return true; }
        return false;
    }

    private void ReadLocal(string path)
    {
        try
        {
            var length = new FileInfo(path).Length;
            if (length > maxBodyBytes)
            {
                Finish(0, WebRequestResult.DataProcessingError, TooLarge(length), null, Array.Empty<byte>());
                return;
            }
            RentedBytes? pooled = null;
            try
            {
                byte[] bytes = Array.Empty<byte>();
                int n;
                if (bodyPool is { } pool)
                {
                    pooled = RentedBytes.Rent(pool, (int)length);
                    using var file = File.OpenHandle(path);
                    n = 0;
                    // a file that shrank since its length was read ends where it ends
                    for (int r; n < length && (r = RandomAccess.Read(file, pooled.Room.Span[n..(int)length], n)) > 0;) n += r;
                    pooled.Shorten(n);
                }
                else
                {
                    bytes = File.ReadAllBytes(path);
                    n = bytes.Length;
                }
                Interlocked.Exchange(ref received, n);
                Finish(200, WebRequestResult.Success, null, new Dictionary<string, string> { ["Content-Length"] = n.ToString(System.Globalization.CultureInfo.InvariantCulture) }, bytes, pooled);
                pooled = null;
            }
            finally { pooled?.Dispose(); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Finish(0, WebRequestResult.ConnectionError, "Cannot open file: " + e.Message, null, Array.Empty<byte>());
        }
    }

    private string TooLarge(long length) => $"Body too large ({length} bytes; the limit is {maxBodyBytes})";

    /// <summary>The whole-exchange cap for a body of <paramref name="bytes"/>.</summary>
    private TimeSpan Cap(long bytes) => TimeSpan.FromSeconds(Math.Max(0.001, timeout) + bytes / SlowestBytesPerSecond);

    private async Task Exchange(Uri uri)
    {
        var quiet = TimeSpan.FromSeconds(Math.Max(0.001, timeout));
        using var idle = new CancellationTokenSource(quiet);
        // until the answer names its length, the cap allows for the largest body the request would take
        using var overall = new CancellationTokenSource(Cap(maxBodyBytes));
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(abort.Token, idle.Token, overall.Token);
        long status = 0;
        Dictionary<string, string>? headers = null;
        RentedBytes? pooled = null;
        try
        {
            using var msg = new HttpRequestMessage(new HttpMethod(method), uri);
            if (uploadData is not null) msg.Content = new ByteArrayContent(uploadData);
            foreach (var (k, v) in requestHeaders)
            {
                if (string.Equals(k, "Content-Length", StringComparison.OrdinalIgnoreCase)) continue;
                if (msg.Headers.TryAddWithoutValidation(k, v)) continue;
                msg.Content ??= new ByteArrayContent(Array.Empty<byte>());
                msg.Content.Headers.Remove(k);
                msg.Content.Headers.TryAddWithoutValidation(k, v);
            }
            using var response = await Client.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            idle.CancelAfter(quiet);
            status = (long)response.StatusCode;
            headers = CollectHeaders(response);
            var announced = response.Content.Headers.ContentLength;
            Interlocked.Exchange(ref expected, announced ?? -1);
            if (announced > maxBodyBytes)
            {
                Finish(status, WebRequestResult.DataProcessingError, TooLarge(announced.Value), headers, Array.Empty<byte>());
                return;
            }
            if (announced is { } length) overall.CancelAfter(Cap(length));
            byte[] bytes = Array.Empty<byte>();
            await using (var stream = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false))
            {
                if (announced is { } size and > 0 && size <= Array.MaxLength && bodyPool is { } pool)
                {
                    pooled = RentedBytes.Rent(pool, (int)size);
                    pooled.Shorten(await ReadSized(stream, pooled.Room[..(int)size], limit.Token, () => idle.CancelAfter(quiet)).ConfigureAwait(false));
                }
                else if (announced is { } size2 && size2 <= Array.MaxLength)
                {
                    // the announced length is read straight into the body, with no growing buffer and no copy
                    bytes = size2 == 0 ? Array.Empty<byte>() : GC.AllocateUninitializedArray<byte>((int)size2);
                    var at = await ReadSized(stream, bytes, limit.Token, () => idle.CancelAfter(quiet)).ConfigureAwait(false);
                    if (at < bytes.Length) Array.Resize(ref bytes, at);
                }
                else
                {
                    var (body, reached) = await ReadUnsized(stream, limit.Token, () => idle.CancelAfter(quiet)).ConfigureAwait(false);
                    if (body is null)
                    {
                        Finish(status, WebRequestResult.DataProcessingError, TooLarge(reached), headers, Array.Empty<byte>());
                        return;
                    }
                    bytes = body;
                }
            }
            if (status >= 300)
            {
                // a redirect still standing after the client followed what it would (a loop, or one too many) is
                // no body to use, however much it carried
                var why = status < 400 ? " (the redirect was not followed to an end)" : "";
                Finish(status, WebRequestResult.ProtocolError, $"HTTP/{response.Version.Major}.{response.Version.Minor} {status} {response.ReasonPhrase}".TrimEnd() + why, headers, bytes, pooled);
            }
            else
                Finish(status, WebRequestResult.Success, null, headers, bytes, pooled);
            pooled = null;
        }
        catch (OperationCanceledException)
        {
            Finish(status, WebRequestResult.ConnectionError, abort.IsCancellationRequested ? "Request aborted" : "Request timeout", headers, Array.Empty<byte>());
        }
        catch (HttpRequestException e)
        {
            var what = e.HttpRequestError switch
            {
                HttpRequestError.NameResolutionError => "Cannot resolve destination host",
                HttpRequestError.ConnectionError => "Cannot connect to destination host",
                HttpRequestError.SecureConnectionError => "Unable to complete SSL connection",
                _ => "Network error",
            };
            Finish(status, WebRequestResult.ConnectionError, $"{what} ({e.Message})", headers, Array.Empty<byte>());
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or NotSupportedException or FormatException)
        {
            Finish(status, WebRequestResult.ConnectionError, "Network error (" + e.Message + ")", headers, Array.Empty<byte>());
        }
        // a read that failed or was given up leaves a rented body nobody reads any more
        finally { pooled?.Dispose(); }
    }

    /// <summary>A body of announced length, read into <paramref name="room"/> until it is full or the body ends; how
    /// many bytes came.</summary>
    private async Task<int> ReadSized(Stream stream, Memory<byte> room, CancellationToken token, Action progressed)
    {
        int at = 0, n;
        while (at < room.Length && (n = await stream.ReadAsync(room[at..], token).ConfigureAwait(false)) > 0)
        {
            progressed();
            at += n;
            Interlocked.Add(ref received, n);
        }
        return at;
    }

    /// <summary>A body of no announced length, as far as <see cref="maxBodyBytes"/>; no body when it would go past,
    /// with the length it would have reached.</summary>
    private async Task<(byte[]? body, long reached)> ReadUnsized(Stream stream, CancellationToken token, Action progressed)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            progressed();
            if (buffer.Length + n > maxBodyBytes) return (null, buffer.Length + n);
            buffer.Write(chunk, 0, n);
            Interlocked.Add(ref received, n);
        }
        return (buffer.ToArray(), buffer.Length);
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        void Add(HttpHeaders h) { foreach (var (k, v) in h) map[k] = string.Join(", ", v); }
        Add(response.Headers);
        Add(response.Content.Headers);
        return map;
    }

    /// <summary>Ends the request with its outcome, once; it owns <paramref name="pooled"/> from here (a rented body a
    /// request already ended cannot keep is handed back at once).</summary>
    private void Finish(long status, WebRequestResult how, string? err, Dictionary<string, string>? headers, byte[] bytes, RentedBytes? pooled = null)
    {
        lock (gate)
        {
            if (done)
            {
                pooled?.Dispose();
                return;
            }
            code = status;
            outcome = how;
            errorText = err;
            responseHeaders = headers;
            body = bytes;
            held = pooled ?? RentedBytes.Of(bytes);
            done = true;
        }
        if (disposed) ReleaseUntaken();
        finished.Set();
        ended.TrySetResult();
    }
}
