using System.Net;
using System.Text;

namespace Kelva.Engine.Tests.Net;

/// <summary>A small HTTP server on 127.0.0.1 for the tests: fixed routes, one that never answers, and hostile ones
/// (a body without end, a length no request should take, a redirect to itself, a body that stops half-way).</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly LoopbackListener listener;

    public LoopbackServer() => listener = new LoopbackListener(Handle, concurrent: false);

    public string BaseUrl => listener.BaseUrl;

    private async Task Handle(HttpListenerContext ctx)
    {
        var req = ctx.Request;
        var res = ctx.Response;
        switch (req.Url!.AbsolutePath)
        {
            case "/hang":
                listener.Hold(ctx); // never answered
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
            case "/endless":
                res.SendChunked = true;
                var junk = new byte[64 * 1024];
                while (true) await res.OutputStream.WriteAsync(junk); // until the client goes
            case "/huge":
                res.ContentLength64 = 10L << 30;
                await res.OutputStream.WriteAsync(new byte[4096]);
                listener.Hold(ctx);
                return;
            case "/loop":
                res.StatusCode = 302;
                res.RedirectLocation = "/loop";
                await Write(res, "<a href=\"/loop\">moved</a>");
                return;
            case "/trickle": // 20 KB in pieces 50 ms apart: slow, never quiet
                res.ContentLength64 = 20 * 1024;
                for (var i = 0; i < 20; i++)
                {
                    await res.OutputStream.WriteAsync(new byte[1024]);
                    await res.OutputStream.FlushAsync();
                    await Task.Delay(50);
                }
                res.Close();
                return;
            case "/drip": // a byte every 50 ms of a long body: never quiet, yet far too slow
                res.ContentLength64 = 10_000;
                for (var i = 0; i < 10_000; i++)
                {
                    await res.OutputStream.WriteAsync(new byte[1]);
                    await res.OutputStream.FlushAsync();
                    await Task.Delay(50);
                }
                res.Close();
                return;
            case "/stall":
                res.ContentLength64 = 1000;
                await res.OutputStream.WriteAsync(new byte[100]);
                await res.OutputStream.FlushAsync();
                listener.Hold(ctx); // the rest never comes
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

    public void Dispose() => listener.Dispose();
}
