using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kelva.Engine.Tests.Net;

/// <summary>A small HTTP server on 127.0.0.1 for the tests: fixed routes, one that never answers.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly List<HttpListenerContext> held = new();
    private readonly Task loop;

    public LoopbackServer()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(BaseUrl);
        listener.Start();
        loop = Task.Run(Serve);
    }

    public string BaseUrl { get; }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            try { await Handle(ctx); }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
        }
    }

    private async Task Handle(HttpListenerContext ctx)
    {
        var req = ctx.Request;
        var res = ctx.Response;
        switch (req.Url!.AbsolutePath)
        {
            case "/hang":
                lock (held) held.Add(ctx); // never answered
                return;
            case "/missing":
                res.StatusCode = 404;
                await Write(res, "no such page");
                return;
            case "/echo":
                var body = await new StreamReader(req.InputStream, Encoding.UTF8).ReadToEndAsync();
                res.AddHeader("X-Method", req.HttpMethod);
                res.AddHeader("X-Content-Type", req.ContentType ?? "");
                res.AddHeader("X-Custom", req.Headers["X-Custom"] ?? "");
                res.AddHeader("X-Query", req.Url.Query);
                await Write(res, body);
                return;
            case "/big":
                await Write(res, new string('k', 1 << 20));
                return;
            default:
                res.AddHeader("X-Test", "yes");
                await Write(res, "hello " + req.Url.AbsolutePath);
                return;
        }
    }

    private static async Task Write(HttpListenerResponse res, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        res.ContentLength64 = bytes.Length;
        await res.OutputStream.WriteAsync(bytes);
        res.Close();
    }

    private bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        lock (held) foreach (var c in held) c.Response.Abort();
        listener.Stop();
        listener.Close();
        loop.Wait(TimeSpan.FromSeconds(2));
    }
}
