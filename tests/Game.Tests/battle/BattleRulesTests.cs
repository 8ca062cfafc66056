/*
 * Pins down the battle arithmetic: who strikes, how decks are dealt, how a hit is computed, and
 * how battles end and are rated. Tests that need figures describe them as Trio records, load their
 * parts and extra rows with Champions() or Pair(), and then build BattleChampion objects from the
 * part ids. Random numbers are seeded, or the spread is passed in, so results can be repeated.
 * Several checks read the info log, whose lines list the factors of a hit and the extras that
 * counted.
 */
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Tests.Figures;
using static Kelva.Game.Content.MasterData.ChampionDB.ChampionClass;

namespace Kelva.Game.Tests.Battle;

public sealed class BattleRulesTests : FigureFixture
{
    /// <summary>
    /// xUnit creates the class anew for each test and data row, so the settings and the DeviceLog
    /// are in place before a test loads parts or builds a figure.
    /// </summary>
    public BattleRulesTests()
    {
        Settings(BaseSettings);
        new GameObject("DeviceLog").AddComponent<DeviceLog>();
    }

    /// <summary>Three parts of one figure (ids first..first+2). Rarity 2 each keeps the stats at the part values;
    /// the head carries the extras and the head traits, the body the gender.</summary>
    public sealed record Trio(int First, ChampionDB.ChampionClass Class = Blade, int Atk = 1000, int Hp = 1000, int Attribute = 1,
        int Gender = 1, int[]? HeadTraits = null, int[]? OtherTraits = null, int[]? Extras = null, string[]? Cards = null)
    {
        /// <summary>
        /// OtherTraits goes to both the second and the third part, so HeadTraits [7] with
        /// OtherTraits [7] puts trait 7 on three rows. A Cards array needs three entries, one per
        /// part; without it each part has "QAB".
        /// </summary>
        public IEnumerable<Part> Parts() => Enumerable.Range(0, 3).Select(i => new Part(First + i, Class, Rarity: 2, Hp: Hp, Atk: Atk,
            Card: Cards?[i] ?? "QAB", Gender: i == 1 ? Gender : 1, Attribute: Attribute,
            Traits: i == 0 ? HeadTraits : OtherTraits, Extras: i == 0 ? Extras : null));

        /// <summary>
        /// Passes on the ids alone; class, stats and cards come from the loaded table. The parts
        /// must therefore have gone through Champions() before this is called.
        /// </summary>
        public BattleChampion Figure() => new(new PlayerData.KelvaInfo(First, First + 1, First + 2));
    }

    /// <summary>
    /// Loads both figures in one call, so their ids must not overlap: the attackers here start at 1
    /// and take 1 to 3, the defenders start at 4.
    /// </summary>
    private static (BattleChampion a, BattleChampion d) Pair(Trio attacker, Trio defender, string extras = "")
    {
        Champions(attacker.Parts().Concat(defender.Parts()), extras);
        return (attacker.Figure(), defender.Figure());
    }

    private List<string> Info() => host.LogLines(LogLevel.Info).ToList();

    // ---- cards ----

    [Theory]
    [InlineData(ChampionDB.Card.Arcane, ChampionDB.Card.Arcane, BattleRules.Draw)]
    [InlineData(ChampionDB.Card.Arcane, ChampionDB.Card.Brute, BattleRules.PlayerAttacks)]
    [InlineData(ChampionDB.Card.Arcane, ChampionDB.Card.Quick, BattleRules.EnemyAttacks)]
    [InlineData(ChampionDB.Card.Brute, ChampionDB.Card.Arcane, BattleRules.EnemyAttacks)]
    [InlineData(ChampionDB.Card.Brute, ChampionDB.Card.Brute, BattleRules.Draw)]
    [InlineData(ChampionDB.Card.Brute, ChampionDB.Card.Quick, BattleRules.PlayerAttacks)]
    [InlineData(ChampionDB.Card.Quick, ChampionDB.Card.Arcane, BattleRules.PlayerAttacks)]
    [InlineData(ChampionDB.Card.Quick, ChampionDB.Card.Brute, BattleRules.EnemyAttacks)]
    [InlineData(ChampionDB.Card.Quick, ChampionDB.Card.Quick, BattleRules.Draw)]
    public void Card_match_decides_who_strikes(ChampionDB.Card player, ChampionDB.Card enemy, int outcome)
    {
        // The rows form a circle: Arcane beats Brute, Brute beats Quick and Quick beats Arcane.
        // Swapping the sides swaps the striker, and equal cards draw.
        Assert.Equal(outcome, BattleRules.CardMatch(BattleRules.ToBattleCard(player), BattleRules.ToBattleCard(enemy)));
    }

