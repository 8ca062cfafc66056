/*
 * Checks that the static Send calls of MetapsHelper turn into the right analytics events and log
 * lines, and that the settings file is read without leaking its keys. The gateway tests register
 * settings, place a helper with Gateway and send; the events are then read from the scripted
 * analytics, from its file and from the log. SendEveryEvent and the EveryEvent table belong
 * together: the table lists the expected events in the order of the calls. MetapsSettingsTests
 * covers loading from disk on its own.
 */
using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.Tests.Core.Bridges;

public sealed class MetapsHelperTests : BridgeFixture
{
    private const string AndroidKey = "0a1b2c3d-4e5f-6789-abcd-ef0123456789-abcdef012";
    private const string IosKey = "9f8e7d6c-5b4a-3210-fedc-ba9876543210-abcd";

    /// <summary>
    /// The settings must be in the services before Gateway places the helper, because its key
    /// fields are already checked right after placing, with no frame run in between.
    /// </summary>
    public MetapsHelperTests() =>
        host.World.Services.Set(new MetapsSettings { androidKey = AndroidKey, iosKey = IosKey });

    /// <summary>
    /// The fields are set while the object is inactive, so the helper sees useMetaps and metaps
    /// when it wakes.
    /// </summary>
    private MetapsHelper Gateway(bool useMetaps, GameObject? endpoint = null) =>
        Placed<MetapsHelper>("MetapsHelper", m => { m.useMetaps = useMetaps; m.metaps = endpoint; });

    /// <summary>
    /// Fourteen calls yield sixteen events, because SendUseBattlePartsIds sends one for each of its
    /// three ids. A call added or moved here needs the same change in EveryEvent.
    /// </summary>
    private static void SendEveryEvent()
    {
        MetapsHelper.SendTweet(3);
        MetapsHelper.SendReadChampion(5);
        MetapsHelper.SendGetParts(0, 11);
        MetapsHelper.SendGetParts(1, 12);
        MetapsHelper.SendGetParts(2, 105);
        MetapsHelper.SendGetChampion(7);
        MetapsHelper.SendCompleteChampion();
        MetapsHelper.SendQuestScore(101, 3);
        MetapsHelper.SendClearQuestCount(102, 4);
        MetapsHelper.SendFirstClearBossQuest(120);
        MetapsHelper.SendCompleteQuestScore();
        // Position decides the category: 12 goes out as head, 40 as body and 7 as background.
        MetapsHelper.SendUseBattlePartsIds([12, 40, 7]);
        MetapsHelper.SendStartGame();
        MetapsHelper.SendClearGame();
    }

    /// <summary>
    /// An id becomes the event name as text, and a null value means the event carries none. For
    /// example, SendGetParts(2, 105) gives category parts_get_background with name 105 and no
    /// value.
    /// </summary>
    private static readonly (string category, string name, long? value)[] EveryEvent =
    [
        ("tweet_post", "count", 3),
        ("tweet_read", "count", 5),
        ("parts_get_head", "11", null),
        ("parts_get_body", "12", null),
        ("parts_get_background", "105", null),
        ("parts_complete_by_champion", "7", null),
        ("parts_complete_all", "complete", null),
        ("main_quest_score", "101", 3),
        ("main_quest", "102", 4),
        ("main_quest_last", "120", 1),
        ("main_quest_score_complete", "complete", null),
        ("parts_battle_head", "12", null),
        ("parts_battle_body", "40", null),
        ("parts_battle_background", "7", null),
        ("playtime", "playtime_start", null),
        ("playtime", "playtime_end", null),
    ];

    /// <summary>
    /// The value part is left out when it is null, so the first event ends in "Name: count  Value:
    /// 3" while the third ends in "Name: 11".
    /// </summary>
    private static string LogLine((string category, string name, long? value) e) =>
        "[TrackEvent] Category: " + e.category + "  Name: " + e.name + (e.value is { } v ? "  Value: " + v : "");

    /// <summary>
    /// The log is filtered anew at each use, so lines written after the gateway was placed are
    /// included.
    /// </summary>
    private IEnumerable<string> TrackLines => host.LogLines(LogLevel.Info).Where(l => l.StartsWith("[TrackEvent]"));

    [Fact]
    public void Every_event_is_sent_in_order_and_logged_even_in_a_release()
    {
        // With the development flag off, the TrackEvent lines must still appear; they do not
        // depend on the build kind.
        platform.SystemInfo.SetDevelopmentBuild(false);
        Gateway(useMetaps: true);
        SendEveryEvent();

        Assert.Equal(EveryEvent, platform.Analytics.Events.Select(e => (e.Category, e.Name, e.Value)));
        // Reading the file back proves that the events were written out, with order and null
        // values intact, and not just held in memory.
        Assert.Equal(EveryEvent, JsonLinesAnalytics.ReadFile(platform.Analytics.FilePath).Select(e => (e.Category, e.Name, e.Value)));
        Assert.Equal(EveryEvent.Select(LogLine), TrackLines);
    }

