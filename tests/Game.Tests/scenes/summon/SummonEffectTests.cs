/*
 * Checks which card faces, animator state and skip flags a summon effect shows, using the effect
 * built by SummonEffectBundle with textures named after their set and slot. The face and class
 * lookups are called directly with tabled inputs. The other tests first register champions,
 * because SetCards is given only part ids, then call SetCards and finally Play, whose state
 * follows the rarity of that figure. Time passes only through host.RunFor, so the reveal is
 * measured against the clip lengths that the bundle declares.
 */
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Summon;
using Kelva.Game.Tests.Figures;
using Class = Kelva.Game.Content.MasterData.ChampionDB.ChampionClass;

namespace Kelva.Game.Tests.Scenes.Summon;

/// <summary>The card effect's faces and reveal states, on our own effect with a face set of four named textures each.</summary>
public sealed class SummonEffectTests : FigureFixture
{
    private readonly SummonEffect effect;

    public SummonEffectTests()
    {
        effect = SummonEffectBundle.Build().GetComponent<SummonEffect>()!;
        // A texture's name is its set plus its slot, so "gold1" in an assertion proves both
        // choices at once. Eight slots cover the highest class face index, 7.
        Texture2D?[] Set(string name) => Enumerable.Range(0, 8).Select(i => new Texture2D(2, 2) { name = name + i }).ToArray<Texture2D?>();
        effect.blackCards = Set("black");
        effect.bronzeCards = Set("bronze");
        effect.silverCards = Set("silver");
        effect.goldCards = Set("gold");
    }

    /// <summary>
    /// Only the start of the message is compared, so the text may go on after it, but an entry of
    /// another level does not count.
    /// </summary>
    private bool Warned(string start) => host.Logs.Any(e => e.Level == LogLevel.Warning && e.Message.StartsWith(start, StringComparison.Ordinal));

    /// <summary>
    /// Frame -1 takes the black set silently, while 6 and -2 reach the same set with a warning; the
    /// flag is what tells these rows apart.
    /// </summary>
    public static TheoryData<int, string, bool> FaceSets => new()
    {
        { -1, "black", false }, { 0, "silver", false }, { 1, "bronze", false }, { 2, "bronze", false },
        { 3, "silver", false }, { 4, "gold", false }, { 5, "gold", false }, { 6, "black", true }, { -2, "black", true },
    };

    [Theory]
    [MemberData(nameof(FaceSets))]
    public void The_rarity_frame_chooses_the_face_set(int frame, string set, bool warned)
    {
        Assert.Equal(set + "0", effect.FaceSet(frame)[0]!.name);
        Assert.Equal(warned, Warned("SummonEffect: no card faces for the rarity frame " + frame));
    }

    /// <summary>
    /// Two classes can share one texture and differ only in horizontal offset: Blade and Bowman
    /// both take slot 1, at 0 and 0.5. Warden and Calamity have no face of their own and fall to
    /// slot 0 with a warning.
    /// </summary>
    public static TheoryData<Class, int, float, bool> ClassFaces => new()
    {
        { Class.Blade, 1, 0f, false }, { Class.Bowman, 1, 0.5f, false }, { Class.Spear, 2, 0f, false },
        { Class.Cavalier, 2, 0.5f, false }, { Class.Mage, 3, 0f, false }, { Class.Stalker, 3, 0.5f, false },
        { Class.Fury, 4, 0f, false }, { Class.Arbiter, 4, 0.5f, false }, { Class.Wrath, 5, 0f, false },
        { Class.Eclipse, 6, 0f, false }, { Class.Echo, 5, 0.5f, false }, { Class.Outsider, 7, 0f, false },
        { Class.Warden, 0, 0f, true }, { Class.Calamity, 0, 0f, true },
    };

    [Theory]
    [MemberData(nameof(ClassFaces))]
    public void The_class_chooses_the_class_face_and_its_offset(Class classType, int index, float offset, bool warned)
    {
        Assert.Equal((index, offset), SummonEffect.ClassFace(classType));
        Assert.Equal(warned, Warned("Illegal Class Type: " + classType));
    }

