/*
 * Checks what a figure derives from the rows of its head, body and land parts: rarity, battle
 * values, class, texts and bonuses. Each test writes the settings and then the champion rows, with
 * extras and localize rows where needed, and only then constructs KelvaInfo, because the
 * constructor reads those tables and derives everything at once. Most results are read from its
 * properties. The host log shows steps that the properties hide, such as single bonus entries and
 * clamped sums.
 */
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Figures;
using static Kelva.Game.Content.MasterData.ChampionDB.ChampionClass;

namespace Kelva.Game.Tests.Figures;

public sealed class KelvaInfoTests : FigureFixture
{
    /// <summary>
    /// For mixed figures the three rarities are summed, and the sum selects both a new rarity and a
    /// factor. HP and attack are averaged in integers, multiplied and floored: attacks 10, 10, 11
    /// average to 10, and times 0.8 give 8.
    /// </summary>
    [Theory]
    // unmixed: the body's rarity, factor 1
    [InlineData(new[] { 4, 4, 4 }, new[] { 1000, 1000, 1000 }, new[] { 10, 10, 10 }, true, 4, 1000, 10)]
    // rarity sum 15 -> 1, factor 0.8 on the integer average 1001
    [InlineData(new[] { 5, 5, 5 }, new[] { 1000, 1001, 1002 }, new[] { 10, 10, 11 }, false, 1, 800, 8)]
    // sum 5 -> 3, factor 1.0; the attack average is 10, not 10.33
    [InlineData(new[] { 1, 2, 2 }, new[] { 900, 900, 903 }, new[] { 10, 10, 11 }, false, 3, 901, 10)]
    // sum 9 -> 5, factor 1.2 in 32-bit floats: 1001 * 1.2f floors to 1201
    [InlineData(new[] { 3, 3, 3 }, new[] { 1000, 1001, 1002 }, new[] { 100, 100, 100 }, false, 5, 1201, 120)]
    public void Rarity_and_stats_come_from_the_part_rows(int[] rarities, int[] hps, int[] atks, bool unmixed, int rarity, int hp, int atk)
    {
        // The unmixed case uses part 1 in all three places, so only the first entry of each array
        // counts there.
        int[] ids = unmixed ? [1, 1, 1] : [1, 2, 3];
        Settings(BaseSettings);
        // Profile HP is five times the HP, so a battle value taken from the wrong column would
        // stand out.
        Champions(Enumerable.Range(0, 3).Select(i => new Part(i + 1, Rarity: rarities[i], Hp: hps[i], Atk: atks[i], ProfileHp: hps[i] * 5)));

        var figure = new PlayerData.KelvaInfo(ids);

        Assert.True(figure.isEnable);
        Assert.Equal(unmixed, figure.isOriginalChampion);
        Assert.Equal(rarity, figure.rarity);
        Assert.Equal(hp, figure.battleHp);
        Assert.Equal(atk, figure.battleAttack);
        // Both bonus counts are zero, so the values above come from average and factor alone.
        Assert.Equal(0, figure.storyBonusCount);
        Assert.Equal(0, figure.combineHpBonusCount);
    }

    /// <summary>
    /// The warning carries the raw sum, not the clamped one, and nothing is logged as an error.
    /// With sum 18 the HP of 1000 becomes 800; with -3 it stays 1000.
    /// </summary>
    [Theory]
    // sums outside the table take its nearest end: 18 reads as 15 (rarity 1, factor 0.8), -3 as 0 (rarity 0, factor 1.0)
    [InlineData(new[] { 6, 6, 6 }, 18, 1, 800)]
    [InlineData(new[] { -1, -1, -1 }, -3, 0, 1000)]
    public void A_rarity_sum_outside_the_table_is_clamped_into_it(int[] rarities, int sum, int rarity, int hp)
    {
        Settings(BaseSettings);
        Champions(Enumerable.Range(0, 3).Select(i => new Part(i + 1, Rarity: rarities[i], Hp: 1000)));

        var figure = new PlayerData.KelvaInfo(1, 2, 3);

        Assert.Equal(rarity, figure.rarity);
        Assert.Equal(hp, figure.battleHp);
        Assert.Contains("Not Define RaritySum: " + sum, host.LogLines(LogLevel.Warning));
        Assert.DoesNotContain(host.LogLines(LogLevel.Error), l => l.StartsWith("Not Define RaritySum", StringComparison.Ordinal));
    }

