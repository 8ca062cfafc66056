/*
 * Plays the reward scene from entry to exit on a stepped clock and checks its timing, sounds,
 * stars, camera, pixels and the scene it leads to. Start writes the chalice bundles, boots a small
 * scene that builds the sounds, the system root, the player record and SceneReward's statics, and
 * then changes to the reward scene. Those statics carry the pending rewards between scenes: stones
 * are shown first, a second visit shows the chalices, and the "next" button then leads to the
 * stored scene. Probes stand in for the destinations and keep the argument they were entered with.
 */
using Kelva.ContentKit;
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Patch;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes;
using Kelva.Game.Scenes.Reward;
using Kelva.Game.Tests.Figures;

namespace Kelva.Game.Tests.Scenes.Reward;

/// <summary>A scene the reward scene leaves to; it notes the argument it was entered with.</summary>
public sealed class ArrivalProbe : SceneMain
{
    /// <summary>
    /// Starts at -1 so that a probe which was never initialised differs from one entered with 0.
    /// </summary>
    public int enteredWith = -1;
    /// <summary>
    /// The argument is a static of SceneMain that a later scene change can overwrite, so it is
    /// copied on entry.
    /// </summary>
    public override void OnInitializeScene() => enteredWith = integer;
}

/// <summary>
/// The reward scene over the persistent root, on the stepped clock, with the statics a battle would leave, the
/// chalice assets the content kit makes written into the patch folder, and the scenes it leaves to as probes.
/// Every control is reached by a tap where it shows on the screen.
/// </summary>
public sealed class RewardSceneTests : IDisposable
{
    /// <summary>A scene change reads its bundles from files on the wall clock beside the stepped one: a busy machine
    /// is slower, never red.</summary>
    private static readonly TimeSpan SceneLoadLimit = TimeSpan.FromMinutes(2);

    // stage 1 grants 2 chalices at its first clear
    private const string StageRows = "1,1,0,0,0,s1,d,1,2,4,5,6,1\n";
    /// <summary>
    /// The columns are id, rank, text and jewels, as in the header that Record puts before them.
    /// Only the won-battle test depends on the amounts; the others set the stone count directly.
    /// </summary>
    private const string RankRows = "1,-1,lose,3\n2,0,none,10\n3,1,one,5\n4,2,two,5\n5,3,three,5\n";
    /// <summary>
    /// Made of the unique id and the three part ids of the rival that Record stores, joined by
    /// hyphens; the two must agree or the QR stage is not found.
    /// </summary>
    private const string RivalKey = "rival-4-5-6";
    private static readonly string[] Sounds = [SceneReward.TitleSound, RewardEffectStone.PlaySound, SceneReward.ChaliceSound];
    /// <summary>
    /// The order matters: the missing-asset test uses the index to tell which part must be absent,
    /// 0 for the chest effect, 1 for the chalice effect and 2 for the item picture.
    /// </summary>
    public static readonly string[] ChaliceAssets = [RewardContent.TreasureGetName, RewardContent.ItemGetName, RewardContent.ChaliceName];

    /// <summary>
    /// Set by Start. Dispose accepts null, so a test that fails before starting still cleans up.
    /// </summary>
    private HeadlessHost? started;

    public void Dispose() => started?.Dispose();

    private HeadlessHost Host => started ?? throw new InvalidOperationException("not started");

    /// <summary>
    /// Read at each use, so it returns the new scene after a change from one reward scene to the
    /// next; keep a local to go on checking the old one.
    /// </summary>
    private static SceneReward Scene => SceneReward.Instance ?? throw new InvalidOperationException("no reward scene");

    private static PlayerData.PlayerInfo P => PlayerData.player!;

