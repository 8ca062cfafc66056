/*
 * Turns the command line into one of two jobs, making the content tree or serving a folder on the
 * loopback address, and the outcome into an exit code. Main picks the job by the first word and
 * hands it the remaining arguments. Both jobs parse these by hand and throw ArgumentException for
 * bad usage, which Main turns into a message, the usage text and code 2. A build that cannot read
 * or write returns 1, and success returns 0.
 */
using System.Globalization;

namespace Kelva.ContentKit;

public static class Program
{
    private const string Usage = """
        usage: kelva-content build OUT [--sources DIR] [--url URL] [--force]
               kelva-content serve DIR --port N
          build   makes the default content: OUT/server (the patch server's tree) and OUT/package (the package part)
                  --url is the patch server's base address written into status.json (default http://127.0.0.1:8080/)
          serve   serves DIR on 127.0.0.1:N until Enter, Ctrl+C or SIGTERM
        """;

    public static int Main(string[] args)
    {
        try
        {
            return args.FirstOrDefault() switch
            {
                "build" => Build(args[1..]),
                "serve" => Serve(args[1..]),
                _ => Fail(null),
            };
        }
        catch (ArgumentException e) { return Fail(e.Message); }
    }

    private static int Fail(string? message)
    {
        if (message is not null) Console.Error.WriteLine($"kelva-content: {message}");
        Console.Error.WriteLine(Usage);
        return 2;
    }

    private static int Build(string[] args)
    {
        string? outDir = null, sources = null, url = ContentBuilder.DefaultUrl;
        var force = false;
        for (var i = 0; i < args.Length; i++)
        {
            // Advances the loop's own index, so the value is not read again as an argument: for
            // "--url X" at i = 0 it returns args[1] and the loop goes on at 2. When nothing
            // follows, i has not moved yet and the message still names the option. A value that
            // starts with a dash is taken as it stands.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--sources": sources = Value(); break;
                case "--url": url = Value(); break;
                case "--force": force = true; break;
                default:
                    if (args[i].StartsWith('-') || outDir is not null) throw new ArgumentException($"unknown argument {args[i]}");
                    outDir = args[i];
                    break;
            }
        }
        if (outDir is null) throw new ArgumentException("build needs an output folder");
        sources ??= ContentBuilder.FindSources() ?? throw new ArgumentException("no content sources found; give --sources DIR");
        // the build's warnings (a missing font, say) go where its user sees them
        using var console = Kelva.Engine.Log.AddSink(Kelva.Engine.Log.ConsoleSink(false));
        // a family whose loop holds the pool's workers (the figures) must not leave the others queued: a pool short of
        // workers adds about one a second, so this one-build process starts with two per core
        ThreadPool.GetMinThreads(out var workers, out var io);
        // Max only ever raises the minimum: on 8 cores a minimum of 8 becomes 16, while one of 40
        // stays. The minimum for I/O threads is passed back unchanged.
        ThreadPool.SetMinThreads(Math.Max(workers, 2 * Environment.ProcessorCount), io);
        // this thread, the engine world's, makes the bundles one after another beside them: they give way to it
        using var priority = new Kelva.Engine.PoolGivesWay();
        // Runs on the thread that created the PoolGivesWay above, which is the one it spares;
        // moving only this call to another thread would break that.
        ContentBuilder.Result r;
        try { r = ContentBuilder.Build(outDir, sources, url, force); }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // sources that do not read, or a tree that cannot be written: said plainly, without a stack
            Console.Error.WriteLine($"kelva-content: cannot build: {e.Message}");
            return 1;
        }
        if (r.UpToDate) Console.WriteLine($"{outDir}: up to date");
        else Console.WriteLine($"{outDir}: {r.Written.Count} written, {r.Removed.Count} removed");
        foreach (var w in r.Written) Console.WriteLine("  + " + w);
        foreach (var w in r.Removed) Console.WriteLine("  - " + w);
        return 0;
    }

    private static int Serve(string[] args)
    {
        string? dir = null;
        var port = 8080;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--port")
            {
                // NumberStyles.None takes digits only, so "+80" and " 80" are refused, and the
                // range check turns away 0 and 65536.
                if (i + 1 >= args.Length || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
                    throw new ArgumentException("--port needs a number from 1 to 65535");
            }
            else if (!args[i].StartsWith('-') && dir is null) dir = args[i];
            else throw new ArgumentException($"unknown argument {args[i]}");
        }
        if (dir is null) throw new ArgumentException("serve needs a folder");
        using var server = new LoopbackServer(dir, port);
        using var done = new ManualResetEventSlim();
        // Cancelling the default action keeps the process alive, so that the wait below ends, the
        // server is disposed and the exit code is 0; the SIGTERM handler does the same.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.Set(); };
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; done.Set(); });
        Console.WriteLine($"serving {Path.GetFullPath(dir)} at {server.BaseUrl} (Enter or Ctrl+C stops)");
        // With redirected input, ReadLine could meet the end of the input at once and stop the
        // server, so then only the signals end it.
        if (!Console.IsInputRedirected) _ = Task.Run(() => { Console.ReadLine(); done.Set(); });
        done.Wait();
        Console.WriteLine("stopped");
        return 0;
    }
}
