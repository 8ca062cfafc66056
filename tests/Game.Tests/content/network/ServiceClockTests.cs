/*
 * Checks KelvaTimer, which combines the clock with a status file from the server to decide the
 * service phase and whether the player must return to the title. Each test boots a NetWorld at a
 * chosen instant, starts a check, and steps the world until the callback answers. The handler
 * installed by Boot builds its reply from the phase and patch fields, so changing a field changes
 * the next answer. Checks after the first depend on the age of the last answer, so tests move the
 * clock on before asking again.
 */
using Kelva.Engine;
using Kelva.Game.Content.Network;
using State = Kelva.Game.Content.Network.KelvaTimer.State;

namespace Kelva.Game.Tests.Content.Network;

public sealed class ServiceClockTests : IDisposable
{
    private NetWorld? world;
    private int phase = 1;
    private string patch = "https://patch-a.example/";

    private NetWorld W => world!;

    /// <summary>
    /// Must run before anything that uses W, which is null until then. The handler reads phase and
    /// patch at each request, and paths other than the status file get a 404.
    /// </summary>
    private NetWorld Boot(string instant, string zone = "UTC")
    {
        world = new NetWorld(instant, zone);
        world.Server.Handler = req => req.RawUrl == "/status.json"
            ? Reply.Json(NetworkSettings.StatusFileText(phase, patch))
            : Reply.Json("", 404);
        return world;
    }

    public void Dispose() => world?.Dispose();

    private State Service()
    {
        // The nullable local separates "not answered yet" from every real state, so the wait ends
        // only when the callback has run.
        State? got = null;
        KelvaTimer.CheckService(s => got = s);
        W.Until(() => got is not null);
        return got!.Value;
    }

    private bool BackTitle()
    {
        bool? got = null;
        KelvaTimer.CheckBackTitle(b => got = b);
        W.Until(() => got is not null);
        return got!.Value;
    }

    /// <summary>Steps until the server clock stands <paramref name="seconds"/> after the last status answer.</summary>
    private void RunToAfterAnswer(long seconds) =>
        W.Until(() => Kelva.Game.Core.GameTime.ServerUnixTime() >= W.Timer.connectTime + seconds);

    [Theory]
    [InlineData("UTC")]
    [InlineData("Asia/Tokyo")]
    [InlineData("America/Los_Angeles")]
    public void The_window_is_the_same_in_every_zone(string zone)
    {
        Boot("2021-04-01T10:00+09:00", zone);
        // The window opens at midnight on 1 April at +09:00, switches 64800 s (18 hours) later and
        // ends 21600 s (6 hours) after that. The zone of the device must not shift these numbers.
        Assert.Equal((1617202800L, 1617267600L, 1617289200L), (KelvaTimer.StartTimeUtc, KelvaTimer.SwitchTimeUtc, KelvaTimer.EndTimeUtc));
    }

    [Theory]
    [InlineData("UTC", "2021-03-31 15:00:00", "2021-04-01 09:00:00", "2021-04-01 15:00:00")]
    [InlineData("Asia/Tokyo", "2021-04-01 00:00:00", "2021-04-01 18:00:00", "2021-04-02 00:00:00")]
    public void The_three_instants_read_in_their_zones(string zone, string start, string @switch, string end)
    {
        var tz = TimeZoneInfo.FindSystemTimeZoneById(zone);
        string In(DateTimeOffset t) => TimeZoneInfo.ConvertTime(t, tz).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal((start, @switch, end), (In(KelvaTimer.startTime), In(KelvaTimer.switchTime), In(KelvaTimer.endTime)));
        Assert.Equal((1617202800L, 1617267600L, 1617289200L),
            (KelvaTimer.startTime.ToUnixTimeSeconds(), KelvaTimer.switchTime.ToUnixTimeSeconds(), KelvaTimer.endTime.ToUnixTimeSeconds()));
    }

    /// <summary>
    /// Each boundary belongs to the phase it opens: 17:59:59 is still SERVICE1 and 18:00:00 is
    /// already SERVICE2.
    /// </summary>
    [Theory]
    [InlineData("2021-03-31T23:59:59+09:00", State.BEFORE_SERVICE)]
    [InlineData("2021-04-01T00:00:00+09:00", State.SERVICE1)]
    [InlineData("2021-04-01T17:59:59+09:00", State.SERVICE1)]
    [InlineData("2021-04-01T18:00:00+09:00", State.SERVICE2)]
    [InlineData("2021-04-01T23:59:59+09:00", State.SERVICE2)]
    [InlineData("2021-04-02T00:00:00+09:00", State.END_SERVICE)]
    public void The_clock_alone_gives_the_phase_at_each_boundary(string instant, State state) =>
        Assert.Equal(state, Boot(instant, "Asia/Tokyo").Timer.LocalState());

