/*
 * Turns the outcome of one HTTP exchange into values the game can read. SetData copies headers and
 * status from the sender, then the virtual ParseResult decompresses and parses the body into
 * dicData, SetApiStatus judges the status and ParseContent fills the subclass's members;
 * SetErrorData serves failed sends and leaves the body alone. The typed getters and the common
 * "info" block both read from dicData, whether JSON or MessagePack filled it. Debug setters push
 * prepared data through the same parsers without a network. SetData must run before the sender's
 * Terminate, which drops the web request holding headers and body.
 */
using System.Globalization;
using System.Text;
using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.Content.Network;

public static partial class Protocol
{
    /// <summary>The result of one exchange as a message type sees it.</summary>
    public class NetworkRecvData
    {
        public string recvType = "";
        public bool recvResult;
        public byte[]? recvByteData;
        public string? recvTextData;
        public bool isDisconnect;
        public bool isMaintenance;
        public bool networkLog;

        public NetworkRecvData() => InitProperty();

        public NetworkRecvData(string type)
        {
            // InitProperty leaves recvType alone, so the order of these two lines is free. The
            // call is virtual: it reaches the subclass's override before the subclass's
            // constructor body has run but after its field initializers, so whatever the override
            // assigns replaces those initial values.
            recvType = type;
            InitProperty();
        }

        /// <summary>Reads the message's own members; runs after a successful parse.</summary>
        public virtual void ParseContent() { }

        public virtual void SetData(NetworkSendData send) { }

        public virtual void SetErrorData(NetworkSendData send) { }

        public virtual void SetDebugData(NetworkSendData? send) => Debug.LogWarning("SetDebugData(RecvData)");

        public virtual long GetServerTime() => -1;

        public virtual void InitProperty()
        {
            recvResult = false;
            recvByteData = null;
            recvTextData = null;
            isDisconnect = false;
            isMaintenance = false;
            networkLog = false;
        }
    }

    /// <summary>An HTTP reply: status, headers, the decoded and parsed body and the API status.</summary>
    public class NetworkRecvDataHttp : NetworkRecvData
    {
        public enum ApiStatus { Success = 0, LostSession = 1, Maintenance = 2, Failed = 3 }

        /// <summary>
        /// Stays -1 until a send's status is copied in. From then on 0 means that no usable answer
        /// came, because Connect stores 0 for an exchange that broke off.
        /// </summary>
        public int httpStatusCode = -1;
        public ApiStatus apiStatus = ApiStatus.Failed;
        public int aptStatusDetail = -1;
        public string? errorInfo;
        public Dictionary<string, string>? dicHeader;
        public Dictionary<string, object?>? dicData;
        /// <summary>
        /// This value and the one below hold only until AnalisysHeader replaces them at the start
        /// of ParseResult. Code that calls Decode without going through ParseResult first would
        /// therefore decompress as LZ4.
        /// </summary>
        public NetworkManager.CompressType dataCompress = NetworkManager.CompressType.LZ4;
        public NetworkManager.ProtectionType dataProtection = NetworkManager.ProtectionType.CBC;
        /// <summary>
        /// Set this to let ParseContent run on a reply whose apiStatus is not Success, for example
        /// to read error details out of the body. InitProperty does not reset it.
        /// </summary>
        public bool apiErrorPaserContent;

        public NetworkRecvDataHttp() { }

        public NetworkRecvDataHttp(string type) : base(type) { }

        public bool httpSuccess => httpStatusCode == NetworkManager.SuccessCode;
        public bool apiSuccess => apiStatus == ApiStatus.Success;

        /// <summary>
        /// Starts from Failed and -1, so an exchange that never gets as far as SetApiStatus cannot
        /// count as a success. Headers, parsed map and errorInfo are not part of this reset.
        /// </summary>
        public override void InitProperty()
        {
            base.InitProperty();
            aptStatusDetail = -1;
            httpStatusCode = -1;
            apiStatus = ApiStatus.Failed;
        }

        /// <summary>
        /// The debug setters do not call SetApiStatus, so after a mock reply apiStatus is still
        /// Failed unless it is chosen here.
        /// </summary>
        public virtual void SetDebugStatus(ApiStatus status, int detail)
        {
            apiStatus = status;
            aptStatusDetail = detail;
        }

