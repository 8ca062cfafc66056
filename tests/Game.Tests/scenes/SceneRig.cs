using Kelva.ContentKit;
using Kelva.Engine;
using Kelva.Game.Content.Network;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.Scenes.Title;
using Kelva.Game.UI.Windows;
using Kelva.Game.Tests.Content;
using Kelva.Game.Tests.Content.Network;

namespace Kelva.Game.Tests.Scenes;

/// <summary>
/// What a scene test stands on: a throw-away profile, the default content's files on a loopback server with a
/// scripted status server naming them, a headless host on a stepped device clock that enters a scene on the
/// persistent root, the log's lines, described waits and the clean-up. Downloads and file reads run on the wall
/// clock beside the stepped one, so a wait steps on until its state comes or a wall-clock bound passes: a busy
/// machine is slower, never red.
/// </summary>
public sealed class SceneRig : IDisposable
{
    public static readonly TimeSpan WallLimit = TimeSpan.FromMinutes(3);
    public const string DefaultInstant = "2021-04-01T10:00+09:00";

    private readonly List<string> lines = new();
    private readonly IDisposable sink;
    private readonly DefaultContent? content;
    private HeadlessHost? host;
    private LoopbackServer? files;
    private ScriptedServer? status;

    /// <param name="content">The served default content; none for a scene that needs no server.</param>
    public SceneRig(string name, DefaultContent? content = null)
    {
        this.content = content;
        Profile = Path.Combine(Path.GetTempPath(), "kelva-" + name + "-" + Guid.NewGuid().ToString("N"));
        sink = Log.AddSink(e => { lock (lines) lines.Add(e.Message); });
    }

    public string Profile { get; }
    public string Data => Path.Combine(Profile, "data");
    public string Cache => Path.Combine(Profile, "cache");

    /// <summary>The release phase the status server reports.</summary>
    public int Phase { get; set; } = 1;

    public HeadlessHost Host => host ?? throw new InvalidOperationException("start the rig's host first");
    public ScriptedPlatform? Platform { get; private set; }

    private DefaultContent Content => content ?? throw new InvalidOperationException("this rig serves no content");

    /// <summary>Files the file server answers in place of the tree's (read by its threads while a run plays).</summary>
    public System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> Served { get; } = new();

    /// <summary>The default content's server tree on the loopback.</summary>
    public LoopbackServer Files => files ??= new LoopbackServer(Content.Server, 0, Served);

    /// <summary>The status server: "status.json" names the phase and the file server; other paths are not there.</summary>
    public ScriptedServer Status => status ??= new ScriptedServer
    {
        Handler = req => req.RawUrl == "/status.json" ? Reply.Json(NetworkSettings.StatusFileText(Phase, Files.BaseUrl)) : Reply.Json("", 404),
    };

    /// <summary>
    /// A new host on the rig's profile (an earlier one is disposed first; the profile and the servers stay, as for
    /// a later run of the game), its device clock at <paramref name="instant"/> moving with the stepped time, and the
    /// scripted platform unless <paramref name="platform"/> is false.
    /// </summary>
    public HeadlessHost Start(string instant = DefaultInstant, string? package = null, int? width = null, int? height = null,
        ContentEndpoints? endpoints = null, double frameSeconds = 1.0 / 60.0, bool platform = true, ScreenPreset? screen = null)
    {
        Stop();
        HeadlessHost? h = null;
        var options = new HostOptions
        {
            Clock = new OffsetDeviceClock(DeviceClock.ParseInstant(instant), () => h!.World.Time.realtimeSinceStartupAsDouble),
        };
        if (content is not null) options.Paths = new EnginePaths(Data, Cache, package ?? content.Package);
        else options.DataDir = Profile;
        if (screen is { } device)
        {
            options.ScreenWidth = device.Width;
            options.ScreenHeight = device.Height;
            options.Dpi = device.Dpi;
            options.SafeArea = device.SafeArea;
        }
        if (width is { } w) options.ScreenWidth = w;
        if (height is { } ht) options.ScreenHeight = ht;
        host = h = new HeadlessHost(options, frameSeconds);
        host.World.Time.maximumDeltaTime = 1f;
        if (endpoints is not null || content is not null) host.World.Services.Set(endpoints ?? new ContentEndpoints(Status.BaseUrl));
        Platform = platform ? PlatformServices.InstallScripted(host) : null;
        return host;
    }

    /// <summary>Enters a game scene on the persistent root, as the program does for a scene named at start; after
    /// one frame the scene and its dialogs exist.</summary>
    public void Enter(string scene)
    {
        GameScenes.RegisterAll();
        GameScenes.RegisterDirect(scene);
        Host.Boot("Boot" + scene);
        Host.Step(1);
    }

    /// <summary>Starts the game as the program does, from its first scene through the start-up chain.</summary>
    public void StartUp()
    {
        GameScenes.RegisterAll();
        Host.Boot("Initialize");
    }

