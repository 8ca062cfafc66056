/*
 * Runs the built program in a child process and judges it by exit code, error output, the files it
 * leaves and the requests it sends. Home, data and cache folders all point into a temporary
 * directory, which Dispose deletes, so the real profile stays untouched.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Kelva.Tests;

/// <summary>The program itself, started as a player or a script would start it, in a child process with a
/// profile of its own.</summary>
public sealed class ProgramTests : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("kelva-program-").FullName;

    public void Dispose() => Directory.Delete(home, true);

    private string XdgData => Path.Combine(home, "xdg-data");

    private (int exit, string errors) Run(params string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Kelva.dll");
        Assert.True(File.Exists(program), program);
        var psi = new ProcessStartInfo("dotnet", [program, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_DATA_HOME"] = XdgData;
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "xdg-cache");
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the program runs. If one were left unread, its buffer could
        // fill up, the child would block on writing and the wait below would time out.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(3)), "the program never ended");
        output.Wait();
        return (p.ExitCode, errors.Result);
    }

    /// <summary>A status server that counts what asks it and answers nothing useful.</summary>
    private sealed class CountingServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so Url is valid only once the listener has
        /// started.
        /// </summary>
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private int hits;

        public CountingServer()
        {
            listener.Start();
            _ = Task.Run(async () =>
            {
                while (true)
                {
                    // Counts a connection and closes it without a reply. The count is raised on a
                    // pool thread and read by the test, hence Interlocked and Volatile. Stopping
                    // the listener makes the pending accept throw, which ends the loop.
                    try { using var c = await listener.AcceptTcpClientAsync(); Interlocked.Increment(ref hits); }
                    catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException) { return; }
                }
            });
        }

        public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        public int Hits => Volatile.Read(ref hits);
        public void Dispose() => listener.Stop();
    }

    [Theory]
    [InlineData(null, 0)]                         // now: the one-day festival is long over, nobody is asked
    [InlineData("2021-04-01T10:00+09:00", 1)]     // on the festival's day the title asks the status server
    public void Headless_runs_in_the_same_profile_and_on_the_same_clock_as_the_window(string? clock, int asked)
    {
        using var status = new CountingServer();
        string[] args = ["--headless", "--frames", "600", "--status-url", status.Url];
        var (exit, errors) = Run(clock is null ? args : [.. args, "--clock", clock]);
        Assert.True(exit == 0, errors);
        Assert.True(File.Exists(Path.Combine(XdgData, "kelva", "prefs.json")), "the profile is the player's own, not a new temporary folder");
        // Zero must be exact, while the other case is a minimum, since a client left without an
        // answer may connect again.
        if (asked == 0) Assert.Equal(0, status.Hits);
        else Assert.True(status.Hits >= asked, "the status server was asked");
    }

    [Fact]
    public void An_unwritable_data_folder_stops_the_program_with_its_name()
    {
        // A plain file stands where a parent folder is needed, so creating the profile below it
        // fails whatever rights the user has.
        var blocker = Path.Combine(home, "in-the-way");
        File.WriteAllText(blocker, "a file where the profile must go");
        var (exit, errors) = Run("--headless", "--frames", "5", "--data-dir", Path.Combine(blocker, "profile"));
        Assert.Equal(1, exit);
        Assert.StartsWith("kelva: cannot write the data folder " + Path.Combine(blocker, "profile", "data"), errors);
    }
}
