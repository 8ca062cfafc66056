using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kelva.Engine;

namespace Kelva.Game.Core;

/// <summary>
/// The enciphered key-value store over the engine's preferences. Stored keys are the MD5 of the logical keys and
/// stored values the hex of their AES cipher text under a key and IV made on the device at the first start and
/// kept in a local key file. A value that cannot be read back reads as its default and is left as it is.
/// </summary>
public class SaveData : Singleton<SaveData>
{
    public const int SaveVersion = 1;
    public const string KeySaveVersion = "SaveDataVersion";
    public const string CacheDirectory = "_game_cahe";
    public const int SaveLineCount = 20;

    // Layout of the key file: the seed of its name, the index line, the byte positions of the key, IV and mask
    // line numbers inside it, and the disjoint line sets each of the three is drawn from.
    private const string KeyFileSeed = "kelva.savedata.localkey";
    private const int IndexLine = 6;
    private static readonly int[] IndexPositions = [3, 8, 13];
    private static readonly int[][] LineSets = [[0, 1, 2, 3, 4, 5], [7, 8, 9, 10, 11, 12], [13, 14, 15, 16, 17, 18, 19]];

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    public string localKey = "";
    public string localIV = "";
    public byte[] localXOR = new byte[16];
    public bool initialized;

    /// <summary>Whether enciphered values can be read and written in this run.</summary>
    public bool hasKey => localKey.Length > 0 && localIV.Length > 0;

    public static string cachePath => string.Format("{0}/{1}", Application.persistentDataPath, CacheDirectory);

    internal static string keyFilePath => SystemRoot.GetLocalSavePath(MD5.GetHash(KeyFileSeed));

    protected override void Awake()
    {
        Initialize();
        CheckVersion();
    }