    /// <summary>
    /// A later run to the home screen, for tests whose road starts at home: a record the first run has left behind (the
    /// terms agreed, a name and the opening seen, written as that run writes them; the first run itself is walked by
    /// taps in the main road's tests), then the program from <paramref name="entry"/> through the title by taps: the
    /// title, the download's confirmation and the finished download.
    /// </summary>
    public void LaterRunToHome(string entry = "Title")
    {
        Start(width: 1280, height: 720);
        Enter(entry);
        SaveData.SetInt(SaveDataKey.Login.FirstBootTime, 1);
        PlayerData.isAgreement = true;
        PlayerData.SetMasterName("Aki", 2);
        PlayerData.isEndOpening = true;
        Tap("the title's tap target", () => SceneTitle.Instance?.titleOnClick is { activeInHierarchy: true } t ? t.transform : null);
        Tap("the download's decide button", () => ConfirmDialog.instance is { isDisplay: true } c ? c.decideButton : null);
        Tap("the finished download", () => SceneTitle.Instance?.dialogProgress?.touchScreen is { } t && t.gameObject.activeInHierarchy ? t : null);
        Run("home", () => SceneTerminal.Instance is { initializing: false } && SceneSequence.Instance is { sceneChanging: false, nowScene: "Terminal" });
    }

    /// <summary>
    /// Waits until a control is shown and nothing covers it (a fade, a dimmer, another window), then taps it where it
    /// is on the screen through the host's scripted input (<see cref="TouchScript.Tap(HeadlessHost, GameObject)"/>).
    /// </summary>
    public void Tap(string what, Func<Component?> control)
    {
        Component? c = null;
        var why = "it is not there";
        Run(what + " to be shown and free", () =>
        {
            c = control();
            if (c is null || c == null) return false;
            try { TouchScript.TapPoint(Host, c.gameObject); return true; }
            catch (InvalidOperationException e) { why = e.Message; return false; }
        }, () => why);
        Host.Tap(c!);
    }

    /// <summary>Nothing on the screen is cut (<see cref="ScreenLayoutCheck"/>).</summary>
    public void AssertNothingCut(string step)
    {
        var faults = ScreenLayoutCheck.Faults(Host.World);
        Assert.True(faults.Count == 0, $"{step} on {Host.World.ScreenWidth}x{Host.World.ScreenHeight}:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// A control stands alone on the screen: its rect meets no other shown control's (of a control under a mask, the
    /// part the mask lets show), and a tap anywhere on it, not only at its centre, reaches it.
    /// </summary>
    public void AssertAlone(string what, Component control)
    {
        var rt = (RectTransform)control.transform;
        var box = RectTransformUtility.ScreenRect(rt);
        var faults = new List<string>();
        foreach (var other in EngineObject.FindObjectsOfType<Selectable>())
        {
            if (!other.isActiveAndEnabled || !other.interactable || other.transform.IsChildOf(rt) || rt.IsChildOf(other.transform) || !CanvasGroup.BlocksRaycastsAt(other.transform)) continue;
            var at = Shown((RectTransform)other.transform);
            if (at.width > 0 && at.height > 0 && box.Overlaps(at)) faults.Add($"{TouchScript.PathOf(other.gameObject)} at {at} meets it");
        }
        // a grid of taps out to just inside the edges, where a thumb that misses the centre lands
        const int Steps = 6;
        var missed = new List<string>();
        for (var i = 0; i <= Steps; i++)
            for (var j = 0; j <= Steps; j++)
            {
                var point = new Vector2(box.xMin + 1 + (box.width - 2) * i / Steps, box.yMin + 1 + (box.height - 2) * j / Steps);
                var hits = EventSystem.current?.RaycastAll(point) ?? [];
                if (hits.Count == 0 || !hits[0].gameObject!.transform.IsChildOf(rt))
                    missed.Add(hits.Count == 0 ? "nothing" : TouchScript.PathOf(hits[0].gameObject!));
            }
        faults.AddRange(missed.GroupBy(m => m).Select(g => $"{g.Count()} of {(Steps + 1) * (Steps + 1)} taps on it reach {g.Key}"));
        Assert.True(faults.Count == 0, $"{what} at {box} on {Host.World.ScreenWidth}x{Host.World.ScreenHeight}:\n" + string.Join("\n", faults));
    }

    /// <summary>The part of a rect on the screen that the masks above it let show.</summary>
    private static Rect Shown(RectTransform rt)
    {
        var r = RectTransformUtility.ScreenRect(rt);
        for (var p = rt.parent; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<RectMask2D>() is { enabled: true })
            {
                var m = RectTransformUtility.ScreenRect((RectTransform)p);
                r = Rect.MinMaxRect(Math.Max(r.xMin, m.xMin), Math.Max(r.yMin, m.yMin), Math.Min(r.xMax, m.xMax), Math.Min(r.yMax, m.yMax));
            }
        return r;
    }

    /// <summary>Writes the screen as a picture into the folder KELVA_SCENE_SHOTS names, when it names one, to look at
    /// a step.</summary>
    public void Shot(string name)
    {
        if (Environment.GetEnvironmentVariable("KELVA_SCENE_SHOTS") is not { Length: > 0 } dir) return;
        Host.Step();
        var folder = Path.Combine(dir, Host.World.ScreenWidth + "x" + Host.World.ScreenHeight);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), ImageCodec.EncodeToPNG(Host.Rasterizer.Screen!));
    }

