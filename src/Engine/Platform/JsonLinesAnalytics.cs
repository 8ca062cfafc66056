/*
 * Keeps analytics events twice: in memory in Events and as lines appended to a file under the data
 * directory. TrackEvent stamps and stores the event, then serialises and appends it; ReadFile
 * turns such a file back into events. Configuration only decides whether a warning is logged,
 * since unconfigured events are recorded too.
 */
using System.Text;
using System.Text.Json;

namespace Kelva.Engine;

/// <summary>
/// Analytics written as JSON lines to "analytics.jsonl" in the data directory, one event a line, on the desktop
/// and in tests alike: the file is the record.
/// </summary>
public sealed class JsonLinesAnalytics(string dataDir) : IAnalytics
{
    private AnalyticsConfig? config;

    public string FilePath { get; } = Path.Combine(dataDir, "analytics.jsonl");

    public bool isConfigured => config is not null;

    public List<AnalyticsEvent> Events { get; } = new();

    public void Configure(AnalyticsConfig value) => config = value;

    public void TrackEvent(string category, string name, long? value = null)
    {
        // The current world's device clock gives the time when there is one, so stamps follow that
        // clock; without a world or clock, system UTC is used.
        var now = World.HasCurrent ? World.Current.Services.TryGet<IDeviceClock>()?.UtcNow ?? DateTimeOffset.UtcNow : DateTimeOffset.UtcNow;
        var e = new AnalyticsEvent(category, name, value, now);
        Events.Add(e);
        if (config is null) Log.Warning($"analytics: event {category}/{name} sent before the service was configured");
        try
        {
            var buffer = new MemoryStream();
            // The writer must be disposed before the buffer is read, because disposal flushes its
            // pending bytes into the stream.
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("category", category);
                w.WriteString("name", name);
                if (value is { } v) w.WriteNumber("value", v);
                w.WriteString("time", now);
                w.WriteEndObject();
            }
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath, Encoding.UTF8.GetString(buffer.ToArray()) + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A failed write costs only the file line: the event is already in Events and the
            // caller sees no exception.
            Log.Warning("analytics: event not written: " + ex.Message);
        }
    }

    /// <summary>Reads the events of a JSON-lines file back (for tests and tools).</summary>
    public static List<AnalyticsEvent> ReadFile(string path)
    {
        var result = new List<AnalyticsEvent>();
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.Length == 0) continue;
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            // TrackEvent leaves "value" out when it is null, so a missing property reads back as
            // null, while a written 0 stays 0.
            long? value = r.TryGetProperty("value", out var v) ? v.GetInt64() : null;
            result.Add(new AnalyticsEvent(r.GetProperty("category").GetString()!, r.GetProperty("name").GetString()!, value, r.GetProperty("time").GetDateTimeOffset()));
        }
        return result;
    }
}
