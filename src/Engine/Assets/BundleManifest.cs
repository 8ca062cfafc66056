/*
 * Writes and parses the JSON list of a bundle's assets. Write turns entries into sorted, stable
 * text, and Read checks that text entry by entry and stops at the first thing wrong, so a caller
 * gets a complete list or an exception. IsSafeName and IsSafeFile hold the naming rules;
 * BundleWriter applies the first one already when an asset is added.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelva.Engine;

/// <summary>One asset of a bundle: its name, its kind, the archive file that holds it, and kind-specific metadata.</summary>
public sealed record BundleEntry(string Name, AssetKind Kind, string File, JsonObject? Meta);

/// <summary>The table of contents of a bundle, stored as "manifest.json" at the top of the archive.</summary>
public static class BundleManifest
{
    public const string FileName = "manifest.json";
    /// <summary>
    /// Read accepts exactly this number, so raising it makes manifests written before unreadable.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// Entries are written as given, without the checks of Read, so names must already be valid and
    /// unique.
    /// </summary>
    public static byte[] Write(IEnumerable<BundleEntry> entries)
    {
        var arr = new JsonArray();
        // Ordinal order makes the bytes independent of culture and of the order in which assets
        // were added.
        foreach (var e in entries.OrderBy(e => e.Name, StringComparer.Ordinal))
        {
            var o = new JsonObject { ["name"] = e.Name, ["kind"] = AssetKinds.ToText(e.Kind), ["file"] = e.File };
            // A JSON node can have one parent, so the entry's own metadata is copied rather than
            // attached to this document.
            if (e.Meta is not null) o["meta"] = e.Meta.DeepClone();
            arr.Add(o);
        }
        var doc = new JsonObject { ["format"] = FormatVersion, ["assets"] = arr };
        return Encoding.UTF8.GetBytes(doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }).ReplaceLineEndings("\n") + "\n");
    }

    /// <summary>Parses and checks a manifest; throws <see cref="BundleFormatException"/> saying what is wrong.</summary>
    public static List<BundleEntry> Read(byte[] data)
    {
        JsonObject doc;
        // An array, a plain value or a JSON null parses without error but is no object, so it
        // takes the first exception.
        try { doc = JsonNode.Parse(data) as JsonObject ?? throw new BundleFormatException("the manifest is not a JSON object"); }
        catch (JsonException e) { throw new BundleFormatException($"the manifest is not valid JSON: {e.Message}", e); }
        if (doc["format"] is not JsonValue fv || !fv.TryGetValue<int>(out var format) || format != FormatVersion)
            throw new BundleFormatException($"the manifest has an unknown format (expected {FormatVersion})");
        if (doc["assets"] is not JsonArray assets) throw new BundleFormatException("the manifest has no asset list");
        var list = new List<BundleEntry>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < assets.Count; i++)
        {
            if (assets[i] is not JsonObject a) throw new BundleFormatException($"manifest entry {i} is not an object");
            var name = Text(a, "name", i);
            var kindText = Text(a, "kind", i);
            var file = Text(a, "file", i);
            if (!AssetKinds.TryParse(kindText, out var kind)) throw new BundleFormatException($"manifest entry {name}: unknown kind \"{kindText}\"");
            if (!IsSafeName(name)) throw new BundleFormatException($"manifest entry {i}: bad asset name \"{name}\"");
            if (!IsSafeFile(file)) throw new BundleFormatException($"manifest entry {name}: bad file name \"{file}\"");
            // The comparison is ordinal, so "Icon" and "icon" count as two assets.
            if (!names.Add(name)) throw new BundleFormatException($"manifest names the asset {name} twice");
            var meta = a["meta"];
            if (meta is not null and not JsonObject) throw new BundleFormatException($"manifest entry {name}: meta is not an object");
            // The copy detaches the metadata from the parsed document, so the entry owns a tree
            // with no parent.
            list.Add(new BundleEntry(name, kind, file, (JsonObject?)meta?.DeepClone()));
        }
        return list;
    }

    /// <summary>
    /// Missing, non-text and empty values fail alike; the message gives the index because the name
    /// itself may be what is missing.
    /// </summary>
    private static string Text(JsonObject a, string key, int i) =>
        a[key] is JsonValue v && v.TryGetValue<string>(out var s) && s.Length > 0 ? s : throw new BundleFormatException($"manifest entry {i} has no {key}");

    /// <summary>Asset names are single path components.</summary>
    public static bool IsSafeName(string name) => name.Length is > 0 and <= 200 && name.IndexOfAny(['/', '\\', '\0']) < 0 && name != "." && name != "..";

    /// <summary>Archive paths are relative, forward-slashed and never climb out.</summary>
    public static bool IsSafeFile(string file) =>
        file.Length is > 0 and <= 400 && file.IndexOfAny(['\\', '\0', ':']) < 0 && !file.StartsWith('/') && file.Split('/').All(p => p.Length > 0 && p != "." && p != "..");
}
