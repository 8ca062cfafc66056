using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Kelva.Engine.Tests.Net;

/// <summary>
/// An HTTP listener on a free port of 127.0.0.1 and its accept loop, under the tests' servers: the owner answers
/// each request, a client that goes away mid-answer ends only its own exchange, and the requests held unanswered
/// are cut off when the listener goes.
/// </summary>
public sealed class LoopbackListener : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ConcurrentQueue<HttpListenerContext> held = new();
    private readonly Func<HttpListenerContext, Task> answer;
    private readonly bool concurrent;
    private readonly Task loop;
    private bool disposed;

    /// <param name="answer">Answers one request.</param>
    /// <param name="concurrent">Each request on a task of its own; otherwise one after another in the loop.</param>
    public LoopbackListener(Func<HttpListenerContext, Task> answer, bool concurrent)
    {
        this.answer = answer;
        this.concurrent = concurrent;
        BaseUrl = $"http://127.0.0.1:{FreePort()}/";
        listener.Prefixes.Add(BaseUrl);
        listener.Start();
        loop = Task.Run(Serve);
    }

    public string BaseUrl { get; }

    /// <summary>A port of the loopback that nothing listens on at the time of asking.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Leaves a request unanswered until the listener goes.</summary>
    public void Hold(HttpListenerContext ctx) => held.Enqueue(ctx);

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            if (concurrent) _ = Task.Run(() => Answer(ctx));
            else await Answer(ctx);
        }
    }

    private async Task Answer(HttpListenerContext ctx)
    {
        try { await answer(ctx); }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException) { }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        while (held.TryDequeue(out var c)) c.Response.Abort();
        listener.Stop();
        listener.Close();
        loop.Wait(TimeSpan.FromSeconds(2));
    }
}
