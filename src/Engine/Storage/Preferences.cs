using System.Text;
using System.Text.Json;

namespace Kelva.Engine;

/// <summary>
/// A key-value file of strings, integers and floats, flushed at every write (the writes made inside
/// <see cref="WriteBehind"/> on a thread of its own, so that the frame does not wait for the disk). A write goes to
/// a temporary file that is flushed to disk and renamed over the store; the generation before it is kept as ".bak": a second name
/// for the file it replaces, which is on the disk already, or where the file system has no second names, written
/// as the store is. A damaged file (unreadable, empty, not a store, or a folder or pipe in its place) is renamed aside
/// as "prefs.json.damaged-N", never overwritten; the store then falls back to the backup, then to empty, and says
/// so in the log and in <see cref="SetAside"/>.
/// </summary>
public sealed class PreferenceStore
{
    private readonly string path;
    private readonly FileSystem fs;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly List<string> setAside = new();

    // The bytes of the generation now on disk: what the next write keeps as the backup.
    private byte[]? stored;

    // Whether the store's file holds those bytes (it was read or written last), so that the backup can be that file.
    private bool storedInFile;

    // A damaged original that could not be renamed aside is never written over: this run saves nothing.
    private bool keepOffDisk;

    // Every change of the entries is a generation; the disk only ever moves to a newer one, whichever thread
    // writes it, so a write behind that comes late never puts an older generation over a newer one.
    // The fields above are the disk's and are touched under this lock only (the constructor aside).
    private readonly object disk = new();
    private long generations;
    private long written;

    // The newest generation waiting for the writer behind, and that writer while it runs (under this lock).
    private readonly object waiting = new();
    private byte[]? behind;
    private long behindGeneration;
    private Task? writer;

    private int deferred;
    private bool changedWhileDeferred;
    private volatile bool lastSaveSucceeded = true;
    private volatile bool saveFailed;

    private readonly record struct Entry(char Kind, string Text);

    public PreferenceStore(string path, FileSystem? fs = null)
    {
        this.path = path;
        this.fs = fs ?? FileSystem.Physical;
        Load();
    }

    private string BackupPath => path + ".bak";

    public string FilePath => path;

    /// <summary>False after a write that could not be saved (the log says why): the newest write that ended. A
    /// write behind ends after the call that made it; <see cref="Flush"/> waits for it.</summary>
    public bool LastSaveSucceeded => lastSaveSucceeded;

    /// <summary>True once any write of this store could not be saved, even when a later one was: what the player
    /// is told of once a run.</summary>
    public bool SaveFailed => saveFailed;

    /// <summary>Until the scope is disposed, writes change the entries (read back at once) without touching the
    /// disk; then the newest generation is written behind, on a thread of its own. A crash before that write
    /// ends keeps the generation before; a later write, behind or not, always lands after it.</summary>
    public IDisposable WriteBehind()
    {
        deferred++;
        return new Deferral(this);
    }