    /// <summary>The day's new content: the file server lists one more bundle, so the next login patch has something
    /// to download (a confirmation, the progress, the tap to go on).</summary>
    public void PublishUpdate()
    {
        var bundle = new BundleWriter().AddText("Notice", System.Text.Encoding.UTF8.GetBytes("灯籠祭り、二日目のお知らせ")).Build();
        const string name = "AssetBundles/Android/Notice/notice.abd";
        var list = System.Text.Encoding.UTF8.GetBytes(File.ReadAllText(Path.Combine(Content.Server, ContentBuilder.PatchListFile))
            + new PatchEntry(1, PatchEntry.PlatformAndroid, name, bundle.Length, ContentBuilder.Md5(bundle)).ToLine() + "\n");
        Served[name] = bundle;
        Served[ContentBuilder.PatchListFile] = list;
        Served[ContentBuilder.VersionFile] = System.Text.Encoding.UTF8.GetBytes(ContentBuilder.Md5(list) + "\n");
    }

    /// <summary>
    /// Serves the default content with one master-data sheet of a bundle changed as <paramref name="change"/> makes it
    /// from its text (null leaves the sheet out of the bundle), listed with the new bundle's size and digest: content
    /// that arrives whole and checks out, but whose sheet is damaged.
    /// </summary>
    public void ServeChangedSheet(string bundle, string sheet, Func<string, string?> change)
    {
        var name = "AssetBundles/Android/" + bundle;
        var entry = "text/" + sheet + ".bytes";
        using var output = new MemoryStream();
        using (var source = System.IO.Compression.ZipFile.OpenRead(Path.Combine(Content.Server, name)))
        using (var target = new System.IO.Compression.ZipArchive(output, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            Assert.NotNull(source.GetEntry(entry));
            foreach (var e in source.Entries)
            {
                using var read = new MemoryStream();
                using (var s = e.Open()) s.CopyTo(read);
                var data = read.ToArray();
                if (e.FullName == entry)
                {
                    var text = System.Text.Encoding.UTF8.GetString(SheetEncoder.Decode(data));
                    if (change(text) is not { } changed) continue;
                    Assert.NotEqual(text, changed);
                    data = SheetEncoder.Encode(System.Text.Encoding.UTF8.GetBytes(changed));
                }
                using var w = target.CreateEntry(e.FullName).Open();
                w.Write(data);
            }
        }
        var bytes = output.ToArray();
        var lines = File.ReadAllLines(Path.Combine(Content.Server, ContentBuilder.PatchListFile)).Select(line =>
        {
            var f = line.Split(',');
            if (f.Length < 5 || f[2] != name) return line;
            (f[3], f[4]) = (bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), ContentBuilder.Md5(bytes));
            return string.Join(",", f);
        });
        var list = System.Text.Encoding.UTF8.GetBytes(string.Concat(lines.Select(l => l + "\n")));
        Served[name] = bytes;
        Served[ContentBuilder.PatchListFile] = list;
        Served[ContentBuilder.VersionFile] = System.Text.Encoding.UTF8.GetBytes(ContentBuilder.Md5(list) + "\n");
    }

    /// <summary>Steps until <paramref name="done"/>; fails naming <paramref name="what"/>, the scene's state as
    /// <paramref name="state"/> reads it then and the last log lines when the wall-clock bound passes first.</summary>
    public void Run(string what, Func<bool> done, Func<string>? state = null)
    {
        if (Host.RunUntil(done, WallLimit)) return;
        Assert.Fail($"{what}: not reached within {WallLimit.TotalSeconds} s of wall time{(state is null ? "" : "; " + state())}; last lines:\n{Tail()}");
    }

    /// <summary>Ends the host as a run of the game ends; the profile and the servers stay for the next start.</summary>
    public void Stop()
    {
        host?.Dispose();
        host = null;
    }

    public bool Logged(string text)
    {
        lock (lines) return lines.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>The log lines so far that start with <paramref name="prefix"/>, in order.</summary>
    public string[] Lines(string prefix)
    {
        lock (lines) return lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToArray();
    }

    public void ClearLines()
    {
        lock (lines) lines.Clear();
    }

    /// <summary>The last lines of the log, for failure messages; the busiest kinds of line are left out.</summary>
    public string Tail(int count = 20)
    {
        lock (lines)
            return string.Join("\n", lines.Where(l => !l.StartsWith("Target[", StringComparison.Ordinal) && !l.StartsWith("load asset", StringComparison.Ordinal)
                && !l.StartsWith("patch download success", StringComparison.Ordinal)).TakeLast(count));
    }

    public void Dispose()
    {
        sink.Dispose();
        host?.Dispose();
        files?.Dispose();
        status?.Dispose();
        try { Directory.Delete(Profile, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
