/*
 * Opens the bundles of the shared build and checks that what the battle code asks for by name is
 * really in them and fits together. Each test boots an engine host of its own, then reaches the
 * content through Open, on which Machine, Boss and SoundNames rest. The effect and part tests also
 * read manifests and templates straight from the zip files, so that whole folders can be checked
 * without loading each bundle into the world. State names, sound names and sorting orders are
 * compared across bundles, so a rename in one place shows up here.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;
using Kelva.ContentKit.Battle;
using Kelva.ContentKit.Sound;
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Figures;
using Kelva.Game.UI.Effects;

namespace Kelva.ContentKit.Tests.Battle;

/// <summary>The battle's content as the default build makes it: machines, effects, the boss, the part sizes, the atlas and the sounds.</summary>
[Collection(WorldCollection.Name)]
public sealed class BattleTreeTests : IDisposable
{
    private readonly BuiltTree tree;
    private readonly HeadlessHost host = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so the host is fresh each time while the built
    /// tree is shared. The component types are registered here, before a test opens a bundle whose
    /// templates carry them.
    /// </summary>
    public BattleTreeTests(BuiltTree tree)
    {
        this.tree = tree;
        host.Boot("Empty");
        DE_Effect.RegisterTemplateComponents();
        FigureContent.RegisterComponents();
    }

    public void Dispose() => host.Dispose();

    private string Bundles => Path.Combine(tree.Server, ContentBuilder.PlatformRoot);

    /// <summary>
    /// Reads the file from disk on each call; a bundle the build did not make fails here, with its
    /// path in the exception.
    /// </summary>
    private AssetBundle Open(string relative) => AssetBundle.Open(File.ReadAllBytes(Path.Combine(Bundles, relative)), relative);

    /// <summary>
    /// A key with no machine gives null in spite of the "!", and the test then fails at its first
    /// use.
    /// </summary>
    private AnimatorController Machine(string key) => Open(BattleContent.BundlePath).LoadAsset<AnimatorController>(BattleContent.AssetName(key))!;

    /// <summary>
    /// The boss's machine is not taken from the battle bundle: it is read off the Animator of the
    /// boss's body template.
    /// </summary>
    private AnimatorController Boss() =>
        Open(FigureContent.BodyBundlePath(BossModel.Id)).LoadAsset<GameObject>(BossModel.TemplateName)!.GetComponent<Animator>()!.runtimeAnimatorController!;

    /// <summary>
    /// "Idle" has to stay first: two tests take the actions as everything after it, with Skip(1).
    /// </summary>
    private static readonly string[] FigureStates = ["Idle", "Attack", "Attack2", "AttackR", "AttackR2", "AttackB", "Draw", "DrawR", "DrawB"];

    /// <summary>
    /// 26 names: the four written out, Idle01 to Idle13, and nine attacks from AttackP01 to
    /// AttackC03.
    /// </summary>
    private static IEnumerable<string> ModelStates() =>
        new[] { "Entry", "Idle", "AttackDraw", "Damage" }
            .Concat(Enumerable.Range(1, 13).Select(i => "Idle" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture)))
            .Concat(from l in new[] { "P", "G", "C" } from c in new[] { 1, 2, 3 } select "Attack" + l + "0" + c);

    /// <summary>
    /// The boss has only the first attack of each letter and no numbered idles, so ModelStates
    /// cannot serve for it.
    /// </summary>
    private static readonly string[] BossStates = ["Entry", "Idle", "AttackP01", "AttackG01", "AttackC01", "AttackDraw", "Damage"];

    [Fact]
    public void Every_state_the_battle_plays_is_in_its_machine()
    {
        // Looks only for missing states; a machine may hold more than the list.
        void Has(AnimatorController m, IEnumerable<string> states)
        {
            foreach (var s in states) Assert.True(m.FindState(s) is not null, $"{m.name} lacks {s}");
        }
        Has(Machine(BattleAssets.FigureAnimator), FigureStates);
        Has(Machine(BattleAssets.ModelAnimator), ModelStates());
        Has(Boss(), BossStates);
        Has(Machine(BattleAssets.CardAnimator), ["Battle", "Win", "Lose"]);
        // Six names, from eff_commandSigil_m1 to eff_commandSigil_f3.
        Has(Machine(BattleAssets.SigilAnimator), from g in new[] { "m", "f" } from n in new[] { 1, 2, 3 } select "eff_commandSigil_" + g + n);
        foreach (var key in new[] { BattleAssets.BannerAnimator, BattleAssets.WipeAnimator })
            Assert.NotNull(Machine(key).FindState(Machine(key).defaultState!)?.clip);
        // the figure is in its idle when it enters, and the boss takes no class idles
        Assert.Equal("Idle", Machine(BattleAssets.FigureAnimator).defaultState);
        Assert.Equal("Idle", Machine(BattleAssets.ModelAnimator).defaultState);
        Assert.Equal("Idle", Boss().defaultState);
    }

    [Fact]
    public void Each_strike_and_draw_lands_one_hit_with_its_swing_before_the_turn_ends()
    {
        var sounds = SoundNames();
        var figure = Machine(BattleAssets.FigureAnimator);
        foreach (var name in FigureStates.Skip(1))
        {
            var clip = figure.FindState(name)!.clip!;
            var hits = clip.animationEvents.Where(e => e.functionName == "Damage").ToList();
            var hit = Assert.Single(hits);
            Assert.Equal(AnimationEventParameter.None, hit.parameter);
            // The hundredth of a second taken off keeps the hit clear of LatestHit itself, not
            // merely level with it.
            Assert.InRange(hit.time, 0.05f, BattleMachines.LatestHit - 0.01f);
            Assert.True(hit.time <= clip.length, $"{name} ends before its hit");
            var swing = Assert.Single(clip.animationEvents, e => e.functionName == "PlaySe");
            // The event carries the sound as a bare string, so only this lookup ties it to the
            // sound bundle.
            Assert.Contains(swing.stringParameter, sounds);
            Assert.True(swing.time <= hit.time);
        }
        // nothing else strikes
        foreach (var m in new[] { Machine(BattleAssets.ModelAnimator), Boss(), Machine(BattleAssets.CardAnimator) })
            Assert.DoesNotContain(m.animationClips.SelectMany(c => c.animationEvents), e => e.functionName == "Damage");
    }

    [Fact]
    public void Every_action_returns_to_idle_and_every_idle_loops()
    {
        foreach (var (machine, actions) in new[]
                 {
                     (Machine(BattleAssets.FigureAnimator), FigureStates.Skip(1)),
                     (Machine(BattleAssets.ModelAnimator), ModelStates().Where(s => !s.StartsWith("Idle", StringComparison.Ordinal))),
                     (Boss(), BossStates.Where(s => s != "Idle")),
                 })
        {
            // "Entry" counts as an action as well, so it too must end, have some length and lead
            // back to Idle.
            foreach (var a in actions)
            {
                var state = machine.FindState(a)!;
                Assert.True(state.exitState == "Idle", $"{machine.name}.{a} does not return to Idle");
                Assert.False(state.clip!.isLooping);
                Assert.True(state.clip.length > 0);
            }
            // The idles come from the machine's own states, not from the lists above, so a newly
            // added one is held to the same rule.
            foreach (var idle in machine.States.Where(s => s.name.StartsWith("Idle", StringComparison.Ordinal)))
                Assert.True(idle.clip!.isLooping && idle.exitState is null, $"{machine.name}.{idle.name} must loop");
        }
    }

    [Fact]
    public void Each_effect_is_one_template_of_its_name_that_plays_with_its_sound_and_pictures()
    {
        // Gathered from the manifests of all bundles, so that a template of the same name in
        // another bundle is noticed.
        var templates = new List<(string bundle, string name)>();
        foreach (var file in Directory.GetFiles(Bundles, "*.abd", SearchOption.AllDirectories))
        {
            using var zip = ZipFile.OpenRead(file);
            using var manifest = zip.GetEntry(BundleManifest.FileName)!.Open();
            foreach (var e in BundleManifest.Read(ReadAll(manifest)).Where(e => e.Kind == AssetKind.Template))
                templates.Add((Path.GetRelativePath(Bundles, file), e.Name));
        }
        var sounds = SoundNames();
        var battle = Open(BattleContent.BundlePath);
        var registry = new GameObject("Effects");
        foreach (var name in BattleAssets.EffectNames)
        {
            // Comparing with a list of one proves two things: the template is in the battle
            // bundle, and no second one bears its name.
            Assert.Equal([BattleContent.BundlePath], templates.Where(t => t.name == name).Select(t => t.bundle));
            var template = battle.LoadAsset<GameObject>(name)!;
            Assert.False(template.activeSelf);
            var effect = template.GetComponent<DE_Effect>()!;
            Assert.True(effect.lifeTIme > 0);
            Assert.Contains(effect.se, sounds);
            Assert.True(effect.destroyFlag);
            Assert.NotNull(effect.top);
            Assert.NotNull(effect.top!.GetComponent<DE_Billboard>());

            // The copies hang under one registry object so that they can be gathered again after
            // the host has stepped.
            var copy = DE_Effect.New(effect, 0, 1, 0, 0, 0, 0, registry.transform, true)!;
            // Twenty steps are a third of a second, about 0.333 s, so a delay of 0.3 s still
            // leaves roughly two steps for the effect to start. A longer delay would need more
            // steps below.
            Assert.InRange(copy.delayTime, 0f, 0.3f);
            Assert.NotEmpty(copy.GetComponentsInChildren<ZorqEffectSheetAnimation>(true));
            Assert.NotEmpty(copy.particles);
            foreach (var r in copy.GetComponentsInChildren<Renderer>(true))
            {
                Assert.NotNull(r.sharedMaterial?.mainTexture);
                // Compared with the highest order among the figure layers, so an effect is drawn
                // over all of them.
                Assert.True(r.sortingOrder > FigureContent.LayerOrder.Values.Max(), $"{name}: {r.name} draws under the figures");
            }
        }
        // every effect is playing a third of a second later, the fall after its short delay
        host.Step(20);
        var copies = registry.GetComponentsInChildren<DE_Effect>(true);
        // An effect that had ended and been removed within the twenty steps would leave this count
        // short.
        Assert.Equal(BattleAssets.EffectNames.Count, copies.Length);
        Assert.All(copies, c => Assert.True(c.top!.activeSelf, c.name + " is not playing"));
        Assert.All(copies, c => Assert.Contains(c.particles, p => p.particleCount > 0));
    }

    /// <summary>
    /// The stream of a compressed zip entry cannot tell its length, so it is copied to its end
    /// rather than read into an array of known size.
    /// </summary>
    private static byte[] ReadAll(Stream s)
    {
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    [Fact]
    public void Part_quads_are_a_thousand_texels_a_unit_at_a_fiftieth_head_and_body_alike()
    {
        // Counted so that an empty folder cannot pass unseen. The boss is skipped and there must
        // be as many bodies as heads: ten of each would give 10 + 9 = 19.
        var checkedParts = 0;
        foreach (var role in new[] { "Head", "Body" })
            foreach (var file in Directory.GetFiles(Path.Combine(Bundles, "Kelva", role), "*.abd"))
            {
                using var zip = ZipFile.OpenRead(file);
                // Single also demands that a part's bundle holds exactly one template.
                var entry = zip.Entries.Single(e => e.FullName.StartsWith("template/", StringComparison.Ordinal));
                using var s = entry.Open();
                var root = (JsonObject)JsonNode.Parse(ReadAll(s))!["root"]!;
                if (root["name"]!.GetValue<string>() == BossModel.TemplateName) continue;
                Assert.Equal([0.02f, 0.02f, 0.02f], root["transform"]!["scale"]!.AsArray().Select(v => v!.GetValue<float>()));
                var quads = root["children"]!.AsArray().SelectMany(c => c!["components"]!.AsArray())
                    .Where(c => c!["type"]!.GetValue<string>() == nameof(QuadRenderer)).ToList();
                Assert.Equal(role == "Head" ? 2 : 3, quads.Count);
                // 1.024 units at a thousand texels a unit are 1024 texels; under the root's scale
                // of 0.02 the quad measures 0.02048 units.
                foreach (var q in quads)
                    Assert.Equal([1.024f, 1.024f], q!["fields"]!["size"]!.AsArray().Select(v => v!.GetValue<float>()));
                checkedParts++;
            }
        // every head and every body but the boss's
        Assert.Equal(2 * Directory.GetFiles(Path.Combine(Bundles, "Kelva", "Head"), "*.abd").Length - 1, checkedParts);

        // the boss is one large body of its own with its own machine
        var boss = Open(FigureContent.BodyBundlePath(BossModel.Id)).LoadAsset<GameObject>(BossModel.TemplateName)!;
        var body = EngineObject.Instantiate(boss);
        // Looked up by the base type but compared by exact type, so another kind of parts on the
        // boss would fail.
        Assert.IsType<KelvaBody>(body.GetComponent<KelvaParts>());
        Assert.Equal(BossModel.Layers, body.transform.Children.Select(c => c.name));
        Assert.All(body.GetComponentsInChildren<QuadRenderer>(), q => Assert.Equal(BossModel.Height, q.size.Y));
        Assert.All(body.GetComponentsInChildren<Renderer>(), r => Assert.NotNull(r.sharedMaterial!.mainTexture));
        // The animator must be in Idle straight after the copy is made, as the host is not stepped
        // here.
        Assert.Equal("Idle", body.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).name);
    }

    private HashSet<string> SoundNames() => Open(SoundContent.SeBundlePath).GetAllAssetNames().ToHashSet(StringComparer.Ordinal);

    [Fact]
    public void Every_picture_and_sound_the_battle_names_is_there()
    {
        var atlas = Open(BattleContent.AtlasPath).LoadAsset<SpriteAtlas>(BattleContent.AtlasName)!;
        foreach (var name in BattleAtlas.All()) Assert.True(atlas.GetSprite(name) is not null, "the battle atlas lacks " + name);
        // With each name found above, an equal count means that the atlas holds no picture the
        // list leaves out.
        Assert.Equal(BattleAtlas.All().Count(), atlas.spriteCount);
        foreach (var frame in BattleAtlas.Frames) Assert.NotEqual(Vector4.Zero, atlas.GetSprite(frame)!.border);

        var sounds = SoundNames();
        // Sounds are taken from the clips' own events, then joined with names that are given
        // directly.
        var played = new[] { Machine(BattleAssets.FigureAnimator), Machine(BattleAssets.CardAnimator), Boss() }
            .SelectMany(m => m.animationClips).SelectMany(c => c.animationEvents).Where(e => e.functionName == "PlaySe").Select(e => e.stringParameter);
        foreach (var sound in played.Concat(["CANCEL_2", "SPELL", BattleMachines.SwingSound, BattleMachines.FlipSound]))
            Assert.Contains(sound, sounds);
        // Music may be a file in the package or a name in the catalog's bundle list; for the
        // second, only the listing is checked.
        foreach (var music in new[] { "201BATTLE_1", "203RESULT" })
            Assert.True(File.Exists(Path.Combine(tree.Package, SoundContent.PackageBgmFolder + music + ".wav")) || SoundCatalog.BundleMusic.Contains(music), music);
    }
}