    /// <summary>
    /// The ids are always 1, 2 and 3, so even three Wardens count as a mixed figure here. Where all
    /// three classes differ, the expected class is the body's; Blade, Cavalier, Blade gives Blade,
    /// the class held twice, over the body's Cavalier.
    /// </summary>
    [Theory]
    [InlineData(Blade, Cavalier, Blade, ChampionDB.ChampionCategory.Triad, Blade)]
    [InlineData(Warden, Mage, Bowman, ChampionDB.ChampionCategory.Tetrad, Mage)]
    [InlineData(Warden, Warden, Warden, ChampionDB.ChampionCategory.Warden, Warden)]
    [InlineData(Mage, Blade, Spear, ChampionDB.ChampionCategory.Triad, Blade)]
    [InlineData(Eclipse, Stalker, Fury, ChampionDB.ChampionCategory.Tetrad, Stalker)]
    [InlineData(Calamity, Calamity, Calamity, ChampionDB.ChampionCategory.Triad, Calamity)]
    public void Class_and_category_of_a_mixed_figure(ChampionDB.ChampionClass head, ChampionDB.ChampionClass body, ChampionDB.ChampionClass land,
        ChampionDB.ChampionCategory category, ChampionDB.ChampionClass classType)
    {
        Settings(BaseSettings);
        Champions([new Part(1, head), new Part(2, body), new Part(3, land)]);

        var figure = new PlayerData.KelvaInfo(1, 2, 3);

        Assert.Equal(category, figure.categoryType);
        Assert.Equal(classType, figure.classType);
        // Only the Calamity row may log this error, and its figure still receives a category and a
        // class.
        Assert.Equal(head == Calamity, host.LogLines(LogLevel.Error).Contains("Not Define ClassType: Calamity"));
    }

    /// <summary>
    /// One part in all places shows which values are joined and which are merged. Cards, traits and
    /// extras repeat once per place, while the gender appears a single time.
    /// </summary>
    [Fact]
    public void Unmixed_warden_is_warden_and_the_rest_follows_the_rows()
    {
        Settings(BaseSettings);
        Champions([new Part(1, Warden, Card: "QQB", Gender: 2, Attribute: 3, Traits: [4, 5], Extras: [9])],
            extras: "1,9,1,0,0,0,1,5\n",
            localize: "1,1,Whole,F,M,L,story,ff,mf,lf\n");

        var figure = new PlayerData.KelvaInfo(1, 1, 1);

        Assert.Equal(ChampionDB.ChampionCategory.Warden, figure.categoryType);
        Assert.Equal(Warden, figure.classType);
        Assert.Equal("QQBQQBQQB", figure.card);
        // The counts come from the joined cards: QQB three times holds six Q, no arcane card and
        // three B.
        Assert.Equal((6, 0, 3), (figure.countQuickCard, figure.countArcaneCard, figure.countBruteCard));
        Assert.Equal(new[] { 2 }, figure.gender);
        Assert.Equal(3, figure.attribute);
        Assert.Equal(new[] { 4, 5, 4, 5, 4, 5 }, figure.traits);
        Assert.Equal(new[] { 9, 9, 9 }, figure.extras);
        // An unmixed figure takes the whole name and the whole story text from its row, not the
        // three partial texts joined together.
        Assert.Equal("Whole", figure.name);
        Assert.Equal("story", figure.flavor);
        Assert.Contains("hid:1 bid:1 lid:1 traits:6 extras:3", host.LogLines(LogLevel.Info));
    }