        public override void SetData(NetworkSendData send)
        {
            if (send is not NetworkSendDataHttp http)
            {
                Debug.LogWarning("class error.[" + send + "]");
                return;
            }
            // Headers come first because AnalisysHeader, called from ParseResult, picks the
            // decompression from them. SetApiStatus follows the parse so that an override can
            // judge by the body as well as by the HTTP status. With webRequest null the headers
            // are null and the body counts as empty.
            dicHeader = http.webRequest?.GetResponseHeaders();
            httpStatusCode = http.httpStatusCode;
            ParseResult(http.webRequest);
            SetApiStatus();
            // The gate is apiStatus and not recvResult: a status 200 with an unreadable body still
            // gets here, with dicData null. A ParseContent override therefore has to cope with
            // missing data, for instance through the default values of the getters.
            if (apiStatus == ApiStatus.Success || apiErrorPaserContent) ParseContent();
        }

        public override void SetErrorData(NetworkSendData send)
        {
            if (send is not NetworkSendDataHttp http)
            {
                Debug.LogWarning("class error.[" + send + "]");
                return;
            }
            // A failed send keeps its headers and status for the caller, but the body is not
            // parsed, so dicData and the subclass's members stay as they were. The web request
            // must still be there; without one errorInfo gets the fixed text below instead of the
            // transport's error.
            dicHeader = http.webRequest?.GetResponseHeaders();
            httpStatusCode = http.httpStatusCode;
            SetApiStatus();
            errorInfo = http.webRequest is { } web ? web.error : "not connection.";
            recvResult = false;
        }

        public override void SetDebugData(NetworkSendData? send) { }

        public virtual void ParseResult(WebRequest? request)
        {
            // Must precede the Decode inside ParseResultBinary, which relies on dataCompress. The
            // text is made from the body as received, while recvByteData gets the decompressed
            // bytes, so for a compressed reply the two hold different content.
            AnalisysHeader();
            var bytes = request?.data ?? Array.Empty<byte>();
            ParseResultText(Encoding.UTF8.GetString(bytes));
            ParseResultBinary(bytes);
        }

        public virtual void ParseResultText(string text) => recvTextData = text;

        public virtual void ParseResultBinary(byte[] bytes) => recvByteData = Decode(bytes);

        public virtual void SetApiStatus()
        {
            // Only ever raises the status to Success; with any other code the earlier value stays,
            // which is Failed after InitProperty.
            if (httpStatusCode == NetworkManager.SuccessCode) apiStatus = ApiStatus.Success;
        }

        public void AnalisysHeader()
        {
            // Both settings are reset first, so a reply without a compression header, or without
            // headers at all, is read as plain bytes. The presence of the header decides and its
            // value is ignored; if both are present, LZF wins.
            dataCompress = NetworkManager.CompressType.None;
            dataProtection = NetworkManager.ProtectionType.None;
            if (dicHeader is null) return;
            if (dicHeader.ContainsKey(NetworkManager.HeaderCompressF)) dataCompress = NetworkManager.CompressType.LZF;
            else if (dicHeader.ContainsKey(NetworkManager.HeaderCompress4)) dataCompress = NetworkManager.CompressType.LZ4;
        }

        /// <summary>Undoes the reply compression; throws InvalidDataException on a corrupt body.</summary>
        public byte[] DecodeData(byte[] bytes) => dataCompress switch
        {
            NetworkManager.CompressType.LZ4 => DataConverter.DecompressLz4FromMemory_ForServer(bytes),
            NetworkManager.CompressType.LZF => DataConverter.DecompressLzfFromMemory(bytes),
            NetworkManager.CompressType.GZip => DataConverter.DecompressGZipFromMemory(bytes),
            _ => bytes,
        };

        /// <summary>A reply body comes from outside: one that does not decode is logged and read as empty.</summary>
        protected byte[]? Decode(byte[] bytes)
        {
            // Null means "did not decode" and differs from an empty array, which is a valid empty
            // body; callers test for null before they parse. Only InvalidDataException is caught,
            // so other exceptions reach the caller of SetData.
            try { return DecodeData(bytes); }
            catch (InvalidDataException e)
            {
                Debug.LogWarning("reply body does not decode (" + dataCompress + "): " + e.Message);
                return null;
            }
        }
    }

    /// <summary>Typed getters over the parsed map, and the developer fill-in data.</summary>
    public class NetworkRecvDataMini : NetworkRecvDataHttp
    {
        public Dictionary<string, object?>? dicDebugData;

        public NetworkRecvDataMini() { }

        public NetworkRecvDataMini(string type) : base(type) { }

