using System.Diagnostics;
using Kelva.ContentKit;
using Kelva.Engine;
using Kelva.Game.Content.Network;
using Kelva.Game.Core;
using Kelva.Game.Scenes;
using Kelva.Game.Tests.Content;

namespace Kelva.Game.Tests.Scenes;

/// <summary>
/// The game as the program starts it, played through input: the start-up chain from "Initialize" on the headless
/// host, against the served default content (the status file names the same loopback server), on a device screen
/// and a profile that outlive one run, so a later run starts where an earlier one left the device.
/// </summary>
internal sealed class RoadRig : IDisposable
{
    /// <summary>Frames of 1/30 s: fades, typing and waits take their game time in half as many frames.</summary>
    public const double FrameSeconds = 1.0 / 30.0;

    private readonly DefaultContent content;
    private readonly string profile = Path.Combine(Path.GetTempPath(), "kelva-road-" + Guid.NewGuid().ToString("N"));
    private readonly string savedStatusUrl = NetworkSettings.StatusServerUrl;
    // read by the server's threads while a run plays
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> served = new();
    private readonly LoopbackServer server;

    public RoadRig(DefaultContent content, ScreenPreset screen)
    {
        this.content = content;
        Screen = screen;
        server = new LoopbackServer(content.Server, 0, served);
        served[ContentBuilder.StatusFile] = ContentBuilder.StatusJson(server.BaseUrl, NetworkSettings.StatusCodeOfPhase(1));
        NetworkSettings.StatusServerUrl = server.BaseUrl;
    }

    public ScreenPreset Screen { get; }

    /// <summary>The day's new content: the server lists one more bundle, so the next login patch has something to
    /// download (a confirmation, the progress, the tap to go on).</summary>
    public void PublishUpdate()
    {
        var bundle = new BundleWriter().AddText("Notice", System.Text.Encoding.UTF8.GetBytes("灯籠祭り、二日目のお知らせ")).Build();
        const string name = "AssetBundles/Android/Notice/notice.abd";
        var list = File.ReadAllText(Path.Combine(content.Server, ContentBuilder.PatchListFile))
                   + new PatchEntry(1, PatchEntry.PlatformAndroid, name, bundle.Length, ContentBuilder.Md5(bundle)).ToLine() + "\n";
        var bytes = System.Text.Encoding.UTF8.GetBytes(list);
        served[name] = bundle;
        served[ContentBuilder.PatchListFile] = bytes;
        served[ContentBuilder.VersionFile] = System.Text.Encoding.UTF8.GetBytes(ContentBuilder.Md5(bytes) + "\n");
    }

    public HeadlessHost Host { get; private set; } = null!;

    public ScriptedPlatform Platform { get; private set; } = null!;

    /// <summary>The player closes the program; the device keeps its profile.</summary>
    public void Quit() => EndRun();

    /// <summary>Starts the program on the device: a new process on the same profile, from the first scene.</summary>
    public HeadlessHost Start(string instant = "2021-04-01T10:00+09:00")
    {
        EndRun();
        HeadlessHost? h = null;
        Host = h = new HeadlessHost(new HostOptions
        {
            ScreenWidth = Screen.Width,
            ScreenHeight = Screen.Height,
            Dpi = Screen.Dpi,
            SafeArea = Screen.SafeArea,
            Paths = new EnginePaths(Path.Combine(profile, "data"), Path.Combine(profile, "cache"), content.Package),
            Clock = new OffsetDeviceClock(DeviceClock.ParseInstant(instant), () => h!.World.Time.realtimeSinceStartupAsDouble),
        }, FrameSeconds);
        Host.World.Time.maximumDeltaTime = 1f;
        Platform = PlatformServices.InstallScripted(Host);
        GameScenes.RegisterAll();
        Host.Boot("Initialize");
        return Host;
    }

    /// <summary>
    /// Steps the clock until <paramref name="condition"/> holds. Downloads and file work run on the wall clock, so
    /// the bound is wall time: a slow machine takes longer, it does not fail.
    /// </summary>
    public void WaitFor(string what, Func<bool> condition, double wallSeconds = 180, Func<string>? detail = null)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > wallSeconds)
                Assert.Fail($"waited {wallSeconds} s for {what}{(detail is null ? "" : " (" + detail() + ")")}; the last lines:\n{Tail(20)}");
            Host.Step();
        }
    }

    /// <summary>Lets game time pass (animations settle) with no input.</summary>
    public void Idle(double seconds) => Host.RunFor(seconds);

    /// <summary>Waits until a control is shown and nothing covers it (a fade, a dimmer, another window), then taps
    /// it where it is on the screen.</summary>
    public void Tap(string what, Func<Component?> control, double wallSeconds = 60)
    {
        Component? c = null;
        var why = "it is not there";
        WaitFor(what + " to be shown and free", () =>
        {
            c = control();
            if (c is null || c == null) return false;
            try { TouchScript.TapPoint(Host, c.gameObject); return true; }
            catch (InvalidOperationException e) { why = e.Message; return false; }
        }, wallSeconds, () => why);
        Host.Tap(c!);
    }

    /// <summary>Nothing shown is cut (see <see cref="ScreenLayoutCheck"/>).</summary>
    public void AssertNothingCut(string step)
    {
        var faults = ScreenLayoutCheck.Faults(Host.World);
        Assert.True(faults.Count == 0, $"{step} on {Screen.Name}:\n" + string.Join("\n", faults));
    }

    /// <summary>Writes the screen as a picture when KELVA_ROAD_SHOTS names a folder (to look at a road step).</summary>
    public void Shot(string name)
    {
        if (Environment.GetEnvironmentVariable("KELVA_ROAD_SHOTS") is not { Length: > 0 } dir) return;
        Host.Step();
        var folder = Path.Combine(dir, Screen.Name.Replace(' ', '-'));
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), ImageCodec.EncodeToPNG(Host.Rasterizer.Screen!));
    }

    public bool Logged(string start) => Host.LogLines().Any(l => l.StartsWith(start, StringComparison.Ordinal));

    public IEnumerable<string> Errors => Host.LogLines(LogLevel.Error);

    public string Tail(int count) => string.Join("\n", Host.LogLines().TakeLast(count));

    /// <summary>The scene the sequencer stands in, once no change is running.</summary>
    public bool At(string scene) => SceneSequence.Instance is { sceneChanging: false } s && s.nowScene == scene;

    private void EndRun()
    {
        Host?.Dispose();
        Host = null!;
    }

    public void Dispose()
    {
        EndRun();
        server.Dispose();
        NetworkSettings.StatusServerUrl = savedStatusUrl;
        try { Directory.Delete(profile, true); } catch (IOException) { }
    }
}