    /// <summary>Loads the key file, or creates it at the first start. Runs once; false when there is no usable
    /// key (the error log says why), and then every enciphered write fails and every read gives its default.</summary>
    public bool Initialize()
    {
        if (initialized) return hasKey;
        initialized = true;
        var fs = FileSystem.Current;
        try
        {
            if (!fs.DirectoryExists(cachePath)) fs.CreateDirectory(cachePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("SaveData: cannot create " + cachePath + ": " + e.Message);
        }
        var path = keyFilePath;
        return fs.EntryExists(path) ? LoadKeyFile(fs, path) : CreateKeyFile(fs, path);
    }

    /// <summary>
    /// Starts anew after the player chose to when the key file is unusable: the preference store, its backup and
    /// the key file are renamed aside (".damaged-N"), never deleted, so that what they held can still be recovered
    /// with that key; then a new key is made and the store begins empty. Gives the paths set aside, or none when
    /// something could not be moved or no new key could be made (the log says which; there is then no key).
    /// </summary>
    public static IReadOnlyList<string>? StartAnew()
    {
        var self = Instance;
        if (self is null) return null;
        var fs = FileSystem.Current;
        var store = World.Current.Services.Get<PreferenceStore>();
        var before = store.SetAside.Count;
        if (!store.SetAsideAll("holds values of the unusable key"))
        {
            Debug.LogError("SaveData: the preference store cannot be moved aside; no new key is made");
            return null;
        }
        var moved = store.SetAside.Skip(before).ToList();
        try
        {
            if (fs.EntryExists(keyFilePath)) moved.Add(fs.MoveAside(keyFilePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("SaveData: the key file " + keyFilePath + " cannot be moved aside: " + e.Message);
            return null;
        }
        Debug.LogWarning("SaveData: started anew; the old files are kept as [" + string.Join(", ", moved) + "]");
        self.initialized = false;
        self.localKey = self.localIV = "";
        if (!self.Initialize()) return null;
        CheckVersion();
        return moved;
    }

    private bool LoadKeyFile(FileSystem fs, string path)
    {
        string text;
        try { text = StrictUtf8.GetString(fs.ReadStoredFile(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogError("SaveData: the key file " + path + " is unusable (it cannot be read: " + e.Message + "); saved values cannot be read or written.");
            return false;
        }
        if (!TryParseKeyFile(text, out var key, out var iv, out var mask, out var reason))
        {
            // never replaced: a new key would make every stored value unreadable for good
            Debug.LogError("SaveData: the key file " + path + " is unusable (" + reason + "); saved values cannot be read or written.");
            return false;
        }
        localKey = key;
        localIV = iv;
        localXOR = mask;
        return true;
    }

    private bool CreateKeyFile(FileSystem fs, string path)
    {
        var key = RandomNumberGenerator.GetBytes(16);
        var iv = RandomNumberGenerator.GetBytes(16);
        var mask = RandomNumberGenerator.GetBytes(16);
        var numbers = LineSets.Select(set => set[EngineRandom.Range(0, set.Length)]).ToArray();
        var lines = new string[SaveLineCount];
        for (var i = 0; i < lines.Length; i++) lines[i] = Hex(RandomNumberGenerator.GetBytes(16));
        var index = RandomNumberGenerator.GetBytes(16);
        for (var i = 0; i < 3; i++) index[IndexPositions[i]] = (byte)numbers[i];
        lines[IndexLine] = Hex(index);
        lines[numbers[0]] = Hex(key);
        lines[numbers[1]] = Hex(iv);
        lines[numbers[2]] = Hex(mask);
        try
        {
            fs.WriteAllBytesAtomic(path, Encoding.UTF8.GetBytes(string.Join(Environment.NewLine, lines)));
            if (!TryParseKeyFile(fs.ReadAllText(path), out var readKey, out var readIV, out _, out var reason)
                || readKey != Hex(key) || readIV != Hex(iv))
                throw new IOException("the key file read back differs from what was written" + (reason.Length > 0 ? " (" + reason + ")" : ""));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // no key kept in memory alone: values written with it could never be read after a restart
            Debug.LogError("error save file.[" + e.Message + "]");
            return false;
        }
        localKey = Hex(key);
        localIV = Hex(iv);
        localXOR = mask;
        return true;
    }

    private static bool TryParseKeyFile(string text, out string key, out string iv, out byte[] mask, out string reason)
    {
        key = iv = "";
        mask = [];
        var lines = text.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        if (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
        if (lines.Count < SaveLineCount)
        {
            reason = lines.Count + " lines instead of " + SaveLineCount;
            return false;
        }
        if (!IsKeyLine(lines[IndexLine]))
        {
            reason = "the index line is damaged";
            return false;
        }
        var index = DataConverter.HexToByte(lines[IndexLine])!;
        var found = new string[3];
        for (var i = 0; i < 3; i++)
        {
            int number = index[IndexPositions[i]];
            if (number >= lines.Count || !IsKeyLine(lines[number]))
            {
                reason = "line " + number + " named by the index is missing or damaged";
                return false;
            }
            found[i] = lines[number];
        }
        key = found[0];
        iv = found[1];
        mask = DataConverter.HexToByte(found[2])!;
        reason = "";
        return true;
    }

    private static bool IsKeyLine(string line) => line.Length == 32 && line.All(char.IsAsciiHexDigit);

    private static string Hex(byte[] bytes) => DataConverter.ByteToHex(bytes, true);

    /// <summary>A store of another version starts empty.</summary>
    private static void CheckVersion()
    {
        if (Preferences.GetInt(KeySaveVersion, 0) == SaveVersion) return;
        Preferences.DeleteAll();
        Preferences.SetInt(KeySaveVersion, SaveVersion);
    }

    // ---- entries ----

    public static string GetKey(string key) => MD5.GetHash(key);

    public static bool ExistKey(string key) => Preferences.HasKey(GetKey(key));

    public static void DeleteKey(string key) => Preferences.DeleteKey(GetKey(key));

    /// <summary>Deletes every entry, enciphered and plain, and writes the version again.</summary>
    public static void ClearData()
    {
        Preferences.DeleteAll();
        Preferences.SetInt(KeySaveVersion, SaveVersion);
    }

    /// <summary>Stores the text enciphered; the empty text (or none) is stored as it is. Throws when the store has
    /// no usable key rather than write a value no later run could read.</summary>
    public static void SetString(string key, string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            Preferences.SetString(GetKey(key), "");
            return;
        }
        var self = RequireKey();
        var cipher = DataConverter.EncodeAesFromMemory(Encoding.UTF8.GetBytes(text), self.localKey, self.localIV);
        Preferences.SetString(GetKey(key), Hex(cipher));
    }

    public static string? GetString(string key, string? defaultValue) => ReadPlain(key) ?? defaultValue;

    public static void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static int GetInt(string key, int defaultValue)
    {
        var text = ReadPlain(key);
        if (text is null) return defaultValue;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        Debug.LogError("SaveData: [" + key + "] holds no integer and reads as the default.");
        return defaultValue;
    }

    public static void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public static float GetFloat(string key, float defaultValue)
    {
        var text = ReadPlain(key);
        if (text is null) return defaultValue;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) return value;
        Debug.LogError("SaveData: [" + key + "] holds no number and reads as the default.");
        return defaultValue;
    }

    public static void SetByte(string key, byte[]? bytes) => SetString(key, bytes is null ? "" : Hex(bytes));

    public static byte[]? GetByte(string key, byte[]? defaultValue)
    {
        var text = ReadPlain(key);
        return text is null ? defaultValue : DataConverter.HexToByte(text) ?? defaultValue;
    }

    /// <summary>The deciphered text; none when missing, empty or unreadable (then logged, and left on disk).</summary>
    private static string? ReadPlain(string key)
    {
        var stored = Preferences.GetString(GetKey(key), "");
        if (stored.Length == 0) return null;
        var self = Instance;
        if (self is null) return null;
        self.Initialize();
        if (!self.hasKey)
        {
            Debug.LogError("SaveData: [" + key + "] cannot be read without a key and reads as the default.");
            return null;
        }
        if (stored.Length % 32 != 0 || !stored.All(char.IsAsciiHexDigit))
        {
            Debug.LogError("SaveData: [" + key + "] is damaged and reads as the default.");
            return null;
        }
        try
        {
            var plain = DataConverter.DecodeAesFromMemory(DataConverter.HexToByte(stored)!, self.localKey, self.localIV);
            return StrictUtf8.GetString(plain);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            Debug.LogError("SaveData: [" + key + "] cannot be deciphered and reads as the default: " + e.Message);
            return null;
        }
    }

    private static SaveData RequireKey()
    {
        var self = Instance ?? throw new InvalidOperationException("SaveData is not in the scene.");
        self.Initialize();
        if (!self.hasKey) throw new InvalidOperationException("SaveData has no usable key; see the earlier key file error.");
        return self;
    }

    // ---- enciphered files: raw cipher text, no header ----

    public static bool WriteFile(string path, string? text) => WriteBinaryFile(path, text is null ? null : Encoding.UTF8.GetBytes(text));

    public static bool WriteBinaryFile(string path, byte[]? bytes)
    {
        if (bytes is null) return false;
        var self = RequireKey();
        var cipher = DataConverter.EncodeAesFromMemory(bytes, self.localKey, self.localIV);
        try
        {
            FileSystem.Current.WriteAllBytesAtomic(path, cipher);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("SaveData: cannot write " + path + ": " + e.Message);
            return false;
        }
    }

    public static string ReadFile(string path) => Encoding.UTF8.GetString(ReadBinaryFile(path));

    public static byte[] ReadBinaryFile(string path)
    {
        var self = RequireKey();
        return DataConverter.DecodeAesFromMemory(FileSystem.Current.ReadAllBytes(path), self.localKey, self.localIV);
    }

    public static void DeleteFile(string path) => FileSystem.Current.Delete(path);

    public static void DeleteEncryptFile(string path) => FileSystem.Current.Delete(path);
}
