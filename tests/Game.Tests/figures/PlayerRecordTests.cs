/*
 * Tests the player's saved record from its first defaults to loading it back in a later run,
 * including the name, sigils, owned parts, deck slots, flags and stages. The constructor installs
 * small tables of settings, figure parts and stages; a test then calls PlayerData.Initialize for a
 * new record and, where stored data matters, LoadPlayerData after it. Results are read from the
 * record in memory, the stored text, the log and the reported events. A stored text that cannot be
 * read must be copied aside before anything is saved over it, and the tests on unreadable records
 * follow that rule across a restart.
 */
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Figures;

namespace Kelva.Game.Tests.Figures;

public sealed class PlayerRecordTests : FigureFixture
{
    /// <summary>
    /// Starting parts, one row each: heads 1 and 2, body 1, lands 1 and 3. Only figure 1 is owned
    /// in all three kinds, which the tests on completion build on.
    /// </summary>
    private const string Owned = "11,init_champion_h1,1,0\n12,init_champion_h2,2,0\n13,init_champion_b1,1,0\n14,init_champion_l1,1,0\n15,init_champion_l2,3,0\n";

    public PlayerRecordTests() => Setup();

    /// <summary>
    /// Figures 1 to 9 exist, and stage 2 becomes available only once stage 1 is cleared. Calling it
    /// again with extra rows installs the whole settings text anew, so it must run before
    /// Initialize builds the record.
    /// </summary>
    private static void Setup(string extraSettings = "")
    {
        Settings(BaseSettings + Owned + extraSettings);
        Champions(Enumerable.Range(1, 9).Select(i => new Part(i)));
        Stages("1,1,0,0,0,s1,d,1,0,1,1,1,1\n2,2,1,0,0,s2,d,2,0,2,2,2,1\n");
    }

    /// <summary>
    /// Looked up on each use, because a successful load puts a new object in PlayerData.player; a
    /// test that needs the earlier one keeps it in a local variable.
    /// </summary>
    private static PlayerData.PlayerInfo P => PlayerData.player!;

    [Fact]
    public void A_new_record_starts_with_the_defaults_and_is_not_saved()
    {
        PlayerData.Initialize();

        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", P.uniqueId);
        Assert.Equal((3, 0, 0, 0, 1), (P.sigil, P.jewel, P.battleDeck, P.terminalDeck, P.favoriteChampion));
        Assert.Equal(new[] { 1, 2 }, P.headChampions);
        Assert.Equal(new[] { 1 }, P.bodyChampions);
        Assert.Equal(new[] { 1, 3 }, P.landChampions);
        Assert.Equal(new[] { 1, 2, 3 }, P.GetUsableChampions());
        Assert.Equal(10, P.deckInfos.Length);
        Assert.Equal(new[] { 1, 1, 1 }, P.deckInfos[0].partsIds);
        Assert.True(P.deckInfos[0].isEnable);
        // -1 marks an empty slot; only slot 0 starts filled.
        Assert.All(P.deckInfos.Skip(1), k => Assert.Equal(new[] { -1, -1, -1 }, k.partsIds));
        Assert.Equal(clock.UtcNow.ToUnixTimeSeconds(), P.create_time);
        Assert.Equal(P.create_time, P.update_time);
        Assert.Equal(new[] { 1 }, P.stage.dicStage.Keys);
        Assert.Empty(P.qrStage.dicStage);
        Assert.Equal(new int[8], P.flag.flagArray);
        // Initialize only builds the record in memory; nothing is stored until a save.
        Assert.False(SaveData.ExistKey(SaveDataKey.Player.Master));
        Assert.NotEqual(P.uniqueId, new PlayerData.PlayerInfo().uniqueId);
    }

