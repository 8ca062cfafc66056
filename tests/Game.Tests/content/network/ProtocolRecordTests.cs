/*
 * Checks what the send records put on the wire and what they save, log and decide about retries.
 * Messages for the queue go through one Exchange overload, which waits for the callback registered
 * under "rec"; form records go through the other, which runs their connect task directly. Both
 * return the request as the loopback server recorded it, so headers and raw bytes are compared
 * rather than the record's own fields. Some tests need no exchange and ask the record itself.
 */
using System.Text;
using Kelva.Engine;
using Kelva.Game.Content.Network;
using Kelva.Game.Core;

namespace Kelva.Game.Tests.Content.Network;

public sealed class ProtocolRecordTests : IDisposable
{
    private readonly NetWorld w = new();
    private readonly List<Protocol.NetworkRecvData> delivered = new();

    public ProtocolRecordTests()
    {
        NetworkManager.RegisterMessageType("rec", typeof(Protocol.BaseRecvData));
        NetworkManager.RegisterCallback("rec", delivered.Add);
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Keeps the default sequence number, unlike TestSend, so tests that compare a whole body
    /// switch it off.
    /// </summary>
    private sealed class JsonSend : Protocol.BaseSendData
    {
        public JsonSend(string url) : base(url, "rec") => timeout = 1;
    }

    private sealed class PackSend : Protocol.NetworkSendDataMsgPack
    {
        public PackSend(string url) : base(url, "rec") => timeout = 1;
    }

    /// <summary>
    /// Waits for the first delivery of the test, so it serves one queued message per test. The
    /// count taken before sending is the index of the new request, and a resend would come after
    /// it.
    /// </summary>
    private SeenRequest Exchange(Protocol.BaseSendData send)
    {
        var before = w.Server.Seen.Count;
        NetworkManager.SendRequest(send);
        w.Until(() => delivered.Count == 1);
        return w.Server.Seen[before];
    }

    // a form record is no game message: its connect task is run by hand, one step a frame as the queue does
    private SeenRequest Exchange(Protocol.NetworkSendDataHttp send)
    {
        // The request is the last one recorded when the enumerator ends, which allows several form
        // exchanges in one test.
        var it = send.Connect();
        while (it.MoveNext()) w.Host.Step();
        return w.Server.Seen[^1];
    }

    /// <summary>
    /// Each pair of strings is a key and a value. Separators inside them are escaped, as in
    /// k=1&amp;j, which becomes k%3D1%26j, so the only bare = and &amp; are those that join the
    /// pairs. Without data there is not even a question mark.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "/rec")]
    [InlineData(new[] { "k", "a b" }, "/rec?k=a%20b")]
    [InlineData(new[] { "v", "x&y=z", "n", "1" }, "/rec?v=x%26y%3Dz&n=1")]
    [InlineData(new[] { "k=1&j", "\u3042" }, "/rec?k%3D1%26j=%E3%81%82")]
    public void Get_queries_escape_each_key_and_value_on_their_own(string[] pairs, string rawUrl)
    {
        var send = new TestSend(w.Server.BaseUrl, "rec", timeout: TestSend.Answered);
        for (var i = 0; i < pairs.Length; i += 2) send.AddData(pairs[i], pairs[i + 1]);
        var seen = Exchange(send);
        Assert.Equal(("GET", rawUrl), (seen.Method, seen.RawUrl));
        Assert.False(seen.Headers.ContainsKey("platform"));
        Assert.False(seen.Headers.ContainsKey("Content-Type"));
        Assert.Empty(seen.Body);
    }

    [Fact]
    public void A_game_message_carries_its_sequence_number_under_the_empty_key_with_the_standard_headers()
    {
        var a = new JsonSend(w.Server.BaseUrl);
        var b = new JsonSend(w.Server.BaseUrl);
        // The number is taken when the record is built, not when it is sent: a is never sent and
        // still uses one up.
        Assert.Equal(a.setSequenceNo + 1, b.setSequenceNo);
        b.addPlatform = true;
        b.AddData("k", 5);
        var seen = Exchange(b);
        Assert.Equal(("POST", "/rec"), (seen.Method, seen.RawUrl));
        // The sequence entry follows the data and is a string, whereas the 5 stays a number.
        Assert.Equal("{\"k\":5,\"\":\"" + b.setSequenceNo + "\"}", Encoding.UTF8.GetString(seen.Body));
        Assert.Equal("application/json; charset=UTF-8", seen.Headers["Content-Type"]);
        Assert.Equal("android", seen.Headers["platform"]);

        var get = new JsonSend(w.Server.BaseUrl) { method = Protocol.NetworkSendDataHttp.MethodType.Get };
        Assert.Equal("?=" + get.setSequenceNo, get.GetUrlGetText());
    }

    [Fact]
    public void An_empty_message_sends_its_start_seconds_and_the_same_text_when_resent()
    {
        var calls = 0;
        w.Server.Handler = _ => Interlocked.Increment(ref calls) == 1 ? Reply.Json("", 503) : Reply.Json("{}");
        var send = new JsonSend(w.Server.BaseUrl) { addSequence = false };
        // Moves the clock on, so the seconds in the body can be told from zero.
        w.Host.RunFor(1.5);
        NetworkManager.SendRequest(send);
        w.Until(() => delivered.Count == 1);
        var bodies = w.Server.Seen.Select(s => Encoding.UTF8.GetString(s.Body)).ToArray();
        Assert.Equal(2, bodies.Length);
        // The resend leaves at least half a second later, so equal bodies mean the text was not
        // built again with a new time.
        Assert.Equal(bodies[0], bodies[1]);
        var tree = (Dictionary<string, object?>)JsonTree.Parse(bodies[0])!;
        Assert.Equal(new[] { "empty" }, tree.Keys);
        Assert.InRange(double.Parse((string)tree["empty"]!, System.Globalization.CultureInfo.InvariantCulture), 1.5, 2.5);
    }

    [Theory]
    [InlineData(NetworkManager.CompressType.GZip)]
    [InlineData(NetworkManager.CompressType.LZ4)]
    [InlineData(NetworkManager.CompressType.LZF)]
    public void Compressed_bodies_go_without_content_type_or_compression_header(NetworkManager.CompressType how)
    {
        var send = new JsonSend(w.Server.BaseUrl) { addSequence = false, dataCompress = how };
        send.AddData("text", new string('k', 200));
        var seen = Exchange(send);
        // Each body is unpacked by the matching decoder. The raw LZ4 block needs its plain length
        // from outside: 9 characters before the 200 letters and 2 after them make 211.
        var plain = how switch
        {
            NetworkManager.CompressType.GZip => DataConverter.DecompressGZipFromMemory(seen.Body),
            NetworkManager.CompressType.LZ4 => Lz4Codec.DecodeBlock(seen.Body, 211), // a raw block, no length prefix
            _ => DataConverter.DecompressLzfFromMemory(seen.Body),
        };
        Assert.True(seen.Body.Length < 100);
        Assert.Equal("{\"text\":\"" + new string('k', 200) + "\"}", Encoding.UTF8.GetString(plain));
        Assert.False(seen.Headers.ContainsKey("Content-Type"));
        Assert.DoesNotContain(seen.Headers.Keys, k => k.Length == 0);
    }

    [Fact]
    public void Message_pack_and_form_bodies_carry_the_data()
    {
        var pack = new PackSend(w.Server.BaseUrl);
        pack.AddData("n", 7);
        pack.AddData("s", "x");
        var seen = Exchange(pack);
        // Integers come back from the MessagePack tree as long, hence 7L for the int put in.
        var tree = (Dictionary<string, object?>)MessagePackTree.Deserialize(seen.Body)!;
        Assert.Equal((7L, "x"), ((long)tree["n"]!, (string)tree["s"]!));
        Assert.False(seen.Headers.ContainsKey("Content-Type"));

        var form = new Protocol.NetworkSendDataHttp(w.Server.BaseUrl, "form") { timeout = 1 };
        form.AddData("a", 1);
        form.AddData("b", "x&y");
        seen = Exchange(form);
        Assert.Equal("a=1&b=x%26y", Encoding.UTF8.GetString(seen.Body));
        Assert.Equal("application/x-www-form-urlencoded", seen.Headers["Content-Type"]);
        // A byte array among the data turns the same record from URL encoding to multipart.
        form.AddData("file", new byte[] { 1, 2, 3 });
        seen = Exchange(form);
        Assert.StartsWith("multipart/form-data; boundary=", seen.Headers["Content-Type"]);
    }

    [Fact]
    public void The_session_token_never_reaches_the_log()
    {
        NetworkManager.accessToken = "tok-5ecret";
        var send = new JsonSend(w.Server.BaseUrl) { addSession = true, networkLog = true };
        send.AddHeader(NetworkManager.HeaderSession, NetworkManager.accessToken);
        Exchange(send);
        // Proves that the send was logged at all; without it the next check would also pass on an
        // empty log.
        Assert.Contains(w.Log, l => l.text.StartsWith("(Send)"));
        Assert.DoesNotContain(w.Log, l => l.text.Contains("tok-5ecret"));
    }

    /// <summary>
    /// The status is set by hand and nothing is sent. 0 stands for no answer and is retried like
    /// 503.
    /// </summary>
    [Theory]
    [InlineData(503, true)]
    [InlineData(0, true)]
    [InlineData(404, false)]
    [InlineData(200, false)]
    public void Retry_depends_on_the_last_status(int status, bool retry) =>
        Assert.Equal(retry, new TestSend("", "x") { httpStatusCode = status }.CheckRetry());

    [Fact]
    public void A_saved_request_restores_its_data_and_flags_but_takes_a_new_number()
    {
        var old = new JsonSend("") { backGround = true, addPlatform = true, dataCompress = NetworkManager.CompressType.LZF };
        old.AddData("k", "v");
        old.GetUrlGetText(); // adds the sequence entry
        var restored = new JsonSend("");
        restored.SetRemainedText(old.GetRemainedText());
        // The saved text leaves out the sequence entry that the call above put into the data, so
        // only k comes back.
        Assert.Equal(new[] { "k" }, restored.dicData!.Keys);
        Assert.True(restored.backGround && restored.addPlatform && !restored.addSession);
        Assert.Equal(NetworkManager.CompressType.LZF, restored.dataCompress);
        // Text that can't be parsed leaves the data restored before untouched.
        restored.SetRemainedText("not json");
        Assert.Equal(new[] { "k" }, restored.dicData!.Keys);
    }
}
