using System.Globalization;
using Kelva.ContentKit;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Network;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Tests.Content.Assets;
using Kelva.Game.Tests.Content.MasterData;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.Figures;

/// <summary>A device clock the test moves by hand.</summary>
public sealed class HandClock(DateTimeOffset start) : IDeviceClock
{
    public DateTimeOffset UtcNow { get; set; } = start;
    public TimeZoneInfo LocalZone => TimeZoneInfo.Utc;
    public void Advance(long seconds) => UtcNow = UtcNow.AddSeconds(seconds);
}

/// <summary>One part row of the champion sheet, with the columns the figure rules read.</summary>
public sealed record Part(int Id, ChampionDB.ChampionClass Class = ChampionDB.ChampionClass.Blade, int Rarity = 1, int Hp = 1000, int Atk = 100,
    string Card = "QAB", int Gender = 1, int Attribute = 1, int[]? Traits = null, int[]? Extras = null, int StoryBit = 0,
    int ProfileHp = 5000, int ProfileAtk = 500)
{
    public string Row()
    {
        var traits = Enumerable.Range(0, 11).Select(i => Traits is not null && i < Traits.Length ? Traits[i] : 0);
        var extras = Enumerable.Range(0, 6).Select(i => Extras is not null && i < Extras.Length ? Extras[i] : 0);
        return string.Join(",", new object[] { Id, Id, (int)Class, Rarity, ProfileHp, ProfileAtk, Hp, Atk, Card, Gender, Attribute }
            .Concat(traits.Cast<object>()).Concat(extras.Cast<object>()).Concat([StoryBit, Id])
            .Select(v => Convert.ToString(v, CultureInfo.InvariantCulture)));
    }
}

/// <summary>
/// A headless world with the store, the player data, the analytics gateway and the service clock, and master data
/// either from the game's default sheets or from small sheets a test writes.
/// </summary>
public abstract class FigureFixture : IDisposable
{
    protected readonly string dataDir = Path.Combine(Path.GetTempPath(), "kelva-figures-" + Guid.NewGuid().ToString("N"));
    protected HeadlessHost host;
    protected readonly HandClock clock = new(new DateTimeOffset(2021, 4, 1, 3, 0, 0, TimeSpan.Zero));

    public const string ChampionHeader = "id,champion_id,class_type,rarity,profile_hp,profile_atk,hp,atk,card,gender,attribute,"
        + "trait1,trait2,trait3,trait4,trait5,trait6,trait7,trait8,trait9,trait10,trait11,extra1,extra2,extra3,extra4,extra5,extra6,story_bit,sort_id\n";
    public const string ExtraHeader = "id,extra_id,target_type,target_param,target_exclude_param,target_exclude_mine,affect_type,affect_param\n";
    public const string LocalizeHeader = "id,champion_id,name_ja_JP,first_ja_JP,middle_ja_JP,last_ja_JP,flavor_ja_JP,flavor_first_ja_JP,flavor_middle_ja_JP,flavor_last_ja_JP\n";
    public const string SettingHeader = "id,key,param1,param2\n";
    public const string StageHeader = "id,stage_id,pre_stage_id,is_close,is_unknown,name,depth,reward_group_id,reward_holy,enemy_head,enemy_body,enemy_land,ratio\n";

    /// <summary>The settings the figure rules need, with no free stages and no starting parts.</summary>
    public const string BaseSettings = "1,story_bit_max,8,0\n2,story_bonus_max,3,0\n3,story_bonus_hp_rate,50,0\n4,combine_hp_bonus_max,3,0\n";

    protected FigureFixture()
    {
        host = Start();
    }

    /// <summary>A new start of the game over the same data directory (the store survives).</summary>
    protected HeadlessHost Start()
    {
        var next = new HeadlessHost(new HostOptions { DataDir = dataDir, Clock = clock });
        next.World.Services.Set<IDeviceClock>(clock);
        new GameObject("SaveData").AddComponent<SaveData>();
        new GameObject("PlayerData").AddComponent<PlayerData>();
        new GameObject("MetapsHelper").AddComponent<MetapsHelper>();
        new GameObject("KelvaTimer").AddComponent<KelvaTimer>();
        return next;
    }