    [Fact]
    public void The_name_lives_in_its_own_keys_until_a_record_exists()
    {
        Assert.False(PlayerData.isNamed);
        Assert.Null(PlayerData.MasterName);
        // There is no record yet, so the name goes to the login keys, from which Initialize then
        // takes it into the new record.
        PlayerData.SetMasterName("ミラ", 2);
        Assert.True(PlayerData.isNamed);
        Assert.Equal(("ミラ", 2), (PlayerData.MasterName, PlayerData.MasterGender));

        PlayerData.Initialize();
        Assert.Equal("ミラ", P.name);
        Assert.Equal(PlayerData.PlayerInfo.GenderType.Female, P.genderType);

        PlayerData.SetMasterName("Sora", 1);
        Assert.Equal("Sora", PlayerData.MasterName);
        // With a record in place the new name goes to the record, which is saved, and the login
        // key keeps the old one.
        Assert.Equal("ミラ", SaveData.GetString(SaveDataKey.Login.MasterName, null));
        Assert.Equal("Sora", StoredTree()["name"]);
    }

    [Fact]
    public void Agreement_and_opening_flags_are_stored_as_one_or_zero()
    {
        Assert.False(PlayerData.isAgreement);
        PlayerData.isAgreement = true;
        PlayerData.isEndOpening = true;
        Assert.Equal(1, SaveData.GetInt(SaveDataKey.Login.CheckAgreement, -1));
        Assert.True(PlayerData.isAgreement && PlayerData.isEndOpening);
        PlayerData.isEndOpening = false;
        Assert.Equal(0, SaveData.GetInt(SaveDataKey.Login.EndOpening, -1));
    }

    [Fact]
    public void Sigils_are_used_only_when_enough_are_left()
    {
        PlayerData.Initialize();
        Assert.True(PlayerData.UseSigil(3));
        Assert.Equal(0, P.sigil);
        Assert.Contains("Use Sigil: current[3] use[3]", host.LogLines(LogLevel.Info));
        // Read before the refused call, so the 0 checked below was stored by the first one.
        long saved = (long)StoredTree()["sigil"]!;
        Assert.False(PlayerData.UseSigil(1));
        Assert.Equal(0, P.sigil);
        Assert.Equal(0L, saved);
    }

    [Fact]
    public void New_parts_are_reported_against_the_list_before_the_call()
    {
        PlayerData.Initialize();
        // 0 and both 7s are reported, because each is compared with the heads owned before the
        // call, but the list takes 7 once and 0 not at all. Land 1 is already owned and gives no
        // event, null adds nothing, and the final false means no save.
        P.AddChampions([0, 7, 7], null, [1], false);

        Assert.Equal(new[] { 1, 2, 7 }, P.headChampions);
        Assert.Equal(new[] { 1, 3 }, P.landChampions);
        Assert.Equal(new[] { "parts_get_head/0", "parts_get_head/7", "parts_get_head/7" }, Events());
        Assert.False(SaveData.ExistKey(SaveDataKey.Player.Master));
    }

    [Fact]
    public void A_figure_completed_in_one_call_is_reported_once()
    {
        PlayerData.Initialize();
        // The first call gives three part events and one for the complete figure; the second finds
        // everything owned and gives none.
        P.AddChampion(5, 5, 5, true);
        P.AddChampion(5, 5, 5, true);
        P.AddChampions([3], [3], null, false); // 3 was owned as land: now complete

        Assert.Equal(new[] { "parts_get_head/5", "parts_get_body/5", "parts_get_background/5", "parts_complete_by_champion/5",
            "parts_get_head/3", "parts_get_body/3", "parts_complete_by_champion/3" }, Events());
        // Head 3 is missing here because the last call was made with false and changed the record
        // in memory only.
        Assert.Equal(new long[] { 1, 2, 5 }, ((List<object?>)StoredTree()["headChampions"]!).Cast<long>());
    }

    [Fact]
    public void Owning_every_part_but_the_listed_ones_completes_the_collection()
    {
        // nine parts; 9 is offered later and 8 hidden, so seven complete figures finish the collection
        Setup("20,include_championlist1,9,0\n21,exclude_championlist1,8,0\n");
        PlayerData.Initialize();
        int[] rest = [2, 3, 4, 5, 6];
        // Figure 1 is complete from the start, so this makes six; adding 7 makes the seventh and
        // last one needed.
        P.AddChampions(rest, rest, rest, false);
        Assert.DoesNotContain("parts_complete_all/complete", Events());
        P.AddChampions([7], [7], [7], false);
        Assert.Equal("parts_complete_all/complete", Events()[^1]);
    }

