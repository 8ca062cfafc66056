/*
 * Carries each request from enqueue to reply. The static entry points put a Request in
 * listRequest, Update starts StartNetwork for the front entry, and that run sends it through
 * ProcCoroutine and delivers the outcome through the Response registered for its sendType.
 * nowRequest and retryMessage gate Update, so a new run waits until the last one has ended and the
 * error message is closed. A failed request that may be resent stays in the list, and a resend is
 * simply a later run finding it there. A message type must be registered before callbacks can be
 * added for it. The status check travels through the same queue, with callbackServerStatus linking
 * the reply to its caller.
 */
using System.Collections;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Content.Network;

/// <summary>
/// The request queue: sends the game's messages one at a time from its per-frame update, resends failures with
/// growing waits, holds on the network-error message after the automatic resends, and hands each reply to the
/// callbacks of its message type. It also keeps the server addresses and runs the service-status check.
/// </summary>
public class NetworkManager : Singleton<NetworkManager>
{
    public enum CompressType { None = 0, LZ4 = 1, LZF = 2, GZip = 3 }

    public enum ProtectionType { None = 0, ECB = 1, CBC = 2 }

    public delegate void RecvCallback(Protocol.NetworkRecvData recv);

    public delegate void CallbackServerStatus(ProtocolService.ServerStatus status, string assetUrl, bool review);

    /// <summary>
    /// Counts the resends after the first send, so a request goes out six times before the error
    /// message opens.
    /// </summary>
    public const int MaxAutoRetry = 5;
    public const string HeaderStatus = "STATUS";
    public const string HeaderSession = NetworkSettings.Setting_SessionKey;
    public const string HeaderCompressF = NetworkSettings.Setting_CompressLzfKey;
    public const string HeaderCompress4 = NetworkSettings.Setting_CompressLz4Key;
    public const string HeaderMsgPack = NetworkSettings.Setting_MessagePackKey;
    public const string SequenceKey = NetworkSettings.Setting_SequenceKey;
    public const int SuccessCode = 200;
    public const int LostSessionCode = 410;
    public const int MaintenanceCode = 503;
    public const string ConnectServer = "Product";

    /// <summary>One queued request and its send task.</summary>
    public class Request
    {
        /// <summary>
        /// A send moves from Init to Request and ends in Complete or Error. An automatic resend
        /// starts again from Error; WaitRetry marks a request whose automatic resends are used up
        /// and whose counter must restart.
        /// </summary>
        public enum RequestState { Init = 0, Request = 1, Complete = 2, Error = 3, WaitRetry = 4 }

        public int sequenceNo;
        public RequestState state;
        public bool isPriority;
        public int sendCount;
        public bool debugMode;
        public bool debugMockServer;
        public bool debugMockError;
        public float debugDelayTime;
        public Protocol.BaseSendData? sendClass;
        /// <summary>
        /// Negative until set; isStart relies on this for startTime.
        /// </summary>
        public float setTime = -1f;
        public float startTime = -1f;

        public string sendType => sendClass?.sendType ?? "";
        public Protocol.BaseSendData? sendData => sendClass;
        public bool isStart => startTime >= 0f;
        public bool isRequest => state == RequestState.Request;
        public bool isSuccess => state == RequestState.Complete;
        public bool isBackGround => sendClass?.backGround ?? false;
        public bool needRetry => sendClass?.needRetry ?? true;
        public bool isCheckDate => sendClass?.isCheckDate ?? false;
        /// <summary>
        /// Restarts with each send, while totalTime runs from AddRequest and so includes the waits
        /// and earlier sends.
        /// </summary>
        public float procTime => Time.time - startTime;
        public float totalTime => Time.time - setTime;

        public void Initialize()
        {
            Terminate();
            state = RequestState.Init;
        }

        public void Terminate() => sendClass?.Terminate();

        /// <summary>
        /// True only after a failed send whose record also agrees to a resend; a request without a
        /// record is never resent.
        /// </summary>
        public bool CheckRetry() => state == RequestState.Error && (sendClass?.CheckRetry() ?? false);

