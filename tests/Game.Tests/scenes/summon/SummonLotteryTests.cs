using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Summon;
using Kelva.Game.Tests.Figures;

namespace Kelva.Game.Tests.Scenes.Summon;

/// <summary>
/// The summon lottery on the seeded random source, against the default master data and against small part
/// tables where owning, excluding and re-drawing can be forced.
/// </summary>
public sealed class SummonLotteryTests : FigureFixture
{
    private static PlayerData.PlayerInfo P => PlayerData.player!;

    /// <summary>The scene controller alone, not woken: the lottery needs nothing of its scene.</summary>
    private static SceneSummon Scene()
    {
        var go = new GameObject("SceneSummon");
        go.SetActive(false);
        return go.AddComponent<SceneSummon>();
    }

    /// <summary>Parts 1 to <paramref name="parts"/>, the given settings, and a record owning the given parts and jewels.</summary>
    private static void Small(int parts, int jewel, string settings = "", int[]? head = null, int[]? body = null, int[]? land = null)
    {
        Settings(BaseSettings + settings);
        Champions(Enumerable.Range(1, parts).Select(i => new Part(i)));
        PlayerData.Initialize();
        P.headChampions = head ?? [];
        P.bodyChampions = body ?? [];
        P.landChampions = land ?? [];
        P.jewel = jewel;
    }

    private int[][] Drawn() => host.LogLines()
        .Where(l => l.StartsWith("Get Champion: ", StringComparison.Ordinal))
        .Select(l => l.Split('[', ']').Where((_, i) => i % 2 == 1).Select(int.Parse).ToArray())
        .ToArray();

    private int Logged(string line) => host.LogLines().Count(l => l == line);

    [Fact]
    public void A_ten_draw_on_the_default_data_spends_thirty_jewels_saves_and_lists_ten_new_figures_in_draw_order()
    {
        DefaultMasterData();
        PlayerData.Initialize();
        P.jewel = 35;
        var owned = new[] { P.headChampions, P.bodyChampions, P.landChampions };
        var excluded = GameDB.GetSettingExcludeSummonChampion();
        Assert.NotEmpty(excluded);
        EngineRandom.InitState(7);
        var scene = Scene();

        Assert.True(scene.ExecSummon(10));

        var drawn = Drawn();
        Assert.Equal(10, drawn.Length);
        Assert.Equal(drawn, scene.listResultKelvaInfo.Select(k => k.partsIds).ToArray());
        Assert.Equal(5, P.jewel);
        for (var kind = 0; kind < 3; kind++)
        {
            var ids = drawn.Select(d => d[kind]).ToArray();
            // the pool is far larger than ten: every part of a kind is one the player did not have
            Assert.Equal(ids.Length, ids.Distinct().Count());
            Assert.Empty(ids.Intersect(owned[kind]));
            Assert.Empty(ids.Intersect(excluded));
            Assert.All(ids, id => Assert.Contains(id, new[] { P.headChampions, P.bodyChampions, P.landChampions }[kind]));
        }
        Assert.Equal(1, host.LogLines().Count(l => l.StartsWith("save PlayerData [", StringComparison.Ordinal)));

        // what a later start of the game reads: jewels and parts were saved with the draw
        var heads = P.headChampions;
        Restart();
        DefaultMasterData();
        PlayerData.LoadPlayerData();
        Assert.Equal(5, P.jewel);
        Assert.Equal(heads, P.headChampions);
    }