    [Fact]
    public void A_later_check_asks_only_once_the_answer_is_a_minute_old()
    {
        Boot("2021-04-01T10:00+09:00");
        Assert.Equal(State.SERVICE1, Service());
        Assert.Equal(patch, W.Timer.patchURL);
        Assert.Equal(patch, NetworkManager.patchConnectURL);
        // 59 and 61 lie on either side of the minute. At 59 the check answers from what it knows,
        // so the hit count stays at 1.
        RunToAfterAnswer(59);
        Assert.False(BackTitle());
        Assert.Equal(1, W.Server.Hits("/status.json"));
        RunToAfterAnswer(61);
        bool? back = null;
        // Called directly and not through BackTitle(), because the request has to be inspected
        // while it is still in the list, before any frame is stepped.
        KelvaTimer.CheckBackTitle(b => back = b);
        Assert.False(W.Net.listRequest.Single().needRetry); // asks without retries
        W.Until(() => back is not null);
        Assert.False(back);
        Assert.Equal(2, W.Server.Hits("/status.json"));
        Assert.False(KelvaTimer.reloadTitle);
    }

    /// <summary>
    /// The server's answer wins over the clock here: 30 seconds past the switch, a server still in
    /// phase 1 leaves NowStatus at SERVICE1 and the player where he is. Only phase 2 sends him
    /// back.
    /// </summary>
    [Theory]
    [InlineData(1, false, null)]
    [InlineData(2, true, "update patch.")]
    public void After_the_switch_the_check_asks_every_thirty_seconds_with_retries(int serverPhase, bool back, string? warning)
    {
        // One minute before the switch, so the first check still finds SERVICE1 and the switch
        // passes while the game runs.
        Boot("2021-04-01T17:59:00+09:00");
        Assert.Equal(State.SERVICE1, Service());
        // the first answer comes over real HTTP, so it may arrive late in stepped time: wait for both marks
        W.Until(() => Kelva.Game.Core.GameTime.ServerUnixTime() >= KelvaTimer.SwitchTimeUtc + 30
            && Kelva.Game.Core.GameTime.ServerUnixTime() > W.Timer.connectTime + 30);
        // Takes effect at the next request, as the handler reads the field anew.
        phase = serverPhase;
        bool? got = null;
        KelvaTimer.CheckBackTitle(b => got = b);
        Assert.True(W.Net.listRequest.Single().needRetry);
        W.Until(() => got is not null);
        Assert.Equal(back, got);
        Assert.Equal(back, KelvaTimer.reloadTitle);
        if (warning is not null) Assert.Contains(warning, W.Lines(LogLevel.Warning));
        Assert.Equal(serverPhase == 2 ? State.SERVICE2 : State.SERVICE1, KelvaTimer.NowStatus());
    }

    [Fact]
    public void A_moved_patch_server_sends_the_player_back_to_the_title()
    {
        Boot("2021-04-01T10:00+09:00");
        Service();
        // Only the address moves; the phase stays the same, so the return to the title comes from
        // the address alone.
        patch = "https://patch-b.example/";
        RunToAfterAnswer(61);
        Assert.True(BackTitle());
        Assert.True(KelvaTimer.reloadTitle);
        Assert.Contains("update patch 2. [https://patch-a.example/] <->[https://patch-b.example/]", W.Lines(LogLevel.Warning));
        Assert.Equal("https://patch-a.example/", W.Timer.patchURL); // the title's check takes the new one
        Assert.Equal("https://patch-b.example/", NetworkManager.patchConnectURL);
    }

    [Fact]
    public void After_the_end_nothing_is_asked_and_the_dialog_leads_to_the_title()
    {
        // One second past the end matters: exactly on the end instant the check would still send a
        // request.
        Boot("2021-04-02T00:00:01+09:00");
        Assert.Equal(State.END_SERVICE, Service());
        Assert.True(BackTitle());
        Assert.Empty(W.Server.Seen);
        Assert.Empty(W.Net.listRequest);

        bool? got = null;
        KelvaTimer.CheckBackTitleOpenDialog(b => got = b);
        Assert.True(W.Message.isOpen);
        Assert.Equal("(ui.end_service)", W.Message.message);
        // Opening the dialog alone answers nothing; the caller hears back only after the click and
        // the fade.
        Assert.Null(got);
        W.Message.OnClickOk();
        W.Host.Step(); // the message answers once its window has faded out
        Assert.True(got);
    }