        public void WaitRetry() => state = RequestState.WaitRetry;

        public void ResetRetry() => sendCount = 0;

        /// <summary>One send: the record's connect task, advanced once at once and then once at each end of frame.</summary>
        public IEnumerator ProcCoroutine()
        {
            // Counted before the outcome is known, so StartNetwork sees a value that includes the
            // send that just failed.
            sendCount++;
            startTime = Time.time;
            state = RequestState.Request;
            // Without a record there is nothing to step through, and the send ends in Error.
            var connect = sendClass?.Connect();
            while (connect is not null)
            {
                bool more;
                // Stepped by hand because C# allows no yield inside a try block that has a catch.
                // What the connect task yields is not looked at, so a longer wait yielded there
                // still resumes at the next end of frame.
                try { more = connect.MoveNext(); }
                catch (Exception e)
                {
                    // a record that cannot build its request fails this send instead of holding the queue
                    Debug.LogError("Type[" + sendType + "] send failed: " + e.Message);
                    // Clears a success flag that may already be set, so the state below becomes
                    // Error.
                    if (sendClass is not null) sendClass.sendSuccess = false;
                    more = false;
                }
                if (!more) break;
                yield return new WaitForEndOfFrame();
            }
            state = sendClass is { sendSuccess: true } ? RequestState.Complete : RequestState.Error;
        }
    }

    /// <summary>The receiver of one message type: its reply record type and its callbacks.</summary>
    public class Response
    {
        public Type recvType;
        /// <summary>
        /// Called in the order of registration; a callback added twice is called twice.
        /// </summary>
        public List<RecvCallback> callbackEvent = new();
        public Protocol.NetworkRecvData? recvClass;
        public bool isSuccess;
        public bool isDisconnect;
        public bool isMaintenance;
        public long recvTime = -1;

        public Response(Type type) => recvType = type;

        /// <summary>
        /// Creates the reply record on first use and keeps it until Callback or Initialize clears
        /// it, so filling and delivery work on the same object. The type needs a public constructor
        /// without parameters. If creation fails, or the type is not a NetworkRecvData, the result
        /// is null and the next read tries again.
        /// </summary>
        public Protocol.NetworkRecvData? recvData
        {
            get
            {
                if (recvClass is not null) return recvClass;
                try { recvClass = Activator.CreateInstance(recvType) as Protocol.NetworkRecvData; }
                catch (Exception e) when (e is MissingMethodException or MemberAccessException or System.Reflection.TargetInvocationException)
                {
                    Debug.LogError("reply type " + recvType.FullName + " cannot be created: " + e.Message);
                }
                return recvClass;
            }
        }

        public bool isEmptyEvent => callbackEvent.Count == 0;

        /// <summary>
        /// Runs after every send, before the outcome is examined, so no record or flag from an
        /// earlier reply of this type reaches the next delivery.
        /// </summary>
        public void Initialize()
        {
            isSuccess = false;
            isDisconnect = false;
            isMaintenance = false;
            recvClass = null;
            recvTime = -1;
        }

        /// <summary>
        /// Fills the record from the finished request; any state other than Complete is delivered
        /// as error data. It leaves the flags as Initialize set them when there is no reply record
        /// or no send record.
        /// </summary>
        public void SetResponse(Request request)
        {
            var recv = recvData;
            if (recv is null || request.sendClass is null) return;
            if (request.state == Request.RequestState.Complete)
            {
                recv.SetData(request.sendClass);
                isSuccess = true;
            }
            else
            {
                recv.SetErrorData(request.sendClass);
                isSuccess = false;
            }
            // Null for a record that is not an HTTP reply, which leaves both flags below false.
            var api = (recv as Protocol.NetworkRecvDataHttp)?.apiStatus;
            isDisconnect = api == Protocol.NetworkRecvDataHttp.ApiStatus.LostSession;
            isMaintenance = api == Protocol.NetworkRecvDataHttp.ApiStatus.Maintenance;
            recvTime = recv.GetServerTime();
        }

