/*
 * Loads the two card-combining bundles, instantiates their templates and checks that the effect
 * components are wired to the renderers, cards and animation clips they need. One test plays the
 * combine clip on the headless host's clock and looks at the cards in the middle and after the
 * end. The last test checks the recipes that list the bundles and that two builds give equal
 * bytes.
 */
using Kelva.ContentKit.Effects;
using Kelva.Engine;
using Kelva.Game.Scenes.Formation;

namespace Kelva.ContentKit.Tests.Effects;

[Collection(WorldCollection.Name)]
public sealed class CombineContentTests : IDisposable
{
    /// <summary>
    /// The component types are registered while the host boots, before a test loads a template that
    /// holds them.
    /// </summary>
    private readonly HeadlessHost host = EmptyWorld.Boot(CombineEffect.RegisterTemplateComponents);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The bundle is given the lower-case file name, while the asset inside is asked for by its
    /// exact name.
    /// </summary>
    private static GameObject Load(byte[] bundle, string name) =>
        EngineObject.Instantiate(AssetBundle.LoadFromMemory(bundle, name.ToLowerInvariant() + ".abd")!.LoadAsset<GameObject>(name)!);

    /// <summary>
    /// Pass textured as false for card faces: they need a material, but this check does not ask for
    /// a picture on it.
    /// </summary>
    private static void AssertSkinned(Renderer? renderer, bool textured)
    {
        Assert.NotNull(renderer);
        var material = renderer!.sharedMaterial;
        Assert.NotNull(material);
        if (textured) Assert.NotNull(material!.mainTexture);
    }

    [Fact]
    public void The_combine_effect_holds_its_back_and_four_cards_under_its_root_and_a_four_second_default_clip()
    {
        var copy = Load(CombineContent.CombineBundle(), CombineContent.CombineName);
        var effect = copy.GetComponent<CombineEffect>()!;

        Assert.NotNull(effect.effectRoot);
        Assert.Equal(4, effect.cards.Length);
        AssertSkinned(effect.backSide, textured: true);
        Assert.All(effect.cards, c => AssertSkinned(c, textured: false));
        Assert.All(effect.cards, c => Assert.True(c!.transform.IsChildOf(effect.effectRoot!.transform)));
        Assert.Equal(["Card0", "Card1", "Card2", "Card3"], effect.cards.Select(c => c!.gameObject.name));
        Assert.NotNull(copy.GetComponentInChildren<ParticleSystem>(true));

        var anim = effect.anim!;
        Assert.NotNull(anim.clip);
        // The default clip must also be found by its own name, since Play() and lookup by name
        // should reach the same clip.
        Assert.Equal(anim.clip, anim.GetClip(anim.clip!.name));
        Assert.InRange(anim.clip.length, 3.5f, 4.5f);
        // Loading must not start the animation; playback waits for a call to Play.
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void The_result_holds_its_card_and_both_named_clips_of_five_and_three_seconds()
    {
        var copy = Load(CombineContent.ResultBundle(), CombineContent.ResultName);
        var effect = copy.GetComponent<CombineEffectResult>()!;

        // The order matters: the advent clip is first and the end clip second, and both names must
        // match clips in the animation.
        Assert.Equal(["bit_result_advent02", "bit_result_advent02_end"], effect.animNames);
        AssertSkinned(effect.card, textured: false);
        Assert.True(effect.card!.transform.IsChildOf(effect.effectRoot!.transform));
        Assert.InRange(effect.anim!.GetClip("bit_result_advent02")!.length, 4.5f, 5.5f);
        Assert.Equal(3f, effect.anim.GetClip("bit_result_advent02_end")!.length, 2);
    }

    [Fact]
    public void Playing_the_combine_clip_merges_the_part_cards_and_turns_the_new_card_to_its_face()
    {
        var copy = Load(CombineContent.CombineBundle(), CombineContent.CombineName);
        var effect = copy.GetComponent<CombineEffect>()!;
        Assert.True(effect.anim!.Play());
        // One second in, the three part cards are still active and the new card has zero width, so
        // it cannot be seen yet.
        host.RunFor(1.0);
        Assert.All(effect.cards.Take(3), c => Assert.True(c!.gameObject.activeSelf));
        Assert.Equal(0f, effect.cards[3]!.transform.localScale.X, 3);
        // This brings the clock to 4.2 seconds, so the clip has to be over by then, although the
        // length check alone would allow up to 4.5.
        host.RunFor(3.2);
        Assert.False(effect.anim.isPlaying);
        Assert.All(effect.cards.Take(3), c => Assert.False(c!.gameObject.activeSelf));
        Assert.Equal(1f, effect.cards[3]!.transform.localScale.X, 3);
    }

    [Fact]
    public void The_bundles_are_listed_built_alike_twice_and_wait_on_the_first_level()
    {
        foreach (var (path, build) in new (string, Func<byte[]>)[]
                 { ("Formation/combineeffect.abd", CombineContent.CombineBundle), ("Formation/combineeffectresult.abd", CombineContent.ResultBundle) })
        {
            // Assert.Single fails on a missing recipe and on a path listed twice.
            var recipe = Assert.Single(GameContent.Bundles(ContentBuilder.FindSources(AppContext.BaseDirectory)!), b => b.Path == path);
            Assert.False(recipe.InPackage);
            Assert.Equal(1, recipe.Lv);
            Assert.Equal(build(), build());
        }
    }
}
