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
    public void ValuesSurviveAReloadByKind()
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

    public static TheoryData<FaultyFileSystem.Step, int> Faults()
    {
        var d = new TheoryData<FaultyFileSystem.Step, int>();
        foreach (var step in Enum.GetValues<FaultyFileSystem.Step>()) d.Add(step, 1);
        return d;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFailedWriteLeavesTheOldOrTheNewContentsNeverAMix(FaultyFileSystem.Step step, int call)
    {
        var s = new PreferenceStore(PrefsPath);
        s.SetString("a", "old");
        s.SetString("b", "old");
        var faulty = new FaultyFileSystem { FailAt = (step, call) };
        var f = new PreferenceStore(PrefsPath, faulty);
        f.SetString("a", "new");
        Assert.False(f.LastSaveSucceeded);

        var logs = new List<LogEntry>();
        using (Log.AddSink(logs.Add))
        {
            var r = new PreferenceStore(PrefsPath);
            Assert.Equal("old", r.GetString("b"));
            Assert.Contains(r.GetString("a"), new[] { "old", "new" });
        }
        Assert.DoesNotContain(logs, l => l.Message.Contains("starting empty"));
    }

    [Fact]
    public void ADamagedFileFallsBackToTheBackupThenToEmpty()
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

    [Fact]
    public void KillingAProcessThatSavesInALoopLeavesAReadableStore()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Kelva.PrefsWriter.dll");
        Assert.True(File.Exists(writer), writer);
        for (var round = 0; round < 3; round++)
        {
            var psi = new ProcessStartInfo("dotnet", $"\"{writer}\" \"{PrefsPath}\"") { RedirectStandardOutput = true, UseShellExecute = false };
            using var p = Process.Start(psi)!;
            // let it run a varying number of saves so the kill lands at different points of a write
            for (var i = 0; i < 20 + round * 13; i++) Assert.NotNull(p.StandardOutput.ReadLine());
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            var r = new PreferenceStore(PrefsPath);
            var counter = r.GetString("counter");
            Assert.True(int.TryParse(counter, out _), $"counter '{counter}'");
            Assert.StartsWith(new string('x', 2000), r.GetString("payload"));
        }
    }
}
