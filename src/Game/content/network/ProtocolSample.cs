/*
 * Shows how a message type is tied together by one string constant: the send class passes it to
 * its base constructor, the receive class does the same, and Awake registers it with the reply's
 * type. Send constructors only attach named values. RecvSample2 is the fullest reply: ParseContent
 * copies the reply into fields, while two properties look their values up on each access.
 * SetDebugData builds a made-up reply under the same keys that ParseContent reads, so the two must
 * change together.
 */
using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.Content.Network;

/// <summary>
/// A worked example of a message set on the request queue: two bound message types (one addressed to a public
/// weather API) and a template, with ready fill-in data for their replies. No game code sends them.
/// </summary>
public class ProtocolSample : Behaviour
{
    public const string MsgType_Sample1 = "sample/access1";
    public const string MsgType_Sample2 = "data/2.5/weather";
    public const string MsgType_Template = "template";

    /// <summary>Base address of the weather API (configuration).</summary>
    public const string DefaultSample2BaseUrl = "http://api.weather.example/";

    /// <summary>
    /// Shared by the whole process and read when a SendSample2 is constructed, so a change affects
    /// only requests created afterwards.
    /// </summary>
    public static string Sample2BaseUrl = DefaultSample2BaseUrl;

    /// <summary>
    /// Runs once, before the first instance or first use of the static field, and registers a
    /// callback that puts the default address back, so an override does not carry over.
    /// </summary>
    static ProtocolSample() => GameStatics.ResetOnWorldStart(() => Sample2BaseUrl = DefaultSample2BaseUrl);

    protected override void Awake()
    {
        NetworkManager.RegisterMessageType(MsgType_Sample1, typeof(RecvSample1));
        NetworkManager.RegisterMessageType(MsgType_Sample2, typeof(RecvSample2));
    }

    public class SendSample1 : Protocol.BaseSendData
    {
        public SendSample1(int value, string text) : base(MsgType_Sample1)
        {
            AddData("key1", value);
            AddData("key2", text);
        }
    }

    public class SendSample2 : Protocol.BaseSendData
    {
        public SendSample2(string country) : base(Sample2BaseUrl, MsgType_Sample2) => AddData("q", country);
    }

    public class SendTemplate : Protocol.BaseSendData
    {
        public SendTemplate(int value, string text) : base(MsgType_Template)
        {
            AddData("int", value);
            AddData("string", text);
        }
    }

    public class RecvSample1 : Protocol.BaseRecvData
    {
        public RecvSample1() : base(MsgType_Sample1) { }
    }

    public class RecvSample2 : Protocol.BaseRecvData
    {
        public class MainClass
        {
            public float grnd_level;
            public int humidity;
            public float pressure;
            public float sea_level;
            public float temp;
            public float temp_max;
            public float temp_min;
        }

        public class Weather
        {
            public int id;
            public string? icon;
            public string? main;
            public string? description;
        }

        public string? baseStation;
        public int clouds;
        public MainClass? mainClass;
        public Weather[] weathers = [];

        public RecvSample2() : base(MsgType_Sample2) { }

        /// <summary>
        /// Looked up under "name" on each access, not stored by ParseContent; null is the default.
        /// </summary>
        public string? country => GetValue<string?>("name", null);
        /// <summary>
        /// The path is tested first, so a reply without main/humidity gives null.
        /// </summary>
        public string? mainHumidity => IsExist(["main", "humidity"]) ? GetValue<string?>(["main", "humidity"], null) : null;

        public override void ParseContent()
        {
            baseStation = GetValue<string?>("base", null);
            clouds = GetValue(["clouds", "all"], 0);
            Debug.Log("base:" + baseStation + " clouds:" + clouds);
            mainClass = GetClass<MainClass>("main");
            // The empty array stands in for a null result, which would otherwise make the loop
            // below throw.
            weathers = GetClassArray<Weather>("weather") ?? [];
            foreach (var w in weathers)
                Debug.Log("ID[" + w.id + "] Main[" + w.main + "] Description[" + w.description + "]");
        }

        public override void SetDebugData(Protocol.NetworkSendData? send)
        {
            SetDebugStatus(ApiStatus.Success, -1);
            Debug_AddData("base", "base text!");
            // Nested because ParseContent reads the path clouds, then all; from this data it would
            // get 13.
            Debug_AddData("clouds", new Dictionary<string, object?> { ["all"] = 13 });
            Debug_AddClass("main", new MainClass { grnd_level = 1, humidity = 2, pressure = 3, sea_level = 4, temp = 5, temp_max = 6, temp_min = 7 });
            Debug_AddClassArray("weather", new[]
            {
                new Weather { id = 1, icon = "11", main = "111", description = "1111" },
                new Weather { id = 2, icon = "22", main = "222", description = "2222" },
                new Weather { id = 3, icon = "33", main = "333", description = "3333" },
            });
            // Called last, once the status and all the sample values are in place.
            base.SetDebugData(send);
        }
    }

    public class RecvTemplate : Protocol.BaseRecvData
    {
        public RecvTemplate() : base(MsgType_Template) { }

        public override void SetDebugData(Protocol.NetworkSendData? send)
        {
            SetDebugStatus(ApiStatus.Success, -1);
            base.SetDebugData(send);
        }
    }
}