    private sealed class Deferral(PreferenceStore store) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            store.EndDeferral();
        }
    }

    private void EndDeferral()
    {
        if (--deferred > 0 || !changedWhileDeferred) return;
        changedWhileDeferred = false;
        var data = Serialize();
        var generation = ++generations;
        lock (waiting)
        {
            behind = data;
            behindGeneration = generation;
            writer ??= Task.Run(WriteWaiting);
        }
    }

    private void WriteWaiting()
    {
        while (true)
        {
            byte[] data;
            long generation;
            lock (waiting)
            {
                if (behind is null)
                {
                    writer = null;
                    return;
                }
                (data, generation) = (behind, behindGeneration);
                behind = null;
            }
            try { WriteGeneration(generation, data); }
            catch (Exception e)
            {
                Failed($"Preferences: could not save {path}: {e.Message}");
            }
        }
    }

    /// <summary>Waits for the writes behind; true when the newest write that ended was saved.</summary>
    public bool Flush()
    {
        Task? running;
        lock (waiting) running = writer;
        running?.Wait();
        return lastSaveSucceeded;
    }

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

    /// <summary>Where the damaged files found at the start (or set aside by <see cref="SetAsideAll"/>) now are.</summary>
    public IReadOnlyList<string> SetAside => setAside;

    /// <summary>Moves the store and its backup aside and starts empty, for a start anew that must keep what was
    /// there (values enciphered under a key that is lost). False when a file could not be moved; then nothing is
    /// saved this run.</summary>
    public bool SetAsideAll(string reason)
    {
        Flush();
        var moved = true;
        entries.Clear();
        lock (disk)
        {
            foreach (var file in new[] { path, BackupPath })
                if (fs.EntryExists(file)) moved &= MoveAside(file, reason);
            stored = null;
            storedInFile = false;
        }
        return moved;
    }

    private enum Found { Missing, Readable, Damaged }

    /// <summary>Reads one generation without ever blocking or throwing.</summary>
    private Found Examine(string file, Dictionary<string, Entry> into, out byte[] data, out string reason)
    {
        data = [];
        reason = "";
        if (!fs.EntryExists(file)) return Found.Missing;
        try { data = fs.ReadStoredFile(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "cannot be read (" + e.Message + ")";
            return Found.Damaged;
        }
        if (data.Length == 0) reason = "is empty or not a regular file";
        else if (!TryParse(data, into)) reason = "is not a readable store";
        return reason.Length == 0 ? Found.Readable : Found.Damaged;
    }

    private bool MoveAside(string file, string reason)
    {
        try
        {
            var target = fs.MoveAside(file);
            setAside.Add(target);
            Log.Warning($"Preferences: {file} {reason}; kept as {target}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keepOffDisk = true;
            Log.Error($"Preferences: {file} {reason} and cannot be moved aside ({e.Message}); it is kept as it is and nothing is saved this run");
            return false;
        }
    }

    private void Load()
    {
        var fromBackup = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var main = Examine(path, entries, out var mainData, out var mainReason);
        var backup = Examine(BackupPath, fromBackup, out var backupData, out var backupReason);
        if (main == Found.Damaged) MoveAside(path, mainReason);
        if (backup == Found.Damaged) MoveAside(BackupPath, backupReason);
        if (main == Found.Readable)
        {
            stored = mainData;
            storedInFile = true;
            return;
        }
        entries.Clear();
        if (backup == Found.Readable)
        {
            foreach (var (k, v) in fromBackup) entries[k] = v;
            stored = backupData;
            Log.Warning($"Preferences: {path} was damaged or missing; restored from the backup");
            return;
        }
        if (main == Found.Damaged || backup == Found.Damaged) Log.Warning("Preferences: no readable store; starting empty");
    }

    /// <summary>Makes the generation on disk the backup. The store's own file, flushed when it was written, becomes
    /// the backup under a second name, renamed over the old one: no write and no flush of its own. Else (no second
    /// names here, or the file is not that generation) its bytes are written as the store is.</summary>
    private void KeepBackup(byte[] previous)
    {
        if (storedInFile)
        {
            var link = BackupPath + ".tmp";
            fs.Delete(link);
            if (fs.TryLink(path, link))
            {
                // a rename between two names of one file (a backup already linked to the store, whose next write
                // failed) leaves both: the spare goes either way
                try { fs.Move(link, BackupPath); }
                finally { fs.Delete(link); }
                return;
            }
        }
        fs.WriteAllBytesAtomic(BackupPath, previous);
    }

    private void Save()
    {
        if (deferred > 0)
        {
            changedWhileDeferred = true;
            return;
        }
        var data = Serialize();
        WriteGeneration(++generations, data);
    }

    private void WriteGeneration(long generation, byte[] data)
    {
        lock (disk)
        {
            // a newer generation is on the disk already (or failed, and its successor will carry this one)
            if (generation <= written) return;
            written = generation;
            Write(data);
        }
    }

    private void Write(byte[] data)
    {
        if (keepOffDisk)
        {
            Failed($"Preferences: not saved: a damaged {path} is kept as it is this run");
            return;
        }
        if (stored is { Length: > 0 } previous)
        {
            // a failed backup costs the older generation only, never this save
            try { KeepBackup(previous); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Preferences: the backup {BackupPath} was not written: {e.Message}");
            }
        }
        try
        {
            fs.WriteAllBytesAtomic(path, data);
            stored = data;
            storedInFile = true;
            lastSaveSucceeded = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed($"Preferences: could not save {path}: {e.Message}");
        }
    }

    private void Failed(string message)
    {
        lastSaveSucceeded = false;
        saveFailed = true;
        Log.Error(message);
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
    /// <summary>Where the damaged store files found at the start were moved (empty when none were).</summary>
    public static IReadOnlyList<string> SetAside => Store.SetAside;
    /// <summary>Whether any write of this run could not be saved (the log says why).</summary>
    public static bool SaveFailed => Store.SaveFailed;
    /// <summary>Writes made inside the scope go to the disk after it, on a thread of their own.</summary>
    public static IDisposable WriteBehind() => Store.WriteBehind();
    /// <summary>Waits for the writes behind; every other write is flushed when its call returns.</summary>
    public static void Save() => Store.Flush();
}
