using System.Diagnostics;
using Raylib_cs;

namespace Kelva.Engine.Raylib;

/// <summary>
/// Runs the engine in a desktop window through Raylib at the target frame rate. The device's landscape screen is
/// letterboxed into the window, which can be resized.
/// </summary>
public sealed class DesktopHost : EngineHost
{
    /// <summary>The window's first size: the game's 1280x720 reference.</summary>
    public const int DefaultWindowWidth = 1280;
    public const int DefaultWindowHeight = 720;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastFrame;
    private readonly List<Func<bool>> drawers = new();
    private KeptWindow? kept;
    private int keptRefusals;
    private bool copiedLast;
    private string? pendingScreenshot;
    private RaylibDrawBackend? backend;

    private DesktopHost(HostOptions options) : base(options) { }

    /// <summary>Opens the window; null (with the reason on standard error) when no window can be opened. A window
    /// opened already by <see cref="OpenWindow"/> is taken as it is.</summary>
    public static DesktopHost? TryOpen(HostOptions options, string title, int windowWidth, int windowHeight)
    {
        if (!Raylib_cs.Raylib.IsWindowReady() && !OpenWindow(title, windowWidth, windowHeight)) return null;
        // before the first frame, so that no click of the game's is missed
        WindowButtonHook.Install();
        var host = new DesktopHost(options);
        // the host keeps the frame rate itself, so that a frame's own cost can be told from the wait for its turn
        Raylib_cs.Raylib.SetTargetFPS(0);
        host.backend = new RaylibDrawBackend(host.Viewport);
        host.kept = KeptWindow.TryStart(out var why);
        host.keptRefusals = KeptWindow.Refusals;
        host.backend.WindowKept = host.kept is not null;
        Log.Info(host.kept is { } k ? $"window: drawn where it changes ({k.Renderer})" : $"window: drawn whole every frame ({why})");
        UISetup.Install(host, host.backend);
        return host;
    }

    /// <summary>Opens the window alone, before any host (see <see cref="StartupScreen"/>); false (with the reason on
    /// standard error) when no window can be opened.</summary>
    public static bool OpenWindow(string title, int windowWidth, int windowHeight)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            // the native layer cannot recover from a failed display connection, so do not try
            Console.Error.WriteLine("kelva: cannot open a window: no display (DISPLAY is not set). Run under a desktop session, under xvfb-run -a, or pass --headless.");
            return false;
        }
        try
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            Raylib_cs.Raylib.InitWindow(windowWidth, windowHeight, title);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException)
        {
            Console.Error.WriteLine($"kelva: cannot open a window: {e.Message}");
            return false;
        }
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("kelva: cannot open a window (no display?). Run under a desktop session, under xvfb-run, or pass --headless.");
            return false;
        }
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        return true;
    }

    protected override IDeviceClock DefaultClock() => new SystemDeviceClock();

    protected override double NextFrameDuration()
    {
        var now = clock.Elapsed.TotalSeconds;
        var dt = lastFrame == 0 ? 1.0 / 60.0 : now - lastFrame;
        lastFrame = now;
        return dt;
    }

    protected override double RealtimeNow() => clock.Elapsed.TotalSeconds;

    /// <summary>Adds a drawing step run over the game's screen between the frame's begin and end of drawing, in order
    /// of adding; it tells whether it drew anything (the next frame then draws the whole window again).</summary>
    public void AddDrawer(Func<bool> draw) => drawers.Add(draw);

    /// <summary>The area of the window the game's screen occupies (letterboxed, aspect kept).</summary>
    public (float x, float y, float scale) Viewport()
    {
        var ww = (float)Raylib_cs.Raylib.GetScreenWidth();
        var wh = (float)Raylib_cs.Raylib.GetScreenHeight();
        var scale = MathF.Min(ww / World.ScreenWidth, wh / World.ScreenHeight);
        return ((ww - World.ScreenWidth * scale) / 2f, (wh - World.ScreenHeight * scale) / 2f, scale);
    }

    protected override InputFrame PollInput()
    {
        var f = new InputFrame();
        var (ox, oy, scale) = Viewport();
        // a click quicker than a frame is down for this frame and up for the next, rather than never seen, and lands
        // where it was made, though a slow frame finds the pointer moved on
        var presses = WindowButtonHook.Presses;
        var left = presses.Next((int)MouseButton.Left, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left), out var leftAt);
        var right = presses.Next((int)MouseButton.Right, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right), out var rightAt);
        var m = leftAt ?? rightAt ?? Raylib_cs.Raylib.GetMousePosition();
        var p = new Vector2((m.X - ox) / scale, World.ScreenHeight - (m.Y - oy) / scale);
        f.MousePosition = p;
        f.MouseLeft = left;
        f.Scroll = Raylib_cs.Raylib.GetMouseWheelMove();
        foreach (var (key, code) in KeyMap.All)
            if (Raylib_cs.Raylib.IsKeyDown(key)) f.KeysHeld.Add(code);
        // a key pressed and released between two frames is no longer down, but the press still counts once
        pressedSinceLastFrame.Clear();
        for (var k = Raylib_cs.Raylib.GetKeyPressed(); k != 0; k = Raylib_cs.Raylib.GetKeyPressed())
            if (KeyMap.ByKey.TryGetValue((KeyboardKey)k, out var pressed)) pressedSinceLastFrame.Add(pressed);
        f.KeysHeld.UnionWith(pressedSinceLastFrame);
        var ctrl = f.KeysHeld.Contains(KeyCode.LeftControl) || f.KeysHeld.Contains(KeyCode.RightControl);
        // the emulator keeps gesture state between frames; it lives in the world so it goes with the host
        var emulator = World.Services.TryGet<MouseTouchEmulator>();
        if (emulator is null) { emulator = new MouseTouchEmulator(); World.Services.Set(emulator); }
        emulator.Fill(f, p, f.MouseLeft, right, ctrl, f.Scroll);
        if (Raylib_cs.Raylib.IsFileDropped()) ForwardDroppedFiles();
        var sb = new System.Text.StringBuilder();
        for (var ch = Raylib_cs.Raylib.GetCharPressed(); ch != 0; ch = Raylib_cs.Raylib.GetCharPressed()) sb.Append(char.ConvertFromUtf32(ch));
        f.Text = sb.ToString();
