using System.Text.Json;
using Kelva.Engine;

namespace Kelva.Game.Figures;

/// <summary>
/// The AES key and IV of figure QR codes, as texts read two characters per byte. Every installation must use the
/// same pair, or codes made on one device cannot be read on another, so the shared pair is the default; a build
/// may supply its own in "QRCodeSettings.json" beside the package content. Nothing here or in its callers writes
/// them to a log, and <see cref="ToString"/> hides them.
/// </summary>
public sealed class QRCodeSettings
{
    public const string FileName = "QRCodeSettings.json";

    private const string SharedKey = "kelvaQRf1gureLanternCity2021key7";
    private const string SharedIV = "lanternIVqr5hare0ff1gureCodes4u2";

    public string key { get; init; } = SharedKey;
    public string iv { get; init; } = SharedIV;

    /// <summary>The settings of this run: those put into the service table, else the build's file, else the shared
    /// pair; read once per run.</summary>
    public static QRCodeSettings Current
    {
        get
        {
            var services = World.Current.Services;
            if (services.TryGet<QRCodeSettings>() is { } set) return set;
            var loaded = Load(Path.Combine(Application.streamingAssetsPath, FileName));
            services.Set(loaded);
            return loaded;
        }
    }

    /// <summary>Reads a settings file. A missing file gives the shared pair; an unreadable one, or one with a text
    /// that is not 32 characters, gives the shared pair and a warning that never quotes the file.</summary>
    public static QRCodeSettings Load(string path)
    {
        if (!File.Exists(path)) return new QRCodeSettings();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            var settings = new QRCodeSettings { key = Text(root, "key", SharedKey), iv = Text(root, "iv", SharedIV) };
            if (settings.key.Length != 32 || settings.iv.Length != 32) throw new JsonException("a text is not 32 characters");
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning("QR codes: " + FileName + " is not usable (" + e.GetType().Name + "); the shared key is used");
            return new QRCodeSettings();
        }
    }

    private static string Text(JsonElement root, string name, string fallback)
    {
        if (!root.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.String) throw new JsonException(name + " is not a text");
        return v.GetString() ?? fallback;
    }

    public override string ToString() => "QRCodeSettings(key: hidden, iv: hidden)";
}
