using System.Diagnostics;
using Kelva.Engine;

namespace Kelva.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kelva-prefs-" + Guid.NewGuid().ToString("N"));
    private string PrefsPath => Path.Combine(dir, "prefs.json");

    public PreferenceStoreTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Values_survive_a_reload_by_kind()
    {
        var s = new PreferenceStore(PrefsPath);
        s.SetString("name", "マスター");
        s.SetInt("count", -12);
        s.SetFloat("speed", 1.5f);
        s.SetString("empty", "");
        var r = new PreferenceStore(PrefsPath);
        Assert.Equal("マスター", r.GetString("name"));
        Assert.Equal(-12, r.GetInt("count"));
        Assert.Equal(1.5f, r.GetFloat("speed"));
        Assert.True(r.HasKey("empty"));
        Assert.Equal("", r.GetString("empty", "default"));
        Assert.Equal(7, r.GetInt("name", 7)); // a text read as an integer gives the default
        r.DeleteKey("count");
        Assert.False(new PreferenceStore(PrefsPath).HasKey("count"));
        r.DeleteAll();
        Assert.Empty(new PreferenceStore(PrefsPath).Keys);
    }

    // A write keeps the generation before as the backup, then writes the store atomically (temporary file, flush,
    // rename). The backup is a second name for the store's file, renamed over the old backup; where the file
    // system has no second names it is written atomically as well. A failed backup costs nothing but a warning; a
    // failed store (a torn write among them) leaves the old contents.
    public static TheoryData<FaultyFileSystem.Step, int, bool, bool> Faults()
    {
        var d = new TheoryData<FaultyFileSystem.Step, int, bool, bool>();
        // with links: the link and its rename are the backup, the rest the store
        d.Add(FaultyFileSystem.Step.Link, 1, true, false);
        d.Add(FaultyFileSystem.Step.Move, 1, true, false);
        foreach (var step in new[] { FaultyFileSystem.Step.Create, FaultyFileSystem.Step.Write, FaultyFileSystem.Step.Flush })
            d.Add(step, 1, false, false);
        d.Add(FaultyFileSystem.Step.Move, 2, false, false);
        // without: call 1 of a step fails the backup's write, call 2 the store's
        foreach (var step in new[] { FaultyFileSystem.Step.Create, FaultyFileSystem.Step.Write, FaultyFileSystem.Step.Flush, FaultyFileSystem.Step.Move })
        {
            d.Add(step, 1, true, true);
            d.Add(step, 2, false, true);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_write_leaves_the_old_or_the_new_contents_never_a_mix(FaultyFileSystem.Step step, int call, bool saved, bool noLinks)
    {
        var s = new PreferenceStore(PrefsPath);
        s.SetString("a", "old");
        s.SetString("b", "old");
        var faulty = new FaultyFileSystem { FailAt = (step, call), NoLinks = noLinks };
        var f = new PreferenceStore(PrefsPath, faulty);
        var logs = new List<LogEntry>();
        using (Log.AddSink(logs.Add))
        {
            f.SetString("a", "new");
            Assert.Equal(saved, f.LastSaveSucceeded);
            Assert.Equal(!saved, f.SaveFailed);
            Assert.Contains(logs, l => l.Message.Contains(saved ? "backup" : "could not save"));

            var r = new PreferenceStore(PrefsPath);
            Assert.Equal("old", r.GetString("b"));
            Assert.Equal(saved ? "new" : "old", r.GetString("a"));

            // the next write goes through, and its backup is the generation it replaced, whatever the failed one left
            f.SetString("b", "newer");
            Assert.True(f.LastSaveSucceeded);
            Assert.Equal(!saved, f.SaveFailed); // a failure of this run stays known after a later success
            var backup = new PreferenceStore(PrefsPath + ".bak");
            Assert.Equal((saved ? "new" : "old", "old"), (backup.GetString("a"), backup.GetString("b")));
            Assert.Equal(("new", "newer"), (new PreferenceStore(PrefsPath).GetString("a"), new PreferenceStore(PrefsPath).GetString("b")));
        }
        Assert.DoesNotContain(logs, l => l.Message.Contains("starting empty") || l.Message.Contains("kept as"));
        Assert.DoesNotContain(Directory.GetFiles(dir), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    public static TheoryData<string, StandIn.Kind> StandIns()
    {
        var d = new TheoryData<string, StandIn.Kind>();
        foreach (var file in new[] { "prefs.json", "prefs.json.bak" })
            foreach (var kind in Enum.GetValues<StandIn.Kind>()) d.Add(file, kind);
        return d;
    }

    [Theory]
    [MemberData(nameof(StandIns))]
    public void A_damaged_store_file_is_moved_aside_and_the_other_generation_serves(string file, StandIn.Kind kind)
    {
        var s = new PreferenceStore(PrefsPath);
        s.SetString("name", "first");
        s.SetString("name", "second"); // the backup now holds "first"
        var damaged = Path.Combine(dir, file);
        var original = File.ReadAllBytes(damaged);
        StandIn.Make(damaged, kind, original);
        var fs = new FaultyFileSystem { ReadFault = p => kind == StandIn.Kind.Unreadable && p == damaged ? new UnauthorizedAccessException("denied") : null };

        var logs = new List<LogEntry>();
        PreferenceStore r;
        using (Log.AddSink(logs.Add)) r = new PreferenceStore(PrefsPath, fs);

        Assert.Equal(file == "prefs.json" ? "first" : "second", r.GetString("name"));
        var aside = damaged + ".damaged-1";
        Assert.Equal([aside], r.SetAside);
        Assert.True(StandIn.IsIntact(aside, kind, original), "the damaged original is kept as it was");
        Assert.Contains(logs, l => l.Level == LogLevel.Warning && l.Message.Contains(damaged) && l.Message.Contains("kept as " + aside));

        r.SetString("name", "third");
        Assert.True(r.LastSaveSucceeded);
        var again = new PreferenceStore(PrefsPath);
        Assert.Equal("third", again.GetString("name"));
        Assert.Empty(again.SetAside); // the next start is clean
        Assert.True(StandIn.IsIntact(aside, kind, original));
    }

    [Fact]
    public void Damage_set_aside_earlier_is_never_overwritten()
    {
        new PreferenceStore(PrefsPath).SetString("a", "1");
        for (var round = 1; round <= 2; round++)
        {
            File.WriteAllText(PrefsPath, "{ damaged " + round);
            File.Delete(PrefsPath + ".bak");
            var r = new PreferenceStore(PrefsPath);
            Assert.Equal([PrefsPath + ".damaged-" + round], r.SetAside);
            Assert.False(r.HasKey("a"));
            r.SetString("a", "1");
        }
        Assert.Equal("{ damaged 1", File.ReadAllText(PrefsPath + ".damaged-1"));
        Assert.Equal("{ damaged 2", File.ReadAllText(PrefsPath + ".damaged-2"));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_is_never_written_over()
    {
        File.WriteAllText(PrefsPath, "{ damaged");
        var fs = new FaultyFileSystem { FailAt = (FaultyFileSystem.Step.MoveAside, 1) };
        var logs = new List<LogEntry>();
        using (Log.AddSink(logs.Add))
        {
            var r = new PreferenceStore(PrefsPath, fs);
            r.SetString("a", "1");
            Assert.False(r.LastSaveSucceeded);
        }
        Assert.Equal("{ damaged", File.ReadAllText(PrefsPath));
        Assert.Contains(logs, l => l.Level == LogLevel.Error && l.Message.Contains("cannot be moved aside"));
    }

    [Fact]
    public void Setting_all_aside_keeps_both_generations_and_starts_empty()
    {
        var s = new PreferenceStore(PrefsPath);
        s.SetString("a", "1");
        s.SetString("a", "2");
        Assert.True(s.SetAsideAll("for a test"));
        Assert.Empty(s.Keys);
        Assert.Equal([PrefsPath + ".damaged-1", PrefsPath + ".bak.damaged-1"], s.SetAside);
        s.SetString("b", "3");
        Assert.False(File.Exists(PrefsPath + ".bak")); // nothing of the old generation is copied back
        Assert.Equal("2", new PreferenceStore(PrefsPath + ".damaged-1").GetString("a"));
        Assert.Equal("3", new PreferenceStore(PrefsPath).GetString("b"));
    }

    [Fact]
    public void A_damaged_file_falls_back_to_the_backup_then_to_empty()
    {
        var s = new PreferenceStore(PrefsPath);
        s.SetString("a", "1");
        s.SetString("a", "2"); // the backup now holds "1"
        File.WriteAllText(PrefsPath, "{ not json");
        var logs = new List<LogEntry>();
        using (Log.AddSink(logs.Add))
        {
            Assert.Equal("1", new PreferenceStore(PrefsPath).GetString("a"));
            File.WriteAllText(PrefsPath + ".bak", "[1,2");
            Assert.False(new PreferenceStore(PrefsPath).HasKey("a"));
        }
        Assert.Contains(logs, l => l.Message.Contains("restored from the backup"));
        Assert.Contains(logs, l => l.Message.Contains("starting empty"));
    }

    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    // Writes behind change the entries at once and reach the disk later, in the order they were made: the newest
    // generation is the one left on the disk, whichever write ended last, and the disk holds a whole generation at
    // every moment in between.
    [Fact]
    public async Task Writes_behind_are_read_back_at_once_and_land_in_order()
    {
        new PreferenceStore(PrefsPath).SetString("a", "old");
        using var entered = new SemaphoreSlim(0);
        using var release = new ManualResetEventSlim(false);
        var fs = new FaultyFileSystem();
        var s = new PreferenceStore(PrefsPath, fs);
        fs.BeforeStep = step =>
        {
            if (step != FaultyFileSystem.Step.Create) return;
            entered.Release();
            release.Wait(Bound);
        };
        using (s.WriteBehind())
        {
            s.SetString("a", "first");
            s.SetInt("n", 1);
        }
        Assert.True(entered.Wait(Bound), "the write behind did not start");
        // held on the disk: the caller goes on, reads its own writes, and the disk keeps the old generation
        Assert.Equal(("first", 1), (s.GetString("a"), s.GetInt("n")));
        Assert.Equal("old", new PreferenceStore(PrefsPath).GetString("a"));
        using (s.WriteBehind()) s.SetString("a", "second");
        using (s.WriteBehind()) s.SetInt("n", 2);
        // a write made now waits for the one on the disk and is never overtaken by those still waiting
        var plain = Task.Run(() => s.SetString("b", "plain"));
        release.Set();
        await plain.WaitAsync(Bound);
        Assert.True(s.Flush());
        var r = new PreferenceStore(PrefsPath);
        Assert.Equal(("second", 2, "plain"), (r.GetString("a"), r.GetInt("n"), r.GetString("b")));
        Assert.Contains(new PreferenceStore(PrefsPath + ".bak").GetString("a"), new[] { "first", "second" });
        Assert.DoesNotContain(Directory.GetFiles(dir), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_write_behind_is_reported_once_it_ends_and_the_next_write_carries_its_values()
    {
        new PreferenceStore(PrefsPath).SetString("a", "old");
        var s = new PreferenceStore(PrefsPath, new FaultyFileSystem { FailAt = (FaultyFileSystem.Step.Flush, 1) });
        var logs = new List<LogEntry>();
        using (Log.AddSink(logs.Add))
        {
            using (s.WriteBehind()) s.SetString("a", "new");
            Assert.False(s.Flush());
            Assert.False(s.LastSaveSucceeded);
            Assert.True(s.SaveFailed);
        }
        Assert.Contains(logs, l => l.Level == LogLevel.Error && l.Message.Contains("could not save"));
        Assert.Equal("new", s.GetString("a"));
        Assert.Equal("old", new PreferenceStore(PrefsPath).GetString("a"));
        s.SetString("b", "next");
        Assert.True(s.LastSaveSucceeded);
        var r = new PreferenceStore(PrefsPath);
        Assert.Equal(("new", "next"), (r.GetString("a"), r.GetString("b")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("behind")]
    public void Killing_a_process_that_saves_in_a_loop_loses_no_value_and_never_leaves_an_empty_backup(string mode)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Kelva.PrefsWriter.dll");
        Assert.True(File.Exists(writer), writer);
        for (var round = 0; round < 12; round++)
        {
            var psi = new ProcessStartInfo("dotnet", $"\"{writer}\" \"{PrefsPath}\" {mode}") { RedirectStandardOutput = true, UseShellExecute = false };
            using var p = Process.Start(psi)!;
            // a varying number of saves, so that the kill lands at different points of the two writes
            var last = -1;
            for (var i = 0; i < 5 + round * 7; i++) last = int.Parse(p.StandardOutput.ReadLine()!, System.Globalization.CultureInfo.InvariantCulture);
            p.Kill(entireProcessTree: true);
            p.WaitForExit();

            var backup = PrefsPath + ".bak";
            if (File.Exists(backup))
            {
                Assert.True(new FileInfo(backup).Length > 0, $"round {round}: the backup is empty");
                Assert.StartsWith(new string('x', 2000), new PreferenceStore(backup).GetString("payload"));
            }
            var r = new PreferenceStore(PrefsPath);
            Assert.Empty(r.SetAside);
            // every value the writer reported saved is there, or a later one
            Assert.True(int.Parse(r.GetString("counter"), System.Globalization.CultureInfo.InvariantCulture) >= last, $"round {round}: counter {r.GetString("counter")} < {last}");
            Assert.StartsWith(new string('x', 2000), r.GetString("payload"));
        }
    }
}