    /// <summary>The game up to the point a battle's hand-over would leave it: the record, the statics, and then the
    /// change into the reward scene (none when <paramref name="enter"/> is false).</summary>
    private HeadlessHost Start(int stones, int chalices, int stageId = 1, string stageKey = "", string next = "Terminal", int rank = 3,
        string[]? assets = null, int width = 1920, int height = 1080, Rect? safeArea = null, bool enter = true, bool pictures = false)
    {
        // Stored in the field at once, so that Dispose still releases the host when a later step
        // of the setup throws.
        started = new HeadlessHost(new HostOptions { ScreenWidth = width, ScreenHeight = height, SafeArea = safeArea });
        // Null means all three assets. The bundles have to be on disk before the scene change
        // tries to load them; leaving one out simulates a failed load.
        foreach (var asset in assets ?? ChaliceAssets) WriteBundle(asset);
        if (pictures)
            foreach (var (path, png) in RewardContent.PackageFiles())
            {
                var full = Path.Combine(Application.streamingAssetsPath, path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllBytes(full, png);
            }
        // Scenes are registered as factories and built when changed to, so each visit to "Reward"
        // gets a new scene object.
        SceneManager.Register("Reward", () => RewardSceneBuilder.Build());
        foreach (var probe in new[] { "Terminal", "QR", "Battle" })
        {
            var name = probe;
            SceneManager.Register(name, () => new GameObject("Scene" + name, typeof(ArrivalProbe)));
        }
        // The order inside is fixed: Record looks up the database components, so it needs the
        // system built first, and the statics must be set before the reward scene reads them.
        SceneManager.Register("RewardBoot", () =>
        {
            var se = new GameObject("SE");
            foreach (var sound in Sounds)
            {
                var source = new GameObject("SE_" + sound).AddComponent<AudioSource>();
                source.transform.SetParent(se.transform, false);
                // Keeps the sources silent when they are created, so the counts from Plays reflect
                // only what the scene starts.
                source.playOnAwake = false;
                // The clip bears the sound's name because Plays finds calls by clip name. At 8000
                // samples a second, 800 samples last 0.1 s.
                source.clip = AudioClip.Create(sound, 800, 1, 8000);
            }
            var system = GameScenes.BuildSystem();
            se.transform.SetParent(system.transform, false);
            Record(rank);
            // All five statics are assigned on each start, since statics outlive a test and would
            // otherwise carry over from the previous one.
            SceneReward.stageId = stageId;
            SceneReward.stageKey = stageKey;
            SceneReward.stoneCount = stones;
            SceneReward.chaliceCount = chalices;
            SceneReward.nextScene = next;
            if (enter) new GameObject("Starter", typeof(Starter));
        });
        started.Boot("RewardBoot");
        // Waits for the name as well as for idleness, because the boot scene can be idle too.
        // Without entering, two steps merely let the boot scene start.
        if (enter) Assert.True(started.RunUntil(() => Idle && Now == "Reward", SceneLoadLimit), "the reward scene never started");
        else started.Step(2);
        return started;
    }

    /// <summary>
    /// Writes one bundle where the patch system looks for downloaded content; Single makes an
    /// unknown or doubled asset name fail here, not later as a missing effect.
    /// </summary>
    private static void WriteBundle(string asset)
    {
        var path = PatchManager.PatchFolder + ContentBuildSettings.BundleRoot + RewardContent.BundlePath(asset);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, RewardContent.Bundles.Single(b => b.Path == RewardContent.BundlePath(asset)).Build(""));
    }

    /// <summary>
    /// The database component must already exist in a scene, and a rejected sheet stops the test at
    /// once.
    /// </summary>
    private static void Import<T>(string sheet, string csv) where T : MasterDB =>
        Assert.True(EngineObject.FindObjectOfType<T>()!.Import(sheet, csv, MasterDB.SheetFormat.Csv), "import of " + sheet);