    protected void Restart()
    {
        host.Dispose();
        host = Start();
    }

    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }

    protected static void Phase(KelvaTimer.State state) => KelvaTimer.Instance!.nowState = state;

    // ---- master data ----

    /// <summary>Drops the table set of that type, so the next one made is the one the lookups find.</summary>
    private static void Drop<T>() where T : MasterDB
    {
        foreach (var db in EngineObject.FindObjectsOfType<T>()) EngineObject.DestroyImmediate(db.gameObject);
    }

    protected static void Champions(IEnumerable<Part> parts, string extras = "", string localize = "")
    {
        Drop<ChampionDB>();
        Sets.Make<ChampionDB>(("ChampionDB-Champion", ChampionHeader + string.Concat(parts.Select(p => p.Row() + "\n"))),
            ("ChampionDB-Extra", ExtraHeader + extras), ("ChampionDB-Localize", LocalizeHeader + localize));
    }

    protected static void Settings(string rows)
    {
        Drop<GameDB>();
        Sets.Make<GameDB>(("GameDB-Setting", SettingHeader + rows));
    }

    protected static void Stages(string stages, string rankRewards = "1,0,none,10\n2,1,one,5\n3,2,two,5\n4,3,three,5\n", string rewards = "")
    {
        Drop<StageDB>();
        Sets.Make<StageDB>(("StageDB-Stage", StageHeader + stages),
            ("StageDB-RankReward", "id,rank,rank_text,jewel\n" + rankRewards),
            ("StageDB-Reward", "id,reward_group_id,reward_type,reward_id,reward_param,reward_count\n" + rewards));
    }

    /// <summary>Loads the game's own default sheets of the three table sets the player data reads.</summary>
    protected static void DefaultMasterData()
    {
        var folder = FindDefaultSheets();
        string Sheet(string name) => File.ReadAllText(Path.Combine(folder, name + ".csv"));
        Drop<ChampionDB>();
        Drop<GameDB>();
        Drop<StageDB>();
        Sets.Make<ChampionDB>(("ChampionDB-Champion", Sheet("ChampionDB-Champion")), ("ChampionDB-Extra", Sheet("ChampionDB-Extra")),
            ("ChampionDB-Localize", Sheet("ChampionDB-Localize")), ("ChampionDB-Parts", Sheet("ChampionDB-Parts")));
        Sets.Make<GameDB>(("GameDB-Setting", Sheet("GameDB-Setting")));
        Sets.Make<StageDB>(("StageDB-Stage", Sheet("StageDB-Stage")), ("StageDB-Reward", Sheet("StageDB-Reward")),
            ("StageDB-RankReward", Sheet("StageDB-RankReward")));
    }

    internal static string FindDefaultSheets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "masterdata");
            if (File.Exists(Path.Combine(candidate, "GameDB-Setting.csv"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/masterdata not found above " + AppContext.BaseDirectory);
    }

    // ---- content ----

    protected string PatchFolder => Path.Combine(dataDir, "Patch") + "/";

    /// <summary>An asset loader over this test's patch folder.</summary>
    protected void AddPatchLoader() => new GameObject("AssetLoader", typeof(TestLoader)).GetComponent<TestLoader>()!.folder = PatchFolder;

    /// <summary>Puts the head, body and land bundles of a part below the patch folder.</summary>
    protected void PutPart(int id)
    {
        var pictures = FigureImageWorld.Pictures(id);
        PutPatch(FigureContent.HeadBundlePath(id), FigureContent.HeadBundle(pictures));
        PutPatch(FigureContent.BodyBundlePath(id), FigureContent.BodyBundle(pictures));
        PutPatch(FigureContent.LandBundlePath(id), FigureContent.LandBundle(pictures));
    }

    /// <summary>Steps until the window has finished opening and the screen fade over it has ended.</summary>
    protected void UntilShown(Windowable window) => Pump(() => window.isDisplay && !UIForeground.isFade);

    /// <summary>Taps a control of a window where a player would, by its path inside the window.</summary>
    protected void Tap(Windowable window, string path) =>
        host.Tap(window.transform.Find(path)?.gameObject ?? throw new InvalidOperationException("no " + path + " in " + window.name));

    /// <summary>Writes a bundle below the patch folder's "AssetBundles/".</summary>
    protected void PutPatch(string relative, byte[] data)
    {
        var path = PatchFolder + "AssetBundles/" + relative;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    /// <summary>Steps frames until the condition holds; bundle and picture reads finish off the frame, so this waits
    /// on the wall clock, at most <paramref name="wallSeconds"/>.</summary>
    protected void Pump(Func<bool> done, double wallSeconds = 180)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed.TotalSeconds < wallSeconds, "timed out waiting");
            host.Step();
        }
    }

    // ---- observation ----

    /// <summary>The analytics events sent, as "category/name" or "category/name/value".</summary>
    protected List<string> Events() => host.LogLines(LogLevel.Info)
        .Where(l => l.StartsWith("[TrackEvent] Category: ", StringComparison.Ordinal))
        .Select(l => l["[TrackEvent] Category: ".Length..].Replace("  Name: ", "/").Replace("  Value: ", "/"))
        .ToList();

    protected static string StoredText() => SaveData.GetString(SaveDataKey.Player.Master, null) ?? "";

    protected static IDictionary<string, object?> StoredTree() => (IDictionary<string, object?>)JsonTree.Parse(StoredText())!;
}
