using System.Collections;
using System.Text;
using Kelva.Engine;

namespace Kelva.Game.Content.Network;

/// <summary>
/// The status message: a GET of "status.json" on the status server, which names the release phase, the patch
/// server's address and the version under store review. Binds its reply type when created, before the queue starts.
/// </summary>
public class ProtocolService : Behaviour
{
    public const string MsgType_CheckStatus = "status.json";

    public const string TextBeforeRelease = NetworkSettings.StatusBeforeRelease;
    public const string TextRelease1 = NetworkSettings.StatusRelease1;
    public const string TextRelease2 = NetworkSettings.StatusRelease2;
    public const string TextAfterRelease = NetworkSettings.StatusAfterRelease;

    public enum ServerStatus { BEFORE_RELEASE = 0, RELEASE1 = 1, RELEASE2 = 2, AFTER_RELEASE = 3, NO_CONNECT = 4, FAILED = 5 }

    protected override void Awake() => NetworkManager.RegisterMessageType(MsgType_CheckStatus, typeof(RecvCheckStatus));

    /// <summary>The most a status reply may hold: the file is a few lines of JSON.</summary>
    public const long StatusReplyLimit = 1024 * 1024;

    /// <summary>
    /// The status request. One bad answer must not end the service: a reply that is not a JSON object counts as a
    /// failed send (no answer), and a status the queue would deliver at once (400, 403, 404, 500) is resent like
    /// any other failure while the queue's automatic resends last; only then is the failure delivered.
    /// </summary>
    public class SendCheckStatus : Protocol.BaseSendData
    {
        private int sends;

        public SendCheckStatus() : base(NetworkManager.statusConnectURL, MsgType_CheckStatus)
        {
            addSession = false;
            addPlatform = false;
            addSequence = false;
            method = MethodType.Get;
            maxBodyBytes = StatusReplyLimit;
        }

        /// <summary>The last send was answered with a body that is not a JSON object.</summary>
        public bool malformed { get; private set; }

        public override IEnumerator Connect()
        {
            sends++;
            malformed = false;
            var send = base.Connect();
            while (send.MoveNext()) yield return send.Current;
            if (!sendSuccess || IsJsonObject(webRequest?.data)) yield break;
            Debug.LogWarning("status reply is not a JSON object; counted as no answer. URL[" + accessUrl + "]");
            malformed = true;
            sendSuccess = false;
            httpStatusCode = 0;
        }

        public override bool CheckRetry() =>
            malformed || !base.CheckRetry() && httpStatusCode != NetworkManager.SuccessCode
                ? sends <= NetworkManager.MaxAutoRetry
                : base.CheckRetry();

        private static bool IsJsonObject(byte[]? body)
        {
            if (body is null) return false;
            try { return JsonTree.Parse(Encoding.UTF8.GetString(body)) is Dictionary<string, object?>; }
            catch (InvalidDataException) { return false; }
        }
    }

    public class RecvCheckStatus : Protocol.BaseRecvData
    {
        public ServerStatus _status = ServerStatus.NO_CONNECT;
        public string assetUrl = "none";
        public string reviewVersion = "none";

        public RecvCheckStatus() : base(MsgType_CheckStatus) { }

        public ServerStatus serverStatus => _status;

        public bool isReview => ApplicationVersion() is { } version && version == reviewVersion;

        public override void ParseContent()
        {
            var status = GetValue<string?>("status", null);
            _status = status switch
            {
                TextBeforeRelease => ServerStatus.BEFORE_RELEASE,
                TextRelease1 => ServerStatus.RELEASE1,
                TextRelease2 => ServerStatus.RELEASE2,
                TextAfterRelease => ServerStatus.AFTER_RELEASE,
                _ => ServerStatus.NO_CONNECT,
            };
            assetUrl = GetValue<string?>("url", "none") ?? "none";
            reviewVersion = GetValue<string?>("r_version", "none") ?? "none";
        }

        private static string? ApplicationVersion() =>
            World.HasCurrent ? World.Current.Services.TryGet<ISystemInfo>()?.version : null;
    }
}
