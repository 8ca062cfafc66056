using System.Diagnostics;
using System.Globalization;
using Kelva.Engine;

// Takes one piece of hostile input the way the game does and reports how it ended and the process's peak
// resident memory, so the memory test measures a process of its own:
//   bundle FILE        open a bundle file and take every asset it names
//   get URL LIMIT      fetch URL taking at most LIMIT body bytes (0: the default limit)
string outcome;
switch (args[0])
{
    case "bundle":
    {
        var bundle = AssetBundle.LoadFromMemory(File.ReadAllBytes(args[1]), Path.GetFileName(args[1]));
        if (bundle is null) outcome = "refused";
        else
        {
            var taken = bundle.GetAllAssetNames().Count(n => bundle.LoadAsset<EngineObject>(n) is not null);
            outcome = "loaded " + taken.ToString(CultureInfo.InvariantCulture);
        }
        break;
    }
    case "get":
    {
        var request = WebRequest.Get(args[1]);
        var limit = long.Parse(args[2], CultureInfo.InvariantCulture);
        if (limit > 0) request.maxBodyBytes = limit;
        request.SendWebRequest();
        var watch = Stopwatch.StartNew();
        while (!request.isDone && watch.Elapsed < TimeSpan.FromMinutes(5)) Thread.Sleep(10);
        outcome = request.isDone ? request.result + " " + request.error + " after " + request.downloadedBytes.ToString(CultureInfo.InvariantCulture) + " bytes" : "never ended";
        break;
    }
    default:
        Console.Error.WriteLine("unknown mode " + args[0]);
        return 2;
}
var peak = File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
Console.WriteLine("outcome: " + outcome);
Console.WriteLine("peak_kb: " + peak.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
return 0;