        public bool IsExist(string key) => MiniAccessor.IsExist(dicData, key);
        public bool IsExist(string[] keys) => MiniAccessor.IsExist(dicData, keys);
        public T GetValue<T>(string key, T defaultValue) => MiniAccessor.GetValue(dicData, key, defaultValue);
        public T GetValue<T>(string[] keys, T defaultValue) => MiniAccessor.GetValue(dicData, keys, defaultValue);
        public T[]? GetValueArray<T>(string key) => MiniAccessor.GetValueArray<T>(dicData, key);
        public T[]? GetValueArray<T>(string[] keys) => MiniAccessor.GetValueArray<T>(dicData, keys);
        public T? GetClass<T>(string key) where T : class => dicData is null ? null : MiniAccessor.GetClass<T>(dicData, key);
        public T? GetClass<T>(string[] keys) where T : class => MiniAccessor.GetClass<T>(dicData, keys);
        public T[]? GetClassArray<T>(string key) where T : class => MiniAccessor.GetClassArray<T>(dicData, key);
        public T[]? GetClassArray<T>(string[] keys) where T : class => MiniAccessor.GetClassArray<T>(dicData, keys);

        /// <summary>
        /// Creates the fill-in map on first use, so the Debug_Add methods can be called in any
        /// order on a new reply.
        /// </summary>
        private Dictionary<string, object?> DebugMap() => dicDebugData ??= new Dictionary<string, object?>();

        public virtual void Debug_AddData(string key, object? value) => MiniAccessor.SetValue(DebugMap(), key, value);

        public virtual void Debug_AddData(string[] keys, object? value) => MiniAccessor.SetValue(DebugMap(), keys, value);

        public virtual void Debug_AddClass<T>(string key, T? record)
        {
            // An empty key makes the record the whole reply and replaces everything added before,
            // so such a call belongs first. With a key such as "info" the record is placed under
            // that name beside the existing entries.
            if (string.IsNullOrEmpty(key)) dicDebugData = MiniAccessor.ClassToDictionary(record);
            else MiniAccessor.SetClass(DebugMap(), key, record);
        }

        public virtual void Debug_AddClass<T>(string[] keys, T? record) => MiniAccessor.SetClass(DebugMap(), keys, record);

        public virtual void Debug_AddClassArray<T>(string key, IEnumerable<T?> records) => MiniAccessor.SetClassArray(DebugMap(), key, records);

        public virtual void Debug_AddClassArray<T>(string[] keys, IEnumerable<T?> records) => MiniAccessor.SetClassArray(DebugMap(), keys, records);
    }

    /// <summary>A reply whose body is a JSON object.</summary>
    public class NetworkRecvDataJson : NetworkRecvDataMini
    {
        public NetworkRecvDataJson() { }

        public NetworkRecvDataJson(string type) : base(type) { }

        public override void ParseResult(WebRequest? request)
        {
            AnalisysHeader();
            var bytes = request?.data ?? Array.Empty<byte>();
            // A compressed body goes through ParseResultBinary, which decompresses it and then
            // calls ParseResultText, so both branches end in the same JSON parse. This class fills
            // dicData and leaves recvTextData and recvByteData unset.
            if (dataCompress != NetworkManager.CompressType.None || dataProtection != NetworkManager.ProtectionType.None)
                ParseResultBinary(bytes);
            else
                ParseResultText(Encoding.UTF8.GetString(bytes));
        }

        public override void ParseResultText(string text)
        {
            if (networkLog) Debug.Log("(Recv)" + text);
            object? tree;
            try { tree = JsonTree.Parse(text); }
            catch (InvalidDataException) { tree = null; }
            // Only a JSON object at the root is accepted. Text such as [1,2] or 5 parses but has
            // no keys for the getters, so it is treated like broken JSON: dicData becomes null and
            // recvResult is not set.
            if (tree is Dictionary<string, object?> map)
            {
                dicData = map;
                recvResult = true;
            }
            else
            {
                dicData = null;
                Debug.LogWarning("Json Deserialize Error!!\n" + text);
            }
        }

        public override void ParseResultBinary(byte[] bytes)
        {
            // Takes the body still compressed and undoes that itself; the MessagePack class's
            // method of the same name expects bytes that are already decoded.
            var decoded = Decode(bytes);
            if (decoded is null)
            {
                dicData = null;
                return;
            }
            ParseResultText(Encoding.UTF8.GetString(decoded));
        }

        public override void SetDebugData(NetworkSendData? send)
        {
            // The fill-in data is written out as JSON and parsed back, so ParseContent meets the
            // same value types as with a real reply. ParseResultText is called directly because
            // this text was never compressed.
            ParseResultText(JsonTree.Write(dicDebugData ?? new Dictionary<string, object?>()));
            ParseContent();
        }

        public virtual void SetDebugDictionary(Dictionary<string, object?> map)
        {
            ParseResultText(JsonTree.Write(map));
            ParseContent();
        }

        public virtual void SetDebugJsonText(string json)
        {
            ParseResultText(json);
            ParseContent();
        }

        /// <summary>Fills the reply from the first text asset (name, text) of that name.</summary>
        public virtual void SetDebugJsonText(IEnumerable<KeyValuePair<string, string>> assets, string name)
        {
            // Names are compared exactly, including case. When none matches, nothing is parsed and
            // ParseContent does not run, so the reply keeps its earlier state.
            foreach (var (n, text) in assets)
            {
                if (n != name) continue;
                SetDebugJsonText(text);
                return;
            }
        }
    }

