/*
 * Checks ChampionDB's row lookups, the values it derives from columns, and its class and attribute
 * factors. Make fills the tables from small CSV texts whose gaps and doubles are deliberate, and
 * the headless host collects the warnings that failed lookups leave. The factor tests need no
 * sheets, so they skip Make.
 */
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using static Kelva.Game.Content.MasterData.ChampionDB;

namespace Kelva.Game.Tests.Content.MasterData;

public sealed class ChampionDBTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Rows are matched to these 30 columns by position, so a column added or moved here needs the
    /// same change in Champion.
    /// </summary>
    private const string ChampionHeader = "id,champion_id,class_type,rarity,profile_hp,profile_atk,hp,atk,card,gender,attribute,trait1,trait2,trait3,trait4,trait5,trait6,trait7,trait8,trait9,trait10,trait11,extra1,extra2,extra3,extra4,extra5,extra6,story_bit,sort_id\n";

    /// <summary>
    /// The traits text must hold 11 values and the extras text 6, or the columns after them shift.
    /// The fixed part gives cards QAB, gender 2 and attribute 3.
    /// </summary>
    private static string Champion(int id, int rarity = 3, string traits = "0,0,0,0,0,0,0,0,0,0,0", string extras = "0,0,0,0,0,0")
        => $"{id},{id},1,{rarity},100,100,10,10,QAB,2,3,{traits},{extras},1,{id}\n";

    /// <summary>
    /// Each text joins a mark for its column with the id, so a result such as 頭3地9 shows which
    /// column and which champion each piece came from.
    /// </summary>
    private static string Localize(int id) => $"{id},{id},名{id},頭{id},胴{id},地{id},全{id},前{id},中{id},後{id}\n";

    /// <summary>
    /// The sheets are uneven on purpose: 107 is a champion without a localize row, 4 has two parts
    /// rows, 9 has none, and the one extra has id 1 but extra_id 2.
    /// </summary>
    private static void Make() => Sets.Make<ChampionDB>(
        ("ChampionDB-Champion", ChampionHeader + Champion(3, traits: "0,5,-1,7,0,0,0,0,0,0,0", extras: "2,0,-3,4,0,0") + Champion(4) + Champion(9) + Champion(107, rarity: 4)),
        ("ChampionDB-Localize", "id,champion_id,name_ja_JP,first_ja_JP,middle_ja_JP,last_ja_JP,flavor_ja_JP,flavor_first_ja_JP,flavor_middle_ja_JP,flavor_last_ja_JP\n" + Localize(3) + Localize(4) + Localize(9)),
        ("ChampionDB-Parts", "id,champion_id,direction,scale,head_x,head_y,body_x,body_y,head_x2,head_y2\n1,3,1,0.85,1,2,3,4,0,0\n2,4,0,1,1,2,3,4,0,0\n3,4,0,1,1,2,3,4,0,0\n"),
        ("ChampionDB-Extra", "id,extra_id,target_type,target_param,target_exclude_param,target_exclude_mine,affect_type,affect_param\n1,2,4,3,0,1,2,10\n"));

    [Fact]
    public void Rows_and_their_derived_values()
    {
        Make();
        var c = GetChampion(3)!;
        // Zero and negative entries are dropped and the rest keep their order: 0,5,-1,7 gives 5
        // and 7, and the extras 2,0,-3,4 give 2 and 4.
        Assert.Equal(new[] { 5, 7 }, c.Traits);
        Assert.Equal(new[] { 2, 4 }, c.Extras);
        Assert.Equal(new[] { Card.Quick, Card.Arcane, Card.Brute }, c.Cards);
        Assert.Equal((ChampionDB.Attribute.Star, ChampionDB.Gender.Female), (c.Attribute, c.Gender));
        Assert.Equal(("名3", "頭3", "全3"), (c.ChampionName, c.FirstName, c.ChampionFlavor));
        Assert.Equal(3, c.IconFrameRarity);
        // Champion 107, with rarity 4, gives -1 where champion 3 gives its own rarity.
        Assert.Equal(-1, GetChampion(107)!.IconFrameRarity);
        Assert.Equal(0.85f, GetParts(3)!.scale);
        // Found by extra_id, not by the row's id, which is 1. Target type 4 and affect type 2 come
        // back as the enum values below.
        var e = GetExtra(2)!;
        Assert.Equal((ExtraTarget.Attribute, ExtraAffect.Hp), (e.Target, e.Affect));
    }

    [Fact]
    public void Missing_and_doubled_rows_warn_and_give_null()
    {
        Make();
        Assert.Null(GetChampion(5));
        // Champion 4 has two parts rows, and a doubled row counts as a failed query just like a
        // missing one.
        Assert.Null(GetParts(4));
        Assert.Null(GetExtra(9));
        // 107 exists as a champion, but its text row is missing, so the name is empty instead of
        // null.
        Assert.Equal("", GetChampionName(107));
        // The whole list is compared, so each failed lookup must warn exactly once and in call
        // order.
        Assert.Equal(new[] { "ChampionDB.GetChampion(5) : Query Error.", "ChampionDB.GetParts(4) : Query Error.",
            "ChampionDB.GetExtra(9) : Query Error.", "ChampionDB.GetLocalize(107) : Query Error." }, host.LogLines(LogLevel.Warning));
    }

    [Fact]
    public void Names_and_flavours_of_mixed_figures()
    {
        Make();
        // The three ids supply the first, middle and last piece. 5 has no text, so its piece is
        // left out and one warning is logged, while the other two still join up.
        Assert.Equal("頭3地9", GetChampionName(3, 5, 9));
        Assert.Equal(new[] { "ChampionDB.GetLocalize(5) : Query Error." }, host.LogLines(LogLevel.Warning));
        Assert.Equal("頭3胴4地9", GetChampionName(3, 4, 9));
        // Three equal ids give the champion's whole flavour text, the same as asking for one id;
        // mixed ids join the three partial texts instead.
        Assert.Equal("全4", GetChampionFlavor(4, 4, 4));
        Assert.Equal("全4", GetChampionFlavor(4));
        Assert.Equal("前3中4後9", GetChampionFlavor(3, 4, 9));
    }

    /// <summary>
    /// Case makes no difference, and an unknown letter falls back to Arcane.
    /// </summary>
    [Theory]
    [InlineData('A', Card.Arcane)]
    [InlineData('B', Card.Brute)]
    [InlineData('Q', Card.Quick)]
    [InlineData('a', Card.Arcane)]
    [InlineData('X', Card.Arcane)]
    public void Card_letters(char c, Card card) => Assert.Equal(card, GetCard(c));

    /// <summary>
    /// The attacker comes first and the table is not symmetric: Blade against Spear is 2, while
    /// Spear against Blade is 0.5.
    /// </summary>
    [Theory]
    [InlineData(ChampionClass.Blade, ChampionClass.Spear, 2f)]
    [InlineData(ChampionClass.Spear, ChampionClass.Blade, 0.5f)]
    [InlineData(ChampionClass.Warden, ChampionClass.Fury, 1f)]
    [InlineData(ChampionClass.Fury, ChampionClass.Outsider, 0.5f)]
    [InlineData(ChampionClass.Echo, ChampionClass.Cavalier, 1.5f)]
    [InlineData(ChampionClass.Outsider, ChampionClass.Echo, 0.5f)]
    public void Class_affinity(ChampionClass attack, ChampionClass defense, float factor)
        => Assert.Equal(factor, GetClassCompatibility(attack, defense));

    [Fact]
    public void Warden_attacking_any_class_is_neutral()
    {
        // Covers the class values 0 to 12 by number.
        for (int d = 0; d <= 12; d++) Assert.Equal(1f, GetClassCompatibility(ChampionClass.Warden, (ChampionClass)d));
    }

    /// <summary>
    /// An advantage gives 1.1 and the reverse 0.9, a much narrower spread than between classes;
    /// Lyot against Sky is neutral.
    /// </summary>
    [Theory]
    [InlineData(ChampionDB.Attribute.Ground, ChampionDB.Attribute.Human, 1.1f)]
    [InlineData(ChampionDB.Attribute.Human, ChampionDB.Attribute.Ground, 0.9f)]
    [InlineData(ChampionDB.Attribute.Sky, ChampionDB.Attribute.Ground, 1.1f)]
    [InlineData(ChampionDB.Attribute.Calamity, ChampionDB.Attribute.Star, 1.1f)]
    [InlineData(ChampionDB.Attribute.Lyot, ChampionDB.Attribute.Sky, 1f)]
    public void Attribute_affinity(ChampionDB.Attribute attack, ChampionDB.Attribute defense, float factor)
        => Assert.Equal(factor, GetAttributeCompatibility(attack, defense));

    [Fact]
    public void Values_outside_the_tables_are_neutral_with_a_warning()
    {
        // A class inside the table, so it adds no warning. The five lookups that follow each miss
        // on one side and fall back to 1, which makes the count of 5.
        Assert.Equal(0.95f, GetClassCorrection(ChampionClass.Bowman));
        Assert.Equal(1f, GetClassCorrection(ChampionClass.Calamity));
        Assert.Equal(1f, GetClassCompatibility(ChampionClass.Calamity, ChampionClass.Blade));
        Assert.Equal(1f, GetClassCompatibility(ChampionClass.Blade, (ChampionClass)(-1)));
        Assert.Equal(1f, GetAttributeCompatibility(0, ChampionDB.Attribute.Ground));
        Assert.Equal(1f, GetAttributeCompatibility(ChampionDB.Attribute.Ground, (ChampionDB.Attribute)7));
        Assert.Equal(5, host.LogLines(LogLevel.Warning).Count());
    }

    [Fact]
    public void Class_text_comes_from_the_ui_sheet()
    {
        // The key is "class_" plus the class name in lower case. A class without a row shows its
        // key in brackets, as Blade does below.
        Sets.Make<LocalizeDB>(("LocalizeDB-UI", "id,word,Japanese\n1,class_eclipse,蝕\n"));
        Assert.Equal("蝕", GetClassText(ChampionClass.Eclipse));
        Assert.Equal("(ui.class_blade)", GetClassText(ChampionClass.Blade));
    }

    [Fact]
    public void Hiding_keeps_the_listed_parts_and_every_extra()
    {
        Make();
        // The ids given are the ones that stay. The order of the list does not matter, as rows
        // keep their sheet order: 4, then 9.
        HideChampions([9, 4]);
        Assert.Equal(new[] { 4, 9 }, championTable.Select(c => c.champion_id));
        Assert.Equal(new[] { 4, 9 }, ChampionDB.localizeTable.Select(c => c.champion_id));
        // Both rows of champion 4 survive, and 9 never had one.
        Assert.Equal(new[] { 4, 4 }, partsTable.Select(c => c.champion_id));
        // An empty list keeps nobody, so all three champion tables empty out, while the extras are
        // not filtered by champion and keep their row.
        HideChampions([]);
        Assert.Empty(championTable);
        Assert.Empty(ChampionDB.localizeTable);
        Assert.Empty(partsTable);
        Assert.Single(extraTable);
    }
}
