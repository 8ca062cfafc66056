/*
 * Runs AssetLoader against real bundle files in a headless world. Tests write bundles with
 * PutPatch or PutPackage, queue a load, and step frames until its callback answers, because file
 * reads finish off the frame. The first class covers path naming, queue order, failures and
 * caching. The second drives the idle-unload passes on an exact clock by setting checkCacheTime
 * and stopping just before the frame under test. The third loads encoded sheets from a bundle,
 * first as raw bytes and then through a whole GameDB import.
 */
using System.Text;
using Kelva.ContentKit;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;

namespace Kelva.Game.Tests.Content.Assets;

public sealed class AssetLoaderTests : IDisposable
{
    private readonly LoaderWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>A bundle holding a template of that name with an <see cref="AttachTexture"/> of one texture.</summary>
    internal static byte[] TemplateBundle(string name)
    {
        var tex = new Texture2D(4, 4);
        var root = new GameObject(name);
        try
        {
            root.AddComponent<AttachTexture>().texture = [tex];
            // The bundle is turned into bytes here, inside the try, so destroying the root
            // afterwards cannot affect what a test later loads from them.
            return new BundleWriter().AddTexture(name + "Picture", tex).AddTemplate(name, root).Build();
        }
        finally { EngineObject.DestroyImmediate(root); }
    }

    /// <summary>
    /// The last path segment, without its extension, is the asset name. The bundle is named either
    /// after the asset (Scenario/BG/BG04 gives Scenario/BG/bg04.abd) or after its directory
    /// (Scenario/BG/Night/BG01 gives Scenario/BG/night.abd). Only the bundle's own name is lowered;
    /// the folders above it keep their case.
    /// </summary>
    public static TheoryData<string, AssetLoader.Target, string, string, string, bool> Naming => new()
    {
        // path, target, bundle below the root, asset name, patch name, opened from its file
        { "Kelva/Head/Svh012", AssetLoader.Target.Patch, "Kelva/Head/svh012.abd", "Svh012", "AssetBundles/Kelva/Head/svh012.abd", false },
        { "CSV/MasterDB/GameDB-Setting.csv", AssetLoader.Target.Patch, "CSV/masterdb.abd", "GameDB-Setting", "AssetBundles/CSV/masterdb.abd", false },
        { "Scenario/BG/BG04", AssetLoader.Target.Patch, "Scenario/BG/bg04.abd", "BG04", "AssetBundles/Scenario/BG/bg04.abd", false },
        { "CSV/ScenarioDB/ScenarioDB-Script.csv", AssetLoader.Target.Patch, "CSV/scenariodb.abd", "ScenarioDB-Script", "AssetBundles/CSV/scenariodb.abd", false },
        { "Scenario/BG/Night/BG01", AssetLoader.Target.Patch, "Scenario/BG/night.abd", "BG01", "AssetBundles/Scenario/BG/night.abd", false },
        { "Sounds/BGM107LOADING", AssetLoader.Target.Patch, "Sounds/bgm107loading.abd", "BGM107LOADING", "AssetBundles/Sounds/bgm107loading.abd", false },
        { "Atlas/ChampionIconAtlas", AssetLoader.Target.Streaming, "Atlas/championiconatlas.abd", "ChampionIconAtlas", "AssetBundles/Atlas/championiconatlas.abd", false },
        { "Ending/Ending", AssetLoader.Target.Patch, "Ending/ending.abd", "Ending", "AssetBundles/Ending/ending.abd", true },
        { "Ending/Ending", AssetLoader.Target.Streaming, "Ending/ending.abd", "Ending", "AssetBundles/Ending/ending.abd", true },
        // a directory right below the root names a bundle right below it
        { "Story/Opening", AssetLoader.Target.Patch, "story.abd", "Opening", "AssetBundles/story.abd", false },
    };

    [Theory]
    [MemberData(nameof(Naming))]
    public void Bundle_naming(string path, AssetLoader.Target target, string bundle, string asset, string patchName, bool fromFile)
    {
        var s = AssetLoader.GetAssetSetting(target, path)!;

        // PackageBundles already ends in "AssetBundles/Android/", so the bundle is appended
        // directly, while the patch folder still needs "AssetBundles/". The patch name has no
        // Android part for either target.
        var local = target == AssetLoader.Target.Patch ? w.PatchFolder + "AssetBundles/" + bundle : w.PackageBundles + bundle;
        Assert.Equal(target == AssetLoader.Target.Patch ? "file://" + local : local, s.fileName);
        Assert.Equal(asset, s.assetName);
        Assert.Equal(patchName, s.patchName);
        Assert.Equal(fromFile, s.loadFromFile);
        Assert.Equal(target == AssetLoader.Target.Streaming, s.androidStreaming);
        Assert.Equal(local, s.filePath);
        // the test folders hold a space: a patch file's URL is escaped, a package path is used as it stands
        Assert.Equal(target == AssetLoader.Target.Patch ? "file://" + local.Replace(" ", "%20") : local, s.fileURL);
    }