    /// <summary>
    /// The localize rows carry a different text in every column, so a share taken from the wrong
    /// part or the wrong column changes the joined result.
    /// </summary>
    [Fact]
    public void Mixed_names_and_attribute_take_each_part_its_share()
    {
        Settings(BaseSettings);
        Champions([new Part(1, Attribute: 2), new Part(2, Attribute: 4), new Part(3, Attribute: 6)],
            localize: "1,1,N1,F1,M1,L1,x,ff1,mf1,lf1\n2,2,N2,F2,M2,L2,x,ff2,mf2,lf2\n3,3,N3,F3,M3,L3,x,ff3,mf3,lf3\n");

        var figure = new PlayerData.KelvaInfo(1, 2, 3);

        Assert.Equal("F1M2L3", figure.name);
        Assert.Equal("ff1mf2lf3", figure.flavor);
        Assert.Equal(6, figure.attribute); // head and body differ: the land's
        Assert.Equal(new[] { 1, 2, 3 }, figure.partsIds);
    }

    /// <summary>
    /// Three kinds of gap are covered: a place with id 0, an id without a row, and a figure made
    /// without ids.
    /// </summary>
    [Fact]
    public void Missing_parts_leave_an_incomplete_figure_with_the_cards_that_exist()
    {
        Settings(BaseSettings);
        Champions([new Part(2, Card: "BB", Hp: 500), new Part(3, Card: "Q")]);

        var noHead = new PlayerData.KelvaInfo(0, 2, 3);
        var unknownLand = new PlayerData.KelvaInfo(2, 2, 77);
        var empty = new PlayerData.KelvaInfo();

        Assert.False(noHead.isEnable);
        Assert.Equal("BBQ", noHead.card);
        // An incomplete figure has no battle values, even though the body row has HP 500; only its
        // cards are still collected.
        Assert.Equal(0, noHead.battleHp);
        Assert.Equal(Blade, noHead.classType);
        // The missing head keeps its place as null, so the indexes still mean head, body and land.
        Assert.Null(noHead.partsDB![0]);
        Assert.Contains("Not Found Champion: 0, 2, 3", host.LogLines(LogLevel.Info));
        // id 0 is never looked up; an unknown id above 0 is, with its query warning
        var warnings = host.LogLines(LogLevel.Warning).ToList();
        Assert.DoesNotContain(warnings, w => w.Contains("GetChampion(0)"));
        Assert.Contains(warnings, w => w.Contains("GetChampion(77)"));
        Assert.False(unknownLand.isEnable);
        // Head and body are both part 2 with BB, and the unknown land adds nothing.
        Assert.Equal("BBBB", unknownLand.card);
        Assert.Equal((-1, -1, -1), (empty.headId, empty.bodyId, empty.landId));
        Assert.Equal("", empty.card);
        Assert.Equal(1f, empty.ratio);
    }