    [Fact]
    public void Home_figure_steps_through_complete_slots_and_past_the_end_to_none()
    {
        PlayerData.Initialize();
        P.UpdateDeckInfo(3, [2, 3, 4], false);
        // Body 0 leaves slot 5 incomplete, so stepping on from slot 3 passes over it and reaches
        // the end.
        P.UpdateDeckInfo(5, 6, 0, 6, false);

        Assert.Equal(new[] { 2, 3, 4 }, P.GetNextTerminalKelva()!.partsIds);
        Assert.Equal(3, P.terminalDeck);
        Assert.Null(P.GetNextTerminalKelva());
        Assert.Equal(-1, P.terminalDeck);
        // From -1 the search starts again at slot 0, so the steps run in a cycle of 0, 3, none.
        Assert.Same(P.deckInfos[0], P.GetNextTerminalKelva());
        Assert.Equal(0L, StoredTree()["terminalDeck"]);
    }

    [Fact]
    public void Flags_live_in_eight_words_by_number()
    {
        var flag = new PlayerData.Flag();
        // Flag n is bit n % 32 of word n / 32, and the sign of n is ignored. QR is 104, so word 3
        // gets bit 8, which is 256; 31 and 255 set the top bit of words 0 and 7, which reads as
        // -2147483648 in a signed int.
        flag.SetFlag(PlayerData.Flag.Type.QR, true);
        flag.SetFlag(31);
        flag.SetFlag(-255, true);
        Assert.True(flag.GetFlag(104) && flag.GetFlag(-104) && flag.GetFlag(255) && flag.GetFlag(31));
        Assert.False(flag.GetFlag(PlayerData.Flag.Type.MyRoom));
        Assert.Equal("-2147483648,0,0,256,0,0,0,-2147483648", flag.flagText);
        flag.ResetFlag(31);
        flag.SetFlag(256); // no such bit: ignored
        Assert.False(flag.GetFlag(31) || flag.GetFlag(256));

        // A text with fewer than eight numbers fills the rest with zeros, while an empty text
        // leaves the array as it was.
        flag.flagText = "1,2";
        Assert.Equal(new[] { 1, 2, 0, 0, 0, 0, 0, 0 }, flag.flagArray);
        flag.flagText = "";
        Assert.Equal(1, flag.flagArray[0]);
    }

    [Fact]
    public void Updating_a_flag_without_a_callback_still_saves()
    {
        PlayerData.Initialize();
        PlayerData.UpdateFlag(PlayerData.Flag.Type.QR, true, null);
        Assert.True(P.flag.GetFlag(PlayerData.Flag.Type.QR));
        Assert.Equal(1L << 8, (long)((List<object?>)StoredTree()["_flags"]!)[3]!);
    }

    [Fact]
    public void Updating_a_flag_saves_before_answering()
    {
        PlayerData.Initialize();
        // Null until the callback runs, so a callback that is never called fails the last check
        // too.
        bool? answer = null;
        PlayerData.UpdateFlag(PlayerData.Flag.Type.Battle, true, ok =>
        {
            answer = ok;
            // Checked inside the callback, where the stored text must already hold the flag: bit
            // 15 of word 3.
            Assert.Equal(1L << 15, (long)((List<object?>)StoredTree()["_flags"]!)[3]!);
        });
        Assert.True(answer);
    }

