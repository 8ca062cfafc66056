using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kelva.Engine.Raylib.Tests;

/// <summary>
/// A hidden Raylib window and the one thread its GL context is current on; tests run their drawing there. Without
/// a display (CI) it starts a virtual X screen of its own (Xvfb, which the CI script installs): a machine that has
/// neither fails the tests rather than skipping them.
/// </summary>
public sealed class WindowThread : IDisposable
{
    /// <summary>The collection of every test class that draws: one window serves them all, since a process opens
    /// one.</summary>
    public const string Collection = "window";

    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;
    private Process? xvfb;
    private Exception? failure;

    public WindowThread()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) StartXvfb();
        var ready = new ManualResetEventSlim();
        thread = new Thread(() =>
        {
            try
            {
                RL.SetTraceLogLevel(TraceLogLevel.Warning);
                RL.SetConfigFlags(ConfigFlags.HiddenWindow);
                RL.InitWindow(64, 64, "Kelva agreement");
                if (!RL.IsWindowReady()) throw new InvalidOperationException("the window did not open on display " + Environment.GetEnvironmentVariable("DISPLAY"));
            }
            catch (Exception e) { failure = e; }
            ready.Set();
            foreach (var a in work.GetConsumingEnumerable()) a();
            if (failure is null) RL.CloseWindow();
        }) { IsBackground = true, Name = "window" };
        thread.Start();
        ready.Wait();
    }

    /// <summary>Runs <paramref name="body"/> on the window's thread and rethrows what it throws.</summary>
    public void Run(Action body)
    {
        if (failure is not null) throw new InvalidOperationException("no window for the GPU drawing", failure);
        Exception? thrown = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try { body(); }
            catch (Exception e) { thrown = e; }
            finally { done.Set(); }
        });
        done.Wait();
        if (thrown is not null) throw new AggregateException("on the window's thread", thrown);
    }

    private void StartXvfb()
    {
        // a display number nobody holds
        var n = Enumerable.Range(180, 100).First(i => !File.Exists($"/tmp/.X11-unix/X{i}") && !File.Exists($"/tmp/.X{i}-lock"));
        try
        {
            xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 640x480x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("no display and no Xvfb to make one (apt-get install xvfb)", e);
        }
        xvfb!.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        xvfb.BeginOutputReadLine();
        var socket = $"/tmp/.X11-unix/X{n}";
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(socket) && !xvfb.HasExited && DateTime.UtcNow < until) Thread.Sleep(50);
        if (!File.Exists(socket)) throw new InvalidOperationException($"Xvfb :{n} did not start");
        // the window library reads the native environment, which the runtime's own copy does not reach
        setenv("DISPLAY", $":{n}", 1);
        Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    private const int SigTerm = 15;

    [DllImport("libc")]
    private static extern int kill(int pid, int signal);

    public void Dispose()
    {
        work.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(30));
        if (xvfb is { HasExited: false })
        {
            // asked to end, the server removes its socket and lock file; killed, it would leave them behind
            kill(xvfb.Id, SigTerm);
            if (!xvfb.WaitForExit(5000)) xvfb.Kill();
        }
        xvfb?.Dispose();
    }
}