    [Fact]
    public void Battle_cards_count_from_zero_and_spell_P_G_C()
    {
        Assert.Equal(new[] { 0, 1, 2 }, new[] { ChampionDB.Card.Arcane, ChampionDB.Card.Brute, ChampionDB.Card.Quick }.Select(BattleRules.ToBattleCard));
        Assert.Equal(new[] { "P", "G", "C" }, KelvaChampion.cardName);
    }

    [Theory]
    [InlineData(0.5f, BattleRules.Weak)]
    [InlineData(0.99f, BattleRules.Weak)]
    [InlineData(1f, BattleRules.Neutral)]
    [InlineData(1.5f, BattleRules.Effective)]
    [InlineData(2f, BattleRules.Effective)]
    public void Compatibility_code_of_a_class_affinity(float compatibility, int code)
    {
        Assert.Equal(code, BattleRules.CompatibilityCode(compatibility));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(77)]
    public void A_deck_deals_every_card_once_per_round_and_shuffles_at_each_new_round(int seed)
    {
        Champions(new Trio(1, Cards: ["QAB", "BBQ", "AQA"]).Parts());
        var figure = new Trio(1).Figure();
        const int n = 9;
        // Letters turn into Arcane 0, Brute 1 and Quick 2, part by part: QAB is 2, 0, 1, BBQ is 1,
        // 1, 2 and AQA is 0, 2, 0.
        var dealtOrder = new[] { 2, 0, 1, 1, 1, 2, 0, 2, 0 };
        Assert.Equal(dealtOrder, figure.cards); // letter order until the first deal
        // An index equal to the deck size means the round is used up, so the first GetCard
        // shuffles instead of dealing the letter order.
        Assert.Equal(n, figure.cardIndex);
        EngineRandom.InitState(seed);

        var rounds = new List<int[]>();
        var decks = new List<int[]>();
        for (int round = 0; round < 4; round++)
        {
            var dealt = new List<int>();
            for (int i = 0; i < n; i++)
            {
                dealt.Add(figure.GetCard());
                // The index names the card just dealt, not the next one: 0 after the first card, 8
                // after the ninth.
                Assert.Equal(i, figure.cardIndex);
                // The order is copied after the first card because GetCard shuffles before dealing
                // it; a copy taken earlier would hold the previous round.
                if (i == 0) decks.Add(figure.cards.ToArray());
                else Assert.Equal(decks[^1], figure.cards); // no reorder inside a round
            }
            Assert.Equal(decks[^1], dealt);
            Assert.Equal(dealtOrder.Order(), dealt.Order());
            rounds.Add(dealt.ToArray());
        }
        // each round starts from a fresh order (four equal orders in a row would be a broken shuffle)
        Assert.Contains(rounds.Skip(1), r => !r.SequenceEqual(rounds[0]));

        // The seed is set before this figure is built, but after the first one was; equal rounds
        // also mean that building a figure does not shift the random sequence.
        EngineRandom.InitState(seed);
        var again = new Trio(1).Figure();
        Assert.Equal(rounds[0], Enumerable.Range(0, n).Select(_ => again.GetCard()));
    }