    [Fact]
    public void No_setting_without_a_directory_or_for_an_unserved_target()
    {
        // Without a slash there is no directory to build a bundle path from, so the result is
        // null. Auto is also null here although Load accepts it, so a caller must settle on a real
        // target before asking for a setting.
        Assert.Null(AssetLoader.GetAssetSetting(AssetLoader.Target.Patch, "Svh012"));
        Assert.Null(AssetLoader.GetAssetSetting(AssetLoader.Target.EditorFolder, "Kelva/Head/Svh012"));
        Assert.Null(AssetLoader.GetAssetSetting(AssetLoader.Target.Auto, "Kelva/Head/Svh012"));
    }

    [Fact]
    public void A_phone_defaults_to_the_patch_folder()
    {
        // The fixture sets only the loader's folder, so both values are the loader's own defaults.
        // Other tests leave the target at Auto and still find what PutPatch wrote.
        Assert.Equal(AssetLoader.Target.Patch, w.Loader.loadTarget);
        Assert.Equal(AssetLoader.MetaTarget.Patch, w.Loader.metaLoadTarget);
    }

    [Fact]
    public void Loads_wait_for_the_on_demand_fetch_then_read_the_fetched_bundle()
    {
        // Must be set before Load: otherwise TestLoader calls done(true) as soon as the fetch is
        // asked for, and there is no waiting to observe.
        w.Loader.holdFetches = true;
        EngineObject? got = null;
        var answered = false;
        AssetLoader.Load("Kelva/Head/Svh012", o => { answered = true; got = o; }, typeof(GameObject));

        w.Host.Step(5);
        // The fetch is asked for by patch name, relative and without the patch folder, and just
        // once over the five frames.
        Assert.Equal(["AssetBundles/Kelva/Head/svh012.abd"], w.Loader.fetches);
        Assert.False(answered);

        // the patcher stores the file, then calls back
        w.PutPatch("Kelva/Head/svh012.abd", TemplateBundle("Svh012"));
        // The file has to be on disk before this call, since the loader goes on to read it once
        // the fetch reports back.
        w.Loader.held[0].done(true);
        w.Pump(() => answered);

        var template = Assert.IsType<GameObject>(got);
        Assert.Equal("Svh012", template.name);
        // Reading the texture through a copy shows that the component's reference to the bundled
        // picture survives both loading and instantiating.
        var copy = EngineObject.Instantiate(template);
        Assert.NotNull(copy.GetComponent<AttachTexture>()!.GetTexture(0));
    }

    [Fact]
    public void A_cached_bundle_answers_on_a_later_frame_and_never_touches_the_file_again()
    {
        var file = w.PutPatch("Kelva/Head/svh012.abd", TemplateBundle("Svh012"));
        var first = w.LoadNow("Kelva/Head/Svh012");
        // With the file gone, the second answer can only come from the cache.
        File.Delete(file);

        var answered = false;
        EngineObject? second = null;
        AssetLoader.Load("Kelva/Head/Svh012", o => { answered = true; second = o; });
        Assert.False(answered); // not from inside the call, even though the bundle is cached
        w.Host.Step();
        Assert.True(answered);
        Assert.Same(first, second);
        // One use for the load from the file and one for the cached answer make 2, both on a
        // single entry.
        Assert.Equal(2, w.Loader.dicAssetCache.Single().Value.useCount);
    }