    /// <summary>A reply whose body is a MessagePack map; read with the untrusted-data limits.</summary>
    public class NetworkRecvDataMsgPack : NetworkRecvDataMini
    {
        public NetworkRecvDataMsgPack() { }

        public NetworkRecvDataMsgPack(string type) : base(type) { }

        public override void ParseResult(WebRequest? request)
        {
            AnalisysHeader();
            // Decoding happens here, once, and without compression it passes the bytes through
            // unchanged. ParseResultBinary can then also take the plain bytes that the debug
            // setters hand it.
            var decoded = Decode(request?.data ?? Array.Empty<byte>());
            if (decoded is null)
            {
                dicData = null;
                return;
            }
            ParseResultBinary(decoded);
        }

        public override void ParseResultBinary(byte[] bytes)
        {
            // Built even with logging off, because the warning for an unreadable body below prints
            // it too.
            var hex = DataConverter.ByteToHex(bytes, true);
            if (networkLog) Debug.Log("(Recv)MessagePack[" + hex + "]");
            object? tree;
            try { tree = MessagePackTree.Deserialize(bytes); }
            catch (InvalidDataException) { tree = null; }
            if (tree is Dictionary<string, object?> map)
            {
                dicData = map;
                recvResult = true;
                if (networkLog) Debug.Log("(Recv)Check Json[" + JsonTree.Write(map) + "]");
            }
            else
            {
                dicData = null;
                Debug.LogWarning("Message Pack Unpack Error!!\n" + hex);
            }
        }

        public override void SetDebugData(NetworkSendData? send)
        {
            ParseResultBinary(MessagePackTree.Serialize(dicDebugData ?? new Dictionary<string, object?>()));
            ParseContent();
        }

        public virtual void SetDebugDictionary(Dictionary<string, object?> map)
        {
            ParseResultBinary(MessagePackTree.Serialize(map));
            ParseContent();
        }

        public virtual void SetDebugMsgPackBinary(byte[] bytes)
        {
            ParseResultBinary(bytes);
            ParseContent();
        }
    }

    /// <summary>The base of every game reply: the common "info" block and the server time.</summary>
    public class BaseRecvData : NetworkRecvDataJson
    {
        /// <summary>The reply's common block, as texts.</summary>
        public class BaseCommon
        {
            public string? error;
            public string? id;
            public string? host;
            public string? db_type;
            public string? time;
            public string? maintenance;
        }

        private BaseCommon? commonBlock;

        public BaseRecvData() { }

        public BaseRecvData(string type) : base(type) { }

        public BaseCommon? common => ParseCommon();

        public BaseCommon? ParseCommon()
        {
            // Built from dicData on first access and then kept, so asking before the parse is
            // harmless: a null result is not kept and the next call tries again. Once built, the
            // block is not refreshed by a later parse, so use a new object for each reply.
            if (commonBlock is null && IsExist("info")) commonBlock = GetClass<BaseCommon>("info");
            return commonBlock;
        }

        public long serverTime
        {
            get
            {
                var c = common;
                if (c?.time is null) return -1;
                // A time of "1700000000" gives that number, while "12.5" or an empty text gives
                // -1. The explicit -1 matters because a failed TryParse leaves 0, which would look
                // like a real time.
                return long.TryParse(c.time, NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) ? t : -1;
            }
        }

        public override long GetServerTime() => serverTime;

        public bool isSystemError => common is not { } c || c.error != "0";
        public bool isLogicError => common is { } c && c.error != "0";
        /// <summary>
        /// True only when the info block exists and its error is exactly the text "0"; a block
        /// without an error member fails as well. This is separate from apiSuccess, which for this
        /// class reflects the HTTP status alone.
        /// </summary>
        public bool isSuccess => !isSystemError && !isLogicError;
        public string? errorCode => common?.error;
        /// <summary>
        /// Read from the top level of the reply, not from the info block; 0 when absent.
        /// </summary>
        public long updateTime => GetValue("access_time", 0L);
        /// <summary>
        /// With no server time this is -1 - 30 = -31, so test for a negative value and not for -1.
        /// </summary>
        public long cacheTime => serverTime - 30;

        /// <summary>
        /// Writes Failed as well as Success, unlike the inherited version, so a status left from an
        /// earlier call or from SetDebugStatus does not survive.
        /// </summary>
        public override void SetApiStatus() =>
            apiStatus = httpStatusCode == NetworkManager.SuccessCode ? ApiStatus.Success : ApiStatus.Failed;
    }
}