    [Fact]
    public void The_random_factor_is_a_whole_thousandth_from_0_900_to_1_100()
    {
        EngineRandom.InitState(5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 20000; i++)
        {
            float r = BattleRules.RandomFactor();
            int k = (int)MathF.Round(r * 1000f);
            Assert.InRange(k, 900, 1100);
            Assert.Equal(k / 1000f, r);
            seen.Add(k);
        }
        // There are 201 possible values from 900 to 1100. With 20,000 draws nearly all should turn
        // up, and the bound of 190 leaves room for chance.
        Assert.True(seen.Count > 190, "the spread covers the range: " + seen.Count);
        // The cut goes down and does not round to the nearest: 0.99999 becomes 0.999 and 1.0004
        // becomes 1.0. Yet 0.9f, which lies slightly below 0.9 in binary, must come out as 0.9 and
        // not as 0.899.
        Assert.Equal(new[] { 0.9f, 1.1f, 0.999f, 1.0f }, new[] { 0.9f, 1.1f, 0.99999f, 1.0004f }.Select(BattleRules.CutToThousandths));
    }

    // ---- the hit ----

    public static TheoryData<Trio, Trio, float, int, int> Hits => new()
    {
        // e is 0.79999995 in single precision: 183, where doubles would give 184
        { new Trio(1), new Trio(4, Class: Cavalier, Extras: [20]), 1.000f, 183, BattleRules.Neutral },
        { new Trio(1), new Trio(4, Class: Spear), 1.000f, 460, BattleRules.Effective },
        // Bowman 0.95 correction, 0.5 against Spear, Ground 1.1 against Human, +10 against Spears
        { new Trio(1, Class: Bowman, Atk: 1234, Attribute: 1, Extras: [10]), new Trio(4, Class: Spear, Attribute: 2), 0.937f, 152, BattleRules.Weak },
    };

    /// <summary>
    /// Extra 20 takes 20 percent off a hit from any figure; extra 10 adds 10 percent against class
    /// 3, the Spear.
    /// </summary>
    private const string HitExtras = "1,20,1,0,0,0,3,20\n2,10,2,3,0,0,1,10\n";

    /// <summary>
    /// The factors are multiplied and the product is cut to a whole number. The second row is 1000
    /// * 0.23 * 2 = 460. The third is 1234 * 0.23 * 0.95 * 0.5 * 1.1 * 1.1 * 0.937, about 152.85,
    /// which gives 152.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_combines_class_attribute_extras_and_spread_in_single_precision(Trio attacker, Trio defender, float r, int damage, int code)
    {
        var (a, d) = Pair(attacker, defender, HitExtras);
        Assert.Equal(1000, d.life);

        Assert.Equal(damage, a.Hit(d, BattleRules.Quick, false, r));

        Assert.Equal(1000 - damage, d.life);
        Assert.Equal((damage, BattleRules.Quick, code, true), (d.damage, d.damageCard, d.damageCompatibility, d.isDamage));
    }

    [Fact]
    public void The_damage_line_shows_every_factor_in_its_plain_form()
    {
        var (a, d) = Pair(new Trio(1), new Trio(4, Class: Cavalier, Extras: [20]), HitExtras);
        a.Hit(d, 0, false, 1f);
        // The product 1000 * 0.23 * 0.79999995 lies just under 184 and is cut to 183. Whole
        // factors are written as 1, without decimals, and the newline belongs to the logged text.
        Assert.Contains("Damage total:183 (attack:1000 coefficient:0.23 class:1 class comp:1 attribute comp:1 extra:0.79999995 random:1)\n", Info());
    }

