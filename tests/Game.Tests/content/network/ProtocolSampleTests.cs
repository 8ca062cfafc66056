/*
 * Sends the weather sample request through NetworkManager to a local server and checks both
 * directions: the bytes the server saw and the fields the bound reply type read. The base URL is
 * static, so the test points it at its own server first and Dispose sets a fixed address again for
 * whatever runs next.
 */
using System.Text;
using Kelva.Game.Content.Network;

namespace Kelva.Game.Tests.Content.Network;

public sealed class ProtocolSampleTests : IDisposable
{
    private readonly NetWorld w = new();

    public void Dispose()
    {
        ProtocolSample.Sample2BaseUrl = "http://api.weather.example/";
        w.Dispose();
    }

    [Fact]
    public void A_weather_request_is_answered_through_its_bound_reply_type()
    {
        ProtocolSample.Sample2BaseUrl = w.Server.BaseUrl;
        w.Server.Handler = _ => Reply.Json("{\"name\":\"Tokyo\",\"base\":\"stations\",\"clouds\":{\"all\":40},\"main\":{\"humidity\":61,\"temp\":288.5},\"weather\":[{\"id\":801,\"main\":\"Clouds\",\"description\":\"few clouds\",\"icon\":\"02d\"}]}");
        ProtocolSample.RecvSample2? reply = null;
        Assert.True(NetworkManager.RegisterCallback(ProtocolSample.MsgType_Sample2, r => reply = (ProtocolSample.RecvSample2)r));
        Assert.False(NetworkManager.RegisterCallback(ProtocolSample.MsgType_Template, _ => { }));
        var send = new ProtocolSample.SendSample2("Tokyo");
        NetworkManager.SendRequest(send);
        w.Until(() => reply is not null);

        var seen = w.Server.Seen.Single();
        Assert.Equal(("POST", "/data/2.5/weather"), (seen.Method, seen.RawUrl));
        // The sequence number travels as a quoted string, so the expected body is built from the
        // sent object.
        Assert.Equal("{\"q\":\"Tokyo\",\"\":\"" + send.setSequenceNo + "\"}", Encoding.UTF8.GetString(seen.Body));
        // The reply's "name" lands in country, and the numeric humidity 61 is read as text.
        Assert.Equal(("Tokyo", "61", "stations", 40), (reply!.country, reply.mainHumidity, reply.baseStation, reply.clouds));
        Assert.Equal(288.5f, reply.mainClass!.temp);
        Assert.Equal("few clouds", reply.weathers.Single().description);
    }
}