        public void Callback()
        {
            var recv = recvData;
            // Walks a copy, so a callback may register or release callbacks during delivery
            // without breaking the loop. All callbacks receive the same record.
            if (recv is not null)
                foreach (var callback in callbackEvent.ToArray()) callback(recv);
            recvClass = null;
        }
    }

    // ---- instance fields ----

    public bool useHTTPS = true;
    public bool useSelectURL = true;
    public bool networkLog;
    public bool permissionDebugMode;
    public bool useMockServer;
    public float delayTime;
    public bool serverMaintenance;
    /// <summary>
    /// Priority requests stand before the others, each group in order of arrival. The request being
    /// sent stays in here until its outcome is delivered.
    /// </summary>
    public List<Request> listRequest = new();
    /// <summary>
    /// Set for the whole run, including the wait before a resend; while it is set, Update starts
    /// nothing.
    /// </summary>
    public Request? nowRequest;
    public Dictionary<string, Type> dicRecvType = new();
    public Dictionary<string, Response> dicResponse = new();
    public bool blockForeground;
    public bool nowLoading;
    /// <summary>
    /// True while the network-error message is open; it holds the whole queue, not only the failed
    /// request.
    /// </summary>
    public bool retryMessage;
    public DateTime getSessionTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public string apiURL = "";
    /// <summary>
    /// Read when this object is constructed, so ContentEndpoints must be in the world's services
    /// before then; setting it later does not change these addresses.
    /// </summary>
    public string patchURL = ContentEndpoints.OrDefault.PatchUrl;
    public string metaURL = "";
    public string statusURL = ContentEndpoints.OrDefault.StatusUrl;
    /// <summary>
    /// Room for one waiting caller: a new check replaces it and a reply empties it.
    /// </summary>
    public CallbackServerStatus? callbackServerStatus;

    // ---- class-wide values ----

    public static string? serverAppVersion { get; set; }
    public static string? serverAgreementVersion { get; set; }
    public static string accessToken { get; set; } = "";
    public static long expireTime { get; set; }
    public static string secretIV { get; set; } = "";
    public static int sequenceNo { get; set; }
    public static bool enablePerform { get; set; } = true;

    /// <summary>
    /// Static values outlive the instance, so their reset is registered once here. Any new static
    /// property that must not carry over belongs in this list.
    /// </summary>
    static NetworkManager() => GameStatics.ResetOnWorldStart(() =>
    {
        serverAppVersion = serverAgreementVersion = null;
        accessToken = secretIV = "";
        expireTime = 0;
        sequenceNo = 0;
        enablePerform = true;
    });

    public string connectScheme => useHTTPS ? "https" : "http";

    public static string apiConnectURL => Instance?.apiURL ?? "";
    public static string patchConnectURL => Instance?.patchURL ?? "";
    public static string metaConnectURL => Instance?.metaURL ?? "";
    public static string statusConnectURL => Instance?.statusURL ?? "";

    /// <summary>
    /// Every platform other than Android gives "ios", desktop included.
    /// </summary>
    public static string market => Application.platform == RuntimePlatform.Android ? "android" : "ios";

    public static bool isConnect => Reachability() is not NetworkReachability.NotReachable;
    public static bool isWifi => Reachability() == NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>
    /// Without a reachability service the device counts as offline, so isConnect and isWifi are
    /// both false.
    /// </summary>
    private static NetworkReachability Reachability() =>
        World.Current.Services.TryGet<IReachability>()?.internetReachability ?? NetworkReachability.NotReachable;

    public static bool isMaintenance => Instance?.serverMaintenance ?? false;
    public DateTime sessionTime => getSessionTime;

    // ---- lifecycle ----

    protected override void Awake() => Initialize();

    /// <summary>
    /// The check-status message type must be registered by now; otherwise RegisterCallback only
    /// logs an error and status replies find no receiver.
    /// </summary>
    protected override void Start()
    {
        if (!Application.isDebugBuild) permissionDebugMode = false;
        SetNetworkCallback();
    }

