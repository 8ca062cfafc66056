/*
 * Runs WebRequest against a real HTTP server on the loopback and against local files, and checks
 * the result, code, error text and body it ends with. A test typically builds a request, sends it
 * and gives it to Pump, which steps the headless host until isDone, and then reads the outcome.
 * Host and server are instance fields, so xunit's new instance per test gives each test its own
 * pair, and Dispose ends both. The test of rented bodies adds a WatchedPool, which shows who holds
 * the body's array and whether it came back exactly once.
 */
using System.Collections;
using System.Diagnostics;

namespace Kelva.Engine.Tests.Net;

public sealed class WebRequestTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LoopbackServer server = new();

    public void Dispose()
    {
        // The refused-connection test has already disposed the server by now; the listener returns
        // at once on a second call, so disposing twice does no harm.
        server.Dispose();
        host.Dispose();
    }

    /// <summary>Runs frames until the request is done; the exchange itself takes real network time.</summary>
    private int Pump(WebRequest r)
    {
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (!r.isDone)
        {
            // The limit is wall-clock time, since a count of frames says nothing about how long
            // the network had. Without it a request that never ends would hang the whole run.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "request never finished");
            host.Step(1);
            frames++;
        }
        // Zero when the request was already done before the first step.
        return frames;
    }

    [Fact]
    public void Get_returns_code_headers_and_body()
    {
        var r = WebRequest.Get(server.BaseUrl + "status.json").SendWebRequest();
        Pump(r);
        Assert.Equal(WebRequestResult.Success, r.result);
        Assert.Equal(200, r.responseCode);
        Assert.Null(r.error);
        Assert.Equal("hello /status.json", r.text);
        // The server sends the name as X-Test, so this also shows that the lookup ignores case.
        Assert.Equal("yes", r.GetResponseHeader("x-test"));
        // "hello " is 6 bytes and "/status.json" is 12, which makes 18.
        Assert.Equal("18", r.GetResponseHeaders()!["Content-Length"]);
        Assert.Equal(1f, r.downloadProgress);
    }

    [Fact]
    public void Post_sends_a_form_body_and_headers()
    {
        var form = new WebForm();
        // The value holds Japanese letters, a space and an ampersand; an unescaped ampersand would
        // split the field in two when the echo is taken apart below.
        form.AddField("name", "ケルヴァ & co");
        form.AddField("empty", "12.5");
        var r = WebRequest.Post(server.BaseUrl + "echo", form);
        r.SetRequestHeader("X-Custom", "abc");
        Pump(r.SendWebRequest());
        Assert.Equal("POST", r.GetResponseHeader("X-Method"));
        Assert.Equal("application/x-www-form-urlencoded", r.GetResponseHeader("X-Content-Type"));
        Assert.Equal("abc", r.GetResponseHeader("X-Custom"));
        // UnescapeDataString leaves a plus sign as it is, so a space sent as "+" would fail the
        // comparison: it has to arrive as %20.
        var fields = r.text.Split('&').Select(p => p.Split('=')).ToDictionary(p => p[0], p => Uri.UnescapeDataString(p[1]));
        Assert.Equal("ケルヴァ & co", fields["name"]);
        Assert.Equal("12.5", fields["empty"]);
    }

    [Fact]
    public void Multipart_form_carries_file_fields_and_raw_put_keeps_its_content_type()
    {
        var form = new WebForm();
        form.AddField("text", "v");
        form.AddBinaryData("file", [1, 2, 3], "a.bin");
        Assert.StartsWith("multipart/form-data; boundary=", form.headers["Content-Type"]);
        var post = WebRequest.Post(server.BaseUrl + "echo", form).SendWebRequest();
        // Both requests are under way before either is pumped. The server answers them one after
        // another, and the second Pump returns at once if this one ended during the first.
        var put = WebRequest.Put(server.BaseUrl + "echo", "{\"a\":1}"u8.ToArray(), "application/json; charset=UTF-8").SendWebRequest();
        Pump(post);
        Pump(put);
        Assert.Contains("name=\"file\"; filename=\"a.bin\"", post.text);
        // The header must carry the very boundary the form announced, or a receiver could not cut
        // the body into its parts.
        Assert.Equal(form.headers["Content-Type"], post.GetResponseHeader("X-Content-Type"));
        Assert.Equal("PUT", put.GetResponseHeader("X-Method"));
        Assert.Equal("application/json; charset=UTF-8", put.GetResponseHeader("X-Content-Type"));
        Assert.Equal("{\"a\":1}", put.text);
    }

    [Fact]
    public void Http_error_keeps_code_body_and_says_so()
    {
        var r = WebRequest.Get(server.BaseUrl + "missing").SendWebRequest();
        Pump(r);
        // A 404 is a complete answer from the server, so it counts as an HTTP error and not a
        // network error, and its body stays readable.
        Assert.Equal(WebRequestResult.ProtocolError, r.result);
        Assert.True(r.isHttpError);
        Assert.False(r.isNetworkError);
        Assert.Equal(404, r.responseCode);
        Assert.Equal("HTTP/1.1 404 Not Found", r.error);
        Assert.Equal("no such page", r.text);
    }

    [Fact]
    public void Server_that_never_answers_times_out_with_code_zero()
    {
        var r = WebRequest.Get(server.BaseUrl + "hang");
        // The timeout is in seconds. The /hang route sends not even a status line, which is why
        // the code is still 0 at the end.
        r.timeout = 0.3;
        var frames = Pump(r.SendWebRequest());
        // More than one step shows that sending did not block the frame loop until the timeout.
        Assert.True(frames > 1, "the frame loop ran while the request waited");
        Assert.Equal(WebRequestResult.ConnectionError, r.result);
        Assert.True(r.isNetworkError);
        Assert.Equal(0, r.responseCode);
        Assert.Equal("Request timeout", r.error);
        Assert.Empty(r.data);
    }

    [Fact]
    public void The_timeout_counts_quiet_time_so_a_steady_slow_body_arrives()
    {
        var slow = WebRequest.Get(server.BaseUrl + "trickle");
        slow.timeout = 0.5; // the body takes about twice as long, but never goes quiet that long
        Pump(slow.SendWebRequest());
        Assert.Equal(WebRequestResult.Success, slow.result);
        Assert.Equal(20 * 1024, slow.data.Length);

        // The route announces 1000 bytes, sends 100 and goes quiet, so here the quiet time does
        // run out.
        var stalled = WebRequest.Get(server.BaseUrl + "stall");
        stalled.timeout = 0.3;
        Pump(stalled.SendWebRequest());
        Assert.Equal((WebRequestResult.ConnectionError, "Request timeout"), (stalled.result, stalled.error));
        // The 100 bytes that did arrive are dropped: a body cut off is not offered as data.
        Assert.Empty(stalled.data);
    }

    [Fact]
    public void A_body_that_trickles_too_slowly_for_its_length_runs_out_of_its_cap()
    {
        // 10,000 bytes may take 0.2 s + 10,000 / 8 KiB/s, about 1.4 s; at one byte every 50 ms they would take 8 min
        var drip = WebRequest.Get(server.BaseUrl + "drip");
        // The gap of 50 ms between bytes is well under 0.2 s, so the quiet time alone would never
        // end this request; only the cap worked out from the length does. If the cap failed, Pump
        // would give up after 10 s.
        drip.timeout = 0.2;
        Pump(drip.SendWebRequest());
        Assert.Equal((WebRequestResult.ConnectionError, "Request timeout"), (drip.result, drip.error));
    }

    /// <summary>
    /// Each row is a route, a limit and the start of the expected error. The huge route announces
    /// 10 shifted left by 30, or 10737418240 bytes, over the default limit. The endless route is
    /// chunked and announces no length, so only counting the bytes as they come can stop it.
    /// </summary>
    public static TheoryData<string, long, string> TooLarge => new()
    {
        { "big", 1000, "Body too large (1048576 bytes; the limit is 1000)" },   // refused on its announced length
        { "huge", WebRequest.DefaultMaxBodyBytes, "Body too large (10737418240 bytes" },
        { "endless", 1 << 20, "Body too large (" },                            // cut off as it grows
    };

    [Theory]
    [MemberData(nameof(TooLarge))]
    public void A_body_larger_than_the_limit_is_refused_without_keeping_it(string route, long limit, string error)
    {
        var r = WebRequest.Get(server.BaseUrl + route);
        r.maxBodyBytes = limit;
        Pump(r.SendWebRequest());
        Assert.Equal(WebRequestResult.DataProcessingError, r.result);
        // The server answered properly and the connection held, so neither of the two older-style
        // flags may be set.
        Assert.False(r.isNetworkError || r.isHttpError);
        Assert.StartsWith(error, r.error);
        Assert.Empty(r.data);
        // The count must stay within the limit even for the endless body, where bytes are taken
        // before the refusal.
        Assert.True((long)r.downloadedBytes <= limit, $"{r.downloadedBytes} bytes taken");
    }

    [Fact]
    public void A_redirect_loop_is_an_http_error_not_its_body()
    {
        var r = WebRequest.Get(server.BaseUrl + "loop").SendWebRequest();
        // The route redirects to itself, so following it has to give up at some point; the 302
        // then stands as the final answer and is reported as a protocol error.
        Pump(r);
        Assert.Equal(WebRequestResult.ProtocolError, r.result);
        Assert.Equal(302, r.responseCode);
        Assert.StartsWith("HTTP/1.1 302 Found", r.error);
    }

    [Fact]
    public void Refused_connection_is_a_network_error_with_code_zero()
    {
        // Closing the server leaves a port where nothing listens, so the connection is refused
        // rather than left to time out, unless another process takes the port in between.
        var port = new Uri(server.BaseUrl).Port;
        server.Dispose();
        var r = WebRequest.Get($"http://127.0.0.1:{port}/x").SendWebRequest();
        Pump(r);
        Assert.True(r.isNetworkError);
        Assert.Equal(0, r.responseCode);
        Assert.StartsWith("Cannot connect to destination host", r.error);
    }

    [Fact]
    public void Default_timeout_is_finite()
    {
        // Nothing is sent here; 30 seconds is what a caller gets who sets no timeout.
        Assert.Equal(30, WebRequest.Get(server.BaseUrl).timeout);
    }

    /// <summary>
    /// Format fills {0} with the plain path and {1} with the escaped one, giving a file URL with
    /// raw spaces, one with %20, and a bare path.
    /// </summary>
    public static TheoryData<string> LocalForms => new() { "file://{0}", "file://{1}", "{0}" };

    [Theory]
    [MemberData(nameof(LocalForms))]
    public void Local_files_read_with_the_same_result_shape(string form)
    {
        // The spaces in the folder and file names make the plain and escaped forms differ; the
        // Guid keeps the runs of the rows apart.
        var dir = Path.Combine(Path.GetTempPath(), "kelva web " + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "a file.txt");
            File.WriteAllText(path, "local bytes");
            var url = string.Format(form, path, UriEscape.Escape(path));
            var r = WebRequest.Get(url).SendWebRequest();
            Pump(r);
            // A local read has no HTTP status of its own, yet reports 200, so callers can check
            // both kinds of address alike.
            Assert.Equal((WebRequestResult.Success, 200L, "local bytes"), (r.result, r.responseCode, r.text));

            var missing = WebRequest.Get(string.Format(form, Path.Combine(dir, "none.txt"), UriEscape.Escape(Path.Combine(dir, "none.txt")))).SendWebRequest();
            Pump(missing);
            // A missing file looks like an unreachable host, with code 0, and not like a 404.
            Assert.True(missing.isNetworkError);
            Assert.Equal(0, missing.responseCode);
            Assert.Empty(missing.data);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Progress_grows_while_a_big_body_arrives()
    {
        var r = WebRequest.Get(server.BaseUrl + "big").SendWebRequest();
        // How much has arrived by now depends on timing, so only the range can be checked.
        Assert.InRange(r.downloadProgress, 0f, 1f);
        Pump(r);
        Assert.Equal(1 << 20, r.data.Length);
        Assert.Equal((ulong)(1 << 20), r.downloadedBytes);
    }

    private sealed class Fetcher : Behaviour
    {
        public WebRequest? Request;
        /// <summary>
        /// Minus one means the task has not come back from its yield.
        /// </summary>
        public int ResumedAtFrame = -1;

        public IEnumerator Fetch(string url)
        {
            Request = WebRequest.Get(url);
            // Yielding the request itself suspends the task until the request is done.
            yield return Request.SendWebRequest();
            ResumedAtFrame = Time.frameCount;
        }
    }

    [Fact]
    public void A_task_waits_on_the_request_by_yielding_it()
    {
        host.Step(1);
        var f = new GameObject("F").AddComponent<Fetcher>();
        f.StartTask(f.Fetch(server.BaseUrl + "hello"));
        // Request is set only if StartTask runs Fetch up to its first yield at once; otherwise
        // this would be null.
        Pump(f.Request!);
        // Pump stops as soon as the request is done, which may be before the task has been
        // resumed; one more frame gives it its turn.
        host.Step(1);
        Assert.True(f.ResumedAtFrame > 0);
        Assert.Equal("hello /hello", f.Request!.text);
    }

    [Fact]
    public void Malformed_address_fails_at_once()
    {
        var r = WebRequest.Get("nota url").SendWebRequest();
        // There is no Pump here: the failure must be in place when SendWebRequest returns, without
        // a frame.
        Assert.True(r.isDone);
        Assert.True(r.isNetworkError);
    }
    /// <summary>Where a rented body goes, by answer: the taken bytes are the body until their taker hands them back,
    /// once; a body nobody takes (an error's, a read cut off) goes back with the request.</summary>
    public static TheoryData<string, WebRequestResult, int, bool> PooledAnswers => new()
    {
        { "big", WebRequestResult.Success, 1 << 20, true },
        { "local", WebRequestResult.Success, 11, true },
        { "missing", WebRequestResult.ProtocolError, 12, false },
        { "stall", WebRequestResult.ConnectionError, 0, false },
    };

    /// <summary>
    /// The lengths are those of the bodies: 11 for "local bytes", 12 for "no such page", and 0 for
    /// the stalled read, whose 100 bytes are dropped.
    /// </summary>
    [Theory]
    [MemberData(nameof(PooledAnswers))]
    public void A_rented_body_is_read_until_its_taker_hands_it_back_once(string path, WebRequestResult result, int length, bool take)
    {
        var pool = new WatchedPool();
        var local = Path.Combine(Path.GetTempPath(), "kelva-pooled-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(local, "local bytes");
        try
        {
            var r = WebRequest.Get(path == "local" ? local : server.BaseUrl + path);
            r.bodyPool = pool;
            // Applies to all rows, but only the stalled one is meant to reach it.
            r.timeout = 0.3;
            Pump(r.SendWebRequest());

            Assert.Equal(result, r.result);
            // A body gathered by renting ever larger arrays would raise this count above one.
            Assert.Equal(1, pool.Rented);
            if (take)
            {
                // two threads that both saw it end get the one body
                var body = r.TakeBody()!;
                Assert.Same(body, r.TakeBody());
                r.Dispose();
                // the request let go of it, its taker has not: still the body, and out of the pool
                Assert.Equal(length, body.Length);
                // WatchedPool overwrites an array with its mark on return, so this comparison
                // would fail if disposing the request had already handed the body back.
                Assert.Equal(path == "local" ? "local bytes"u8.ToArray() : Enumerable.Repeat((byte)'k', length).ToArray(), body.Span.ToArray());
                Assert.Equal(1, pool.Out);
                body.Dispose();
                // A second return to the pool would be recorded in Faults, so the repeat must stop
                // inside the body object.
                body.Dispose();
                // After the hand-back the bytes may belong to the next renter, so reading them
                // throws, while Length still answers.
                Assert.Throws<ObjectDisposedException>(() => body.Span.Length);
                Assert.Equal(length, body.Length);
            }
            else
            {
                // an error's body still reads as it came, until the request goes; then nobody can take it
                Assert.Equal(length, r.data.Length);
                r.Dispose();
                r.Dispose();
                Assert.Null(r.TakeBody());
            }
            // Both branches must end with no array out and no wrong return.
            Assert.Equal((0, 0), (pool.Out, pool.Faults.Count));
        }
        finally { File.Delete(local); }
    }
}