    /// <summary>A record holding stage 1 and the rival's QR stage, both at <paramref name="rank"/> stars.</summary>
    private static void Record(int rank)
    {
        Import<LocalizeDB>("LocalizeDB-UI", File.ReadAllText(Path.Combine(FigureFixture.FindDefaultSheets(), "LocalizeDB-UI.csv")));
        Import<GameDB>("GameDB-Setting", FigureFixture.SettingHeader + FigureFixture.BaseSettings + "5,qr_stage_max,30,0\n");
        // Nine parts with ids 1 to 9 cover the player's deck (1, 2, 3) as well as the rival's
        // figure and the stage row (4, 5, 6).
        Import<ChampionDB>("ChampionDB-Champion", FigureFixture.ChampionHeader
            + string.Concat(Enumerable.Range(1, 9).Select(i => new Part(i, Rarity: 2).Row() + "\n")));
        Import<StageDB>("StageDB-Stage", FigureFixture.StageHeader + StageRows);
        Import<StageDB>("StageDB-RankReward", "id,rank,rank_text,jewel\n" + RankRows);
        // Only the header: no reward group has entries, so no further rewards mix with the jewels
        // and chalices.
        Import<StageDB>("StageDB-Reward", "id,reward_group_id,reward_type,reward_id,reward_param,reward_count\n");
        // The player data is created after the sheets are in place, and the deck and ranks below
        // are then written into it.
        PlayerData.Initialize();
        P.UpdateDeckInfo(0, [1, 2, 3], false);
        P.battleDeck = 0;
        // Both records get the same rank, so the star test can use one parameter for a normal
        // stage and a QR stage.
        PlayerData.stage!.GetStageInfo(1)!.rank = rank;
        PlayerData.qrStage!.NewStage(new PlayerData.KelvaInfo(4, 5, 6) { uniqueId = "rival" })!.rank = rank;
    }

    /// <summary>Changes to the reward scene the way the battle leaves for it.</summary>
    private sealed class Starter : Behaviour
    {
        /// <summary>
        /// Runs in Start, once the boot scene is alive, with the same arguments that the won-battle
        /// test uses when leaving the battle.
        /// </summary>
        protected override void Start() => SceneSequence.ChangeSceneForce("Reward", 0, null, loading: true, fadeout: true);
    }

    /// <summary>
    /// The pattern is false while there is no SceneSequence yet, so waiting on it before the boot
    /// is complete is no error.
    /// </summary>
    private static bool Idle => SceneSequence.Instance is { sceneChanging: false };

    private static string Now => SceneSequence.Instance?.nowScene ?? "";

    /// <summary>
    /// Uses the state in the hierarchy, so an object under a hidden parent counts as not shown, as
    /// does null.
    /// </summary>
    private static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    private static bool Shown(Component? c) => c != null && c.gameObject.activeInHierarchy;

    /// <summary>
    /// The device's list of calls continues across scene changes, so a count covers the whole test,
    /// not just the current scene.
    /// </summary>
    private int Plays(string sound) => ((NullAudioDevice)AudioDevice.Current).Calls.Count(c => c.Operation == "Play" && c.Clip == sound);

    private static (int, string, int, int, string) Statics() =>
        (SceneReward.stageId, SceneReward.stageKey, SceneReward.stoneCount, SceneReward.chaliceCount, SceneReward.nextScene);

    /// <summary>
    /// Reads each star's own flag and not its visibility, so the result does not depend on whether
    /// the star root is shown.
    /// </summary>
    private static bool[] StarsShown() => Scene.stars.Select(s => s!.activeSelf).ToArray();

    /// <summary>Taps "next" and waits until the scene it leads to has started.</summary>
    private ArrivalProbe? TapNext(string expected)
    {
        // Taken before the tap: going from "Reward" to "Reward" leaves the scene name unchanged,
        // so only a different instance proves the arrival.
        var leaving = Scene;
        Host.Tap(leaving.rootNext!);
        Assert.True(Host.RunUntil(() => Idle && Now == expected && (expected != "Reward" || SceneReward.Instance != leaving), SceneLoadLimit),
            "never arrived at " + expected + " (now " + Now + ")");
        // There is no probe after a change to the reward scene itself, hence null; callers use
        // Scene instead.
        return expected == "Reward" ? null : EngineObject.FindObjectOfType<ArrivalProbe>();
    }