    /// <summary>
    /// A bonus is counted for each story bit that all three parts share, below the bit limit. The
    /// count is then limited by a setting before it raises the attack.
    /// </summary>
    [Fact]
    public void Story_bonus_needs_three_different_parts_and_is_capped()
    {
        Settings(BaseSettings);
        // bits 0, 1, 3 shared by 1, 2, 3; bit 9 is past story_bit_max
        Champions([new Part(1, Atk: 1000, StoryBit: 0b10_0000_1011), new Part(2, Atk: 1000, StoryBit: 0b10_0000_1111),
            new Part(3, Atk: 1000, StoryBit: 0b10_0000_1011), new Part(4, Atk: 1000, StoryBit: 0b1111_1111)]);

        var three = new PlayerData.KelvaInfo(1, 2, 3);
        // These parts share the same bits, but two of them are the same part, which rules the
        // bonus out.
        var twoAlike = new PlayerData.KelvaInfo(1, 1, 2);

        // rarity sum 3 -> 2, factor 0.9: attack 900, then 900 * 0.05 * 3
        Assert.Equal(3, three.storyBonusCount);
        // Each shared bit adds 5 percent of the attack after the rarity factor: 900 * 0.05 is 45,
        // and three bits make 135.
        Assert.Equal(900 + 135, three.battleAttack);
        Assert.Equal(0, twoAlike.storyBonusCount);
        Assert.Equal(900, twoAlike.battleAttack);

        // The settings are replaced before the next figure is made, as the limit is applied during
        // derivation. Two of the three bits count, so the gain is 90, and the excess is logged as
        // a warning.
        Settings(BaseSettings.Replace("story_bonus_max,3", "story_bonus_max,2"));
        var capped = new PlayerData.KelvaInfo(1, 2, 3);
        Assert.Equal(900 + 90, capped.battleAttack);
        Assert.Contains("StoryBonusCountOver", host.LogLines(LogLevel.Warning));
    }

    /// <summary>
    /// Entries are gathered from every pair of carrying part and target part, and the limit then
    /// keeps the largest, not the first. Dropping by order would keep 5 and 5 and give 1100 HP
    /// instead of 1300.
    /// </summary>
    [Fact]
    public void Combine_bonus_keeps_the_largest_entries_up_to_the_maximum()
    {
        Settings(BaseSettings.Replace("combine_hp_bonus_max,3", "combine_hp_bonus_max,2"));
        // extra 1: +5 on every part but the one carrying it; 2: +20 on Mage; 3: +10 on trait 7; 4 is an attack extra
        Champions([new Part(1, Blade, Rarity: 1, Hp: 1000, Extras: [1, 4]), new Part(2, Mage, Rarity: 2, Hp: 1000, Extras: [2]),
            new Part(3, Bowman, Rarity: 2, Hp: 1000, Traits: [7], Extras: [3])],
            extras: "1,1,1,0,0,1,2,5\n2,2,2,5,0,0,2,20\n3,3,3,7,0,0,2,10\n4,4,1,0,0,0,1,50\n");

        var figure = new PlayerData.KelvaInfo(1, 2, 3);

        // entries 5, 5, 20, 10: the two kept are 20 and 10
        Assert.Equal(2, figure.combineHpBonusCount);
        // The rarity sum is 5, so the factor is 1.0, and the kept 20 and 10 percent add 300 to the
        // average of 1000.
        Assert.Equal(1000 + 300, figure.battleHp);
        Assert.Contains("AffectParamCount[4] AffectParam[5,5,20,10]", host.LogLines(LogLevel.Info));
        // The pairs in the log are place and part id. Part 3 gives the bonus to itself, which is
        // allowed because its extra does not exclude the carrier.
        Assert.Contains("parts[2:3] extra[3] targetParts[2:3]", host.LogLines(LogLevel.Info));
    }

    /// <summary>
    /// The exclusion compares part ids, not places. If it compared places, head and body would also
    /// give to each other, making four entries instead of two.
    /// </summary>
    [Fact]
    public void An_extra_that_spares_its_own_part_spares_every_row_of_that_id()
    {
        Settings(BaseSettings);
        Champions([new Part(1, Hp: 1000, Extras: [1]), new Part(2, Rarity: 3, Hp: 1000)], extras: "1,1,1,0,0,1,2,10\n");

        var figure = new PlayerData.KelvaInfo(1, 1, 2);

        // head and body are both part 1 and both carry the extra: each gives it to the land only
        Assert.Equal(2, figure.combineHpBonusCount);
        // Rarities 1, 1 and 3 sum to 5 for a factor of 1.0, so two entries of 10 percent raise
        // 1000 to 1200.
        Assert.Equal(1200, figure.battleHp);
        Assert.Equal(0, figure.storyBonusCount);
    }

