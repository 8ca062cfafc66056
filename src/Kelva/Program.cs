using Kelva;
using Kelva.Engine;
using Kelva.Engine.Raylib;
using Kelva.Game.Content.Network;

LaunchOptions options;
try
{
    options = LaunchOptions.Parse(args);
}
catch (LaunchOptions.HelpRequested)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}
catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
{
    Console.Error.WriteLine($"kelva: {e.Message}");
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 2;
}

using var console = Log.AddSink(Log.ConsoleSink(options.Verbose));
var paths = EnginePaths.Default(options.DataDir);
try { paths.EnsureCreated(); }
catch (DataFolderException e)
{
    // the player's record could never be kept: say where, and stop before anything else runs
    Console.Error.WriteLine($"kelva: {e.Message}");
    return 1;
}
// What the JIT still compiles at a start (generics over value types, which no ahead-of-time image can hold) is
// recorded in the profile's cache at the end of every run and compiled again at the next start on a thread of its
// own, from here on, while the window opens; the first frame then finds nearly all of it ready. A missing, stale or
// unreadable record only costs that help once.
System.Runtime.ProfileOptimization.SetProfileRoot(paths.TemporaryCachePath);
System.Runtime.ProfileOptimization.StartProfile("startup.jitprofile");
// A new profile finds a few figure QR pictures in its album and camera, so the QR scene can be played on the desktop.
if (!File.Exists(Path.Combine(paths.PersistentDataPath, EngineHost.PreferencesFile)))
{
    try
    {
        Kelva.ContentKit.SampleQRPictures.WriteForNewProfile(Path.Combine(paths.PersistentDataPath, PlatformOptions.DefaultAlbumFolder),
            Path.Combine(paths.PersistentDataPath, PlatformOptions.DefaultCameraFolder));
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"kelva: no sample QR pictures: {e.Message}");
    }
}
var hostOptions = new HostOptions { Paths = paths };
if (options.Device is { } device)
{
    hostOptions.ScreenWidth = device.Width;
    hostOptions.ScreenHeight = device.Height;
    hostOptions.Dpi = device.Dpi;
    hostOptions.SafeArea = device.SafeArea;
}
// The game is an event that ran for one day: against the built-in server the device clock starts on that day.
var clockText = options.Clock ?? (options.StatusUrl is null ? LaunchOptions.EventDayStart : "now");
if (clockText != "now")
{
    DateTimeOffset start;
    try { start = DeviceClock.ParseInstant(clockText); }
    catch (FormatException) { Console.Error.WriteLine($"kelva: --clock: not an instant: {clockText}"); return 2; }
    var watch = System.Diagnostics.Stopwatch.StartNew();
    hostOptions.Clock = new OffsetDeviceClock(start, () => watch.Elapsed.TotalSeconds);
}


// The default content is checked (and at the first start built) on a worker with an engine world of its own, from
// the first moment, so that the check runs while the window opens. The window opens at once; while the content is
// built, it shows how far the build is (and the terminal a bar) instead of nothing.
var progress = new StartupProgress();
if (!options.Headless) FontLibrary.WarmUp();
// (a thread of its own: the thread pool's start-up then costs the window nothing)
var starting = options.StatusUrl is null
    ? Task.Factory.StartNew(() => ContentServer.Start(paths, options.Phase, progress), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)
    : null;
var audio = options.Headless ? null : RaylibAudioDevice.OpenAhead();
if (!options.Headless && !DesktopHost.OpenWindow("Kelva", DesktopHost.DefaultWindowWidth, DesktopHost.DefaultWindowHeight)) return 1;
ContentServer? contentServer = null;
string statusUrl;
if (starting is null) statusUrl = options.StatusUrl!;
else
{
    // this thread only draws the start-up screen meanwhile
    var shown = System.Diagnostics.Stopwatch.StartNew();
    while (!options.Headless && !starting.IsCompleted)
    {
        var (line, fraction) = progress.Now;
        if (!StartupScreen.Show(line, fraction, shown.Elapsed.TotalSeconds)) return 0;
        // the build has the cores; the screen needs no more than about thirty frames a second, and the game goes
        // on the moment the content is ready (or has failed: a build that fails, say on a full disk, is reported
        // below, not thrown out of this wait)
        Task.WaitAny([starting], 30);
    }
    try { contentServer = starting.GetAwaiter().GetResult(); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Net.Sockets.SocketException)
    {
        Console.Error.WriteLine($"kelva: cannot serve the default content: {e.Message}");
        return 1;
    }
    statusUrl = contentServer.StatusUrl;
}
using var served = contentServer;

if (options.Headless)
{
    using var headless = new RealTimeHeadlessHost(hostOptions);
    headless.World.Services.Set(new ContentEndpoints(statusUrl));
    PlatformServices.InstallDesktop(headless);
    Boot.Register();
    if (Boot.Resolve(options.Scene) is not { } first) { Console.Error.WriteLine($"kelva: no scene named {options.Scene}"); return 2; }
    headless.Boot(first);
    var frames = options.Frames ?? int.MaxValue;
    for (var i = 0; i < frames && !headless.QuitRequested; i++) headless.Frame();
    return 0;
}

// the window opens at the 1280x720 reference; it can be resized and the device's screen is letterboxed into it
using var host = DesktopHost.TryOpen(hostOptions, "Kelva", DesktopHost.DefaultWindowWidth, DesktopHost.DefaultWindowHeight);
if (host is null) return 1;
RaylibAudioDevice.Install(host, audio);
host.World.Services.Set(new ContentEndpoints(statusUrl));
PlatformServices.InstallDesktop(host);
NativeDialogDrawer.Attach(host);
Boot.Register();
if (Boot.Resolve(options.Scene) is not { } firstScene) { Console.Error.WriteLine($"kelva: no scene named {options.Scene}"); return 2; }
// The thread pool's work beside the frame (the patch download's exchanges, decoding, the content server's answers)
// and the runtime's compiling of hot methods give way to this thread, the frame's, and to the window's drawing
// threads, which keep their priority: on cores that are all busy a frame then waits less for them, and the workers
// still take every core the frame leaves. The game runs for hours: its threads are looked over a few times a
// second, not fifty.
using var poolGivesWay = new PoolGivesWay([.. PoolGivesWay.PoolThreadNames, PoolGivesWay.CompilerThreadName], every: TimeSpan.FromMilliseconds(100));
using var frameLog = options.FrameLog is { } logPath ? new FrameLog(logPath) : null;
host.FrameLog = frameLog;
host.Boot(firstScene);
if (options.Screenshot is { } shot)
{
    host.RequestScreenshot(shot);
    host.Run(options.Frames ?? 10);
}
else
{
    host.Run(options.Frames);
}
return 0;