    /// <summary>Steps until the condition holds; the seconds from <paramref name="since"/> to then, to a tenth.</summary>
    private double Until(Func<bool> condition, float since)
    {
        Assert.True(Host.RunUntil(condition, 20), "the condition never held");
        // Rounding to a tenth absorbs the frame in which the condition is noticed: 5.33 s becomes
        // 5.3.
        return Math.Round(Time.time - since, 1);
    }

    /// <summary>
    /// The limit doubles as an upper bound on the timing, so a tight value checks how soon "next"
    /// appears.
    /// </summary>
    private void RunUntilNext(double limit) =>
        Assert.True(Host.RunUntil(() => Shown(Scene.rootNext), limit), "\"next\" never showed");

    /// <summary>What a presentation shows from its start: its message, the stars or the quest-clear banners, the
    /// stone effect and the tap catcher for stones only, and nothing of its end yet.</summary>
    private static void AssertOpening(SceneReward scene, bool chalice, string message)
    {
        // One flag decides everything here: star root, stone effect and tap catcher belong to
        // stones, and both quest banners to chalices.
        Assert.Equal(chalice ? SceneReward.Mode.Chalice : SceneReward.Mode.Stone, scene.mode);
        Assert.Equal(message, scene.messageText!.text);
        Assert.True(Shown(scene.messageText));
        Assert.Equal(!chalice, Shown(scene.rootStar));
        Assert.Equal(chalice, Shown(scene.questImage));
        Assert.Equal(chalice, Shown(scene.clearImage));
        Assert.Equal(!chalice, Shown(scene.effectStone!.effectRoot));
        Assert.Equal(!chalice, Shown(scene.waitTouch));
        Assert.False(Shown(scene.itemRoot));
        Assert.False(Shown(scene.rootTitle));
        Assert.False(Shown(scene.rootNext));
    }