if (ctrl && Raylib_cs.Raylib.IsKeyDown(KeyboardKey.V))
        {
            // the input field pastes from the clipboard; the frame carries the same text for other readers
            var clip = Raylib_cs.Raylib.GetClipboardText_() ?? "";
            Clipboard.text = clip;
            if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.V)) f.Paste = clip;
        }
        return f;
    }

    /// <summary>Files dropped on the window become pictures the desktop gallery picker offers.</summary>
    private unsafe void ForwardDroppedFiles()
    {
        var list = Raylib_cs.Raylib.LoadDroppedFiles();
        try
        {
            var paths = new List<string>();
            for (var i = 0; i < list.Count; i++)
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) is { Length: > 0 } path) paths.Add(path);
            World.Services.TryGet<DesktopGalleryPicker>()?.AddDroppedFiles(paths);
        }
        finally { Raylib_cs.Raylib.UnloadDroppedFiles(list); }
    }

    /// <summary>Writes a picture of the window after the next drawn frame.</summary>
    public void RequestScreenshot(string path) => pendingScreenshot = Path.GetFullPath(path);

    /// <summary>When set, every frame's times are written there (see <see cref="Raylib.FrameLog"/>).</summary>
    public FrameLog? FrameLog { get; set; }

    private int loggedFrames;

    private readonly HashSet<KeyCode> pressedSinceLastFrame = new();

    /// <summary>Runs frames until the window closes, the game quits, or <paramref name="maxFrames"/> frames ran.</summary>
    public void Run(int? maxFrames = null)
    {
        var frames = 0;
        var pace = Stopwatch.StartNew();
        while (!Raylib_cs.Raylib.WindowShouldClose() && !QuitRequested)
        {
            var start = pace.Elapsed.TotalSeconds;
            RunFrame();
            frames++;
            if (pendingScreenshot is not null && (maxFrames is null || frames >= maxFrames)) TakeScreenshot();
            if (maxFrames is not null && frames >= maxFrames) break;
            WaitForTurn(pace, start, World.TargetFrameRate);
        }
    }

    /// <summary>One frame of the engine and its drawing in the window, at once (no wait for the frame's turn).</summary>
    public void RunFrame()
    {
        var start = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var counted = backend?.Counters ?? default;
        var collected = FrameLog is null ? default : FrameLog.Collections.Now();
        var times = FrameLog is null ? default : FrameLog.ThreadTimes.Now();
        SetFocus(Raylib_cs.Raylib.IsWindowFocused());
        SetPaused(Raylib_cs.Raylib.IsWindowMinimized());
        var scene = FrameLog is null ? "" : SceneManager.GetActiveScene().name;
        Frame();
        var engineDone = Stopwatch.GetTimestamp();
        Present();
        var drawn = Stopwatch.GetTimestamp();
        FrameLog?.Add(loggedFrames++, scene, Stopwatch.GetElapsedTime(start, engineDone).TotalMilliseconds,
            Stopwatch.GetElapsedTime(engineDone, drawn).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - allocated, Since(counted),
            FrameLog is null ? default : FrameLog.Collections.Now() - collected, FrameLog is null ? default : FrameLog.ThreadTimes.Now() - times);
        if (pressedSinceLastFrame.Contains(KeyCode.F12))
            RequestScreenshot(Path.Combine(Application.persistentDataPath, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png"));
    }

    private DrawCounters Since(DrawCounters before)
    {
        return (backend?.Counters ?? default) - before;
    }

    /// <summary>Draws what the last frame rendered into the window and shows it: the back end first (it clears what
    /// the game's screen leaves of the window), then the drawers over it. A window that keeps its pixels is shown by
    /// a copy of its back buffer instead of a swap, and its input read as the swap would have.</summary>
    public void Present()
    {
        var (width, height) = (Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        if (kept is not null && KeptWindow.Refusals > keptRefusals)
        {
            var (error, request, minor) = KeptWindow.LastRefusal;
            Log.Warning($"window: the X server refused a request (error {error}, request {request}.{minor}); the window is drawn whole every frame from now on");
            kept = null;
            if (backend is not null) backend.WindowKept = false;
        }
        // while the window changes size it is drawn whole and swapped: only a settled back buffer is copied, and
        // the first copy after a swap draws it all again, since a swap need not keep the back buffer's pixels
        var copy = kept is not null && kept.Ready(width, height);
        if (kept is not null && !(copy && copiedLast)) backend?.ForgetWindow();
        copiedLast = copy;
        Raylib_cs.Raylib.BeginDrawing();
        backend?.Present();
        var over = false;
        foreach (var d in drawers) over |= d();
        // what a drawer drew over the screen is not the screen's: the next frame draws it all again
        if (over) backend?.ForgetWindow();
        if (!copy)
        {
            if (kept is null) Raylib_cs.Raylib.EndDrawing();
            else kept.Swap(Raylib_cs.Raylib.EndDrawing);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        kept!.Show(width, height);
        Raylib_cs.Raylib.PollInputEvents();
    }

    /// <summary>What the frame loop spins of its wait for the next frame's turn, in seconds: about what a fine sleep
    /// overshoots on an idle machine.</summary>
    private const double TurnSpin = 0.0002;

    /// <summary>Sleeps until the next frame's turn at <paramref name="rate"/> frames a second (none when 0 or less);
    /// a frame that ran late starts the next one at once rather than trying to catch up.</summary>
    private static void WaitForTurn(Stopwatch pace, double frameStart, int rate)
    {
        if (rate <= 0) return;
        var next = frameStart + 1.0 / rate;
        var now = pace.Elapsed.TotalSeconds;
        if (now >= next) return;
        // sleep to within a moment of the turn and spin that moment, the sleep's usual overshoot: a longer spin
        // would take its core from the frame's helpers (a download, the disk work) every frame
        FineSleep.For(TimeSpan.FromSeconds(next - now - TurnSpin));
        while (pace.Elapsed.TotalSeconds < next) Thread.SpinWait(64);
    }

    private void TakeScreenshot()
    {
        var path = pendingScreenshot!;
        pendingScreenshot = null;
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        var ok = Raylib_cs.Raylib.ExportImage(image, path);
        Raylib_cs.Raylib.UnloadImage(image);
        if (ok) Log.Info($"screenshot written to {path}");
        else Log.Error($"screenshot could not be written to {path}");
    }

    public override void Dispose()
    {
        backend?.Dispose();
        base.Dispose();
        if (Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.CloseWindow();
    }
}

internal static class KeyMap
{
    public static readonly (KeyboardKey key, KeyCode code)[] All = Build();

    public static readonly IReadOnlyDictionary<KeyboardKey, KeyCode> ByKey = All.ToDictionary(p => p.key, p => p.code);

    private static (KeyboardKey, KeyCode)[] Build()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
        };
        for (var i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        for (var i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        return list.ToArray();
    }
}
