using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Content.Network;

/// <summary>
/// The service clock: the game is open only inside one fixed window. Combines the clock with the status server's
/// release phase into the service phase, keeps the review flag, and decides when the game must go back to the
/// title. It has no timer of its own: it asks the status server only when a scene asks it, and then only when its
/// last answer is old enough.
/// </summary>
public class KelvaTimer : Singleton<KelvaTimer>
{
    public enum State { BEFORE_SERVICE = 0, SERVICE1 = 1, SERVICE2 = 2, END_SERVICE = 3, CONNECT_ERROR = 4 }

    public delegate void CallbackStatus(State state);

    /// <summary>The window: its start, the switch to the second phase and its end, fixed at +09:00 whatever the
    /// device's zone.</summary>
    public static readonly DateTimeOffset startTime = new(2021, 4, 1, 0, 0, 0, TimeSpan.FromHours(9));
    public static readonly DateTimeOffset switchTime = new(2021, 4, 1, 18, 0, 0, TimeSpan.FromHours(9));
    public static readonly DateTimeOffset endTime = new(2021, 4, 2, 0, 0, 0, TimeSpan.FromHours(9));

    public const int CheckSpanSecOther = 60;
    public const int CheckSpanSecSwitch = 30;

    private bool isReview;
    private bool reload;
    public long startTimeUtc;
    public long switchTimeUtc;
    public long endTimeUtc;
    public State nowState = State.END_SERVICE;
    public long connectTime = -1;
    public string patchURL = "";
    public int errorCount;

    protected override void Awake()
    {
        errorCount = 0;
        startTimeUtc = startTime.ToUnixTimeSeconds();
        switchTimeUtc = switchTime.ToUnixTimeSeconds();
        endTimeUtc = endTime.ToUnixTimeSeconds();
    }

    public static State NowStatus() => Instance?.nowState ?? State.END_SERVICE;

    public static long StartTimeUtc => Instance?.startTimeUtc ?? startTime.ToUnixTimeSeconds();
    public static long SwitchTimeUtc => Instance?.switchTimeUtc ?? switchTime.ToUnixTimeSeconds();
    public static long EndTimeUtc => Instance?.endTimeUtc ?? endTime.ToUnixTimeSeconds();

    /// <summary>Review mode: the last status reply named this application version as under review.</summary>
    public static bool IsReview
    {
        get => Instance?.isReview ?? false;
        set { if (Instance is { } self) self.isReview = value; }
    }

    /// <summary>Set when a back-to-title check sent the game back; the title reads and clears it.</summary>
    public static bool reloadTitle
    {
        get => Instance?.reload ?? false;
        set { if (Instance is { } self) self.reload = value; }
    }

    private static long Now() => GameTime.ServerUnixTime();

    public State LocalState()
    {
        var now = Now();
        if (now < startTimeUtc) return State.BEFORE_SERVICE;
        if (now >= endTimeUtc) return State.END_SERVICE;
        return now < switchTimeUtc ? State.SERVICE1 : State.SERVICE2;
    }

    public void DebugReset()
    {
        nowState = State.END_SERVICE;
        connectTime = -1;
    }

    /// <summary>One status check through the request queue, mapped to a phase.</summary>
    public void CheckServerStatus(Action<State, string> callback, bool needRetry)
    {
        NetworkManager.CheckServiceStatus((status, address, review) =>
        {
            isReview = review;
            Debug.Log("server status:" + status);
            State result;
            switch (status)
            {
                case ProtocolService.ServerStatus.BEFORE_RELEASE: result = State.BEFORE_SERVICE; break;
                case ProtocolService.ServerStatus.RELEASE1: result = State.SERVICE1; break;
                case ProtocolService.ServerStatus.RELEASE2: result = State.SERVICE2; break;
                case ProtocolService.ServerStatus.FAILED when !needRetry: result = State.CONNECT_ERROR; break;
                default: result = State.END_SERVICE; break;
            }
            if (result != State.CONNECT_ERROR) nowState = result;
            connectTime = Now();
            callback(result, address);
        }, needRetry);
    }

    /// <summary>Finds the service phase and calls back once with it.</summary>
    public static void CheckService(CallbackStatus callback)
    {
        var self = Instance;
        if (self is null)
        {
            callback(State.END_SERVICE);
            return;
        }
        if (self.LocalState() == State.END_SERVICE)
        {
            self.nowState = State.END_SERVICE;
            callback(State.END_SERVICE);
            return;
        }
        self.CheckServerStatus((result, address) =>
        {
            self.patchURL = address;
            callback(result);
        }, true);
    }

    /// <summary>Whether the caller must go back to the title (true); it goes back itself.</summary>
    public static void CheckBackTitle(Action<bool> callback)
    {
        var self = Instance;
        if (self is null) callback(false);
        else self.IsBackTitle(callback);
    }

    /// <summary>The back-to-title check; when the game must go back, shows the dialog and goes to the title itself.</summary>
    public static void CheckBackTitleOpenDialog(Action<bool> callback)
    {
        var self = Instance;
        if (self is null)
        {
            callback(false);
            return;
        }
        self.IsBackTitle(back => self.BackTitleDialog(back, callback));
    }

    private void IsBackTitle(Action<bool> callback)
    {
        var now = Now();
        if (now > endTimeUtc)
        {
            Debug.LogWarning("end service.");
            callback(true);
            return;
        }
        var checkStatus = nowState == State.SERVICE1 && now > switchTimeUtc;
        var span = checkStatus ? CheckSpanSecSwitch : CheckSpanSecOther;
        var needRetry = checkStatus || errorCount > 2 || connectTime > now;
        if (connectTime > now || now > connectTime + span)
            CheckServerStatus((result, address) => Decide(checkStatus, result, address, callback), needRetry);
        else
            callback(false);
    }

    private void Decide(bool checkStatus, State result, string address, Action<bool> callback)
    {
        if (checkStatus)
        {
            switch (result)
            {
                case State.SERVICE2:
                    Debug.LogWarning("update patch.");
                    reload = true;
                    callback(true);
                    return;
                case State.END_SERVICE:
                    Debug.LogWarning("end service.");
                    reload = true;
                    callback(true);
                    return;
                default:
                    errorCount = 0;
                    callback(false);
                    return;
            }
        }
        switch (result)
        {
            case State.SERVICE1 or State.SERVICE2 when address == patchURL:
                errorCount = 0;
                callback(false);
                return;
            case State.SERVICE1 or State.SERVICE2:
                errorCount = 0;
                Debug.LogWarning("update patch 2. [" + patchURL + "] <->[" + address + "]");
                reload = true;
                callback(true);
                return;
            case State.CONNECT_ERROR:
                errorCount++;
                Debug.LogWarning("Connect Error.");
                callback(false);
                return;
            default:
                errorCount = 0;
                Debug.LogWarning("Service not open.");
                reload = true;
                callback(true);
                return;
        }
    }

    public void BackTitleDialog(bool back, Action<bool> callback)
    {
        if (!back)
        {
            callback(false);
            return;
        }
        var word = NowStatus() == State.END_SERVICE ? "end_service" : "back_title";
        void GoBack()
        {
            callback(true);
            SceneSequence.ChangeSceneForce("Title", 0, null, loading: true, fadeout: true);
        }
        if (SystemMessage.instance is not { } message)
        {
            Debug.LogError("no SystemMessage in the scene; going back to the title without the message");
            GoBack();
            return;
        }
        message.Open(null, LocalizeDB.Translate("ui", word), GoBack, null, true);
    }
}