    [Fact]
    public void Stones_then_chalices_then_the_stored_scene_each_clearing_what_it_has_shown()
    {
        Start(stones: 15, chalices: 2);
        var stone = Scene;
        AssertOpening(stone, false, "ジュエルを15個手に入れました！");
        Assert.Equal(1, Plays(RewardEffectStone.PlaySound));

        // the item comes after 1.6 s, the title 0.7 s later, "next" 1.5 s after that
        Host.RunFor(1.5);
        Assert.False(Shown(stone.itemRoot));
        Host.RunFor(0.2);
        Assert.True(Shown(stone.itemRoot));
        Assert.False(Shown(stone.rootTitle));
        Host.RunFor(0.7);
        Assert.True(Shown(stone.rootTitle));
        Assert.Equal(1, Plays(SceneReward.TitleSound));
        Assert.False(Shown(stone.rootNext));
        RunUntilNext(1.6);
        Assert.False(Shown(stone.waitTouch));
        // Showing the stones has not cleared anything yet; the statics change only when the scene
        // is left.
        Assert.Equal((1, "", 15, 2, "Terminal"), Statics());

        TapNext("Reward");
        Assert.Equal(1, SceneMain.integer);
        // Leaving consumes the stage and the stones but keeps the chalices and the next scene,
        // which the second visit still needs.
        Assert.Equal((-1, "", 0, 2, "Terminal"), Statics());
        var chalice = Scene;
        AssertOpening(chalice, true, "灯杯を2個手に入れました！");
        Assert.True(Shown(chalice.effectTreasureGet));
        Assert.Same(chalice.effectRoot2D!.transform, chalice.effectTreasureGet!.transform.parent);
        Assert.Equal("TreasureGet", chalice.effectTreasureGet.name);
        Assert.Equal("ItemGet", chalice.effectChalice!.name);
        Assert.Same(chalice.effectRoot!.transform, chalice.effectChalice.transform.parent);
        // The chalice effect is loaded and attached from the start but stays hidden until the
        // flash.
        Assert.False(Shown(chalice.effectChalice));
        Assert.True(chalice.itemImage!.enabled);
        Assert.Equal(new Vector2(256, 256), chalice.itemImage.rectTransform.sizeDelta);

        // the chest opens while the first half second passes; 1.5 s after it, a white flash of 0.3 s brings the
        // chalice in, 4.5 s later the item shows, 0.82 s later the title, 3 s later "next"
        var opening = chalice.effectTreasureGet.GetComponentInChildren<Animation>()!;
        var start = Time.time;
        Assert.Equal(RewardContent.TreasureSeconds, Until(() => !opening.isPlaying, start), 1);
        Assert.True(Shown(chalice.effectTreasureGet));
        // The 1.8 is the wait of 1.5 s plus the flash of 0.3 s, counted from the end of the
        // chest's animation.
        Assert.Equal(RewardContent.TreasureSeconds + 1.8, Until(() => !Shown(chalice.effectTreasureGet), start), 1);
        Assert.True(Shown(chalice.effectChalice));
        Assert.Equal(1, Plays(SceneReward.ChaliceSound));
        // From here times are measured from the chalice's appearance: the item at 4.5 s, the title
        // at 5.32 s and "next" at 8.32 s.
        var flash = Time.time;
        Assert.Equal(4.5, Until(() => Shown(chalice.itemRoot), flash), 1);
        Assert.Equal(4.5 + 0.82, Until(() => Shown(chalice.rootTitle), flash), 1);
        Assert.Equal(4.5 + 0.82 + 3, Until(() => Shown(chalice.rootNext), flash), 1);
        // The flash must have faded completely, or it would tint the finished screen.
        Assert.Equal(Color.clear.a, UIForegroundAlpha());

        var home = TapNext("Terminal")!;
        Assert.Equal(0, home.enteredWith);
        // After the last presentation all five statics are back at their empty values, so nothing
        // is granted or shown again.
        Assert.Equal((-1, "", 0, 0, ""), Statics());
        // These counts span both visits: the chalice presentation adds neither the stone effect's
        // sound nor the title's.
        Assert.Equal(1, Plays(RewardEffectStone.PlaySound));
        Assert.Equal(1, Plays(SceneReward.TitleSound));
    }

    private static float UIForegroundAlpha() => Kelva.Game.UI.Windows.UIForeground.currentColor.a;

    [Fact]
    public void Chalices_alone_start_with_the_chalice_presentation_and_lead_straight_on()
    {
        Start(stones: 0, chalices: 1);
        AssertOpening(Scene, true, "灯杯を1個手に入れました！");
        // The full chalice sequence takes about 10.6 s (0.5 + 1.8 + 8.32), so 15 s leaves room.
        RunUntilNext(15);
        Assert.Equal(0, Plays(RewardEffectStone.PlaySound));
        Assert.Equal(0, Plays(SceneReward.TitleSound));
        Assert.Equal(1, Plays(SceneReward.ChaliceSound));

        Assert.Equal(0, TapNext("Terminal")!.enteredWith);
        Assert.Equal((-1, "", 0, 0, ""), Statics());
    }

