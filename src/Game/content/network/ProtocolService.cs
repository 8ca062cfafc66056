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

    public class SendCheckStatus : Protocol.BaseSendData
    {
        public SendCheckStatus() : base(NetworkManager.statusConnectURL, MsgType_CheckStatus)
        {
            addSession = false;
            addPlatform = false;
            addSequence = false;
            method = MethodType.Get;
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
