using System.Net;
using System.Runtime.CompilerServices;
using Kelva.Engine;
using Kelva.Engine.Tests.Net;
using Kelva.Game.Content.Network;
using Kelva.Game.Core;
using Kelva.Game.Tests.Scenes;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.Content.Network;

/// <summary>One request as the loopback server received it.</summary>
public sealed record SeenRequest(string Method, string RawUrl, Dictionary<string, string> Headers, byte[] Body);

/// <summary>What the loopback server does with a request.</summary>
public sealed class Reply
{
    public int Status = 200;
    public byte[] Body = [];
    public bool Hang;            // never answer
    public bool StallBody;       // answer the status and half the body, then nothing more
    public Task? Gate;           // answer once this completes

    public static Reply Json(string text, int status = 200) => new() { Status = status, Body = System.Text.Encoding.UTF8.GetBytes(text) };
}

/// <summary>An HTTP server on 127.0.0.1 whose answers the test scripts; it records every request.</summary>
public sealed class ScriptedServer : IDisposable
{
    private readonly LoopbackListener listener;
    private readonly List<SeenRequest> seen = new();

    public Func<SeenRequest, Reply> Handler { get; set; } = _ => Reply.Json("{}");

    public ScriptedServer() => listener = new LoopbackListener(Handle, concurrent: true);

    public string BaseUrl => listener.BaseUrl;

    public IReadOnlyList<SeenRequest> Seen { get { lock (seen) return seen.ToArray(); } }

    public int Hits(string pathStart) => Seen.Count(r => r.RawUrl.StartsWith(pathStart, StringComparison.Ordinal));

    // the listener ends an exchange whose client went away
    private async Task Handle(HttpListenerContext ctx)
    {
        var req = ctx.Request;
        var body = new MemoryStream();
        await req.InputStream.CopyToAsync(body);
        var headers = req.Headers.AllKeys.Where(k => k is not null).ToDictionary(k => k!, k => req.Headers[k]!, StringComparer.OrdinalIgnoreCase);
        var seenRequest = new SeenRequest(req.HttpMethod, req.RawUrl ?? "", headers, body.ToArray());
        lock (seen) seen.Add(seenRequest);
        var reply = Handler(seenRequest);
        if (reply.Hang) { listener.Hold(ctx); return; }
        if (reply.StallBody)
        {
            ctx.Response.StatusCode = reply.Status;
            ctx.Response.ContentLength64 = reply.Body.Length;
            await ctx.Response.OutputStream.WriteAsync(reply.Body.AsMemory(0, reply.Body.Length / 2));
            await ctx.Response.OutputStream.FlushAsync();
            listener.Hold(ctx);
            return;
        }
        if (reply.Gate is not null) await reply.Gate;
        ctx.Response.StatusCode = reply.Status;
        ctx.Response.ContentLength64 = reply.Body.Length;
        await ctx.Response.OutputStream.WriteAsync(reply.Body);
        ctx.Response.Close();
    }

    public void Dispose() => listener.Dispose();
}

/// <summary>A headless world holding the request queue, the status message, the service clock and their
/// neighbours, with a loopback server; the device clock runs with the stepped clock.</summary>
public sealed class NetWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly ScriptedServer Server = new();
    public readonly NetworkManager Net;
    public readonly SystemMessage Message;
    public readonly UILoading Loading;
    public readonly KelvaTimer Timer;
    public readonly List<(LogLevel level, string text, double time)> Log = new();
    private readonly IDisposable sink;

    public NetWorld(string? instant = null, string zone = "UTC")
    {
        HeadlessHost? h = null;
        var options = new HostOptions();
        if (instant is not null)
            options.Clock = new OffsetDeviceClock(DeviceClock.ParseInstant(instant), () => h!.World.Time.realtimeSinceStartupAsDouble, TimeZoneInfo.FindSystemTimeZoneById(zone));
        Host = h = new HeadlessHost(options);
        PlatformServices.InstallScripted(Host);
        sink = Kelva.Engine.Log.AddSink(e => Log.Add((e.Level, e.Message, Time.timeAsDouble)));
        var root = new GameObject("System", typeof(GameTime), typeof(UILoading), typeof(SystemMessage), typeof(NetworkManager), typeof(ProtocolService), typeof(ProtocolSample), typeof(KelvaTimer));
        Net = root.GetComponent<NetworkManager>()!;
        Message = root.GetComponent<SystemMessage>()!;
        Loading = root.GetComponent<UILoading>()!;
        Timer = root.GetComponent<KelvaTimer>()!;
        Net.statusURL = Server.BaseUrl;
        Host.Step(); // start hooks: the status handler is registered
    }

    /// <summary>Steps until the condition holds. Exchanges run on real threads while frames take microseconds, so
    /// the bound is on the wall clock; tests measure spans of stepped time, never real time.</summary>
    public void Until(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "") =>
        Assert.True(Host.RunUntil(condition, SceneRig.WallLimit), what + ": not reached within the wall-clock bound");

    public IEnumerable<string> Lines(LogLevel level) => Log.Where(l => l.level == level).Select(l => l.text);

    public void Dispose()
    {
        sink.Dispose();
        Host.Dispose();
        Server.Dispose();
    }
}

/// <summary>A plain game message to the test server.</summary>
public sealed class TestSend : Protocol.BaseSendData
{
    /// <summary>The quiet a test server that never answers is given before the exchange ends as "no answer".</summary>
    public const double Unanswered = 0.1;

    /// <summary>The quiet an answering test server is given: the exchange runs on the wall clock, and a busy machine
    /// may take longer than <see cref="Unanswered"/> to answer, which would end it as "no answer" and send it again.</summary>
    public const double Answered = 30;

    public TestSend(string baseUrl, string api, bool get = true, double timeout = Unanswered) : base(baseUrl, api)
    {
        addSequence = false;
        this.timeout = timeout;
        if (get) method = MethodType.Get;
    }
}