    [Fact]
    public void Exactly_at_the_end_the_clock_says_ended_but_the_check_still_asks()
    {
        Boot("2021-04-02T00:00:00+09:00");
        W.Host.ScriptFrameDurations(0); // hold the clock on the instant for the first frames
        // LocalState already counts the end instant as ended, while CheckBackTitle stops asking
        // only once the clock is past it.
        Assert.Equal(State.END_SERVICE, W.Timer.LocalState());
        KelvaTimer.CheckBackTitle(_ => { });
        Assert.Single(W.Net.listRequest);
    }

    [Fact]
    public void Failed_checks_let_the_player_go_on_until_the_fourth_asks_with_retries()
    {
        Boot("2021-04-01T10:00+09:00");
        Service();
        // Changed only after one good check, so the timer has a phase to fall back on when the
        // later ones fail.
        W.Net.statusURL = ClosedPortUrl(); // no answer at all: status 0
        for (var i = 1; i <= 3; i++)
        {
            RunToAfterAnswer(61);
            Assert.False(BackTitle());
            // The count rising by one in each pass shows that each check really went out and
            // failed.
            Assert.Equal(i, W.Timer.errorCount);
        }
        Assert.Equal(3, W.Lines(LogLevel.Warning).Count(l => l == "Connect Error."));
        Assert.Equal(State.SERVICE1, KelvaTimer.NowStatus());
        RunToAfterAnswer(61);
        KelvaTimer.CheckBackTitle(_ => { });
        // Read before any frame is stepped. Earlier in the same phase an ordinary check asks
        // without retries, so the flag shows the effect of the three failures.
        Assert.True(W.Net.listRequest.Single().needRetry);
    }

    public enum BadAnswer { NotJson, Status500, Stalled }

    /// <summary>
    /// The stalled reply carries a perfectly good status text, so only its silence makes it bad.
    /// </summary>
    private Reply Bad(BadAnswer kind) => kind switch
    {
        BadAnswer.NotJson => new Reply { Body = "<html><body>502 Bad Gateway</body></html>"u8.ToArray() },
        BadAnswer.Status500 => Reply.Json("", 500),
        _ => new Reply { StallBody = true, Body = System.Text.Encoding.UTF8.GetBytes(NetworkSettings.StatusFileText(phase, patch)) },
    };

    /// <summary>Starts a service check whose request gives up on a quiet server after a short while.</summary>
    private Func<State?> StartService()
    {
        State? got = null;
        // The next statement relies on this call leaving exactly one request in the list and on no
        // frame running in between; the shortened timeout must be set before the request waits on
        // the server.
        KelvaTimer.CheckService(s => got = s);
        ((Protocol.NetworkSendDataHttp)W.Net.listRequest.Single().sendClass!).timeout = 0.3;
        return () => got;
    }

    [Theory]
    [InlineData(BadAnswer.NotJson)]
    [InlineData(BadAnswer.Status500)]
    [InlineData(BadAnswer.Stalled)]
    public void One_bad_status_answer_is_resent_never_the_end_of_the_service(BadAnswer kind)
    {
        Boot("2021-04-01T10:00+09:00");
        var good = W.Server.Handler;
        // The hit is counted before the handler runs, so 1 means the first request. The resend
        // sees 2 and gets the good answer.
        W.Server.Handler = req => W.Server.Hits("/status.json") == 1 ? Bad(kind) : good(req);
        var got = StartService();
        W.Until(() => got() is not null);
        Assert.Equal(State.SERVICE1, got());
        Assert.Equal(2, W.Server.Hits("/status.json"));
        Assert.Equal(patch, W.Timer.patchURL);
        Assert.Contains(W.Lines(LogLevel.Error), l => l.StartsWith("Type[status.json] state[Error] Retry[1]"));
    }

    [Theory]
    [InlineData(BadAnswer.NotJson)]
    [InlineData(BadAnswer.Status500)]
    public void A_status_server_that_keeps_answering_badly_ends_the_service_once_the_resends_are_used_up(BadAnswer kind)
    {
        Boot("2021-04-01T10:00+09:00");
        W.Server.Handler = _ => Bad(kind);
        Assert.Equal(State.END_SERVICE, Service());
        Assert.Equal("", W.Timer.patchURL);
        // One first request plus the automatic resends. Only when all are spent does the failure
        // reach the caller, as END_SERVICE.
        Assert.Equal(1 + NetworkManager.MaxAutoRetry, W.Server.Hits("/status.json"));
        Assert.False(W.Net.retryMessage); // delivered as a failure, not held behind the network message
    }

