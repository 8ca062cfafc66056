/*
 * Checks the summon card's bundle as a loaded template: its three faces, the four sets of face
 * pictures, and the animator states that its component refers to by name. One test plays a reveal
 * on the host's clock and checks the pose it ends in. The bundle's recipe and the repeatability of
 * its bytes are checked last.
 */
using Kelva.ContentKit.Effects;
using Kelva.ContentKit.Pictures;
using Kelva.Engine;
using Kelva.Game.Scenes.Summon;

namespace Kelva.ContentKit.Tests.Effects;

[Collection(WorldCollection.Name)]
public sealed class SummonContentTests : IDisposable
{
    private readonly HeadlessHost host = EmptyWorld.Boot(SceneSummon.RegisterTemplateComponents);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each call builds or fetches the bundle and instantiates a new copy, so a test may change its
    /// card without touching another's.
    /// </summary>
    private static SummonEffect Load() =>
        EngineObject.Instantiate(AssetBundle.LoadFromMemory(SummonContent.Bundle(), "summoneffect.abd")!.LoadAsset<GameObject>(SummonContent.Name)!)
            .GetComponent<SummonEffect>()!;

    [Fact]
    public void The_card_holds_its_three_faces_under_its_root_with_their_pictures_and_the_four_face_sets()
    {
        var effect = Load();

        Assert.NotNull(effect.effectRoot);
        foreach (var r in new[] { effect.backSide, effect.classSide, effect.card })
        {
            Assert.NotNull(r!.sharedMaterial);
            Assert.True(r.transform.IsChildOf(effect.effectRoot!.transform));
        }
        Assert.NotNull(effect.backSide!.sharedMaterial!.mainTexture);
        Assert.NotNull(effect.classSide!.sharedMaterial!.mainTexture);
        // the class face shows one of its picture's two halves
        Assert.Equal(new Vector2(0.5f, 1f), effect.classSide.sharedMaterial.mainTextureScale);
        foreach (var set in new[] { effect.blackCards, effect.bronzeCards, effect.silverCards, effect.goldCards })
        {
            // All four sets must have SummonCardFaces.Count pictures of one size, so an index that
            // is valid in one set is valid in the others.
            Assert.Equal(SummonCardFaces.Count, set.Length);
            Assert.All(set, t => Assert.Equal((CardFaceArt.Width, CardFaceArt.Height), (t!.width, t.height)));
        }
        // Comparing the first picture of each set shows that no two sets share it; four distinct
        // values are needed.
        Assert.Equal(4, new[] { effect.blackCards[0], effect.bronzeCards[0], effect.silverCards[0], effect.goldCards[0] }.Distinct().Count());
    }

    [Fact]
    public void Every_state_the_card_names_is_in_its_animator_and_a_reveal_ends_on_a_get_clip_played_through()
    {
        var effect = Load();
        var machine = (AnimatorController)effect.anim!.runtimeAnimatorController!;
        // The component holds state names as plain strings, so a renamed state would break only at
        // play time. This looks up each of them in the controller.
        foreach (var state in effect.readyStateName.Concat(effect.rarityStateName).Append(effect.skipStateName))
            Assert.NotNull(machine.FindState(state));

        // The root is switched on before Play, so the reveal runs on an active card.
        effect.effectRoot!.SetActive(true);
        effect.anim.Play(effect.rarityStateName[2]);
        // Runs through the opening for index 2 and the whole get clip, with 0.3 seconds to spare,
        // so normalizedTime must have reached 1, meaning one full pass.
        host.RunFor(SummonMachine.OpeningSeconds(2) + SummonMachine.GetSeconds + 0.3);
        var info = effect.anim.GetCurrentAnimatorClipInfo(0);
        Assert.Contains("summon_get", info[0].clip.name);
        Assert.True(effect.anim.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1f);
        // the card has turned to its faces
        Assert.Equal(0f, effect.backSide!.transform.localScale.X, 3);
        // The turn is read from the class side's parent, whose width goes to 1 as the back's goes
        // to 0.
        Assert.Equal(1f, effect.classSide!.transform.parent!.localScale.X, 3);
    }

    [Fact]
    public void The_bundle_is_listed_and_built_alike_twice()
    {
        var recipe = Assert.Single(GameContent.Bundles(ContentBuilder.FindSources(AppContext.BaseDirectory)!), b => b.Path == "Summon/summoneffect.abd");
        Assert.False(recipe.InPackage);
        Assert.Equal(1, recipe.Lv);
        Assert.Equal(SummonContent.Bundle(), SummonContent.Bundle());
    }
}