    /// <summary>
    /// The type chooses which property of the target is compared with the parameter. The exclusion
    /// by trait is stronger than the type: a target with trait 7 is refused even when the extra is
    /// meant for all.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 0, true)]          // All
    [InlineData(1, 0, 7, 0, false)]         // All, but excluded by trait 7
    [InlineData(2, 5, 0, 0, false)]         // Class Mage, target is Blade
    [InlineData(3, 7, 0, 0, true)]          // Trait 7
    [InlineData(4, 2, 0, 0, true)]          // Attribute 2
    [InlineData(5, 2, 0, 0, true)]          // Gender Female
    [InlineData(5, 1, 0, 0, false)]         // Gender Male, target is Female
    [InlineData(5, 4, 0, 0, true)]          // Different: always
    [InlineData(9, 0, 0, 0, false)]         // unknown target type
    public void Extra_targets(int type, int param, int excludeParam, int excludeMine, bool active)
    {
        Settings(BaseSettings);
        // only the land carries the extra; the target checked is the head (part 2)
        Champions([new Part(2, Blade, Hp: 1000, Gender: 2, Attribute: 2, Traits: [7]), new Part(3, Blade, Hp: 1000, Gender: 1, Attribute: 1),
            new Part(4, Blade, Hp: 1000, Gender: 1, Attribute: 1, Extras: [1])],
            extras: $"1,1,{type},{param},{excludeParam},{excludeMine},2,10\n");

        // The figure itself is not needed, since constructing it writes the log line for each
        // active pair of extra and target.
        _ = new PlayerData.KelvaInfo(2, 3, 4);

        Assert.Equal(active, host.LogLines(LogLevel.Info).Contains("parts[2:4] extra[1] targetParts[0:2]"));
    }

    /// <summary>
    /// Equal parts give a factor of 1, which leaves the ratio as the only change. The products are
    /// floored: 801 * 1.5 is 1201.5 and becomes 1201, and 99 * 1.5 becomes 148.
    /// </summary>
    [Fact]
    public void Ratio_scales_battle_values_after_the_bonuses_but_not_the_card_values()
    {
        Settings(BaseSettings);
        Champions([new Part(1, Hp: 801, Atk: 99, ProfileHp: 700, ProfileAtk: 70)]);

        var figure = new PlayerData.KelvaInfo(1, 1, 1, 1.5f);

        Assert.Equal(1201, figure.battleHp);
        Assert.Equal(148, figure.battleAttack);
        Assert.Equal(700, figure.profileHp);
        Assert.Equal(70, figure.profileAttack);
    }

    [Fact]
    public void Changing_ids_derives_again_from_scratch_and_keeps_ratio_and_owner()
    {
        Settings(BaseSettings);
        Champions([new Part(1, Atk: 1000, StoryBit: 1), new Part(2, Atk: 1000, StoryBit: 1), new Part(3, Atk: 1000, StoryBit: 1), new Part(107, Rarity: 4)]);
        var figure = new PlayerData.KelvaInfo(1, 2, 3, 2f) { uniqueId = "owner" };
        Assert.Equal(1, figure.storyBonusCount);

        // Setting the same ids again must give a count of 1, not 2, which would mean that the old
        // count was kept and added to.
        figure.SetKelvaInfo(1, 2, 3);
        Assert.Equal(1, figure.storyBonusCount);
        Assert.Equal(2f, figure.ratio);
        Assert.Equal("owner", figure.uniqueId);

        // The array overload switches to an unmixed figure, which takes the part's own rarity 4.
        // The icon frame rarity is a separate value and is -1 here, a rarity that
        // FigureRarity.Index accepts without a warning.
        figure.SetKelvaInfo([107, 107, 107]);
        Assert.Equal(4, figure.rarity);
        Assert.Equal(-1, figure.iconFrameRarity);
    }
}
