using System.Text;
using System.Text.Json;

namespace Kelva.Engine;

/// <summary>
/// A key-value file of strings, integers and floats, flushed at every write. A write goes to a temporary file
/// that is flushed to disk and renamed over the store; the previous generation is kept as ".bak". A damaged
/// file falls back to the backup, then to empty, and says so in the log.
/// </summary>
public sealed class PreferenceStore
{
    private readonly string path;
    private readonly FileSystem fs;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    private readonly record struct Entry(char Kind, string Text);

    public PreferenceStore(string path, FileSystem? fs = null)
    {
        this.path = path;
        this.fs = fs ?? FileSystem.Physical;
        Load();
    }

    public string FilePath => path;

    /// <summary>False after a write that could not be saved (the log says why).</summary>
    public bool LastSaveSucceeded { get; private set; } = true;

    public bool HasKey(string key) => entries.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(key, out var e) && e.Kind == 's' ? e.Text : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(key, out var e) && e.Kind == 'i' && int.TryParse(e.Text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        entries.TryGetValue(key, out var e) && e.Kind == 'f' && float.TryParse(e.Text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public void SetString(string key, string value) { entries[key] = new Entry('s', value ?? ""); Save(); }
    public void SetInt(string key, int value) { entries[key] = new Entry('i', value.ToString(System.Globalization.CultureInfo.InvariantCulture)); Save(); }
    public void SetFloat(string key, float value) { entries[key] = new Entry('f', value.ToString("R", System.Globalization.CultureInfo.InvariantCulture)); Save(); }

    public void DeleteKey(string key)
    {
        if (entries.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        entries.Clear();
        Save();
    }

    public IReadOnlyCollection<string> Keys => entries.Keys;

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, e) in entries.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartArray(k);
                w.WriteStringValue(e.Kind.ToString());
                w.WriteStringValue(e.Text);
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private static bool TryParse(byte[] data, Dictionary<string, Entry> into)
    {
        try
        {
            using var doc = JsonDocument.Parse(data);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            var tmp = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() != 2) return false;
                var kind = p.Value[0].GetString();
                var text = p.Value[1].GetString();
                if (kind is not ("s" or "i" or "f") || text is null) return false;
                tmp[p.Name] = new Entry(kind[0], text);
            }
            foreach (var (k, v) in tmp) into[k] = v;
            return true;
        }
        catch (JsonException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    private void Load()
    {
        foreach (var candidate in new[] { path, path + ".bak" })
        {
            if (!fs.Exists(candidate)) continue;
            byte[] data;
            try { data = fs.ReadAllBytes(candidate); }
            catch (IOException e) { Log.Warning($"Preferences: cannot read {candidate}: {e.Message}"); continue; }
            if (TryParse(data, entries))
            {
                if (candidate != path) Log.Warning($"Preferences: {path} was damaged or missing; restored from the backup");
                return;
            }
            Log.Warning($"Preferences: {candidate} is damaged and was ignored");
        }
        if (fs.Exists(path) || fs.Exists(path + ".bak")) Log.Warning("Preferences: no readable store; starting empty");
    }

    private void Save()
    {
        try
        {
            var data = Serialize();
            if (fs.Exists(path)) fs.Copy(path, path + ".bak");
            fs.WriteAllBytesAtomic(path, data);
            LastSaveSucceeded = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastSaveSucceeded = false;
            Log.Error($"Preferences: could not save {path}: {e.Message}");
        }
    }
}

/// <summary>Static facade over the current world's preference store.</summary>
public static class Preferences
{
    private static PreferenceStore Store => World.Current.Services.Get<PreferenceStore>();
    public static bool HasKey(string key) => Store.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    /// <summary>Every write is already flushed; kept for callers that save explicitly.</summary>
    public static void Save() { }
}