    /// <summary>
    /// Also reached through RefreshSetting in mid-game: it clears the session values and restarts
    /// the numbering, but leaves the queue, the callbacks and the server addresses alone.
    /// </summary>
    private void Initialize()
    {
        useSelectURL = true;
        accessToken = "";
        secretIV = "";
        sequenceNo = 0;
        enablePerform = true;
    }

    public static void RefreshSetting() => Instance?.Initialize();

    private void SetNetworkCallback() => RegisterCallback(ProtocolService.MsgType_CheckStatus, RecvCallback_CheckStatus);

    protected override void Update()
    {
        if (nowRequest is null && listRequest.Count > 0 && !retryMessage) StartTask(StartNetwork());
    }

    // ---- enqueueing ----

    public static int SendRequest(Protocol.BaseSendData send) => Instance?.AddRequest(send, false) ?? -1;

    public static int RequestPriority(Protocol.BaseSendData send)
    {
        Debug.LogWarning("RequestPriority");
        return Instance?.AddRequest(send, true) ?? -1;
    }

    public static int RequestBackground(Protocol.BaseSendData send)
    {
        send.backGround = true;
        return Instance?.AddRequest(send, false) ?? -1;
    }

    /// <summary>
    /// The flag is stored on the record itself, so a record reused with SendRequest later is still
    /// not resent.
    /// </summary>
    public static int RequestNoRetry(Protocol.BaseSendData send)
    {
        send.needRetry = false;
        return Instance?.AddRequest(send, false) ?? -1;
    }

    /// <summary>
    /// Returns the request's number, from 1 upwards after a reset, or -1 when refused during
    /// maintenance. A refused request uses up no number and gets no reply, so the caller must
    /// handle -1.
    /// </summary>
    public int AddRequest(Protocol.BaseSendData send, bool priority)
    {
        if (serverMaintenance) return -1;
        var request = new Request
        {
            sequenceNo = ++sequenceNo,
            state = Request.RequestState.Init,
            isPriority = priority,
            sendCount = 0,
            sendClass = send,
            setTime = Time.time,
        };
        if (priority)
        {
            // Finds the first ordinary request: with two priority and three ordinary ones queued,
            // the new one goes in at index 2, behind the earlier priority ones. With no ordinary
            // request the index is -1 and it goes to the end.
            var at = listRequest.FindIndex(r => !r.isPriority);
            listRequest.Insert(at < 0 ? listRequest.Count : at, request);
        }
        else
        {
            listRequest.Add(request);
        }
        return request.sequenceNo;
    }

    // ---- registration ----

    public static void RegisterMessageType(string msg, Type type)
    {
        var self = Instance;
        if (self is null) return;
        if (!self.dicRecvType.TryAdd(msg, type))
            Debug.LogError("already registered. type[" + msg + "]");
    }

    public static bool RegisterCallback(string msg, RecvCallback callback)
    {
        var self = Instance;
        if (self is null) return false;
        // The Response is created with the first callback of a type, and later callbacks join it.
        if (!self.dicResponse.TryGetValue(msg, out var response))
        {
            if (!self.dicRecvType.TryGetValue(msg, out var type))
            {
                Debug.LogError("not register. type[" + msg + "]");
                return false;
            }
            response = new Response(type);
            self.dicResponse[msg] = response;
        }
        response.callbackEvent.Add(callback);
        return true;
    }

    /// <summary>
    /// True means the message type has a receiver, even if this callback was not among its
    /// callbacks. One call removes one registration.
    /// </summary>
    public static bool ReleaseCallback(string msg, RecvCallback callback)
    {
        var self = Instance;
        if (self is null || !self.dicResponse.TryGetValue(msg, out var response)) return false;
        response.callbackEvent.Remove(callback);
        return true;
    }

    // ---- the status check ----