    [Fact]
    public void The_same_seed_draws_the_same_figures()
    {
        int[][] Run()
        {
            Small(20, 30);
            host.ClearLog();
            EngineRandom.InitState(42);
            Assert.True(Scene().ExecSummon(10));
            return Drawn();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void No_part_repeats_in_a_kind_while_unowned_parts_remain_and_a_complete_kind_draws_from_the_whole_pool()
    {
        for (var seed = 0; seed < 20; seed++)
        {
            Small(4, 30, head: [1, 2, 3, 4], body: [1]);
            host.ClearLog();
            EngineRandom.InitState(seed);
            Assert.True(Scene().ExecSummon(3));
            var drawn = Drawn();
            // body: the three parts the player did not own, each once
            Assert.Equal(new[] { 2, 3, 4 }, drawn.Select(d => d[1]).Order());
            // land: owned nothing, three different parts of four
            Assert.Equal(3, drawn.Select(d => d[2]).Distinct().Count());
            // head: every part is owned, so any part of the pool may come, also again
            Assert.All(drawn, d => Assert.InRange(d[0], 1, 4));
            // head, body, land of each draw: the complete head kind always has the whole pool to give
            Assert.Equal(new[] { 4, 3, 4, 4, 2, 3, 4, 1, 2 }, host.LogLines()
                .Where(l => l.StartsWith("LotChampion: candidates[", StringComparison.Ordinal))
                .Select(l => int.Parse(l["LotChampion: candidates[".Length..^1])));
        }
    }

    [Fact]
    public void Excluded_parts_never_come_even_when_everything_else_is_owned()
    {
        for (var seed = 0; seed < 20; seed++)
        {
            Small(4, 300, "20,exclude_summon_champion1,4,0\n", head: [1, 2, 3], body: [1, 2, 3], land: [1, 2, 3]);
            host.ClearLog();
            EngineRandom.InitState(seed);
            Assert.True(Scene().ExecSummon(10));
            Assert.All(Drawn(), d => Assert.All(d, id => Assert.InRange(id, 1, 3)));
        }
    }

    [Fact]
    public void An_equal_excluded_figure_is_drawn_again_whole_while_a_kind_has_more_than_one_part_left()
    {
        var seen = 0;
        for (var seed = 0; seed < 40; seed++)
        {
            Small(2, 3, "20,exclude_simultaneous_summon_champion1,1,0\n");
            host.ClearLog();
            EngineRandom.InitState(seed);
            Assert.True(Scene().ExecSummon(1));
            var d = Drawn().Single();
            Assert.NotEqual(new[] { 1, 1, 1 }, d);
            Assert.Equal(0, Logged("ReLot"));
            // a draw that came out (1, 1, 1) first was drawn again whole: more than three part draws
            if (host.LogLines().Count(l => l.StartsWith("LotChampion: ", StringComparison.Ordinal)) > 3) seen++;
        }
        Assert.True(seen > 0, "no seed drew the excluded figure first");
    }

    [Fact]
    public void With_one_part_left_in_every_kind_one_part_of_an_equal_excluded_figure_is_drawn_again()
    {
        for (var seed = 0; seed < 20; seed++)
        {
            // each kind has only part 1 left: the figure comes out (1, 1, 1), and one slot takes the other part
            Small(2, 3, "20,exclude_simultaneous_summon_champion1,1,0\n", head: [2], body: [2], land: [2]);
            host.ClearLog();
            EngineRandom.InitState(seed);
            Assert.True(Scene().ExecSummon(1));
            var d = Drawn().Single();
            Assert.Equal(1, Logged("ReLot"));
            Assert.Equal(new[] { 1, 1, 2 }, d.Order());
        }

        // a pool of that part alone can only give it again
        Small(1, 3, "20,exclude_simultaneous_summon_champion1,1,0\n");
        host.ClearLog();
        Assert.True(Scene().ExecSummon(1));
        Assert.Equal(1, Logged("ReLot"));
        Assert.Equal(new[] { 1, 1, 1 }, Drawn().Single());
    }

    public static TheoryData<string, int, int, string> Refusals => new()
    {
        { "one draw with 2 jewels", 2, 1, "" },
        { "ten draws with 29 jewels", 29, 10, "" },
        { "every part excluded", 30, 1, "20,exclude_summon_champion1,1,0\n21,exclude_summon_champion2,2,0\n" },
        { "no draw at all", 30, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_summon_that_cannot_be_paid_or_drawn_draws_and_spends_nothing(string why, int jewel, int count, string settings)
    {
        Small(2, jewel, settings);
        var scene = Scene();
        scene.listResultKelvaInfo.Add(new PlayerData.KelvaInfo(1, 1, 1));

        Assert.False(scene.ExecSummon(count), why);

        Assert.Equal(jewel, P.jewel);
        Assert.Empty(Drawn());
        Assert.Empty(P.headChampions);
        Assert.Equal("", StoredText());
        Assert.Single(scene.listResultKelvaInfo);
        Assert.Contains(host.Logs, e => e.Level == LogLevel.Error && e.Message.StartsWith("SceneSummon.ExecSummon(", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_summons_in_a_row_with_jewels_for_one_spend_them_once()
    {
        Small(5, 3);
        var scene = Scene();
        Assert.True(scene.ExecSummon(1));
        Assert.False(scene.ExecSummon(1));
        Assert.Equal(0, P.jewel);
        Assert.Single(Drawn());
        Assert.Single(scene.listResultKelvaInfo);
    }
}
