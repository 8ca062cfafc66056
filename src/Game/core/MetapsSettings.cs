using System.Text.Json;
using Kelva.Engine;

namespace Kelva.Game.Core;

/// <summary>
/// The analytics service's application keys, issued by the vendor and supplied with the build in
/// "MetapsSettings.json" beside the package content. They are secrets: nothing here or in its callers writes them
/// to a log, and <see cref="ToString"/> hides them.
/// </summary>
public sealed class MetapsSettings
{
    public const string FileName = "MetapsSettings.json";

    public string androidKey { get; init; } = "";
    public string iosKey { get; init; } = "";

    /// <summary>The settings of this run: those put into the service table, else the build's file, read once.</summary>
    public static MetapsSettings Current
    {
        get
        {
            var services = World.Current.Services;
            if (services.TryGet<MetapsSettings>() is { } set) return set;
            var loaded = Load(Path.Combine(Application.streamingAssetsPath, FileName));
            services.Set(loaded);
            return loaded;
        }
    }

    /// <summary>Reads a settings file; a missing or unreadable one gives empty keys and a warning that never quotes
    /// the file's content.</summary>
    public static MetapsSettings Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning("analytics: " + FileName + " is missing; the service has no application keys");
            return new MetapsSettings();
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            var settings = new MetapsSettings { androidKey = Text(root, "androidKey"), iosKey = Text(root, "iosKey") };
            if (settings.androidKey.Length == 0 || settings.iosKey.Length == 0)
                Log.Warning("analytics: " + FileName + " lacks " + (settings.androidKey.Length == 0 ? "the Android key" : "the iOS key"));
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // the parser's message can quote the text it choked on, which is the key itself
            Log.Warning("analytics: " + FileName + " is not readable (" + e.GetType().Name + "); the service has no application keys");
            return new MetapsSettings();
        }
    }

    private static string Text(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var v)) return "";
        if (v.ValueKind != JsonValueKind.String) throw new JsonException(name + " is not a text");
        return v.GetString() ?? "";
    }

    public override string ToString() => $"MetapsSettings(androidKey: {Hidden(androidKey)}, iosKey: {Hidden(iosKey)})";

    private static string Hidden(string key) => key.Length == 0 ? "unset" : "set";
}