    public static void CheckServiceStatus(CallbackServerStatus callback, bool needRetry)
    {
        var self = Instance;
        if (self is null)
        {
            // no queue, no request: the caller hears of the failure instead of waiting for ever
            callback(ProtocolService.ServerStatus.FAILED, "", false);
            return;
        }
        self.CheckServerStatus(callback, needRetry);
    }

    public void CheckServerStatus(CallbackServerStatus callback, bool needRetry)
    {
        // Stored before the request is queued, so the reply finds it.
        callbackServerStatus = callback;
        var send = new ProtocolService.SendCheckStatus();
        // With needRetry a failing check can go through the automatic resends and the error
        // message before the caller hears anything; without it the first failure is reported as
        // FAILED.
        var number = needRetry ? SendRequest(send) : RequestNoRetry(send);
        if (number >= 0) return;
        // refused (maintenance): nothing will answer, so answer now
        callbackServerStatus = null;
        callback(ProtocolService.ServerStatus.FAILED, "", false);
    }

    public void RecvCallback_CheckStatus(Protocol.NetworkRecvData recv)
    {
        var callback = callbackServerStatus;
        // Emptied before the call, so a callback that starts another check does not have its new
        // entry wiped.
        callbackServerStatus = null;
        if (recv is ProtocolService.RecvCheckStatus status && status.apiStatus == Protocol.NetworkRecvDataHttp.ApiStatus.Success)
        {
            // Only an absolute http or https address replaces patchURL. The callback below still
            // receives the address as the server sent it, even when it was not adopted.
            if (IsServerAddress(status.assetUrl)) patchURL = status.assetUrl;
            else Debug.LogWarning("status reply names no usable patch address [" + status.assetUrl + "]; keeping [" + patchURL + "]");
            callback?.Invoke(status.serverStatus, status.assetUrl, status.isReview);
        }
        else
        {
            callback?.Invoke(ProtocolService.ServerStatus.FAILED, "", false);
        }
    }

    private static bool IsServerAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    // ---- the run ----

    private IEnumerator StartNetwork()
    {
        if (networkLog) Debug.Log("connect ------------------------------------------------------------");
        // Chosen anew on each run, so a priority request queued since a failure goes ahead of the
        // one waiting to be resent.
        var request = listRequest[0];
        // Claimed before the first wait, or Update would start a second run during it.
        nowRequest = request;
        // The wait grows by half a second per send made: 0.5 s before the second send, 2.5 s
        // before the sixth.
        if (request.state != Request.RequestState.Init && request.sendCount >= 1)
        {
            Debug.LogError("Type[" + request.sendType + "] state[" + request.state + "] Retry[" + request.sendCount + "]");
            yield return new WaitForSeconds(request.sendCount * 0.5f);
        }
        // Reset only after the wait above has used the old count: once the message closes after
        // six failed sends, the request waits 3 s and then has five automatic resends again.
        if (request.state == Request.RequestState.WaitRetry) request.sendCount = 0;
        // The loop below ends as soon as the state is not Request, so it depends on ProcCoroutine
        // having set that state by the time the loop is reached.
        StartTask(request.ProcCoroutine());
        if (!request.isBackGround) StartConnecting();
        while (request.state == Request.RequestState.Request) yield return new WaitForEndOfFrame();

        // Without a receiver the request is dropped after a single send, whether it succeeded or
        // not.
        if (!dicResponse.TryGetValue(request.sendType, out var response))
        {
            Debug.LogError("no register response SendType[" + request.sendType + "]");
        }
        else
        {
            response.Initialize();
            // A failure that may not be resent skips this block and reaches the callbacks as error
            // data.
            if (request.state != Request.RequestState.Complete && request.CheckRetry() && request.needRetry)
            {
                // Failures one to five end the run with the request still in the list, so Update
                // picks it up again; the sixth opens the message.
                if (request.sendCount <= MaxAutoRetry)
                {
                    request.Terminate();
                    nowRequest = null;
                    yield break;
                }
                // Set before the message opens, because without a SystemMessage the close action
                // runs at once; setting it afterwards would hold the queue for good.
                retryMessage = true;
                OpenRetryMessage(() => retryMessage = false);
                request.Terminate();
                request.WaitRetry();
                nowRequest = null;
                yield break;
            }
            try
            {
                // If one callback throws, the remaining callbacks for this reply are skipped, but
                // the request is still removed below.
                response.SetResponse(request);
                response.Callback();
            }
            catch (Exception e)
            {
                // one faulty reply handler must not stop every later request
                Debug.LogError("Type[" + request.sendType + "] delivery failed: " + e);
                response.recvClass = null;
            }
        }
        request.Terminate();
        // Removed by reference, not by index, because a priority request may have moved in front
        // of it during the send.
        listRequest.Remove(request);
        nowRequest = null;
        // Requests queued by the callbacks are already counted here, so the indicator stays up
        // through a chain of requests.
        if (listRequest.Count == 0) EndConnecting();
    }

