using System.Globalization;
using Kelva.Engine;

namespace Kelva.Game.Core;

/// <summary>
/// The single gateway to the analytics service: configures it once and names every play event the game reports,
/// so the event vocabulary lives here. Its log lines bypass the game's log gate so that they are written in
/// release builds too; the application keys are never among them.
/// </summary>
public class MetapsHelper : Behaviour
{
    private static readonly InstanceSlot<MetapsHelper> slot = new();

    /// <summary>The last gateway created.</summary>
    public static MetapsHelper? Instance => slot.Value;

    /// <summary>Send events to the service; when false they are only logged. Set in the scene.</summary>
    public bool useMetaps;

    /// <summary>The object of the service's endpoint, inactive in the scene until configured. Set in the scene.</summary>
    public GameObject? metaps;

    public string androidKey => MetapsSettings.Current.androidKey;
    public string iosKey => MetapsSettings.Current.iosKey;

    protected override void Awake()
    {
        slot.Claim(this);
        if (!useMetaps) return;
        var settings = MetapsSettings.Current;
        World.Current.Services.Get<IAnalytics>().Configure(new AnalyticsConfig
        {
            IosKey = settings.iosKey,
            AndroidKey = settings.androidKey,
            VendorDebugLog = false,
            LocationTracking = false,
            RequestTrackingAuthorization = true,
            PushRegistration = false,
        });
        if (metaps is null) return;
        metaps.transform.SetParent(null, true);
        metaps.SetActive(true);
    }

    protected override void OnDestroy()
    {
        slot.Release(this);
    }

    public void TrackEvent(string category, string name, int value)
    {
        Log.Info("[TrackEvent] Category: " + category + "  Name: " + name + "  Value: " + value.ToString(CultureInfo.InvariantCulture));
        if (useMetaps) World.Current.Services.Get<IAnalytics>().TrackEvent(category, name, value);
    }

    public void TrackEvent(string category, string name)
    {
        Log.Info("[TrackEvent] Category: " + category + "  Name: " + name);
        if (useMetaps) World.Current.Services.Get<IAnalytics>().TrackEvent(category, name);
    }

    public static void SendTweet(int count) => Send("tweet_post", "count", count);

    public static void SendReadChampion(int count) => Send("tweet_read", "count", count);

    private static readonly string[] PartCategories = ["parts_get_head", "parts_get_body", "parts_get_background"];

    /// <summary>A part newly owned: <paramref name="partsId"/> is the role, 0 head, 1 body, 2 background.</summary>
    public static void SendGetParts(int partsId, int championId)
    {
        if (partsId < 0 || partsId >= PartCategories.Length)
        {
            Log.Warning("[TrackEvent] SendGetParts: part id " + partsId.ToString(CultureInfo.InvariantCulture) + " is not 0, 1 or 2; nothing sent");
            return;
        }
        Send(PartCategories[partsId], Id(championId));
    }

    public static void SendGetChampion(int championId) => Send("parts_complete_by_champion", Id(championId));

    public static void SendCompleteChampion() => Send("parts_complete_all", "complete");

    public static void SendQuestScore(int questId, int star) => Send("main_quest_score", Id(questId), star);

    public static void SendClearQuestCount(int questId, int clearCount) => Send("main_quest", Id(questId), clearCount);

    public static void SendFirstClearBossQuest(int stageId) => Send("main_quest_last", Id(stageId), 1);

    public static void SendCompleteQuestScore() => Send("main_quest_score_complete", "complete");

    private static readonly string[] BattleCategories = ["parts_battle_head", "parts_battle_body", "parts_battle_background"];

    /// <summary>The three parts of the figure taken into battle, head, body and background in that order.</summary>
    public static void SendUseBattlePartsIds(IReadOnlyList<int>? partsIds)
    {
        if (partsIds is null || partsIds.Count < BattleCategories.Length)
        {
            Log.Warning("[TrackEvent] SendUseBattlePartsIds: " + (partsIds?.Count ?? 0).ToString(CultureInfo.InvariantCulture) + " ids, 3 needed; nothing sent");
            return;
        }
        for (var i = 0; i < BattleCategories.Length; i++) Send(BattleCategories[i], Id(partsIds[i]));
    }

    public static void SendStartGame() => Send("playtime", "playtime_start");

    public static void SendClearGame() => Send("playtime", "playtime_end");

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    private static MetapsHelper? Gateway(string category, string name)
    {
        if (Instance is { } gateway) return gateway;
        Log.Warning("[TrackEvent] no MetapsHelper in the scene; event " + category + "/" + name + " not sent");
        return null;
    }

    private static void Send(string category, string name, int value) => Gateway(category, name)?.TrackEvent(category, name, value);

    private static void Send(string category, string name) => Gateway(category, name)?.TrackEvent(category, name);
}