    [Fact]
    public void Jobs_answer_in_queue_order_and_a_failing_receiver_does_not_stop_the_queue()
    {
        // The queue holds Svh001, Svh002 and the Svh001 job without a receiver when the first
        // callback runs. The load queued inside it becomes the fourth job, so "second" is answered
        // before "queued inside".
        w.PutPatch("Kelva/Head/svh001.abd", TemplateBundle("Svh001"));
        w.PutPatch("Kelva/Head/svh002.abd", TemplateBundle("Svh002"));
        var order = new List<string>();
        AssetLoader.Load("Kelva/Head/Svh001", o =>
        {
            order.Add("first:" + o?.name);
            AssetLoader.Load("Kelva/Head/Svh002", p => order.Add("queued inside:" + p?.name));
            // Thrown after the nested Load, so that job is already queued. The loader has to catch
            // and log this, or it would escape through Host.Step and fail the test.
            throw new InvalidOperationException("receiver fault");
        });
        AssetLoader.Load("Kelva/Head/Svh002", o => order.Add("second:" + o?.name));
        AssetLoader.Load("Kelva/Head/Svh001", null); // no receiver: the answer goes nowhere

        // Waiting for an empty queue and no current job, besides the three answers, shows that the
        // job without a receiver was also finished rather than left blocking.
        w.Pump(() => order.Count == 3 && w.Loader.nowLoading is null && w.Loader.queueLoad.Count == 0);
        Assert.Equal(["first:Svh001", "second:Svh002", "queued inside:Svh002"], order);
        Assert.Contains(w.Host.LogLines(LogLevel.Error), l => l.Contains("receiver fault"));
    }