    /// <summary>
    /// The log keeps the 460 that was computed, while the return value, the stored damage and the
    /// life show the 0 that was applied. isDamage is set all the same, so it does not prove that
    /// life was lost.
    /// </summary>
    [Fact]
    public void Ignoring_damage_still_logs_the_hit_and_still_lands_it_at_zero()
    {
        var (a, d) = Pair(new Trio(1), new Trio(4, Class: Spear));
        Assert.Equal(0, a.Hit(d, 1, true, 1f));
        Assert.Equal((1000, 0, true), (d.life, d.damage, d.isDamage));
        Assert.Contains(Info(), l => l.StartsWith("Damage total:460 ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two extras of 90 percent sum to 180, which makes the factor 1 - 1.8 = -0.8 and the product
    /// about -184. The hit has to stop at 0, or subtracting it would raise the defender's life.
    /// </summary>
    [Fact]
    public void Defence_beyond_the_attack_never_heals()
    {
        var (a, d) = Pair(new Trio(1), new Trio(4, Extras: [20, 21]), "1,20,1,0,0,0,3,90\n2,21,1,0,0,0,3,90\n");
        Assert.Equal(0, a.Hit(d, 0, false, 1f));
        Assert.Equal(1000, d.life);
    }

    [Fact]
    public void An_extra_without_its_row_is_left_out_after_the_lookup_warning()
    {
        var (a, d) = Pair(new Trio(1, Extras: [10, 99]), new Trio(4), "1,10,1,0,0,0,1,10\n");
        // Extra 10 counts once for each of the defender's three parts, 3 * 10 = 30; extra 99 adds
        // nothing and does not stop the sum.
        Assert.Equal(30, a.CalcExtraAttckCoefficient(d));
        Assert.Contains("ChampionDB.GetExtra(99) : Query Error.", host.LogLines(LogLevel.Warning));
        // The expected product is 1000 * 0.23 * 1.3, about 299; counting the missing extra would
        // push it out of the range.
        Assert.InRange(a.Hit(d, 0, false, 1f), 290, 300);
    }

    // ---- extras ----

    // extra rows: id, extra id, target type, param, exclude trait, exclude mine, affect type, points
    public static TheoryData<string, Trio, Trio, bool, int, string[]> Extras => new()
    {
        // any figure: once per part row of the defender that the excluding trait does not shut out
        { "1,10,1,0,0,0,1,10\n", new Trio(1, Extras: [10]), new Trio(4), true, 30,
            ["Attack extra target champion +10%", "Attack extra target champion +10%", "Attack extra target champion +10%", "Attack extra total +30%"] },
        { "1,10,1,0,7,0,1,10\n", new Trio(1, Extras: [10]), new Trio(4, HeadTraits: [7]), true, 20,
            ["Attack extra target champion +10%", "Attack extra target champion +10%", "Attack extra total +20%"] },
        // defence against any figure counts once, with no exclusion
        { "1,11,1,0,7,0,3,15\n", new Trio(1, HeadTraits: [7], OtherTraits: [7]), new Trio(4, Extras: [11]), false, 15,
            ["Defense extra target champion -15%", "Defense Extra total -15%"] },
        // extras are summed in list order; other affect types are not the battle's
        { "1,10,2,5,0,0,1,8\n2,11,1,0,0,0,2,50\n3,12,3,7,0,0,1,4\n", new Trio(1, Extras: [10, 11, 12]), new Trio(4, Class: Mage, HeadTraits: [7], OtherTraits: [7]), true, 20,
            ["Attack extra target class:Mage +8%", "Attack extra target trait:7 +4%", "Attack extra target trait:7 +4%", "Attack extra target trait:7 +4%", "Attack extra total +20%"] },
        { "1,10,2,5,0,0,1,8\n", new Trio(1, Extras: [10]), new Trio(4, Class: Blade), true, 0, ["Attack extra total +0%"] },
        { "1,11,2,2,0,0,3,6\n2,12,3,9,0,0,3,5\n", new Trio(1, Class: Bowman, HeadTraits: [9]), new Trio(4, Extras: [11, 12]), false, 11,
            ["Defense extra target class:Bowman -6%", "Defense extra target trait:9 -5%", "Defense Extra total -11%"] },
        // attribute: the defender's, and none of its rows excluded
        { "1,10,4,3,0,0,1,12\n", new Trio(1, Extras: [10]), new Trio(4, Attribute: 3), true, 12,
            ["Attack extra target attribute:Star +12%", "Attack extra total +12%"] },
        { "1,10,4,3,6,0,1,12\n", new Trio(1, Extras: [10]), new Trio(4, Attribute: 3, OtherTraits: [6]), true, 0, ["Attack extra total +0%"] },
        { "1,11,4,2,0,0,3,7\n", new Trio(1, Attribute: 2), new Trio(4, Extras: [11]), false, 7,
            ["Defense extra target attribute:Human -7%", "Defense Extra total -7%"] },
        // gender below 4: the other figure has that gender; 4 or more: the two are one male, one female
        { "1,10,5,2,0,0,1,9\n", new Trio(1, Extras: [10]), new Trio(4, Gender: 2), true, 9,
            ["Attack extra target gender:Female +9%", "Attack extra total +9%"] },
        { "1,10,5,4,0,0,1,9\n", new Trio(1, Gender: 1, Extras: [10]), new Trio(4, Gender: 2), true, 9,
            ["Attack extra target different gender:Female +9%", "Attack extra total +9%"] },
        { "1,10,5,4,0,0,1,9\n", new Trio(1, Gender: 2, Extras: [10]), new Trio(4, Gender: 2), true, 0, ["Attack extra total +0%"] },
        { "1,10,5,4,0,0,1,9\n", new Trio(1, Gender: 1, Extras: [10]), new Trio(4, Gender: 3), true, 0, ["Attack extra total +0%"] },
        { "1,11,5,4,0,0,3,3\n", new Trio(1, Gender: 2), new Trio(4, Gender: 1, Extras: [11]), false, 3,
            ["Defense extra target different gender:Female -3%", "Defense Extra total -3%"] },
        { "1,11,5,1,0,0,3,3\n", new Trio(1, Gender: 2), new Trio(4, Gender: 1, Extras: [11]), false, 0, ["Defense Extra total -0%"] },
        // an unknown target type never counts
        { "1,10,6,0,0,0,1,9\n", new Trio(1, Extras: [10]), new Trio(4), true, 0, ["Attack extra total +0%"] },
    };

    /// <summary>
    /// The attack flag picks the side under test: the attacker's extras against the defender, or
    /// the defender's against the attacker. Attack points add up per matching part row for a trait
    /// or for any figure, so the Mage row gives 8 + 3 * 4 = 20, while defence against any figure
    /// counts once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Extras))]
    public void Extras_count_by_their_target_and_say_so(string rows, Trio attacker, Trio defender, bool attack, int total, string[] lines)
    {
        var (a, d) = Pair(attacker, defender, rows);
        // Loading and building the figures may log as well, so the comparison starts from the
        // lines written after this point.
        int before = Info().Count;

        Assert.Equal(total, attack ? a.CalcExtraAttckCoefficient(d) : d.CalcExtraTargetCoefficient(a));

        // The filter ignores case because the defence total is written "Defense Extra total" while
        // the other lines use a small e. Order and number must match, so an extra that does not
        // count must not leave a line.
        Assert.Equal(lines, Info().Skip(before).Where(l => l.Contains(" extra ", StringComparison.OrdinalIgnoreCase)));
    }

    // ---- life, ending and stars ----

    [Fact]
    public void Life_stops_at_zero_and_a_fallen_figure_ignores_further_hits()
    {
        Champions(new Trio(1, Hp: 100).Parts());
        var figure = new Trio(1).Figure();
        Assert.Equal((100, 100), (figure.life, figure.lifeMax));

        figure.Damage(60, 0, 2);
        Assert.Equal((40, false), (figure.life, figure.isDestroy));
        figure.isDamage = false;
        figure.Damage(300, 2, 3);
        // The stored damage is the full 300 although 40 life were left; it is the size of the hit,
        // not the life lost.
        Assert.Equal((0, true, 300, 2, 3), (figure.life, figure.isDestroy, figure.damage, figure.damageCard, figure.damageCompatibility));

        // Cleared by hand, so the check below can tell that the ignored hit did not set it again.
        figure.isDamage = false;
        figure.Damage(5, 1, 1);
        Assert.Equal((0, false, 300, 2), (figure.life, figure.isDamage, figure.damage, figure.damageCard));
        Assert.False(figure.Recover());
        Assert.Equal(0, figure.life);
    }

    [Fact]
    public void Recovery_restores_a_living_figure_to_full_life()
    {
        Champions(new Trio(1, Hp: 100).Parts());
        var figure = new Trio(1).Figure();
        figure.Damage(99, 0, 2);
        Assert.True(figure.Recover());
        Assert.Equal(100, figure.life);
        figure.life = 0; // the turn machine ends a battle so
        // Recover refuses here although no Damage call brought the life to zero.
        Assert.False(figure.Recover());
    }

    /// <summary>
    /// Up to two turns give five stars, turn 3 four, turn 5 three, turns 6 to 10 two and 11 to 15
    /// one. The row with a fallen player still gets three, so the count goes by turns and not by
    /// the winner. Zero needs turn 15 with both figures standing; a knock-out on that turn still
    /// earns one.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 0, false, 5)]
    [InlineData(2, 100, 0, false, 5)]
    [InlineData(3, 100, 0, false, 4)]
    [InlineData(5, 0, 100, false, 3)]
    [InlineData(6, 100, 0, false, 2)]
    [InlineData(10, 100, 0, false, 2)]
    [InlineData(11, 100, 0, false, 1)]
    [InlineData(15, 100, 0, false, 1)]
    [InlineData(15, 100, 100, true, 0)]
    [InlineData(15, 1, 100, true, 0)]
    public void Stars_by_turns_and_nothing_at_the_turn_limit(int turns, int playerLife, int enemyLife, bool limit, int stars)
    {
        Assert.Equal(limit, BattleRules.IsLimitTurn(turns, playerLife, enemyLife));
        Assert.Equal(stars, BattleRules.Stars(turns, playerLife, enemyLife));
    }

    /// <summary>
    /// Result 0 is the player's win and 1 the enemy's, and the rows fit one rule: the player wins
    /// with life equal to or above the enemy's, 0 against 0 included. The first row has a result
    /// although the battle goes on, so Judgement has to be read together with IsEnd.
    /// </summary>
    [Theory]
    // turn, player life, enemy life, over, result
    [InlineData(14, 100, 100, false, 0)]
    [InlineData(15, 100, 100, true, 0)]
    [InlineData(15, 99, 100, true, 1)]
    [InlineData(15, 100, 99, true, 0)]
    [InlineData(3, 0, 50, true, 1)]
    [InlineData(3, 50, 0, true, 0)]
    [InlineData(3, 0, 0, true, 0)]
    public void The_battle_ends_on_a_knock_out_or_turn_15_and_a_double_knock_out_goes_to_the_player(int turn, int playerLife, int enemyLife, bool over, int result)
    {
        Assert.Equal(over, BattleRules.IsEnd(turn, playerLife, enemyLife));
        Assert.Equal(result, BattleRules.Judgement(playerLife, enemyLife));
    }

    /// <summary>
    /// Three conditions hold together: resultType 0, more stars than the stored rank, and a stage
    /// that counts as story, which 10001 does not. Equal stars, 2 against 2, are no update.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 2, 1, true)]
    [InlineData(0, 2, 2, 1, false)]
    [InlineData(1, 3, 0, 1, false)]
    [InlineData(0, 5, 0, 10001, false)]
    public void A_rank_update_is_a_won_story_stage_with_more_stars(int resultType, int stars, int rank, int stageId, bool update)
    {
        var stage = new PlayerData.StageInfo { stageId = stageId, rank = rank };
        Assert.Equal(update, BattleRules.IsRankUpdate(resultType, stars, stage));
    }
}