    [Fact]
    public void The_faces_of_a_figure_are_its_capture_and_its_frame_sets_back_and_class_face_keeping_the_vertical_offset()
    {
        Champions([new Part(1, Class.Bowman, Rarity: 4), new Part(2, Class.Calamity, Rarity: 1)]);
        var capture = new Texture2D(4, 4) { name = "capture" };
        // Both parts start away from zero, so the test can see that x is replaced (0.25 becomes
        // 0.5) while y stays 0.75.
        effect.classSide!.material.SetTextureOffset(SummonEffect.MainTexture, new Vector2(0.25f, 0.75f));

        effect.SetCards(new PlayerData.KelvaInfo(1, 1, 1), capture);
        Assert.Same(capture, effect.card!.material.GetTexture(SummonEffect.MainTexture));
        Assert.Equal("gold0", effect.backSide!.material.GetTexture(SummonEffect.MainTexture)!.name);
        Assert.Equal("gold1", effect.classSide.material.GetTexture(SummonEffect.MainTexture)!.name);
        Assert.Equal(new Vector2(0.5f, 0.75f), effect.classSide.material.GetTextureOffset(SummonEffect.MainTexture));

        // The second figure reuses the same material: x must go from 0.5 back to 0, which shows
        // that the offset is set and not added up.
        effect.SetCards(new PlayerData.KelvaInfo(2, 2, 2), capture);
        Assert.Equal("bronze0", effect.classSide.material.GetTexture(SummonEffect.MainTexture)!.name);
        Assert.Equal(new Vector2(0f, 0.75f), effect.classSide.material.GetTextureOffset(SummonEffect.MainTexture));
        Assert.True(Warned("Illegal Class Type: Calamity"));
    }

    /// <summary>
    /// Ready states count from 0 and rarity states from 01, so rarity 4 gives "summon_ready_1" or
    /// "summon_rarity_02", the second of either list.
    /// </summary>
    public static TheoryData<int, bool, string> States => new()
    {
        { 1, true, "summon_ready_0" }, { 3, true, "summon_ready_0" }, { 4, true, "summon_ready_1" },
        { 1, false, "summon_rarity_01" }, { 3, false, "summon_rarity_01" }, { 4, false, "summon_rarity_02" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void A_summons_first_card_stands_ready_and_later_cards_show_their_rarity(int rarity, bool first, string state)
    {
        Champions([new Part(1, Rarity: rarity)]);
        effect.SetCards(new PlayerData.KelvaInfo(1, 1, 1), null);
        effect.Play(first);
        Assert.Equal(state, effect.anim!.GetCurrentAnimatorStateInfo(0).name);
        Assert.True(effect.isPlaying);
        Assert.True(effect.effectRoot!.activeSelf);
    }

    [Fact]
    public void A_rarity_five_figure_takes_the_second_or_third_state_by_the_parity_of_the_seeded_draw()
    {
        Champions([new Part(1, Rarity: 5)]);
        effect.SetCards(new PlayerData.KelvaInfo(1, 1, 1), null);
        var seen = new HashSet<string>();
        for (var seed = 0; seed < 12; seed++)
        {
            // Predicts the draw inside Play: this holds only while EngineRandom seeded alike
            // yields the same first number, and Play draws nothing before it.
            var parity = new System.Random(seed).Next(0, 100) % 2;
            EngineRandom.InitState(seed);
            effect.Play(seed % 2 == 0);
            var state = effect.anim!.GetCurrentAnimatorStateInfo(0).name;
            Assert.Equal((seed % 2 == 0 ? effect.readyStateName : effect.rarityStateName)[parity == 0 ? 1 : 2], state);
            // Dropping the last digit leaves "summon_ready_" or "summon_rarity_0", so the final
            // count of two proves that both kinds of state were reached.
            seen.Add(state[..^1]);
        }
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void A_reveal_allows_skipping_during_its_opening_clip_going_on_while_the_figure_shows_and_ends_after_it()
    {
        Champions([new Part(1, Rarity: 2)]);
        effect.SetCards(new PlayerData.KelvaInfo(1, 1, 1), null);
        effect.Play(true);
        Assert.False(effect.enableSkip);
        // The extra 0.05 seconds carries through the later steps, so each check falls just after a
        // boundary: the delay, then 1.5 seconds of opening, then 1 second of the get state.
        host.RunFor(SummonEffect.RevealDelay + 0.05);
        Assert.True(effect.enableSkip);
        Assert.False(effect.enableSkipNext);
        host.RunFor(SummonEffectBundle.OpeningSeconds);
        Assert.False(effect.enableSkip);
        Assert.True(effect.enableSkipNext);
        Assert.True(effect.isPlaying);
        host.RunFor(SummonEffectBundle.GetSeconds);
        Assert.False(effect.isPlaying);

        // a stop hides the card and ends the reveal where it stands
        effect.PlaySkip();
        Assert.Equal(effect.skipStateName, effect.anim!.GetCurrentAnimatorStateInfo(0).name);
        effect.Stop();
        Assert.False(effect.effectRoot!.activeSelf);
        Assert.True(effect.isPlaying);
        // A skip left running would need 0.4 + 1 = 1.4 seconds, so after 3 seconds a still set
        // isPlaying shows that the stopped reveal no longer advances.
        host.RunFor(3);
        Assert.True(effect.isPlaying);
    }
}
