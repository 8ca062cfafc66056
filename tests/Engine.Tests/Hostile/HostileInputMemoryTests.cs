using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using Kelva.Engine.Tests.Net;
using Xunit.Abstractions;

namespace Kelva.Engine.Tests.Hostile;

/// <summary>
/// Hostile input that would take all the memory there is if it were believed: a small bundle that expands to
/// gigabytes and a download whose body never ends. Each runs in a child process of its own, whose peak resident
/// memory is the figure under test.
/// </summary>
public sealed class HostileInputMemoryTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>What one such input may cost a process, start-up and runtime included.</summary>
    private const long BoundKb = 400 * 1024;

    private readonly string dir = Directory.CreateTempSubdirectory("kelva-hostile-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private (string outcome, long peakKb) Probe(params string[] args)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Kelva.MemoryProbe.dll");
        Assert.True(File.Exists(probe), probe);
        var psi = new ProcessStartInfo("dotnet", [probe, .. args]) { RedirectStandardOutput = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(5)), "the probe never ended");
        var lines = text.Split('\n').Where(l => l.Contains(": ")).ToDictionary(l => l[..l.IndexOf(':')], l => l[(l.IndexOf(':') + 2)..].Trim());
        var result = (lines["outcome"], long.Parse(lines["peak_kb"], CultureInfo.InvariantCulture));
        output.WriteLine($"{string.Join(' ', args)}: {result.Item1}; peak RSS {result.Item2 / 1024} MB");
        return result;
    }

    [Fact]
    public void A_bundle_that_would_expand_to_gigabytes_is_refused_cheaply()
    {
        // 8 entries of 400 MB of zeros, about 3 MB on disk
        var path = Path.Combine(dir, "bomb.abd");
        using (var zip = new ZipArchive(File.Create(path), ZipArchiveMode.Create))
        {
            var manifest = new StringBuilder("{\"format\":1,\"assets\":[");
            for (var i = 0; i < 8; i++) manifest.Append(i == 0 ? "" : ",").Append($"{{\"name\":\"big{i}\",\"kind\":\"text\",\"file\":\"text/big{i}.bytes\"}}");
            using (var m = zip.CreateEntry("manifest.json").Open()) m.Write(Encoding.UTF8.GetBytes(manifest.Append("]}").ToString()));
            var zeros = new byte[1 << 20];
            for (var i = 0; i < 8; i++)
            {
                using var s = zip.CreateEntry($"text/big{i}.bytes", CompressionLevel.Fastest).Open();
                for (var mb = 0; mb < 400; mb++) s.Write(zeros);
            }
        }
        var (outcome, peak) = Probe("bundle", path);
        Assert.Equal("refused", outcome);
        Assert.True(peak < BoundKb, $"peak {peak} kB");
    }

    [Theory]
    [InlineData(4_000_000 + 64 * 1024)] // the limit a listed 4 MB file is fetched with
    [InlineData(0)]                     // the default limit of any request
    public void An_endless_body_ends_at_the_limit(long limit)
    {
        using var server = new LoopbackServer();
        var (outcome, peak) = Probe("get", server.BaseUrl + "endless", limit.ToString(CultureInfo.InvariantCulture));
        Assert.StartsWith("DataProcessingError Body too large", outcome);
        Assert.True(peak < BoundKb, $"peak {peak} kB");
    }
}