    public static TheoryData<string, string, string> Failures => new()
    {
        // case, path asked for, a text of the log line
        { "missing bundle", "Kelva/Head/Svh404", "GetAsset_AssetBundles error\n" },
        { "missing asset", "Kelva/Body/Svb001", "asset not found[Svb001]" },
        { "corrupt bundle", "Kelva/Land/Svl001", "asset bundle unreadable[" },
        { "asset of another type", "Kelva/Head/Svh012", "asset not found[Svh012] type[Texture2D]" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_answer_null_with_a_log_line(string what, string path, string log)
    {
        // The files behind the failure cases: svh012 is sound but gets asked for as the wrong
        // type, svb001 opens but holds an asset of another name, and svl001 is cut to half its
        // bytes. Svh404 is never written.
        w.PutPatch("Kelva/Head/svh012.abd", TemplateBundle("Svh012"));
        w.PutPatch("Kelva/Body/svb001.abd", TemplateBundle("SomethingElse"));
        var broken = TemplateBundle("Svl001");
        w.PutPatch("Kelva/Land/svl001.abd", broken.AsSpan(0, broken.Length / 2).ToArray());

        // The case label picks the requested type, so renaming that row in Failures without
        // changing this text would quietly turn it into a load that succeeds.
        var got = w.LoadNow(path, what == "asset of another type" ? typeof(Texture2D) : typeof(GameObject));

        Assert.Null(got);
        Assert.Contains(w.Host.LogLines(), l => l.Contains(log));
        // A failed job must still give up the current-job place, or later jobs would wait behind
        // it for good.
        Assert.Null(w.Loader.nowLoading);
    }

    [Fact]
    public void Unserved_targets_and_empty_paths_answer_null()
    {
        Assert.Null(w.LoadNow("Kelva/Head/Svh012", target: AssetLoader.Target.EditorFolder));
        Assert.Null(w.LoadNow("Svh012"));

        var answered = false;
        // The flag is set only when the callback runs and receives null, so the next assertion
        // checks both. There is no Pump, which means the answer has to come from inside Load.
        AssetLoader.Load("", o => answered = o is null);
        Assert.True(answered); // refused at once, nothing queued
        Assert.Empty(w.Loader.queueLoad);
        Assert.Contains("asset load path empty.", w.Host.LogLines(LogLevel.Warning));
    }

    [Fact]
    public void Package_bundles_load_without_a_fetch()
    {
        // PutPackage starts at the streaming assets root, so the platform folder is spelled out
        // here; PutPatch adds its "AssetBundles/" by itself.
        w.PutPackage("AssetBundles/Android/Atlas/sampleiconatlas.abd", SampleContent.IconAtlasBundle());
        var atlas = w.LoadNow("Atlas/SampleIconAtlas", typeof(SpriteAtlas), AssetLoader.Target.Streaming);
        Assert.NotNull(Assert.IsType<SpriteAtlas>(atlas).GetSprite("star"));
        Assert.Empty(w.Loader.fetches);
    }

    [Fact]
    public void ClearCache_unloads_every_bundle_and_spaces_the_next_pass()
    {
        w.PutPatch("Kelva/Head/svh001.abd", TemplateBundle("Svh001"));
        w.PutPatch("Kelva/Head/svh002.abd", TemplateBundle("Svh002"));
        var kept = w.LoadNow("Kelva/Head/Svh001");
        w.LoadNow("Kelva/Head/Svh002");
        Assert.Equal(2, w.Loader.dicAssetCache.Count);

        // No frame is stepped between this call and the checks, so Time.time is unchanged and the
        // next pass time can be compared exactly.
        AssetLoader.ClearCache();

        Assert.Empty(w.Loader.dicAssetCache);
        Assert.Equal(Time.time + AssetLoader.cacheCheckSpan, w.Loader.checkCacheTime);
        Assert.Equal(2, w.Host.LogLines().Count(l => l.StartsWith("Remove Cache[file://", StringComparison.Ordinal)));
        Assert.True(EngineObject.IsAlive(kept)); // what was taken stays with its holder
        // The bundle has to be opened afresh, and its new entry starts counting at 1 instead of
        // carrying on from the removed one.
        w.LoadNow("Kelva/Head/Svh001");
        Assert.Equal(1, w.Loader.dicAssetCache.Single().Value.useCount);
    }
}

/// <summary>Idle unloading on a stepped clock of half-second frames.</summary>
public sealed class AssetCacheTimingTests : IDisposable
{
    /// <summary>
    /// Half-second steps are exact in binary, so 180.0 and 180.5 seconds of idling fall on frames
    /// without rounding drift.
    /// </summary>
    private readonly LoaderWorld w = new(frameSeconds: 0.5);

    public AssetCacheTimingTests()
    {
        w.PutPatch("Kelva/Head/svh001.abd", AssetLoaderTests.TemplateBundle("Svh001"));
        w.PutPatch("Kelva/Head/svh002.abd", AssetLoaderTests.TemplateBundle("Svh002"));
    }

    public void Dispose() => w.Dispose();

    private AssetLoader.AssetCache Entry(string bundle) =>
        w.Loader.dicAssetCache["file://" + w.PatchFolder + "AssetBundles/Kelva/Head/" + bundle];

    /// <summary>
    /// The limit is strict: a bundle idle for exactly 180 seconds stays, and one frame later it
    /// goes.
    /// </summary>
    [Theory]
    [InlineData(180.0, false)]
    [InlineData(180.5, true)]
    public void A_pass_unloads_bundles_idle_for_more_than_180_seconds(double idle, bool unloaded)
    {
        w.LoadNow("Kelva/Head/Svh001");
        var last = Entry("svh001.abd").lastAccess;
        // Moving the due time makes this the one pass that matters; at the normal spacing, passes
        // would fall at other moments and blur the boundary.
        w.Loader.checkCacheTime = (float)(last + idle); // the next pass comes exactly then

        // StepTo stops before the frame at that time has run, so the single Step after it is the
        // frame that makes the pass.
        w.StepTo(last + idle);
        w.Host.Step();

        Assert.Equal(unloaded, w.Loader.dicAssetCache.Count == 0);
        // The next pass is due 30 seconds after this one, so for an idle time of 180 it falls at
        // last + 210.
        Assert.Equal((float)(last + idle + 30), w.Loader.checkCacheTime);
        if (unloaded) return;

        // passes are spaced: long past 180 s idle, nothing goes before the next pass is due
        w.StepTo(last + idle + 30);
        Assert.Single(w.Loader.dicAssetCache);
        // The pass at last + 210 finds the bundle idle for 210 seconds, over the limit, and
        // removes it.
        w.Host.Step();
        Assert.Empty(w.Loader.dicAssetCache);
    }

    [Fact]
    public void Nothing_is_unloaded_while_a_job_runs()
    {
        w.LoadNow("Kelva/Head/Svh001");
        var last = Entry("svh001.abd").lastAccess;

        // Holding the fetch keeps the Svh002 job current for as long as the test wants, here 400
        // seconds, far beyond the idle limit of Svh001.
        w.Loader.holdFetches = true;
        var answered = false;
        AssetLoader.Load("Kelva/Head/Svh002", _ => answered = true);
        w.StepTo(last + 400);
        w.Host.Step();
        Assert.Single(w.Loader.dicAssetCache);

        // The file was already written by the constructor, so the load can succeed from disk even
        // though the fetch reports failure.
        w.Loader.held.Single().done(false); // a failed fetch does not stop the load
        w.Pump(() => answered && w.Loader.nowLoading is null);
        w.Host.Step(); // the first idle frame runs the overdue pass

        // Svh001 has been idle for over 400 seconds and goes, while Svh002 was used moments ago
        // and stays.
        Assert.Equal(["svh002.abd"], w.Loader.dicAssetCache.Keys.Select(Path.GetFileName));
    }
}

public sealed class SheetLoadTests : IDisposable
{
    private readonly LoaderWorld w = new();
    private readonly string sources;
    private const string Settings = "id,key,param1,param2\n1,help_switch,1,0\n2,qr_stage_max,40,0\n";

    public SheetLoadTests()
    {
        sources = Path.Combine(w.Root, "sources");
        Directory.CreateDirectory(Path.Combine(sources, "masterdata"));
        File.WriteAllText(Path.Combine(sources, "masterdata", "GameDB-Setting.csv"), Settings);
        File.WriteAllText(Path.Combine(sources, "masterdata", "GameDB-NGWord.csv"), "id,word\n1,bad\n");
        // The bundle path must be the one the loader derives from "CSV/MasterDB/<sheet>.csv",
        // which is CSV/masterdb.abd.
        w.PutPatch("CSV/masterdb.abd", SampleContent.SheetBundle(sources));
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Queues a sheet and pumps until it is answered; Pump fails the test on a timeout, so answered
    /// is true whenever this returns. Null bytes mean a failed load, while an empty array is a
    /// valid empty sheet.
    /// </summary>
    private (bool answered, byte[]? bytes) LoadSheet(string path, AssetLoader.MetaTarget target = AssetLoader.MetaTarget.Auto)
    {
        var answered = false;
        byte[]? bytes = null;
        AssetLoader.LoadMetaData(path, b => { answered = true; bytes = b; }, target);
        w.Pump(() => answered);
        return (answered, bytes);
    }

    [Fact]
    public void A_sheet_is_deciphered_then_unwrapped()
    {
        var (_, bytes) = LoadSheet("CSV/MasterDB/GameDB-Setting.csv");
        Assert.Equal(Settings, Encoding.UTF8.GetString(bytes!));
        // Unlike Load, which asks for an on-demand fetch of patch bundles, LoadMetaData reads the
        // bundle as it is on disk.
        Assert.Empty(w.Loader.fetches); // sheets come straight from the bundle
        Assert.DoesNotContain(w.Host.LogLines(), l => l.Contains(AssetLoader.MetaAesPassword, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Empty_damaged_and_unserved_sheets()
    {
        // One bundle serves three cases: an entry of no bytes gives an empty array, plain text
        // that was never enciphered fails to decode and gives null with a warning, and a texture
        // under a sheet's name gives null.
        var bundle = new BundleWriter()
            .AddText("Empty-Sheet", [])
            .AddText("Plain-Sheet", Encoding.UTF8.GetBytes(Settings))
            .AddTexture("Picture-Sheet", new Texture2D(2, 2))
            .Build();
        w.PutPatch("CSV/other.abd", bundle);

        Assert.Equal(Array.Empty<byte>(), LoadSheet("CSV/Other/Empty-Sheet.csv").bytes);
        Assert.Null(LoadSheet("CSV/Other/Plain-Sheet.csv").bytes);
        Assert.Contains(w.Host.LogLines(LogLevel.Warning), l => l.StartsWith("sheet decode failed[CSV/Other/Plain-Sheet.csv]", StringComparison.Ordinal));
        Assert.Null(LoadSheet("CSV/Other/Picture-Sheet.csv").bytes);
        // This sheet loads well by default, so the null is due to the target alone.
        Assert.Null(LoadSheet("CSV/MasterDB/GameDB-Setting.csv", AssetLoader.MetaTarget.DebugGoogleCsv).bytes);
        Assert.DoesNotContain(w.Host.LogLines(), l => l.StartsWith("Load Meta[", StringComparison.Ordinal));
    }

    [Fact]
    public void A_table_set_imports_from_the_bundle()
    {
        var db = new GameObject("GameDB", typeof(GameDB)).GetComponent<GameDB>()!;
        // The mode and the sheet names have to be set before Import. The names match the two CSV
        // files the constructor packed.
        db.importMode = MasterDB.ImportMode.AssetLoader;
        db.sheetNames = ["GameDB-Setting", "GameDB-NGWord"];

        db.Import();
        // Import returns while the sheets are still loading, and GameDB's static lookups are only
        // read once isLoading has dropped.
        w.Pump(() => !db.isLoading);

        Assert.Equal(40, GameDB.GetSettingByKey("qr_stage_max")!.param1);
        Assert.Equal("bad", Assert.Single(GameDB.ngWordTable).word);
        // both sheets came out of the one cached bundle
        Assert.Equal(2, w.Loader.dicAssetCache.Single().Value.useCount);
    }
}
