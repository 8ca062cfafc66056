/*
 * Builds outgoing messages and runs one HTTP send for each call of Connect. Connect is an iterator
 * that the queue advances: it asks the virtual GetUrlGetText or GetDataPostBinary for the content,
 * starts a web request, waits for it, and leaves httpStatusCode, sendSuccess and the request
 * itself for the reply classes to read until Terminate disposes it. Subclasses change the body
 * from a form to JSON or MessagePack, and can save and restore a message as text. BaseSendData
 * adds a sequence number and the standard headers just before the content is built.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.Content.Network;

public static partial class Protocol
{
    /// <summary>A message to a server: its type, the queue flags and the connect task the request queue runs.</summary>
    public class NetworkSendData
    {
        public string sendType;
        public bool sendSuccess;
        public bool backGround;
        public bool needRetry = true;
        public bool networkLog;
        public bool mockServer;
        public bool mockError;
        public float delayTime = -1f;

        public NetworkSendData(string type)
        {
            sendType = type;
            // Virtual, so an override runs here before any subclass constructor body. In
            // NetworkSendDataHttp url and api are not yet assigned at this point, so an
            // InitProperty override must not use them; values set in constructor bodies, such as
            // addSequence, are assigned afterwards and survive.
            InitProperty();
        }

        /// <summary>
        /// A delay counts only when it is above zero: the initial -1 and 0 both leave debug mode
        /// off, while 0.5 turns it on even without mockServer.
        /// </summary>
        public bool useDebug => delayTime > 0f || mockServer;

        /// <summary>Performs one send, advanced once per frame by the queue; leaves <see cref="sendSuccess"/> set.</summary>
        public virtual IEnumerator Connect()
        {
            yield break;
        }

        public virtual void DebugConnect() { }

        public virtual void Terminate() { }

        public virtual bool CheckRetry() => false;

        public virtual void InitProperty()
        {
            sendSuccess = false;
            backGround = false;
            needRetry = true;
            networkLog = false;
            mockServer = false;
            mockError = false;
            delayTime = -1f;
        }

        public override string ToString() => GetType().FullName + "(" + sendType + ")";
    }

    /// <summary>An HTTP message: method, address, data, headers, body compression and the web request of a send.</summary>
    public class NetworkSendDataHttp : NetworkSendData
    {
        public enum MethodType { Post = 0, Get = 1 }

        public MethodType method;
        public string url;
        public string api;
        public string? key;
        /// <summary>
        /// Becomes the query of a GET or the body of a POST. It can turn null, since
        /// SetRemainedText stores null when the saved text has no data object, so the methods here
        /// check for null before using it.
        /// </summary>
        public OrderedDictionary<string, object?>? dicData = new();
        /// <summary>
        /// Stays null until the first AddHeader, which is what customHeader reports. In
        /// BaseSendData building a POST body can itself add headers and so turn customHeader true.
        /// </summary>
        public OrderedDictionary<string, object?>? hashHeader;
        public int httpStatusCode;
        public bool addSession;
        public bool addPlatform;
        public NetworkManager.ProtectionType dataProtection;
        public NetworkManager.CompressType dataCompress;
        public bool saveRequest;
        public WebRequest? webRequest;

        /// <summary>Seconds one exchange may go quiet before it counts as unanswered (status 0).</summary>
        public double timeout = WebRequest.DefaultTimeoutSeconds;

        /// <summary>The most reply bytes one exchange takes; a larger reply counts as unanswered.</summary>
        public long maxBodyBytes = WebRequest.DefaultMaxBodyBytes;

        public NetworkSendDataHttp(string api) : this("", api) { }

        public NetworkSendDataHttp(string url, string api) : base(api)
        {
            this.url = url;
            this.api = api;
        }

        /// <summary>
        /// Worked out anew on each read, so a message without its own url follows a later change of
        /// apiConnectURL. Connect appends the query after this escaping, because GetUrlGetText has
        /// already escaped its own parts.
        /// </summary>
        public string accessUrl =>
            UriEscape.Escape(string.Format(CultureInfo.InvariantCulture, "{0}{1}", useBaseUrl ? NetworkManager.apiConnectURL : url, api));

        public bool useBaseUrl => string.IsNullOrEmpty(url);
        public bool customHeader => hashHeader is not null;
        public bool saveRemained => saveRequest;
        public WebRequest? request => webRequest;

        public override void InitProperty()
        {
            base.InitProperty();
            method = MethodType.Post;
            dicData = new OrderedDictionary<string, object?>();
            hashHeader = null;
        }

        public virtual void AddHeader(string name, object? value)
        {
            hashHeader ??= new OrderedDictionary<string, object?>();
            hashHeader[name] = value;
        }

        public virtual void AddData(string name, object? value)
        {
            dicData ??= new OrderedDictionary<string, object?>();
            dicData[name] = value;
        }

        public virtual void GetHeader(out Dictionary<string, string>? headers) => headers = null;

        /// <summary>"?" and the entries as key=value joined by "&amp;"; key and value are escaped each on their own,
        /// so an "&amp;" or "=" inside a value cannot change the query.</summary>
        public virtual string GetUrlGetText()
        {
            // Without entries there is not even a lone "?". With a = 1 and b = "x&y" the result is
            // "?a=1&b=x%26y": the separators are added raw and only keys and values are escaped.
            if (dicData is null || dicData.Count == 0) return "";
            var sb = new StringBuilder("?");
            var first = true;
            foreach (var (k, v) in dicData)
            {
                if (!first) sb.Append('&');
                first = false;
                sb.Append(Uri.EscapeDataString(k)).Append('=').Append(Uri.EscapeDataString(TextOf(v)));
            }
            return sb.ToString();
        }

        /// <summary>The POST body and its headers: an HTML form here.</summary>
        public virtual void GetDataPostBinary(out byte[] body, out Dictionary<string, string> headers)
        {
            var form = new WebForm();
            if (dicData is null || dicData.Count == 0)
            {
                // Gives a message without data one field, so the form is not empty. The field goes
                // into the form only and dicData stays as it was; the JSON and MessagePack
                // versions store it in dicData instead.
                form.AddField("empty", SecondsSinceStart());
            }
            else
            {
                foreach (var (k, v) in dicData)
                {
                    // Byte arrays are added as binary parts, since TextOf would turn them into the
                    // name of their type.
                    if (v is byte[] bytes) form.AddBinaryData(k, bytes);
                    else form.AddField(k, TextOf(v));
                }
            }
            body = EncodeData(form.data);
            headers = form.headers;
        }

        public virtual string GetRemainedText() => "";

        public virtual void SetRemainedText(string text) { }

        public virtual bool CheckRetryStatus(int status) => false;

        public byte[] EncodeData(byte[] bytes) => dataCompress switch
        {
            NetworkManager.CompressType.LZ4 => DataConverter.CompressLz4FromMemory(bytes),
            NetworkManager.CompressType.LZF => DataConverter.CompressLzfFromMemory(bytes),
            NetworkManager.CompressType.GZip => DataConverter.CompressGZipFromMemory(bytes),
            _ => bytes,
        };

        /// <summary>The status carried in response headers ("STATUS", or a status line under "NULL"); -1 when none.</summary>
        public static int GetHeaderStatus(IDictionary<string, string>? headers)
        {
            if (headers is null) return -1;
            // A status header is looked for first, ignoring the case of its name, and the search
            // for a status line under "NULL" runs only if there was none.
            string? line = null;
            foreach (var (k, v) in headers)
                if (k.ToUpperInvariant() == NetworkManager.HeaderStatus) { line = v; break; }
            if (line is null)
                foreach (var (k, v) in headers)
                    if (k.ToUpperInvariant() == "NULL" && v.ToUpperInvariant().Contains("HTTP/")) { line = v; break; }
            if (line is null) return -1;
            // The code is taken from the second word: "HTTP/1.1 404 Not Found" splits into
            // "HTTP/1.1", "404" and so on, which gives 404. A line of one word, or one whose
            // second word is not a number, gives -1.
            var words = line.Split(' ');
            return words.Length > 1 && int.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var code) ? code : -1;
        }

        public override void DebugConnect()
        {
            // Builds the content through the same methods as Connect and logs it, but sends
            // nothing and leaves sendSuccess and httpStatusCode alone. Building can change the
            // message, as when BaseSendData writes its sequence number into dicData.
            if (method == MethodType.Get)
            {
                Debug.Log("(mock)" + accessUrl + GetUrlGetText());
            }
            else
            {
                GetDataPostBinary(out var body, out _);
                Debug.Log("(mock)" + accessUrl + "\n" + DataConverter.ByteToHex(body, true));
            }
        }

        public override IEnumerator Connect()
        {
            // Clears what an earlier attempt left, so the same message can be sent again;
            // Terminate disposes the previous web request before a new one takes its place. As in
            // any iterator, none of this runs until the queue advances it for the first time.
            sendSuccess = false;
            Terminate();
            WebRequest web;
            if (method == MethodType.Get)
            {
                var address = accessUrl + GetUrlGetText();
                if (networkLog) Debug.Log(address);
                web = WebRequest.Get(address);
            }
            else
            {
                GetDataPostBinary(out var body, out var headers);
                if (networkLog) Debug.Log(accessUrl + "\n" + DataConverter.ByteToHex(body, true));
                web = new WebRequest(accessUrl, "POST", body);
                foreach (var (k, v) in headers) web.SetRequestHeader(k, v);
            }
            // The limits are set before SendWebRequest so that they apply to this exchange.
            // webRequest is assigned before the first yield, so Terminate can reach a request that
            // is still running.
            web.timeout = timeout;
            web.maxBodyBytes = maxBodyBytes;
            webRequest = web;
            web.SendWebRequest();
            yield return null;
            while (!web.isDone) yield return null;
            // an answer that broke off (stalled, cut, too large) is no answer, whatever status its head carried
            httpStatusCode = web.result is WebRequestResult.Success or WebRequestResult.ProtocolError ? (int)web.responseCode : 0;
            // A reply such as 404 is an answer but not a success: httpStatusCode is 404 and the
            // code goes on to the logging below. The web request is not disposed on either path,
            // because SetData and SetErrorData still read headers, body or error from it.
            if (web.result == WebRequestResult.Success)
            {
                sendSuccess = true;
                yield break;
            }
            Debug.LogWarning("Connect(" + accessUrl + ") Status[" + httpStatusCode + "] Error[" + web.error + "]");
            // an error page can be large: its start says enough
            var reply = web.text;
            Debug.LogWarning(reply.Length > 1000 ? reply[..1000] + "... [" + reply.Length + " characters]" : reply);
            // An exchange that got no reply can have no headers; the empty dictionary stands in so
            // the loop does nothing.
            foreach (var (k, v) in web.GetResponseHeaders() ?? new Dictionary<string, string>())
                Debug.LogWarning("[" + k + "][" + v + "]");
            yield return null;
            sendSuccess = false;
        }

        /// <summary>
        /// Can be called repeatedly, and before any send, since a null request is skipped. Call it
        /// after the reply object has taken its data: from then on SetData finds neither headers
        /// nor body.
        /// </summary>
        public override void Terminate()
        {
            webRequest?.Dispose();
            webRequest = null;
        }

        /// <summary>
        /// The listed codes are treated as final, so sending again is not asked for. Anything else
        /// returns true, for example 503, or 0 for an exchange that broke off; a message not yet
        /// sent also has 0.
        /// </summary>
        public override bool CheckRetry() => httpStatusCode is not (200 or 400 or 403 or 404 or 500);

        protected static string SecondsSinceStart() => Time.realtimeSinceStartup.ToString(CultureInfo.InvariantCulture);

        /// <summary>
        /// Uses the invariant culture so that the server gets the same text whatever the device's
        /// language: 1.5 becomes "1.5" and not "1,5". Null becomes an empty text, so its key is
        /// still sent.
        /// </summary>
        protected static string TextOf(object? v) => v switch
        {
            null => "",
            bool b => b ? "True" : "False",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => v.ToString() ?? "",
        };

        /// <summary>Header values for logs: the session header's value never appears.</summary>
        protected string LoggedHeaderValue(string name, string value) =>
            addSession && name == NetworkManager.HeaderSession ? "********" : value;
    }

    /// <summary>Record-valued data and the saved-request text.</summary>
    public class NetworkSendDataMini : NetworkSendDataHttp
    {
        public NetworkSendDataMini(string api) : base(api) { }

        public NetworkSendDataMini(string url, string api) : base(url, api) { }

        /// <summary>
        /// The record is stored as a dictionary, the plain form that JsonTree and MessagePackTree
        /// write.
        /// </summary>
        public void AddClass<T>(string name, T? record) => AddData(name, MiniAccessor.ClassToDictionary(record));

        public void AddClassArray<T>(string name, IEnumerable<T?> records) => AddData(name, MiniAccessor.ClassArrayToData(records));

        public virtual T DebugGetData<T>(string name) => MiniAccessor.GetValue<T>(dicData, name, default!);

        public virtual T[]? DebugGetDataArray<T>(string name) => MiniAccessor.GetValueArray<T>(dicData, name);

        public virtual T[]? DebugGetClassArray<T>(string name) where T : class => MiniAccessor.GetClassArray<T>(dicData, name);

        public override string GetRemainedText()
        {
            // The options are saved by position and SetRemainedText reads them by index, so keep
            // their order and add new ones at the end. With backGround and addSession on and
            // addPlatform off the list starts 1, 1, 0. The two enums are stored as numbers, so
            // renumbering their members would change the meaning of texts already saved. Address,
            // method and custom headers are not included: whoever restores the text must create
            // the message with the right ones.
            var tree = new Dictionary<string, object?>
            {
                ["SendJsonData"] = dicData ?? new OrderedDictionary<string, object?>(),
                ["RemainedOptions"] = new List<object?>
                {
                    backGround ? 1 : 0, addSession ? 1 : 0, addPlatform ? 1 : 0, (int)dataCompress, (int)dataProtection,
                },
            };
            return JsonTree.Write(tree);
        }

        public override void SetRemainedText(string text)
        {
            object? tree;
            // Text that is not JSON is logged and leaves the message unchanged, as does a root
            // that is not an object, though without a log entry.
            try { tree = JsonTree.Parse(text); }
            catch (InvalidDataException e)
            {
                Debug.LogWarning("saved request is not readable: " + e.Message);
                return;
            }
            if (tree is not Dictionary<string, object?> root) return;
            // Readable text without a data object clears dicData instead of keeping the present
            // entries. The methods that build a body create an empty dictionary again when they
            // find null.
            dicData = root.TryGetValue("SendJsonData", out var data) && data is Dictionary<string, object?> map
                ? new OrderedDictionary<string, object?>(map)
                : null;
            // The flags and enums are taken only when all five are there; otherwise the message
            // keeps its own. A longer list is accepted and the extra entries are ignored.
            if (root.TryGetValue("RemainedOptions", out var opts) && opts is List<object?> list && list.Count >= 5)
            {
                backGround = IsOne(list[0]);
                addSession = IsOne(list[1]);
                addPlatform = IsOne(list[2]);
                dataCompress = (NetworkManager.CompressType)MiniAccessor.DataCast(list[3], 0);
                dataProtection = (NetworkManager.ProtectionType)MiniAccessor.DataCast(list[4], 0);
            }
        }

        /// <summary>
        /// Only the number 1 held as a long counts as on; true, 1.0 or the text "1" all read as
        /// off.
        /// </summary>
        private static bool IsOne(object? v) => v is long l && l == 1;
    }

    /// <summary>A message with a JSON body.</summary>
    public class NetworkSendDataJson : NetworkSendDataMini
    {
        public NetworkSendDataJson(string api) : base(api) => method = MethodType.Post;

        public NetworkSendDataJson(string url, string api) : base(url, api) => method = MethodType.Post;

        /// <summary>
        /// GetDataPostBinary takes its body from this method, so an override changes what is sent
        /// and what is logged. It does not use GetJsonBinary, and overriding that alone leaves the
        /// body as it is.
        /// </summary>
        public virtual string GetJsonText() => JsonTree.Write(dicData ?? new OrderedDictionary<string, object?>());

        public virtual byte[] GetJsonBinary() => Encoding.UTF8.GetBytes(GetJsonText());

        public override void GetDataPostBinary(out byte[] body, out Dictionary<string, string> headers)
        {
            dicData ??= new OrderedDictionary<string, object?>();
            // The entry is written into dicData and stays there, so a second attempt sends the
            // same value. In BaseSendData the sequence number is normally added before this check,
            // and then no "empty" entry appears.
            if (dicData.Count == 0) dicData["empty"] = SecondsSinceStart();
            var json = GetJsonText();
            // The body is compressed here, while the log below prints the JSON itself, so it stays
            // readable.
            body = EncodeData(Encoding.UTF8.GetBytes(json));
            if (networkLog) Debug.Log("(Send)" + accessUrl + "\n" + json);
            headers = HeaderMap();
        }

        /// <summary>
        /// Turns hashHeader into the text map that Connect sets on the request. Without custom
        /// headers it returns an empty map and not null, because Connect loops over the result.
        /// </summary>
        protected Dictionary<string, string> HeaderMap()
        {
            var headers = new Dictionary<string, string>();
            if (hashHeader is null) return headers;
            foreach (var (k, v) in hashHeader)
            {
                // the header names of this game's session and compression settings are empty: nothing to send
                if (string.IsNullOrEmpty(k)) continue;
                var text = TextOf(v);
                headers[k] = text;
                if (networkLog) Debug.Log("(Send)[" + k + "][" + LoggedHeaderValue(k, text) + "]");
            }
            return headers;
        }
    }

    /// <summary>A message with a MessagePack body.</summary>
    public class NetworkSendDataMsgPack : NetworkSendDataMini
    {
        public NetworkSendDataMsgPack(string api) : base(api) => method = MethodType.Post;

        public NetworkSendDataMsgPack(string url, string api) : base(url, api) => method = MethodType.Post;

        public virtual byte[] GetMsgPackBinary() => MessagePackTree.Serialize(dicData ?? new OrderedDictionary<string, object?>());

        public override void GetDataPostBinary(out byte[] body, out Dictionary<string, string> headers)
        {
            dicData ??= new OrderedDictionary<string, object?>();
            if (dicData.Count == 0) dicData["empty"] = SecondsSinceStart();
            // Packed once, and the same bytes are logged and sent; compression comes after the
            // log, so the hex shows plain MessagePack. The JSON line shows the same entries in
            // readable form.
            var packed = GetMsgPackBinary();
            if (networkLog)
            {
                Debug.Log("(Send)Check Json[" + JsonTree.Write(dicData) + "]");
                Debug.Log("(Send)MessagePack[" + DataConverter.ByteToHex(packed, true) + "]");
            }
            body = EncodeData(packed);
            var map = new Dictionary<string, string>();
            if (hashHeader is not null)
                foreach (var (k, v) in hashHeader)
                    if (!string.IsNullOrEmpty(k)) map[k] = TextOf(v);
            headers = map;
        }
    }

    /// <summary>The base of every game message: the record sequence number and the standard headers.</summary>
    public class BaseSendData : NetworkSendDataJson
    {
        /// <summary>The next record sequence number, class-wide.</summary>
        public static int sequenceNo = 1;

        /// <summary>
        /// A static constructor runs once, before the first use of the class, so the action that
        /// puts the counter back to 1 is registered a single time however many messages are made.
        /// </summary>
        static BaseSendData() => GameStatics.ResetOnWorldStart(() => sequenceNo = 1);

        public int setSequenceNo;
        public bool addSequence;
        public bool checkDate;

        public BaseSendData(string api) : this("", api) { }

        public BaseSendData(string url, string api) : base(url, api)
        {
            addSequence = true;
            checkDate = true;
            // The number is taken when the message is created, not when it is sent: the first
            // message gets 1 and leaves the counter at 2. It stays fixed for the object, so a
            // repeated send carries the same number, and a message that is never sent still uses
            // one up.
            setSequenceNo = sequenceNo++;
        }

        public bool isCheckDate => checkDate;

        /// <summary>
        /// Called while the POST body is built and not in the constructor, so it sees flags set
        /// after construction and the access token of that moment. AddHeader overwrites by name, so
        /// a second attempt replaces the old token.
        /// </summary>
        public virtual void SetBaseHeader()
        {
            if (addSession) AddHeader(NetworkManager.HeaderSession, NetworkManager.accessToken);
            if (addPlatform) AddHeader("platform", NetworkManager.market);
            if (dataCompress == NetworkManager.CompressType.LZ4) AddHeader(NetworkManager.HeaderCompress4, "1");
            else if (dataCompress == NetworkManager.CompressType.LZF) AddHeader(NetworkManager.HeaderCompressF, "1");
            // The JSON content type is declared only when the body really is plain JSON text, that
            // is, with neither compression nor protection chosen.
            if (dataCompress == NetworkManager.CompressType.None && dataProtection == NetworkManager.ProtectionType.None)
                AddHeader("CONTENT-TYPE", "application/json; charset=UTF-8");
        }

        private void AddSequence()
        {
            if (!addSequence) return;
            dicData ??= new OrderedDictionary<string, object?>();
            // An entry already present is kept, so building the content twice, as on a retry,
            // neither changes nor repeats the number. It is sent as text: 7 becomes "7".
            if (!dicData.ContainsKey(NetworkManager.SequenceKey))
                dicData[NetworkManager.SequenceKey] = setSequenceNo.ToString(CultureInfo.InvariantCulture);
        }

        public override string GetUrlGetText()
        {
            AddSequence();
            return base.GetUrlGetText();
        }

        public override void GetDataPostBinary(out byte[] body, out Dictionary<string, string> headers)
        {
            // Both calls must come before the base method, which turns hashHeader into the header
            // map and dicData into the JSON body; anything added later would miss this send.
            SetBaseHeader();
            AddSequence();
            base.GetDataPostBinary(out body, out headers);
        }

        public override void SetRemainedText(string text)
        {
            base.SetRemainedText(text);
            // The saved data can hold the number of the message it came from, because AddSequence
            // writes into dicData. Removing it lets this object's own number go out: with "12" in
            // the saved text and setSequenceNo 3, the next send carries "3". If it stayed,
            // AddSequence would keep the old one.
            dicData?.Remove(NetworkManager.SequenceKey);
        }
    }
}