    [Fact]
    public void The_stored_record_has_the_eighteen_keys_in_ascii_json()
    {
        PlayerData.Initialize();
        // Characters outside ASCII, a quote, a backslash and a line break each need an escape in
        // the stored text.
        PlayerData.SetMasterName("ミラ\"\\\n", 2);
        P.qrStage.NewStage(new PlayerData.KelvaInfo(1, 2, 3) { uniqueId = "someone" });
        PlayerData.SavePlayerData();

        var text = StoredText();
        Assert.All(text, c => Assert.InRange(c, ' ', '~'));
        Assert.Contains("\"name\":\"\\u30df\\u30e9\\\"\\\\\\n\"", text);
        var tree = StoredTree();
        Assert.Equal(new[] { "uniqueId", "name", "gender", "sigil", "exp", "jewel", "favoriteChampion", "battleDeck", "terminalDeck",
            "headChampions", "bodyChampions", "landChampions", "deckInfos", "create_time", "update_time", "_flags", "_stages", "_qrStages" }, tree.Keys);
        Assert.Equal(new[] { "headId", "bodyId", "landId" }, ((IDictionary<string, object?>)((List<object?>)tree["deckInfos"]!)[0]!).Keys);
        Assert.Equal(new[] { "stageId", "status", "rank", "turn", "clearCount", "freeEnemies" },
            ((IDictionary<string, object?>)((List<object?>)tree["_stages"]!)[0]!).Keys);
        Assert.Equal(new[] { "stageKey", "uniqueId", "headId", "bodyId", "landId", "registTime", "stageId", "status", "rank", "turn", "clearCount", "freeEnemies" },
            ((IDictionary<string, object?>)((List<object?>)tree["_qrStages"]!)[0]!).Keys);
        Assert.Contains("save PlayerData [" + text.Length + " characters]", host.LogLines(LogLevel.Info));
        Assert.DoesNotContain(host.LogLines(), l => l.Contains(P.uniqueId!, StringComparison.Ordinal)); // the record stays out of the log
    }

    [Fact]
    public void A_saved_record_loads_back_in_the_next_run()
    {
        PlayerData.Initialize();
        var before = P;
        P.AddChampion(6, 7, 8, false);
        P.UpdateDeckInfo(2, 4, 5, 6, false);
        P.flag.SetFlag(PlayerData.Flag.Type.Terminal, true);
        P.stage.ClearStage(1, 2, 9, null);
        P.qrStage.NewStage(new PlayerData.KelvaInfo(7, 8, 9) { uniqueId = "friend" });
        // Moves the clock before the save, so update_time differs from create_time by exactly 60.
        clock.Advance(60);
        PlayerData.SavePlayerData();

        Restart();
        Setup();
        PlayerData.Initialize();
        PlayerData.LoadPlayerData();

        Assert.NotSame(before, P);
        Assert.Equal(before.uniqueId, P.uniqueId);
        Assert.Equal(before.create_time + 60, P.update_time);
        Assert.True(P.flag.GetFlag(PlayerData.Flag.Type.Terminal));
        Assert.Equal(new[] { 1, 2, 6 }, P.headChampions);
        Assert.Equal(new[] { 4, 5, 6 }, P.deckInfos[2].partsIds);
        Assert.True(P.deckInfos[2].isEnable);
        // A slot stores its three part ids only, so battleHp has to be worked out again on load.
        Assert.Equal(before.deckInfos[2].battleHp, P.deckInfos[2].battleHp);
        var s1 = P.stage.GetStageInfo(1)!;
        Assert.Equal((3, 2, 9, 1), (s1.status, s1.rank, s1.turn, s1.clearCount));
        Assert.NotNull(P.stage.GetStageInfo(2));
        // The key joins the owner's id and the three part ids with hyphens.
        var qr = P.qrStage.GetStageInfo("friend-7-8-9")!;
        Assert.Equal(new[] { 7, 8, 9 }, qr.enemyIds);
        Assert.Equal(before.qrStage.GetStageInfo("friend-7-8-9")!.registTime, qr.registTime);
        Assert.Contains(host.LogLines(LogLevel.Info), l => l.StartsWith("load PlayerData [", StringComparison.Ordinal));
        Assert.DoesNotContain(host.LogLines(), l => l.Contains(P.uniqueId!, StringComparison.Ordinal)); // the record stays out of the log
    }

