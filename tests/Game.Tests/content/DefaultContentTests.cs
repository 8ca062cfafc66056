/*
 * Runs the built default content through the game's own loading paths and checks what arrives.
 * Boot starts the rig and points the network manager at its file server; BootAndPatchAtLogin then
 * also completes the login patch, which the import, on-demand bundle and sound tests need. The
 * work finishes through callbacks or a loading flag, so each test starts it and lets Run step the
 * host until the result is in. The head data test needs only Boot and compares the loaded data
 * with the source sheets.
 */
using System.Runtime.CompilerServices;
using Kelva.ContentKit;
using Kelva.ContentKit.Ending;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Network;
using Kelva.Game.Content.Patch;
using Kelva.Game.DevTools;
using Kelva.Game.Scenes;
using Kelva.Game.Tests.Scenes;

namespace Kelva.Game.Tests.Content;

/// <summary>From a fresh install: the login patch against the served default content, then the login import and
/// the sound-effect set, all through the persistent root's real managers.</summary>
[Collection(DefaultContent.Collection)]
public sealed class DefaultContentTests(DefaultContent content) : IDisposable
{
    private readonly SceneRig rig = new("profile", content);

    private HeadlessHost host => rig.Host;

    public void Dispose() => rig.Dispose();

    private HeadlessHost Boot()
    {
        rig.Start(platform: false);
        var system = GameScenes.BuildSystem();
        // The address has to be set before the login patch starts, since the patch is downloaded
        // from it.
        system.GetComponent<NetworkManager>()!.patchURL = rig.Files.BaseUrl;
        host.Step(2);
        return host;
    }

    private void BootAndPatchAtLogin()
    {
        Boot();
        // Null means no answer yet, so a failed patch ends the wait and is then reported by the
        // assertion instead of looking like a timeout.
        bool? patched = null;
        PatchManager.StartLoginPatch(ok => patched = ok);
        Run(() => patched is not null);
        Assert.True(patched);
    }

    /// <summary>
    /// The compiler passes the text of the condition as the second argument, so rig.Run receives a
    /// readable description of what is being waited for.
    /// </summary>
    private void Run(Func<bool> done, [CallerArgumentExpression(nameof(done))] string what = "") => rig.Run(what, done);

