/*
 * Drives the request queue against a scripted loopback server and checks numbering, order,
 * resends, delivery and the loading display. The world is built first, as a field, and the
 * constructor then registers five message types that all deliver into one list. A test scripts the
 * server's answer, queues sends and steps the world through Until or RunFor until deliveries, log
 * lines or display flags show the result. Waits are measured in stepped time, while the exchanges
 * themselves run on real threads.
 */
using Kelva.Engine;
using Kelva.Game.Content.Network;

namespace Kelva.Game.Tests.Content.Network;

public sealed class NetworkManagerTests : IDisposable
{
    private readonly NetWorld w = new();
    private readonly List<Protocol.NetworkRecvData> delivered = new();

    public NetworkManagerTests()
    {
        // The api name of a send is also its message type, so a name outside this list makes an
        // unregistered request. RegisterCallback answers true only for a type registered before
        // it.
        foreach (var type in new[] { "ok", "fail", "status", "held", "hang" })
        {
            NetworkManager.RegisterMessageType(type, typeof(Protocol.BaseRecvData));
            Assert.True(NetworkManager.RegisterCallback(type, delivered.Add));
        }
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// For servers that answer: the long quiet keeps a slow machine from turning an answer into a
    /// timeout and a resend.
    /// </summary>
    private TestSend Send(string api) => new(w.Server.BaseUrl, api, timeout: TestSend.Answered);

    /// <summary>
    /// For servers that hang: the default quiet of 0.1 s makes each attempt fail soon.
    /// </summary>
    private TestSend Unanswered(string api) => new(w.Server.BaseUrl, api);

    [Fact]
    public void Numbers_grow_by_one_and_maintenance_refuses_without_counting()
    {
        // No frame is stepped in this test, so nothing leaves the queue and its count is exact.
        Assert.Equal(1, NetworkManager.SendRequest(Send("ok")));
        Assert.Equal(2, NetworkManager.RequestBackground(Send("ok")));
        w.Net.serverMaintenance = true;
        Assert.Equal(-1, NetworkManager.SendRequest(Send("ok")));
        Assert.Equal(-1, NetworkManager.RequestPriority(Send("ok")));
        Assert.Equal(-1, NetworkManager.RequestNoRetry(Send("ok")));
        Assert.Equal(2, w.Net.listRequest.Count);
        w.Net.serverMaintenance = false;
        // The three refused calls used up no number, so the next one after 2 is 3.
        Assert.Equal(3, NetworkManager.RequestNoRetry(Send("ok")));
    }

    [Fact]
    public void Priority_requests_go_before_the_first_ordinary_one()
    {
        var a = Send("ok"); var b = Send("ok"); var c = Send("ok"); var d = Send("ok"); var e = Send("ok");
        NetworkManager.RequestPriority(a);
        NetworkManager.SendRequest(b);
        NetworkManager.SendRequest(c);
        NetworkManager.RequestPriority(d);
        // d lands behind a and before b: priority requests pass the ordinary ones but keep their
        // own order.
        Assert.Equal(new[] { a, d, b, c }, w.Net.listRequest.Select(r => r.sendClass));
        NetworkManager.SendRequest(e);
        Assert.Equal(new[] { a, d, b, c, e }, w.Net.listRequest.Select(r => r.sendClass));
    }

    [Fact]
    public void A_priority_request_from_a_callback_goes_first_and_the_delivered_one_is_removed_by_identity()
    {
        w.Server.Handler = _ => Reply.Json("{}");
        var first = Send("ok");
        var follow = Send("ok");
        var later = Send("ok");
        // Callbacks of one type add up and run in the order registered, so delivered.Add has
        // already counted the first answer when this one looks. The count check keeps later
        // answers from queueing follow again.
        NetworkManager.RegisterCallback("ok", _ => { if (delivered.Count == 1) NetworkManager.RequestPriority(follow); });
        NetworkManager.SendRequest(first);
        NetworkManager.SendRequest(later);
        w.Until(() => delivered.Count == 1);
        // follow entered the front of the queue while first was being delivered, so taking out the
        // entry at the front instead of first itself could drop follow.
        Assert.Equal(new[] { follow, later }, w.Net.listRequest.Select(r => r.sendClass));
        w.Until(() => delivered.Count == 3);
        Assert.Equal(new[] { "/ok", "/ok", "/ok" }, w.Server.Seen.Select(s => s.RawUrl));
    }

    [Fact]
    public void Resends_wait_longer_each_time_then_the_error_message_holds_the_queue()
    {
        w.Server.Handler = _ => new Reply { Hang = true }; // status 0 every time
        NetworkManager.SendRequest(Unanswered("fail"));
        var starts = new List<(float time, int count)>();
        var lastStart = -1f;
        // Notes each start once, with its send count. It is called on every check of the
        // condition, so a start time already seen is passed over.
        void Watch()
        {
            var r = w.Net.nowRequest;
            if (r is null || !r.isStart || r.startTime == lastStart) return;
            lastStart = r.startTime;
            starts.Add((r.startTime, r.sendCount));
        }
        w.Until(() => { Watch(); return w.Message.isOpen; });

        // One first send and five resends.
        Assert.Equal(6, w.Server.Hits("/fail"));
        var retries = w.Log.Where(l => l.level == LogLevel.Error && l.text.StartsWith("Type[fail]")).ToList();
        Assert.Equal(Enumerable.Range(1, 5).Select(n => $"Type[fail] state[Error] Retry[{n}]"), retries.Select(r => r.text));
        // starts[0] is the first send, so starts[n] belongs to the nth retry line. The wait grows
        // by half a second each time, from 0.5 s to 2.5 s; the margins allow for frame steps.
        for (var n = 1; n <= 5; n++)
            Assert.InRange(starts[n].time - retries[n - 1].time, n * 0.5 - 0.02, n * 0.5 + 0.05);
        Assert.Equal("(title.network_error)", w.Message.message);
        Assert.True(w.Message.onCloseBG);
        // The failed request stays at the head of the queue, so it is sent again before anything
        // behind it.
        Assert.Equal(NetworkManager.Request.RequestState.WaitRetry, w.Net.listRequest[0].state);

        // held: nothing is sent while the message is open; the indicator stays up, while the input blocker steps
        // aside for the message (it lies over the dialogs, and the message alone can let the queue go on)
        w.Host.RunFor(10);
        // Ten seconds are well beyond the longest wait so far, so only the open message can be
        // holding the resend.
        Assert.Equal(6, w.Server.Hits("/fail"));
        Assert.Null(w.Net.nowRequest);
        Assert.True(!w.Loading.blockOn && w.Net.nowLoading);

        // Closing the message lets the queue go on. lastStart keeps its value, so clearing the
        // list can't bring back an old start.
        w.Message.OnClickOk();
        starts.Clear();
        w.Until(() => { Watch(); return starts.Count == 1; });
        Assert.True(w.Loading.blockOn);
        var resend = w.Log.Last(l => l.text.StartsWith("Type[fail]"));
        Assert.Equal("Type[fail] state[WaitRetry] Retry[6]", resend.text);
        // The retry number runs on past the message, 6 * 0.5 = 3 s, whereas the send count
        // asserted below starts again at 1.
        Assert.InRange(starts[0].time - resend.time, 2.98, 3.05);
        Assert.Equal(1, starts[0].count);
        Assert.Empty(delivered);
    }

    [Theory]
    [InlineData(200, false, true)]
    [InlineData(204, false, true)]
    [InlineData(400, false, false)]
    [InlineData(403, false, false)]
    [InlineData(404, false, false)]
    [InlineData(500, false, false)]
    [InlineData(503, true, false)]
    [InlineData(409, true, false)]
    public void Only_retryable_statuses_are_resent(int status, bool resent, bool complete)
    {
        var calls = 0;
        // Only the first call gets the status under test; a resend always gets 200. The counter is
        // interlocked because the server handles requests on its own threads.
        w.Server.Handler = _ => Interlocked.Increment(ref calls) == 1 ? Reply.Json("{\"a\":1}", status) : Reply.Json("{\"a\":2}");
        NetworkManager.SendRequest(Send("status"));
        w.Until(() => delivered.Count == 1);
        // The first resend waits half a second, so one more second would reveal an unwanted one.
        w.Host.RunFor(1);
        Assert.Single(delivered);
        Assert.Equal(resent ? 2 : 1, w.Server.Hits("/status"));
        var recv = (Protocol.BaseRecvData)delivered[0];
        Assert.Equal(resent ? 200 : status, recv.httpStatusCode);
        // Only 200 counts as success: 204 completes the exchange but is still reported as Failed.
        Assert.Equal(resent || status == 200 ? Protocol.NetworkRecvDataHttp.ApiStatus.Success : Protocol.NetworkRecvDataHttp.ApiStatus.Failed, recv.apiStatus);
        // Refused statuses reach the callback with the status number in the error text and no
        // parsed data.
        if (!resent && !complete)
        {
            Assert.Contains(status.ToString(), recv.errorInfo);
            Assert.False(recv.recvResult);
            Assert.Null(recv.dicData);
        }
        if (status == 204) Assert.True(recv.recvResult is false && recv.errorInfo is null); // completed, body empty, ParseContent skipped
    }

    [Fact]
    public void A_no_retry_request_without_an_answer_is_delivered_at_once_as_an_error()
    {
        w.Server.Handler = _ => new Reply { Hang = true };
        // A status of 0 would put an ordinary request on the retry path; this kind is delivered
        // after its single attempt.
        NetworkManager.RequestNoRetry(Unanswered("fail"));
        w.Until(() => delivered.Count == 1);
        var recv = (Protocol.BaseRecvData)delivered[0];
        Assert.Equal(0, recv.httpStatusCode);
        Assert.Equal(Protocol.NetworkRecvDataHttp.ApiStatus.Failed, recv.apiStatus);
        Assert.Equal("Request timeout", recv.errorInfo);
        Assert.Equal(1, w.Server.Hits("/fail"));
        Assert.DoesNotContain(w.Lines(LogLevel.Error), l => l.Contains("Retry["));
    }

    [Fact]
    public void A_server_that_never_answers_times_out_and_takes_the_retry_path()
    {
        w.Server.Handler = _ => new Reply { Hang = true };
        var once = Unanswered("hang");
        NetworkManager.RequestNoRetry(once);
        w.Until(() => delivered.Count == 1);
        Assert.Equal("Request timeout", ((Protocol.BaseRecvData)delivered[0]).errorInfo);
        Assert.Equal(0, ((Protocol.BaseRecvData)delivered[0]).httpStatusCode);

        var again = Unanswered("hang");
        NetworkManager.SendRequest(again);
        w.Until(() => w.Lines(LogLevel.Error).Contains("Type[hang] state[Error] Retry[1]"));
        // The one delivery is still that of the no-retry request; a request waiting for its resend
        // has delivered nothing.
        Assert.Single(delivered);
    }

    [Fact]
    public void A_request_of_an_unregistered_type_is_sent_once_and_discarded()
    {
        // 503 is resent for a registered type, so a single hit here shows that the missing
        // registration decides before the status does.
        w.Server.Handler = _ => Reply.Json("", 503);
        NetworkManager.SendRequest(Send("nobody"));
        w.Until(() => w.Net.listRequest.Count == 0);
        w.Host.RunFor(3);
        Assert.Equal(1, w.Server.Hits("/nobody"));
        Assert.Contains("no register response SendType[nobody]", w.Lines(LogLevel.Error));
        Assert.False(NetworkManager.RegisterCallback("nobody", delivered.Add));
        Assert.Contains("not register. type[nobody]", w.Lines(LogLevel.Error));
    }

    [Fact]
    public void Blocker_and_indicator_span_back_to_back_requests_with_their_delays()
    {
        // Both answers wait for the same gate, which keeps the first request in flight for as long
        // as the test needs.
        var gate = new TaskCompletionSource();
        w.Server.Handler = _ => new Reply { Gate = gate.Task, Body = "{}"u8.ToArray() };
        NetworkManager.SendRequest(Send("held"));
        NetworkManager.SendRequest(Send("held"));
        w.Until(() => w.Net.nowRequest is { isStart: true });
        var start = w.Net.nowRequest!.startTime;
        Assert.True(w.Loading.blockOn);
        // The blocker is up from the start, but the indicator follows only after about 0.3 s, so
        // quick exchanges don't flash it.
        Assert.False(w.Net.nowLoading);
        double? shown = null;
        w.Until(() => { if (w.Net.nowLoading && shown is null) shown = Time.timeAsDouble; return Time.timeAsDouble > start + 1; });
        Assert.InRange(shown!.Value - start, 0.3 - 0.02, 0.3 + 0.04);
        Assert.Equal("CONNECTING", w.Loading.shownText);

        gate.SetResult();
        double? lastDelivery = null;
        w.Until(() =>
        {
            // The gate stays open once set, so the second answer comes without a hold, and the
            // display must not drop in the gap before it.
            if (delivered.Count == 1) Assert.True(w.Loading.blockOn && w.Loading.disp); // up between the two
            if (delivered.Count == 2 && lastDelivery is null) lastDelivery = Time.timeAsDouble;
            return lastDelivery is not null && !w.Loading.blockOn;
        });
        // The blocker outlives the last delivery by about 0.1 s.
        Assert.InRange(Time.timeAsDouble - lastDelivery!.Value, 0.1 - 0.02, 0.1 + 0.04);
        Assert.False(w.Loading.disp || w.Net.blockForeground || w.Net.nowLoading);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Background_requests_and_a_disabled_indicator_never_raise_the_blocker(bool background, bool enablePerform)
    {
        // The flag is static, so both cases set it. Each case switches off one cause alone: a
        // background send with the display enabled, then an ordinary send with it disabled.
        NetworkManager.enablePerform = enablePerform;
        var send = Send("ok");
        if (background) NetworkManager.RequestBackground(send); else NetworkManager.SendRequest(send);
        var raised = false;
        // Remembers a blocker seen at any check, since it could be gone again by the time of the
        // delivery.
        w.Until(() => { raised |= w.Loading.blockOn || w.Loading.disp; return delivered.Count == 1; });
        w.Host.RunFor(0.5);
        Assert.False(raised || w.Loading.blockOn);
    }
}