    [Fact]
    public void Keys_missing_from_the_stored_record_keep_the_new_record_defaults()
    {
        // Only three keys are stored. The sigils and part lists must come from the new-record
        // defaults, and the single deck entry goes into slot 0.
        SaveData.SetString(SaveDataKey.Player.Master, "{\"uniqueId\":\"old-player\",\"jewel\":40,\"deckInfos\":[{\"headId\":2,\"bodyId\":2,\"landId\":2}]}");
        PlayerData.Initialize();
        PlayerData.LoadPlayerData();

        Assert.Equal(("old-player", 40, 3), (P.uniqueId, P.jewel, P.sigil));
        Assert.Equal(new[] { 1, 2 }, P.headChampions);
        Assert.Equal(10, P.deckInfos.Length); // the short deck is filled up with empty slots
        Assert.True(P.deckInfos[0].isEnable);
        Assert.Equal(new[] { 2, 2, 2 }, P.deckInfos[0].partsIds);
        Assert.NotNull(P.stage.GetStageInfo(1));
        Assert.Empty(P.qrStage.dicStage);
        Assert.Contains("not exist key[_qrStages]", host.LogLines(LogLevel.Info));
    }

    /// <summary>
    /// Finds backup files at any depth below the data directory, sorted; before the directory
    /// exists there are none.
    /// </summary>
    private string[] Backups() => Directory.Exists(dataDir)
        ? Directory.GetFiles(dataDir, "kelva.player.*.bak", SearchOption.AllDirectories).Order().ToArray()
        : [];

    /// <summary>
    /// The value exactly as the preference store holds it, without deciphering, so it can be
    /// compared character for character with a backup.
    /// </summary>
    private static string StoredRaw() => Preferences.GetString(SaveData.GetKey(SaveDataKey.Player.Master), "");

    /// <summary>
    /// Each row fills one of the two columns and leaves the other null. The third text is valid
    /// JSON, but its number is beyond 2147483647, the largest an int can hold.
    /// </summary>
    public static TheoryData<string?, string?> UnreadableRecords => new()
    {
        // stored plain text (enciphered by the store) or a raw value the store cannot decipher
        { "not json at all", null },
        { "[1,2,3]", null },
        { "{\"sigil\":99999999999}", null },
        { null, new string('0', 64) },
        { null, "not hex at all" },
    };

    [Theory]
    [MemberData(nameof(UnreadableRecords))]
    public void An_unreadable_record_is_copied_aside_once_and_a_fresh_one_saves(string? plain, string? raw)
    {
        if (plain is not null) SaveData.SetString(SaveDataKey.Player.Master, plain);
        else Preferences.SetString(SaveData.GetKey(SaveDataKey.Player.Master), raw!);
        var stored = StoredRaw();
        PlayerData.Initialize();
        var fresh = P;
        PlayerData.LoadPlayerData();

        Assert.Same(fresh, P);
        // The flag is down because the copy succeeded, which is what lets later saves replace the
        // stored text.
        Assert.False(PlayerData.isStoredRecordUnreadable);
        var backup = Assert.Single(Backups());
        Assert.Equal("kelva.player.20210401030000.bak", Path.GetFileName(backup));
        Assert.Equal(stored, File.ReadAllText(backup));
        Assert.Contains(host.LogLines(LogLevel.Error), l => l.StartsWith("load PlayerData failed: ", StringComparison.Ordinal));
        Assert.Contains(host.LogLines(LogLevel.Warning), l => l.Contains("kelva.player.20210401030000.bak", StringComparison.Ordinal));

        // a second reading of the same text in this run or the next keeps the one copy
        clock.Advance(5);
        // The clock has moved, so a second copy would carry another stamp and be counted as a
        // second file.
        PlayerData.LoadPlayerData();
        Assert.Single(Backups());

        // 3 sigils less 1 leaves 2, and this save replaces the unreadable text.
        Assert.True(PlayerData.UseSigil(1));
        Assert.Equal(fresh.uniqueId, StoredTree()["uniqueId"]);
        Assert.Equal(2L, StoredTree()["sigil"]);
        Restart();
        Setup();
        PlayerData.Initialize();
        PlayerData.LoadPlayerData();
        Assert.Equal(fresh.uniqueId, P.uniqueId);
        Assert.Single(Backups());
    }