    [Fact]
    public void The_login_import_fills_every_table_set_from_the_default_content()
    {
        BootAndPatchAtLogin();

        var calls = 0;
        MasterDBManager.ImportAllSync(() => calls++);
        Run(() => calls > 0);
        // Ten more frames give a repeated callback the chance to show itself; the import must
        // answer exactly once.
        host!.Step(10);
        Assert.Equal(1, calls);

        Assert.Equal(308, ChampionDB.championTable.Count);
        Assert.NotNull(ChampionDB.GetChampion(408));
        Assert.NotNull(StageDB.GetStageByStageId(101));
        Assert.NotNull(GameDB.GetSettingByKey("help_switch"));
        var blade = LocalizeDB.Translate("ui", "class_blade");
        Assert.False(string.IsNullOrEmpty(blade));
        // A result that contains the key itself does not count as a translation.
        Assert.DoesNotContain("class_blade", blade);
        Assert.DoesNotContain(host.LogLines(LogLevel.Error), l => l.Contains("sheet", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_ending_video_is_not_patched_at_login_and_arrives_when_the_ending_first_loads_it()
    {
        BootAndPatchAtLogin();
        var local = AssetLoader.GetAssetSetting(AssetLoader.Target.Patch, "Ending/Ending")!.filePath;
        // The missing file shows that the login patch skipped the video, so its presence after the
        // load can only come from the load itself.
        Assert.False(File.Exists(local));

        EngineObject? loaded = null;
        // Kept apart from loaded so that an answer of null also ends the wait and fails at the
        // type check below.
        var answered = false;
        AssetLoader.Load("Ending/Ending", o => { answered = true; loaded = o; });
        Run(() => answered);

        Assert.True(File.Exists(local));
        var copy = EngineObject.Instantiate(Assert.IsType<GameObject>(loaded));
        var clip = copy.GetComponent<AttachVideoClip>()!.GetClip(0)!;
        Assert.Equal((ulong)EndingVideo.FrameCount, clip.frameCount);
        Assert.NotNull(clip.GetFrame(0));
        Assert.NotNull(clip.audioTrack);
    }

    [Fact]
    public void A_figure_card_is_not_patched_at_login_and_arrives_when_a_tool_first_asks_for_it()
    {
        BootAndPatchAtLogin();
        var local = AssetLoader.GetAssetSetting(AssetLoader.Target.Patch, "FigureCard/FigureCard005")!.filePath;
        Assert.EndsWith("AssetBundles/FigureCard/figurecard005.abd", local);
        Assert.False(File.Exists(local));

        (Texture2D? art, Texture2D? plate)? card = null;
        TestUtil.LoadFigureCard(5, (art, plate) => card = (art, plate));
        Run(() => card is not null);

        Assert.True(File.Exists(local));
        Assert.Equal((512, 720), (card!.Value.art!.width, card.Value.art.height));
        Assert.Equal((512, 96), (card.Value.plate!.width, card.Value.plate.height));
        Assert.Equal(255, card.Value.art.GetPixel32(256, 360).a); // the art stands on its land: opaque
    }

    [Fact]
    public void The_head_data_of_the_tools_hold_every_listed_part_with_the_sources_overrides()
    {
        Boot();
        var sources = ContentBuilder.FindSources(AppContext.BaseDirectory)!;
        // Reads a sheet as one dictionary per row, keyed by the column names.
        Dictionary<string, string>[] Sheet(string path) => MiniCSV.Csv.Deserialize(File.ReadAllText(path), null)!.ToArray();
        var names = Sheet(Path.Combine(sources, "masterdata", "ChampionDB-Localize.csv")).ToDictionary(r => int.Parse(r["champion_id"]), r => r["name_ja_JP"]);
        var sheetScales = Sheet(Path.Combine(sources, "masterdata", "ChampionDB-Parts.csv")).ToDictionary(r => int.Parse(r["champion_id"]), r => float.Parse(r["scale"]));
        var overrides = Sheet(Path.Combine(sources, "devtools", "head-overrides.csv")).ToDictionary(r => int.Parse(r["champion_id"]));

        var offsets = HeadOffsetData.Load()!;
        var scales = HeadScaleData.Load()!;

        // The sequences are compared in order, so the entries must follow allChampionIds and not
        // just hold the same ids.
        Assert.Equal(TestUtil.allChampionIds, offsets.data.Select(d => d.championId));
        Assert.Equal(TestUtil.allChampionIds, scales.data.Select(d => d.championId));
        Assert.Equal(TestUtil.allChampionIds.Select(id => names[id]), offsets.data.Select(d => d.championName));
        Assert.Equal(TestUtil.allChampionIds.Select(id => names[id]), scales.data.Select(d => d.championName));
        // Makes sure that the overrides hold at least one offset and one scale; otherwise the loop
        // below would only ever test the fallbacks.
        Assert.Contains(overrides.Values, o => o["head_offset_x"].Length > 0);
        Assert.Contains(overrides.Values, o => o["head_scale"].Length > 0);
        foreach (var id in TestUtil.allChampionIds)
        {
            overrides.TryGetValue(id, out var o);
            // An empty cell counts as no override, just like a missing row. The offset then falls
            // back to zero and the scale to the one in the parts sheet. Only the x cell is tested,
            // so a row with an x must have a y too.
            var offset = o is null || o["head_offset_x"].Length == 0 ? Vector2.Zero : new Vector2(float.Parse(o["head_offset_x"]), float.Parse(o["head_offset_y"]));
            var scale = o is null || o["head_scale"].Length == 0 ? sheetScales[id] : float.Parse(o["head_scale"]);
            Assert.Equal(offset, offsets[id]);
            Assert.Equal(scale, scales[id]);
        }
        // so the scale list of the viewer opens with entries of its own
        Assert.Contains(TestUtil.allChampionIds, id => scales[id] != sheetScales[id]);

        // a part the tools do not list (83) reads as none, and a write to it adds nothing
        Assert.Equal((Vector2.Zero, 1f), (offsets[83], scales[83]));
        offsets[83] = new Vector2(4, 4);
        scales[83] = 2;
        // Reading after the write still gives the fallback values, and both lists keep their 307
        // entries.
        Assert.Equal((Vector2.Zero, 1f, 307, 307), (offsets[83], scales[83], offsets.data.Count, scales.data.Count));
        Assert.DoesNotContain(host!.LogLines(LogLevel.Warning), l => l.Contains("head data", StringComparison.Ordinal));
    }

    [Fact]
    public void The_sound_effect_set_loads_and_an_effect_plays()
    {
        BootAndPatchAtLogin();

        AudioManager.Initialize();
        // The set loads over several frames, and an effect can be looked up by name only once it
        // is in.
        Run(() => !AudioManager.isLoading);
        var source = AudioManager.PlaySE("BUTTON_PUSH_1", 1f);
        Assert.NotNull(source);
        Assert.Equal("BUTTON_PUSH_1", source!.clip!.name);
        // An unknown name gives null and does not throw.
        Assert.Null(AudioManager.PlaySE("NO_SUCH_SOUND", 1f));
    }
}