    /// <summary>When the tap comes after the start of the stone presentation, and how often the title's sound
    /// has played once the scene is at its end.</summary>
    [Theory]
    [InlineData(0.5, 1)]   // while the effect plays: the skip plays the title's sound
    [InlineData(1.9, 1)]   // while the item arrives: the same
    [InlineData(2.6, 1)]   // after the title: its sound has played and the skip adds none
    public void A_tap_jumps_the_stones_to_their_end(double after, int titleSounds)
    {
        Start(stones: 5, chalices: 0);
        var scene = Scene;
        Host.RunFor(after);
        Host.Tap(scene.waitTouch!);
        // A single step has to be enough: the skip sets the end state at once and does not just
        // speed up the animation.
        Host.Step();

        Assert.True(scene.isTouch);
        Assert.True(Shown(scene.rootNext));
        Assert.True(Shown(scene.rootTitle));
        Assert.True(Shown(scene.itemRoot));
        Assert.False(Shown(scene.waitTouch));
        // The item must sit at its final place and colour with both tweens stopped; a tween still
        // running would move it away again.
        Assert.Equal(Vector2.Zero, scene.itemImage!.rectTransform.anchoredPosition);
        Assert.Equal(new Color(1, 1, 1, 1), scene.itemImage.color);
        Assert.False(scene.itemImageTweenAlpha!.isPlaying);
        Assert.False(scene.itemImageTweenPosition!.isPlaying);
        // The effect holds two sets of objects, and a skip swaps the normal set for the skip set.
        Assert.All(scene.effectStone!.normalObjects, o => Assert.False(o!.activeSelf));
        Assert.All(scene.effectStone.skipObjects, o => Assert.True(o!.activeSelf));
        // Runs past 2.3 s, when the untouched sequence would play the title's sound, so a sequence
        // still running after the skip would be heard as a second play.
        Host.RunFor(4);
        Assert.Equal(titleSounds, Plays(SceneReward.TitleSound));
    }

    [Theory]
    [InlineData(false, 0, new[] { false, false, false, false, false })]
    [InlineData(false, 2, new[] { true, true, false, false, false })]
    [InlineData(false, 4, new[] { true, true, true, true, false })]
    [InlineData(true, 3, new[] { true, true, true, false, false })]
    [InlineData(true, 5, new[] { true, true, true, true, true })]
    public void The_stars_are_the_best_rank_of_the_stage_record(bool qr, int rank, bool[] shown)
    {
        // A normal stage is found by its id with an empty key, a QR stage by its key with the id
        // -1.
        Start(stones: 5, chalices: 0, stageId: qr ? -1 : 1, stageKey: qr ? RivalKey : "", next: qr ? "QR" : "Terminal", rank: rank);
        Assert.Equal(shown, StarsShown());
        // Rank 0 shows no stars, just like an unknown stage, so the missing warning is what proves
        // that the record was found.
        Assert.DoesNotContain(Host.LogLines(LogLevel.Warning), l => l.StartsWith("Not Found Stage Info", StringComparison.Ordinal));
    }

    [Fact]
    public void A_QR_stage_returns_to_the_QR_scene_with_its_mode_after_battle()
    {
        Start(stones: 10, chalices: 0, stageId: -1, stageKey: RivalKey, next: "QR", rank: 1);
        Assert.Equal([true, false, false, false, false], StarsShown());
        RunUntilNext(5);
        // The QR scene is entered with 2, whereas the home scene gets 0 in the other tests.
        Assert.Equal(2, TapNext("QR")!.enteredWith);
        Assert.Equal((-1, "", 0, 0, ""), Statics());
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(7, "")]
    [InlineData(999, "")]
    [InlineData(-1, "nobody-1-1-1")]
    public void Without_a_known_stage_no_star_shows(int stageId, string key)
    {
        Start(stones: 5, chalices: 0, stageId: stageId, stageKey: key);
        // The stored records hold three stars by default, so falling back to one of them by
        // mistake would show here.
        Assert.Equal([false, false, false, false, false], StarsShown());
        Assert.Contains("Not Found Stage Info: id[" + stageId + "] key[" + key + "]", Host.LogLines(LogLevel.Warning));
    }

    [Fact]
    public void Nothing_pending_shows_the_stones_with_none_and_says_so()
    {
        Start(stones: 0, chalices: 0);
        // With both counts at zero the scene still picks the stone presentation, and the error in
        // the log marks the empty visit.
        Assert.Equal(SceneReward.Mode.Stone, Scene.mode);
        Assert.Equal("ジュエルを0個手に入れました！", Scene.messageText!.text);
        Assert.Contains("Not Found Reward!", Host.LogLines(LogLevel.Error));
    }