    [Fact]
    public void A_record_that_cannot_be_copied_aside_is_never_saved_over()
    {
        SaveData.SetString(SaveDataKey.Player.Master, "[1]");
        var stored = StoredRaw();
        PlayerData.Initialize();
        // The first file creation fails, so no backup can be written; the real file system is put
        // back right after the load.
        host.World.Services.Set<FileSystem>(new FaultyFileSystem { FailAt = (FaultyFileSystem.Step.Create, 1) });
        PlayerData.LoadPlayerData();
        host.World.Services.Set<FileSystem>(FileSystem.Physical);

        Assert.True(PlayerData.isStoredRecordUnreadable);
        Assert.Empty(Backups());
        // The change is made in memory and returns true, but neither this call nor the renaming
        // may write over the only copy of the stored text.
        Assert.True(PlayerData.UseSigil(1));
        PlayerData.SetMasterName("new", 1);
        Assert.Equal(stored, StoredRaw());
        Assert.Contains(host.LogLines(LogLevel.Error), l => l.StartsWith("load PlayerData: cannot write the backup: ", StringComparison.Ordinal));

        // a new run copies it aside and goes on
        Restart();
        Setup();
        Assert.False(PlayerData.isStoredRecordUnreadable);
        PlayerData.Initialize();
        PlayerData.LoadPlayerData();
        Assert.Single(Backups());
    }

    [Fact]
    public void Without_a_stored_record_the_fresh_one_stays()
    {
        PlayerData.Initialize();
        var fresh = P;
        PlayerData.LoadPlayerData();
        Assert.Same(fresh, P);
        Assert.False(PlayerData.isStoredRecordUnreadable);
        PlayerData.SavePlayerData();
        Assert.Equal(fresh.uniqueId, StoredTree()["uniqueId"]);
    }

    [Fact]
    public void The_offline_warning_is_a_message_that_answers_on_close()
    {
        // The dialog takes its message from the localized word offline_warning, so the table must
        // exist before the dialog opens.
        Kelva.Game.Tests.Content.MasterData.Sets.Make<Kelva.Game.Content.MasterData.LocalizeDB>(("LocalizeDB-UI", "id,word,Japanese\n1,offline_warning,圏外です\n"));
        var shared = Kelva.Game.UI.Windows.SharedCanvasBuilder.Build();
        var dialog = Kelva.Game.UI.Windows.SharedDialogsBuilder.Build(shared.dialogLayer).message;
        host.Step();
        var closed = 0;

        PlayerData.OpenOfflineDialog(() => closed++);
        Assert.True(host.RunUntil(() => dialog.isDisplay, 1));
        Assert.Equal(("", "圏外です"), (dialog.title!.text, dialog.message!.text));
        dialog.okButton!.onClick.Invoke();
        Assert.True(host.RunUntil(() => dialog.isHidden, 1));
        Assert.Equal(1, closed);

        // A null callback is allowed, and the same dialog opens a second time.
        PlayerData.OpenOfflineDialog(null);
        Assert.True(host.RunUntil(() => dialog.isDisplay, 1));
    }

    [Fact]
    public void Comma_separation_groups_digits_in_threes()
    {
        Assert.Equal("1,234,567", PlayerData.ConvertCommaSeparate(1234567));
        Assert.Equal("-1,000", PlayerData.ConvertCommaSeparate(-1000));
        Assert.Equal("0", PlayerData.ConvertCommaSeparate(0));
    }

    [Fact]
    public void The_default_master_data_gives_a_playable_new_record()
    {
        DefaultMasterData();
        PlayerData.Initialize();

        Assert.Equal(new[] { 1, 2, 3 }, P.headChampions);
        Assert.True(P.GetBattleKelva().isEnable);
        Assert.True(P.stage.GetStageInfo(1)!.enemy!.isEnable);
        // stage 1 unlocks the free stages: none before its first clear, then three, never with the excluded parts
        Assert.DoesNotContain(P.stage.dicStage.Values, s => s.isFree);
        P.stage.ClearStage(1, 1, 5, null);
        var free = P.stage.dicStage.Values.Where(s => s.isFree).ToList();
        Assert.Equal(3, free.Count);
        Assert.All(free, s => Assert.True(s.enemy!.isEnable));
        Assert.DoesNotContain(free.SelectMany(s => s.freeEnemies), id => id is >= 401 and <= 408);
    }
}
