/*
 * Exercises Debug, DeviceLog and Recorder. Debug writes to the host's log only in a development
 * build. DeviceLog's static calls work through the component last seen as DeviceLog.mine, so a
 * test adds that component and switches on its outputs before logging. The host is made anew for
 * each test with a standing clock, which lets the file's time stamp be compared exactly.
 */
using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.Tests.Core;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// The elapsed time is always 0, so every line gets the same stamp: 15:05:06.789 UTC, which is
    /// 00:05:06.789 on 8 April in Tokyo.
    /// </summary>
    private readonly HeadlessHost host = new(new HostOptions
    {
        Clock = new OffsetDeviceClock(DeviceClock.ParseInstant("2021-04-07T15:05:06.789Z"), () => 0, TimeZoneInfo.FindSystemTimeZoneById("Asia/Tokyo")),
    });

    public void Dispose() => host.Dispose();

    private static string LogFile => SaveData.cachePath + "/DeviceLog.txt";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_gate_opens_only_in_a_development_build(bool development)
    {
        Application.isDebugBuild = development;
        Debug.Log(1.5f);
        Debug.LogWarning("w");
        Debug.LogError(null);
        Assert.Equal(development, Debug.IsEnable());
        // A null message is logged as the word "Null"; with the gate closed, all three levels are
        // silent.
        var expected = development ? new[] { "Info 1.5", "Warning w", "Error Null" } : [];
        Assert.Equal(expected, host.Logs.Select(e => e.Level + " " + e.Message));
    }

    [Fact]
    public void Device_log_does_nothing_without_an_active_log()
    {
        // No component was added, so the call has no target and is dropped without reaching the
        // host's log either.
        DeviceLog.Log("lost");
        Assert.Empty(host.Logs);
    }

    [Fact]
    public void File_keeps_only_the_newest_line_and_the_list_the_newest_ten()
    {
        var log = new GameObject("DeviceLog").AddComponent<DeviceLog>();
        log.fileLog = true;
        log.uiLog = true;
        log.uiTextLog = new GameObject("Label", typeof(RectTransform)).AddComponent<Text>();
        log.uiNote = true;
        log.uiTextNote = new GameObject("Note", typeof(RectTransform)).AddComponent<Text>();
        Assert.Same(log, DeviceLog.mine);

        for (var i = 1; i <= 11; i++) DeviceLog.Log("line " + i);
        // The note goes to its own label and adds nothing to the list, the file or the host's log,
        // as the checks below show.
        DeviceLog.UINote("note");

        Assert.Equal(Enumerable.Range(2, 10).Select(i => "line " + i), log.listText);
        Assert.Equal(string.Join("\n", log.listText), log.uiTextLog.text);
        Assert.Equal("note", log.uiTextNote.text);
        // local time in the device zone, 12-hour clock
        Assert.Equal("2021/04/08,12:05:06.789,line 11,\n", File.ReadAllText(LogFile));
        // The host's log is not trimmed, so it still has all eleven lines.
        Assert.Equal(11, host.LogLines(LogLevel.Info).Count());
    }

    [Fact]
    public void A_release_build_still_writes_the_file_and_the_list()
    {
        // Closing the Debug gate silences only the host's log; the file and the on-screen list do
        // not depend on it.
        Application.isDebugBuild = false;
        var log = new GameObject("DeviceLog").AddComponent<DeviceLog>();
        log.fileLog = true;
        log.uiLog = true;
        log.uiTextLog = new GameObject("Label", typeof(RectTransform)).AddComponent<Text>();
        DeviceLog.Log("damage 12");
        Assert.Empty(host.Logs);
        Assert.EndsWith(",damage 12,\n", File.ReadAllText(LogFile));
        Assert.Equal(["damage 12"], log.listText);
    }

    [Fact]
    public void An_unwritable_log_folder_warns_once_and_never_throws()
    {
        // a plain file where the cache folder should be
        File.WriteAllText(SaveData.cachePath, "in the way");
        // The cache path now names a file, so DeviceLog.txt cannot be created beneath it and each
        // write fails.
        var log = new GameObject("DeviceLog").AddComponent<DeviceLog>();
        log.fileLog = true;
        DeviceLog.Log("a");
        DeviceLog.Log("b");
        // Two writes fail but only the first one warns, so a broken folder cannot flood the log.
        // Both messages still reach it.
        Assert.Single(host.LogLines(LogLevel.Warning), l => l.StartsWith("DeviceLog: cannot write"));
        Assert.Equal(2, host.LogLines(LogLevel.Info).Count());
    }

    [Fact]
    public void Object_paths_and_class_log()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform, false);
        Assert.Equal("/Root", DeviceLog.ObjectPath(root));
        Assert.Equal("/Root/Child", DeviceLog.ObjectPath(child));
        // Fields print their values, with arrays joined by commas. A property prints only its name
        // and empty brackets: Size would return 9, yet no 9 appears.
        Assert.Equal("id[3] tags[a,b] Size[]", DeviceLog.ClassLog(new Logged()));
    }

    private sealed class Logged
    {
        public int id = 3;
        public string[] tags = ["a", "b"];
        public int Size => 9;
    }

    [Fact]
    public void Recorder_undoes_and_redoes()
    {
        // The history grows to a, b, c with the index at 2. Undo steps to 1, then 0, and a further
        // undo stays at 0 and returns "a" again.
        var r = new Recorder<string>("a");
        r.Do("b");
        r.Do("c");
        Assert.Equal("b", r.Undo());
        Assert.Equal("a", r.Undo());
        Assert.Equal("a", r.Undo());
        Assert.Equal(0, r.index);
        Assert.True(r.canRedo);
        Assert.Equal("b", r.Redo());
        r.Do("d"); // drops the undone "c"
        Assert.Equal(["a", "b", "d"], r.history);
        Assert.False(r.canRedo);
        // With nothing left to redo, the current entry is returned and the index stays put.
        Assert.Equal("d", r.Redo());
        // An index of -1 marks a recorder that was given no first entry.
        Assert.Equal(-1, new Recorder<int>().index);
    }
}