    [Fact]
    public void Without_a_scene_to_return_to_next_leads_home()
    {
        Start(stones: 5, chalices: 0, next: "");
        RunUntilNext(5);
        // An empty next scene falls back to "Terminal" with the argument 0, and a warning is
        // logged.
        Assert.Equal(0, TapNext("Terminal")!.enteredWith);
        Assert.Contains(Host.LogLines(LogLevel.Warning), l => l.Contains("no next scene", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_chalice_asset_that_does_not_load_is_left_out_and_the_presentation_goes_on(int missing)
    {
        var name = ChaliceAssets[missing];
        Start(stones: 0, chalices: 1, assets: ChaliceAssets.Where(a => a != name).ToArray());
        var scene = Scene;
        Assert.Contains("Resource Not Found! resourceName:Reward/" + name, Host.LogLines(LogLevel.Warning));
        // Each line expects absence for its own index only, so one failed load must not take the
        // other two assets with it.
        Assert.Equal(missing != 0, scene.effectTreasureGet != null);
        Assert.Equal(missing != 1, scene.effectChalice != null);
        Assert.Equal(missing != 2, scene.itemImage!.enabled);
        // The sequence has to reach its end even when the object it would animate is null.
        RunUntilNext(15);
        Assert.True(Shown(scene.itemRoot));
        Assert.Equal(1, Plays(SceneReward.ChaliceSound));
        Assert.Equal(0, TapNext("Terminal")!.enteredWith);
    }

    /// <summary>Screen, safe area and mode, and the effect camera's viewport (x, y, width, height).</summary>
    public static TheoryData<int, int, float, bool, Rect> Viewports => new()
    {
        { 1920, 1080, 0, false, new Rect(0, 0, 1, 1) },
        { 1920, 1080, 0, true, new Rect(0, 0, 1, 1) },
        // a tablet: 1280 by 960 interface units, of which the reference 720 are the effects' band
        { 2048, 1536, 0, false, new Rect(0, 0.125f, 1, 0.75f) },
        { 2048, 1536, 0, true, new Rect(0, 0.125f, 1, 0.75f) },
        // a notch of 132 pixels on the left of a 2340 by 1080 phone: 88 of the 1560 interface units
        { 2340, 1080, 132, false, new Rect(88f / 1560f, 0, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Viewports))]
    public void The_effect_camera_follows_the_mode_and_the_interface(int width, int height, float notch, bool chalice, Rect viewport)
    {
        // No stones selects the chalice mode. A notch of 0 passes no safe area at all, and
        // otherwise the strip is cut from the left edge.
        Start(stones: chalice ? 0 : 5, chalices: chalice ? 1 : 0, width: width, height: height,
            safeArea: notch > 0 ? new Rect(notch, 0, width - notch, height) : null);
        var camera = Scene.camera3D!;
        Assert.Equal(!chalice, camera.orthographic);
        Assert.Equal(chalice ? new Vector3(0, 0, -4) : new Vector3(0, 0, -100), camera.transform.position);
        if (chalice) Assert.Equal(60f, camera.fieldOfView);
        else Assert.Equal(10f, camera.orthographicSize);
        // On the tablet 720 of 960 units give a height of 0.75, with 0.125 left above and below.
        // The notch shifts x by 88 / 1560, about 0.056, while the expected width stays 1.
        Assert.Equal(viewport.x, camera.rect.x, 4);
        Assert.Equal(viewport.y, camera.rect.y, 4);
        Assert.Equal(viewport.width, camera.rect.width, 4);
        Assert.Equal(viewport.height, camera.rect.height, 4);
    }

    [Fact]
    public void A_won_battle_hands_its_stones_and_chalices_over_and_home_follows()
    {
        // Stops at the boot scene with rank 0, so the stage counts as not yet cleared and the
        // battle's first-clear reward is still to come.
        Start(stones: 0, chalices: 0, rank: 0, enter: false);
        // Blanks what Start has set, so whatever the reward scene shows later must come from
        // EndBattle.
        SceneReward.stageId = -1;
        SceneReward.nextScene = "";
        BattleContext.SetBattle(PlayerData.stage!.GetStageInfo(1)!, P.GetBattleKelva());
        Assert.True(Host.RunUntil(() => Idle && Now == "Battle", 5), "the battle never started");

        string? next = null;
        // The callback receives the name of the scene to go to and only records it; the change is
        // made below by the test itself.
        BattleContext.EndBattle(0, 2, 6, n => next = n);
        Assert.Equal("Reward", next);
        SceneSequence.ChangeSceneForce(next!, 0, null, loading: true, fadeout: true);
        Assert.True(Host.RunUntil(() => Idle && Now == "Reward", SceneLoadLimit), "the reward scene never started");

        // two stars give 10 + 5 + 5 jewels; the first clear of stage 1 gives its 2 chalices
        Assert.Equal(SceneReward.Mode.Stone, Scene.mode);
        Assert.Equal("ジュエルを20個手に入れました！", Scene.messageText!.text);
        // The record began at rank 0, so the two stars show that EndBattle stored the new rank
        // before the reward scene read it.
        Assert.Equal([true, true, false, false, false], StarsShown());
        RunUntilNext(5);
        TapNext("Reward");
        Assert.Equal("灯杯を2個手に入れました！", Scene.messageText!.text);
        RunUntilNext(15);
        Assert.Equal(0, TapNext("Terminal")!.enteredWith);
    }

    [Theory]
    [InlineData(1920, 1080, false)]
    [InlineData(1920, 1080, true)]
    [InlineData(2048, 1536, false)]
    [InlineData(2048, 1536, true)]
    public void Each_presentation_ends_on_its_item_over_the_night(int width, int height, bool chalice)
    {
        Start(stones: chalice ? 0 : 15, chalices: chalice ? 2 : 0, width: width, height: height, pictures: true);
        RunUntilNext(15);
        Host.Step();
        var screen = Host.Rasterizer.Screen!;
        // Setting KELVA_SHOTS to a folder saves each case's picture there for viewing by eye. The
        // folder must exist, since writing a file does not create it.
        if (Environment.GetEnvironmentVariable("KELVA_SHOTS") is { Length: > 0 } dir)
            File.WriteAllBytes(Path.Combine(dir, $"reward-{(chalice ? "chalice" : "stone")}-{width}x{height}.png"), ImageCodec.EncodeToPNG(screen));
        // Coordinates are cut down to whole pixels, so points must lie inside the screen; the
        // samples below keep 4 pixels from the edges.
        Color At(Vector2 p) => screen.GetPixel((int)p.X, (int)p.Y);

        // the stones are blue, the chalice gold; the corner and a tablet's band above the effects are the night
        var item = At(TouchScript.ScreenCentre(Scene.itemImage!.rectTransform));
        Assert.True(chalice ? item.r > item.b + 0.2f : item.b > item.r + 0.2f, "the item's colour " + item);
        // Samples an eighth of the screen's width to the left of the title's centre, 240 pixels at
        // 1920.
        var ribbon = At(TouchScript.ScreenCentre((RectTransform)Scene.rootTitle!.transform) + new Vector2(-width / 8f, 0));
        Assert.True(ribbon.r > 0.8f && ribbon.b < 0.7f, "the title ribbon's colour " + ribbon);
        // On the 2048 by 1536 tablet the band above the effects is 192 pixels high (0.125 of
        // 1536), so the second point falls inside it.
        foreach (var night in new[] { At(new Vector2(4, 4)), At(new Vector2(width / 2f, height - 4)) })
        {
            // The last argument is a tolerance, so red may lie between 0.03 and 0.09.
            Assert.Equal(0.06f, night.r, 0.03f);
            Assert.Equal(0.16f, night.b, 0.03f);
        }
    }
}