    // ---- the connecting indicator ----

    private void StartConnecting()
    {
        if (!enablePerform) return;
        // Cancels a pending hide, so the indicator does not flicker between requests in quick
        // succession. These tasks are started and stopped by method name; renaming a method means
        // changing the strings too.
        StopTask("WaitEnd");
        // Skipped only when input is blocked and the indicator is already showing.
        if (!(blockForeground && nowLoading)) StartTask("WaitConnecting");
    }

    private void EndConnecting()
    {
        if (!enablePerform) return;
        StartTask("WaitEnd");
    }

    /// <summary>
    /// Input is blocked at once, but the indicator waits 0.3 s so that short requests do not flash
    /// it.
    /// </summary>
    private IEnumerator WaitConnecting()
    {
        UILoading.Block(true);
        blockForeground = true;
        yield return new WaitForSeconds(0.3f);
        UILoading.Connecting(true, true);
        nowLoading = true;
    }

    private IEnumerator WaitEnd()
    {
        yield return new WaitForSeconds(0.1f);
        // Stops an indicator still waiting to appear: if the queue empties after 0.1 s, this runs
        // at about 0.2 s and the indicator is never shown.
        StopTask("WaitConnecting");
        UILoading.Block(false);
        UILoading.Connecting(false, true);
        blockForeground = false;
        nowLoading = false;
    }

    // ---- the network-error message ----

    /// <summary>How long a screen's cover takes to give way to the network-error message, and to come back.</summary>
    private const float CoverFade = 0.3f;

    /// <summary>
    /// Calls onClose once the player closes the message, or immediately when there is no message
    /// window.
    /// </summary>
    public void OpenRetryMessage(Action onClose)
    {
        var scene = SceneSequence.HasInstance ? SceneSequence.Instance!.nowScene : SceneManager.GetActiveScene().name;
        Debug.LogError("OpenRetryMessage() [" + scene + "]");
        var message = SystemMessage.instance;
        if (message is null)
        {
            // with nobody to close it the queue would hold for ever
            Debug.LogError("no SystemMessage in the scene; the network-error message cannot be shown");
            onClose();
            return;
        }
        // The queue holds until the player closes this message, so nothing may stand between it and the player:
        // the request's input blocker (which lies over the dialogs) steps aside while it is open, and so does a
        // cover a scene keeps over the screen (the title asks for the service under its cover). Both come back
        // once it is closed; the message itself takes every tap meanwhile.
        var blocked = UILoading.Instance is { blockOn: true };
        if (blocked) UILoading.Block(false);
        var cover = UIForeground.coverColor;
        if (cover is { } c) UIForeground.Fadein(CoverFade, c);
        message.Open(null, LocalizeDB.Translate("title", "network_error"), () =>
        {
            if (cover is { } back) UIForeground.Fadeout(CoverFade, back);
            // blockForeground is checked again because WaitEnd may have ended the blocking while
            // the message was open; restoring it then would leave input blocked with no request to
            // lift it.
            if (blocked && blockForeground) UILoading.Block(true);
            // Comes last, so the cover and the blocker are back before the queue may move on.
            onClose();
        }, null, true);
    }
}
