/*
 * Gives patch tests three interchangeable HTTP servers over a content folder: the kit's loopback
 * server, a scripted one that can misbehave on chosen requests, and a real nginx process. Tests
 * hold them as the common interface, and the static factory picks between the kit server and nginx
 * by kind. The scripted server and nginx accept connections by the time their constructors return,
 * so the base URL can be used at once. Whoever creates a server disposes it, which ends its
 * listening.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kelva.ContentKit;
using Kelva.Engine.Tests.Net;

namespace Kelva.Game.Tests.Content.Patch;

/// <summary>Something serving a patch tree over HTTP on the loopback interface.</summary>
public interface IPatchServer : IDisposable
{
    string BaseUrl { get; }
}

public sealed class KitServer(string root) : IPatchServer
{
    private readonly LoopbackServer server = new(root);
    public string BaseUrl => server.BaseUrl;
    public void Dispose() => server.Dispose();
}

/// <summary>
/// A file server whose answers a test chooses per request: the file, an error status, an empty 200 answer, a body
/// cut short of its announced length, the server going away in the middle of a body, and hostile answers: the file
/// at 50 KB/s, a body without end, a length of 10 GB, a redirect to itself. Records every request target.
/// </summary>
public sealed class FaultServer : IPatchServer
{
    public enum Answer { File, Status500, Empty200, CutShort, GoAway, Slow, Endless, HugeLength, RedirectLoop }

    private readonly TcpListener listener;
    private readonly string root;
    private readonly List<string> targets = new();
    /// <summary>
    /// Volatile because the accept loop reads it while a test thread or a request task may set it
    /// through Stop.
    /// </summary>
    private volatile bool gone;

    /// <summary>
    /// Counts requests from the moment their file is loaded until their hold ends; sending the
    /// answer is not included. Request tasks run in parallel, so it changes only through
    /// Interlocked.
    /// </summary>
    private int open;
    private int mostOpen;

    /// <summary>Answers wait until this many requests are open at once (or five seconds pass); 0 answers at once.</summary>
    public int HoldUntilOpen { get; set; }

    /// <summary>The most requests that were open at one time.</summary>
    public int MostOpen => Volatile.Read(ref mostOpen);

    /// <summary>Chooses the answer from the decoded path and the number of earlier requests for it.</summary>
    public Func<string, int, Answer> Choose { get; set; } = (_, _) => Answer.File;

    public FaultServer(string root)
    {
        this.root = root;
        // Port 0 lets the system pick a free port, which BaseUrl reads back from the listener.
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        _ = Task.Run(Loop);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    /// <summary>
    /// Returns a copy taken under the lock, because request tasks may add targets while a test
    /// reads.
    /// </summary>
    public IReadOnlyList<string> Targets { get { lock (targets) return targets.ToArray(); } }

    /// <summary>
    /// Compares the target as it was sent, without its query but still escaped: "a/b.abd" counts
    /// "/a/b.abd?x=1", while a name with a space must be given with %20.
    /// </summary>
    public int Count(string path) => Targets.Count(t => t.Split('?')[0] == "/" + path);

    private async Task Loop()
    {
        while (!gone)
        {
            TcpClient client;
            // Stopping the listener makes the pending accept throw, which is how the loop normally
            // ends.
            try { client = await listener.AcceptTcpClientAsync(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException) { return; }
            // Each connection gets its own task, so a held or slow answer does not keep others
            // from being accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buf = new byte[4096];
                // The header may arrive in several reads, so text is gathered until the blank line
                // that ends it; a read of 0 means the client left early.
                while (!head.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buf);
                    if (n == 0) return;
                    head.Append(Encoding.ASCII.GetString(buf, 0, n));
                }
                // From "GET /a%20b?x=1 HTTP/1.1" the target is "/a%20b?x=1" and the path "a b".
                string target = head.ToString().Split(' ')[1];
                string path = Uri.UnescapeDataString(target.Split('?')[0].TrimStart('/'));
                int earlier;
                // Counting and adding under one lock gives two simultaneous requests for the same
                // path different numbers, 0 and 1.
                lock (targets)
                {
                    earlier = targets.Count(t => Uri.UnescapeDataString(t.Split('?')[0].TrimStart('/')) == path);
                    targets.Add(target);
                }
                string file = Path.Combine(root, path);
                byte[]? body = File.Exists(file) ? File.ReadAllBytes(file) : null;
                var now = Interlocked.Increment(ref open);
                // Raises the peak without losing a parallel update: with a peak of 2 and 3 now
                // open it writes 3, unless another task changed the value first, in which case it
                // is read and compared again.
                for (int seen = mostOpen; now > seen; seen = mostOpen) Interlocked.CompareExchange(ref mostOpen, now, seen);
                // The wait looks at the peak, which never falls, so once enough requests have
                // overlapped all the waiting ones go on and later ones are not held.
                var held = System.Diagnostics.Stopwatch.StartNew();
                while (MostOpen < HoldUntilOpen && held.Elapsed < TimeSpan.FromSeconds(5)) await Task.Delay(5);
                Interlocked.Decrement(ref open);
                // A missing file bypasses Choose and is sent as 404 by the Status500 case, so the
                // other cases can rely on a body.
                var answer = body is null ? Answer.Status500 : Choose(path, earlier);
                switch (answer)
                {
                    case Answer.File: await Send(stream, "200 OK", body!, body!.Length); break;
                    case Answer.Status500: await Send(stream, body is null ? "404 Not Found" : "500 Internal Server Error", [], 0); break;
                    case Answer.Empty200: await Send(stream, "200 OK", [], 0); break;
                    // For 1000 bytes it announces 1000 and sends 500; the connection then closes
                    // and the client sees the body end early.
                    case Answer.CutShort: await Send(stream, "200 OK", body![..(body!.Length / 2)], body.Length); break;
                    case Answer.Slow:
                        // Sends the header alone with the full length, then 5120 bytes every 100
                        // ms; a 12000-byte file goes out as 5120, 5120 and 1760.
                        await Send(stream, "200 OK", [], body!.Length);
                        for (int at = 0; at < body.Length; at += 5120)
                        {
                            await stream.WriteAsync(body.AsMemory(at, Math.Min(5120, body.Length - at)));
                            await Task.Delay(100);
                        }
                        break;
                    case Answer.Endless:
                        // Without a Content-Length only closing the connection ends the body. The
                        // endless writes stop when the client disconnects and a write throws,
                        // which the catch below absorbs.
                        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"));
                        var junk = new byte[64 * 1024];
                        while (true) await stream.WriteAsync(junk); // until the client goes
                    case Answer.HugeLength:
                        // Announces 10 × 1024³ bytes but sends just the real file, so the client
                        // meets the huge length before any data.
                        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 10737418240\r\nConnection: close\r\n\r\n"));
                        await stream.WriteAsync(body!);
                        break;
                    case Answer.RedirectLoop:
                        // The location is the target as received, so a client that follows it asks
                        // for the same path again, and each round is recorded with a higher
                        // earlier count.
                        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 302 Found\r\nLocation: {target}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
                        break;
                    case Answer.GoAway:
                        // Listening stops before the half body is sent, so a client that reacts to
                        // the cut by reconnecting is already refused. The accepted connection
                        // itself stays usable.
                        Stop();
                        await Send(stream, "200 OK", body![..(body!.Length / 2)], body.Length);
                        break;
                }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
        }
    }

    /// <summary>
    /// The announced length is separate from the body so that callers can promise more than they
    /// send.
    /// </summary>
    private static async Task Send(NetworkStream s, string status, byte[] body, int announced)
    {
        var head = $"HTTP/1.1 {status}\r\nContent-Length: {announced}\r\nConnection: close\r\n\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head));
        await s.WriteAsync(body);
        await s.FlushAsync();
    }

    /// <summary>Stops listening: later connections are refused.</summary>
    public void Stop()
    {
        gone = true;
        listener.Stop();
    }

    public void Dispose() => Stop();
}

/// <summary>nginx on a free loopback port serving one folder, with its configuration and logs in a temporary folder.</summary>
public sealed class NginxServer : IPatchServer
{
    private readonly Process process;
    private readonly string work;

    public static string? Executable { get; } = Find();

    public const string Missing = "nginx is not on PATH; the tests against nginx are skipped";

    private static string? Find()
    {
        // The colon is the Unix PATH separator; /usr/sbin is tried last, as nginx is often
        // installed there without being on a user's PATH.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/sbin"))
        {
            // An empty entry would turn the candidate into a relative path in the current
            // directory.
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, "nginx");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public NginxServer(string root)
    {
        if (Executable is null) throw new InvalidOperationException(Missing);
        work = Path.Combine(Path.GetTempPath(), "kelva-nginx-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        // The port is chosen beforehand because it has to be written into the configuration.
        int port = LoopbackListener.FreePort();
        BaseUrl = $"http://127.0.0.1:{port}/";
        string conf = Path.Combine(work, "nginx.conf");
        // In this raw string single braces are nginx's own and double ones insert values. Turning
        // off the daemon and master process keeps nginx in the very process started here, so
        // HasExited and Kill act on the server itself.
        File.WriteAllText(conf, $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{work}}/nginx.pid;
            error_log {{work}}/error.log;
            events { worker_connections 64; }
            http {
                access_log off;
                client_body_temp_path {{work}}/body;
                proxy_temp_path {{work}}/proxy;
                fastcgi_temp_path {{work}}/fastcgi;
                uwsgi_temp_path {{work}}/uwsgi;
                scgi_temp_path {{work}}/scgi;
                server {
                    listen 127.0.0.1:{{port}};
                    root {{Path.GetFullPath(root)}};
                    location / { }
                }
            }
            """);
        process = Process.Start(new ProcessStartInfo(Executable, ["-p", work, "-e", Path.Combine(work, "error.log"), "-c", conf])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        // Waiting for the listener is set-up, not behaviour under test.
        var until = DateTime.UtcNow.AddSeconds(10);
        // Tries to connect every 20 ms. After ten seconds the catch filter no longer matches, and
        // the refused connection's exception leaves the constructor.
        while (true)
        {
            // An early exit, for example over a bad configuration, is reported at once with
            // nginx's own output instead of using up the wait.
            if (process.HasExited)
                throw new InvalidOperationException("nginx did not start: " + process.StandardError.ReadToEnd() + ReadLog());
            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, port);
                break;
            }
            catch (SocketException) when (DateTime.UtcNow < until) { Thread.Sleep(20); }
        }
    }

    public string BaseUrl { get; }

    private string ReadLog()
    {
        string log = Path.Combine(work, "error.log");
        return File.Exists(log) ? File.ReadAllText(log) : "";
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            // Waits for the exit so that nginx is no longer writing to the folder deleted below.
            process.WaitForExit(5000);
        }
        process.Dispose();
        try { Directory.Delete(work, true); } catch (IOException) { }
    }
}

public enum ServerKind { Kit, Nginx }

/// <summary>A fact that needs nginx; skipped with a clear message when it is not installed.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        // Setting Skip makes xUnit report the test as skipped, so its body never reaches the
        // server constructor that throws without nginx.
        if (NginxServer.Executable is null) Skip = NginxServer.Missing;
    }
}

public static class Servers
{
    /// <summary>Every server kind available here; nginx only when installed (see the nginx fact for the skip).</summary>
    public static TheoryData<ServerKind> Kinds
    {
        get
        {
            var data = new TheoryData<ServerKind> { ServerKind.Kit };
            if (NginxServer.Executable is not null) data.Add(ServerKind.Nginx);
            return data;
        }
    }

    /// <summary>
    /// Asking for nginx where it is not installed throws, so kinds should come from Kinds.
    /// </summary>
    public static IPatchServer Start(ServerKind kind, string root) =>
        kind == ServerKind.Nginx ? new NginxServer(root) : new KitServer(root);
}
