/*
 * Serves files to local clients over plain sockets. The constructor binds the port and starts an
 * accept loop, which hands each connection to a task of its own; that task reads the request head,
 * resolves the target through Lookup and writes one answer. Lookup relies on SafeRelativePath to
 * decode and vet the path, then tries the in-memory entries before the disk. One cancellation
 * source is shared by the loop and the connections, and Dispose uses it to end them.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kelva.ContentKit;

/// <summary>
/// A static HTTP/1.1 file server on 127.0.0.1 over one folder: GET and HEAD, Content-Length, one request per
/// connection. Nothing outside the folder is ever served: "..", encoded traversal, absolute paths, backslashes and
/// links leading out all answer 404, as missing files do. A few paths can be answered from memory instead (the
/// in-process server's status file names the port it actually got).
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Limits the bytes read for one request; a head whose closing blank line has not arrived
    /// within them is answered with 400.
    /// </summary>
    private const int MaxHead = 8192;
    private readonly TcpListener listener;
    private readonly string root;
    /// <summary>
    /// Keys are decoded paths without the leading slash, as SafeRelativePath returns them: "a/b"
    /// answers "/a/b?q".
    /// </summary>
    private readonly IReadOnlyDictionary<string, byte[]> overrides;
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    private int stopped;

    public LoopbackServer(string rootDir, int port = 0, IReadOnlyDictionary<string, byte[]>? overrides = null)
    {
        // Ends in exactly one separator, which the prefix tests in Lookup need: without it
        // "/srv/www" would also match "/srv/www2/x".
        root = Path.GetFullPath(rootDir).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"nothing to serve at {rootDir}");
        this.overrides = overrides ?? new Dictionary<string, byte[]>();
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        // Read after Start, because with port 0 the system picks the number only when the socket
        // is bound.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The base address, ending with "/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            // Not awaited, so a slow client does not hold up the next accept.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                client.ReceiveTimeout = 10000;
                client.SendTimeout = 10000;
                var stream = client.GetStream();
                // One budget of ten seconds covers both reading the request and writing the
                // answer, and stopping the server cancels it early. Created inside the try, so
                // that a source already disposed just ends the connection.
                using var cts = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
                cts.CancelAfter(TimeSpan.FromSeconds(10));
                var head = await ReadHead(stream, cts.Token);
                if (head is null) { await Respond(stream, 400, "Bad Request", null, false, cts.Token); return; }
                // Only the request line matters; the header lines are ignored. It must split into
                // exactly three parts, as "GET /a HTTP/1.1" does.
                var line = head.Split("\r\n", 2)[0].Split(' ');
                if (line.Length != 3 || !line[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
                { await Respond(stream, 400, "Bad Request", null, false, cts.Token); return; }
                var method = line[0];
                if (method is not ("GET" or "HEAD")) { await Respond(stream, 405, "Method Not Allowed", null, false, cts.Token); return; }
                var body = Lookup(line[1]);
                if (body is null) await Respond(stream, 404, "Not Found", null, method == "HEAD", cts.Token);
                else await Respond(stream, 200, "OK", body, method == "HEAD", cts.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
        }
    }

    private static async Task<string?> ReadHead(NetworkStream s, CancellationToken ct)
    {
        var buf = new byte[MaxHead];
        var n = 0;
        while (n < buf.Length)
        {
            var r = await s.ReadAsync(buf.AsMemory(n), ct);
            if (r == 0) return null;
            n += r;
            // Decodes from the start of the buffer on each pass, so a blank line split across two
            // reads is still found.
            var text = Encoding.ASCII.GetString(buf, 0, n);
            if (text.Contains("\r\n\r\n", StringComparison.Ordinal)) return text;
        }
        return null;
    }

    private static async Task Respond(NetworkStream s, int code, string reason, byte[]? body, bool headOnly, CancellationToken ct)
    {
        // A null body means an error, whose reason becomes the text: "Not Found" and a newline
        // make 10 bytes. An empty file is not null and goes out as 200 with length 0.
        var payload = body ?? Encoding.ASCII.GetBytes(reason + "\n");
        var head = $"HTTP/1.1 {code} {reason}\r\nContent-Length: {payload.Length}\r\nContent-Type: {(body is null ? "text/plain" : "application/octet-stream")}\r\nConnection: close\r\n\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head), ct);
        // A HEAD answer keeps the Content-Length of the payload it leaves out.
        if (!headOnly) await s.WriteAsync(payload, ct);
        await s.FlushAsync(ct);
    }

    /// <summary>The bytes for a request target, or null for anything missing or not inside the folder.</summary>
    public byte[]? Lookup(string target)
    {
        var rel = SafeRelativePath(target);
        if (rel is null) return null;
        // Looked up before the disk, so an entry hides a file of the same name and needs no file
        // at all.
        if (overrides.TryGetValue(rel, out var o)) return o;
        var full = Path.GetFullPath(Path.Combine(root, rel));
        if (!full.StartsWith(root, StringComparison.Ordinal)) return null;
        var info = new FileInfo(full);
        if (!info.Exists) return null;
        // Follows a link to its final target, which must also lie under the root; a link that does
        // not resolve counts as missing.
        if (info.LinkTarget is not null && (info.ResolveLinkTarget(true) is not { } t || !Path.GetFullPath(t.FullName).StartsWith(root, StringComparison.Ordinal)))
            return null;
        try { return File.ReadAllBytes(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The decoded path of an origin-form target ("/a/b?q"), or null when it could point anywhere else.</summary>
    public static string? SafeRelativePath(string target)
    {
        if (string.IsNullOrEmpty(target) || target[0] != '/' || target.StartsWith("//", StringComparison.Ordinal)) return null;
        // The query is cut off before decoding, so an encoded "%3F" stays part of the name.
        var q = target.IndexOfAny(['?', '#']);
        var path = q >= 0 ? target[..q] : target;
        string decoded;
        try { decoded = Uri.UnescapeDataString(path); }
        catch (UriFormatException) { return null; }
        // A '%' left after decoding is a doubly encoded name, which a proxy in front might decode again.
        if (decoded.IndexOfAny(['\\', '\0', ':', '%']) >= 0) return null;
        // Split after decoding, so "%2e%2e" is seen as ".." and "%2F" as a separator. Empty parts
        // are refused too, which rules out "/" and a trailing slash as in "/a/".
        var parts = decoded[1..].Split('/');
        if (parts.Length == 0 || parts.Any(p => p.Length == 0 || p == "." || p == "..")) return null;
        return string.Join('/', parts);
    }

    public void Dispose()
    {
        // Only the first call gets past here, so disposing twice is harmless.
        if (Interlocked.Exchange(ref stopped, 1) == 1) return;
        stop.Cancel();
        listener.Stop();
        // Waits for the accept loop, for at most five seconds, before the source whose token it
        // uses is disposed.
        try { loop.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        stop.Dispose();
    }
}