    [Fact]
    public void A_bad_answer_to_a_check_without_resends_lets_the_player_go_on()
    {
        Boot("2021-04-01T10:00+09:00");
        Service();
        // The same kind of answer that ends the service at the first check is only counted here,
        // because a phase is already known and this check does not resend.
        W.Server.Handler = _ => Bad(BadAnswer.NotJson);
        RunToAfterAnswer(61);
        Assert.False(BackTitle());
        Assert.Equal(1, W.Timer.errorCount);
        Assert.Contains("Connect Error.", W.Lines(LogLevel.Warning));
        Assert.Equal(State.SERVICE1, KelvaTimer.NowStatus());
        Assert.Contains(W.Lines(LogLevel.Warning), l => l.StartsWith("status reply is not a JSON object"));
    }

    /// <summary>
    /// The three rows have no address, one with the ftp scheme and a relative one. The phase in the
    /// reply is still taken; only the address is passed over.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"" + NetworkSettings.StatusRelease1 + "\"}")]
    [InlineData("{\"status\":\"" + NetworkSettings.StatusRelease1 + "\",\"url\":\"ftp://files.example/\"}")]
    [InlineData("{\"status\":\"" + NetworkSettings.StatusRelease1 + "\",\"url\":\"patch/\"}")]
    public void A_status_reply_without_a_usable_address_keeps_the_old_one(string body)
    {
        Boot("2021-04-01T10:00+09:00");
        var before = NetworkManager.patchConnectURL;
        W.Server.Handler = _ => Reply.Json(body);
        Assert.Equal(State.SERVICE1, Service());
        Assert.Equal(before, NetworkManager.patchConnectURL);
        Assert.Contains(W.Lines(LogLevel.Warning), l => l.StartsWith("status reply names no usable patch address"));
    }

    /// <summary>
    /// Codes outside the known set give NO_CONNECT and do not raise an error.
    /// </summary>
    [Theory]
    [InlineData(NetworkSettings.StatusBeforeRelease, ProtocolService.ServerStatus.BEFORE_RELEASE)]
    [InlineData(NetworkSettings.StatusRelease2, ProtocolService.ServerStatus.RELEASE2)]
    [InlineData(NetworkSettings.StatusAfterRelease, ProtocolService.ServerStatus.AFTER_RELEASE)]
    [InlineData("kv7fEst1vAlDy1", ProtocolService.ServerStatus.NO_CONNECT)]
    [InlineData("", ProtocolService.ServerStatus.NO_CONNECT)]
    public void Status_codes_match_exactly(string code, ProtocolService.ServerStatus status)
    {
        Boot("2021-04-01T10:00+09:00");
        var r = new ProtocolService.RecvCheckStatus();
        r.SetDebugJsonText("{\"status\":\"" + code + "\",\"r_version\":\"1.0.0\"}");
        Assert.Equal(status, r.serverStatus);
        Assert.True(r.isReview);
        Assert.Equal("none", r.assetUrl);
        // The codes are joined into JSON text without escaping, which holds as long as they are
        // plain letters and digits.
        Assert.All(new[] { NetworkSettings.StatusBeforeRelease, NetworkSettings.StatusRelease1, NetworkSettings.StatusRelease2, NetworkSettings.StatusAfterRelease },
            c => Assert.Matches("^[A-Za-z0-9]{14}$", c));
    }

    [Fact]
    public void Two_checks_in_a_row_answer_only_the_second_caller()
    {
        Boot("2021-04-01T10:00+09:00");
        var first = new List<ProtocolService.ServerStatus>();
        var second = new List<ProtocolService.ServerStatus>();
        NetworkManager.CheckServiceStatus((s, _, _) => first.Add(s), false);
        NetworkManager.CheckServiceStatus((s, _, _) => second.Add(s), false);
        // Waiting for both hits and an empty list is what gives the next assertion its meaning:
        // the first callback is then never called, not merely late.
        W.Until(() => W.Server.Hits("/status.json") == 2 && W.Net.listRequest.Count == 0);
        Assert.Empty(first);
        Assert.Equal(new[] { ProtocolService.ServerStatus.RELEASE1 }, second);
    }

    private static string ClosedPortUrl()
    {
        // Port 0 makes the system pick a free port. Stopping the listener leaves that port without
        // anyone listening, so a connection gets no answer at all.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/";
    }
}
