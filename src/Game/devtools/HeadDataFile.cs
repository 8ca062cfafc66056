using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Kelva.Engine;

namespace Kelva.Game.DevTools;

/// <summary>
/// The package files of the head data assets: JSON under "Resources/DevTools/", one object with a "data" array of
/// records, each with its "championId". A file that is missing, is no such object or names an id twice gives no
/// asset and a warning.
/// </summary>
public static class HeadDataFile
{
    public const string Folder = "DevTools/";

    /// <summary>The asset of that name from the package; null, with a warning, when there is none to read.</summary>
    public static T? Load<T>(string assetName, Func<IEnumerable<JsonElement>, T> read) where T : class
    {
        var path = Folder + assetName;
        if (Resources.Load<TextAsset>(path) is not { } file)
        {
            Debug.LogWarning(assetName + " : no " + Resources.Folder + path + ".json in the package; no head data");
            return null;
        }
        try { return Read(file.bytes, read); }
        catch (InvalidDataException e)
        {
            Debug.LogWarning(assetName + " : " + Resources.Folder + path + ".json is not readable (" + e.Message + "); no head data");
            return null;
        }
    }

    /// <summary>Reads the records; a clear <see cref="InvalidDataException"/> when the bytes are not such a file.</summary>
    public static T Read<T>(byte[] json, Func<IEnumerable<JsonElement>, T> read)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException("no \"data\" list");
            var records = data.EnumerateArray().ToList();
            var ids = new HashSet<int>();
            foreach (var r in records)
                if (!ids.Add(Id(r))) throw new InvalidDataException("part " + Id(r).ToString(CultureInfo.InvariantCulture) + " has two records");
            return read(records);
        }
        catch (JsonException e) { throw new InvalidDataException("not JSON: " + e.Message, e); }
    }

    public static int Id(JsonElement record) =>
        record.ValueKind == JsonValueKind.Object && record.TryGetProperty("championId", out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var id)
            ? id
            : throw new InvalidDataException("a record without a whole-number \"championId\"");

    public static string Name(JsonElement record) =>
        !record.TryGetProperty("championName", out var v) ? ""
        : v.ValueKind == JsonValueKind.String ? v.GetString() ?? ""
        : throw new InvalidDataException("a \"championName\" that is not a text");

    /// <summary>A number field of a record or of a nested object; <paramref name="absent"/> when it is not there.</summary>
    public static float Number(JsonElement owner, string field, float absent)
    {
        if (!owner.TryGetProperty(field, out var v)) return absent;
        return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)
            ? f
            : throw new InvalidDataException("\"" + field + "\" is not a number");
    }

    /// <summary>The file of some records: every record's id and name, then what <paramref name="rest"/> writes.</summary>
    public static byte[] Write<TRecord>(IEnumerable<TRecord> records, Func<TRecord, (int id, string name)> key, Action<Utf8JsonWriter, TRecord> rest)
    {
        using var ms = new MemoryStream();
        // names stay readable in the file: nothing here is ever embedded in a page
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteStartArray("data");
            foreach (var r in records)
            {
                var (id, name) = key(r);
                w.WriteStartObject();
                w.WriteString("championName", name);
                w.WriteNumber("championId", id);
                rest(w, r);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }
}