    [Fact]
    public void Switched_off_every_event_is_only_logged()
    {
        var endpoint = new GameObject("Metaps");
        // The endpoint starts inactive so that the later check can show the switched-off helper
        // left it alone.
        endpoint.SetActive(false);
        Gateway(useMetaps: false, endpoint);
        SendEveryEvent();

        Assert.Empty(platform.Analytics.Events);
        Assert.False(platform.Analytics.isConfigured);
        Assert.False(endpoint.activeSelf);
        Assert.Equal(EveryEvent.Select(LogLine), TrackLines);
    }

    [Fact]
    public void The_service_is_configured_with_the_keys_and_started_without_logging_them()
    {
        var holder = new GameObject("Managers");
        var endpoint = new GameObject("Metaps");
        // The endpoint starts as an inactive child, so both effects of placing the gateway can be
        // seen: it is detached from its parent and activated.
        endpoint.transform.SetParent(holder.transform, false);
        endpoint.SetActive(false);

        var gateway = Gateway(useMetaps: true, endpoint);

        Assert.Same(gateway, MetapsHelper.Instance);
        Assert.True(platform.Analytics.isConfigured);
        Assert.Null(endpoint.transform.parent);
        Assert.True(endpoint.activeSelf);
        Assert.Equal((AndroidKey, IosKey), (gateway.androidKey, gateway.iosKey));
        // One event is sent so that the analytics file has content when it is searched for the key
        // below.
        MetapsHelper.SendStartGame();
        Assert.DoesNotContain(host.LogLines(), l => l.Contains(AndroidKey) || l.Contains(IosKey));
        Assert.DoesNotContain(AndroidKey, MetapsSettings.Current.ToString());
        Assert.DoesNotContain(AndroidKey, File.ReadAllText(platform.Analytics.FilePath));
    }

    /// <summary>
    /// Part ids 3 and -1 lie just outside the accepted 0 to 2, and the battle call needs three ids;
    /// null is reported as 0 ids. The calls are stored as delegates, so they run inside the test,
    /// once a gateway exists.
    /// </summary>
    public static TheoryData<Action, string> Refused => new()
    {
        { () => MetapsHelper.SendGetParts(3, 105), "SendGetParts: part id 3" },
        { () => MetapsHelper.SendGetParts(-1, 105), "SendGetParts: part id -1" },
        { () => MetapsHelper.SendUseBattlePartsIds([12, 40]), "SendUseBattlePartsIds: 2 ids" },
        { () => MetapsHelper.SendUseBattlePartsIds(null), "SendUseBattlePartsIds: 0 ids" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bad_ids_warn_and_send_nothing(Action send, string warning)
    {
        // The gateway is present and switched on, so an empty event list can come only from the
        // refusal of the ids.
        Gateway(useMetaps: true);
        send();
        Assert.Empty(platform.Analytics.Events);
        Assert.Empty(TrackLines);
        Assert.Contains(host.LogLines(LogLevel.Warning), l => l.Contains(warning));
    }

    [Fact]
    public void Without_a_gateway_an_event_warns_and_is_dropped()
    {
        var gateway = Gateway(useMetaps: true);
        // Immediate destruction clears Instance within the same frame, so the next send finds no
        // gateway.
        EngineObject.DestroyImmediate(gateway.gameObject);
        Assert.Null(MetapsHelper.Instance);
        MetapsHelper.SendCompleteChampion();
        Assert.Empty(platform.Analytics.Events);
        Assert.Contains(host.LogLines(LogLevel.Warning), l => l.Contains("no MetapsHelper") && l.Contains("parts_complete_all/complete"));
    }
}

/// <summary>
/// Loads settings from files written into the data folder and checks the result, the warning and
/// the absence of file content in the log.
/// </summary>
public sealed class MetapsSettingsTests : BridgeFixture
{
    private string Write(string text)
    {
        Directory.CreateDirectory(DataDir);
        var path = Path.Combine(DataDir, MetapsSettings.FileName);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Keys_are_read_from_the_build_file()
    {
        var s = MetapsSettings.Load(Write("""{ "androidKey": "android-key-value", "iosKey": "ios-key-value" }"""));
        Assert.Equal(("android-key-value", "ios-key-value"), (s.androidKey, s.iosKey));
        // The text form tells whether a key is set and not its value, so it can be logged.
        Assert.Equal("MetapsSettings(androidKey: set, iosKey: set)", s.ToString());
    }

    /// <summary>
    /// The cases are no file at all, JSON cut off in the middle, an array where an object is
    /// expected, and a number where a string is expected.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("""{ "androidKey": "leaked-key-part""")]
    [InlineData("""["leaked-key-part"]""")]
    [InlineData("""{ "androidKey": 12 }""")]
    public void A_missing_or_broken_file_gives_empty_keys_without_quoting_it(string? text)
    {
        var path = text is null ? Path.Combine(DataDir, "absent.json") : Write(text);
        var s = MetapsSettings.Load(path);
        Assert.Equal(("", ""), (s.androidKey, s.iosKey));
        Assert.Contains(host.LogLines(LogLevel.Warning), l => l.StartsWith("analytics: " + MetapsSettings.FileName));
        // Two of the broken texts contain the word "leaked", so a warning that quoted the input
        // would fail here.
        Assert.DoesNotContain(host.LogLines(), l => l.Contains("leaked"));
    }
}
