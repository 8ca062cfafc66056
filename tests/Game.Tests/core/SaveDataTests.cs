/*
 * Checks SaveData, which keeps enciphered values in Preferences and their key and IV in a separate
 * key file. Start ends the running host and boots another over the same directory, so a test can
 * play several launches of the game and see what lasts between them. Tests write through SaveData
 * and then inspect or damage the raw preferences and files underneath. The failure tests share one
 * rule: without a usable key, reads give defaults, and neither the key file nor the stored values
 * are touched until StartAnew is called.
 */
using System.Text.RegularExpressions;
using Kelva.Engine;
using Kelva.Game.Core;
using MD5 = Kelva.Game.Core.MD5;

namespace Kelva.Game.Tests.Core;

public sealed class SaveDataTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test gets a directory of its own and no
    /// stored value leaks into the next.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kelva-save-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? host;

    public void Dispose()
    {
        // The host goes first, so that nothing is still working in the directory when it is
        // deleted.
        host?.Dispose();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }

    /// <summary>A new start of the game over the same data directory.</summary>
    private HeadlessHost Start(FileSystem? fs = null, Action? beforeStore = null)
    {
        // Two hosts must not work on the same directory, so the previous one ends before the next
        // begins.
        host?.Dispose();
        host = new HeadlessHost(new HostOptions { DataDir = dataDir, FileSystem = fs });
        // Runs once Preferences is available but before SaveData wakes, the only moment to leave
        // something for it to find.
        beforeStore?.Invoke();
        new GameObject("SaveData").AddComponent<SaveData>();
        return host;
    }

    /// <summary>
    /// Usable only after Start, which adds the component behind Instance.
    /// </summary>
    private static SaveData Store => SaveData.Instance!;

    [Fact]
    public void First_start_writes_the_key_file_and_empties_the_store()
    {
        // The entry comes without a version number, so SaveData treats the store as foreign and
        // must empty it.
        Start(beforeStore: () => Preferences.SetString("left over", "x"));
        var lines = File.ReadAllLines(SaveData.keyFilePath);
        Assert.Equal(SaveData.SaveLineCount, lines.Length);
        Assert.All(lines, l => Assert.Matches("^[0-9a-f]{32}$", l));
        // The key and the IV are two of the lines and look like all the others, so a reader of the
        // file needs the index it carries to find them.
        Assert.Contains(Store.localKey, lines);
        Assert.Contains(Store.localIV, lines);
        Assert.NotEqual(Store.localKey, Store.localIV);
        Assert.True(Directory.Exists(SaveData.cachePath));
        Assert.False(Preferences.HasKey("left over"));
        Assert.Equal(1, Preferences.GetInt("SaveDataVersion", 0));
    }

    [Fact]
    public void Stored_keys_are_digests_and_values_hex_cipher_text()
    {
        Start();
        SaveData.SetString(SaveDataKey.Player.Master, "{\"name\":\"ふ\"}");
        Assert.Equal("kelva.player", SaveDataKey.Player.Master);
        var stored = Preferences.GetString(MD5.GetHash("kelva.player"), "");
        Assert.Equal(MD5.GetHash("kelva.player"), SaveData.GetKey("kelva.player"));
        // AES works in blocks of 16 bytes, each written as 32 hex digits, so the length is always
        // a multiple of 32.
        Assert.Matches("^([0-9a-f]{32})+$", stored);
        // Deciphers by hand instead of through GetString, so a mistake made alike in writing and
        // reading would still show.
        var plain = DataConverter.DecodeAesFromMemory(DataConverter.HexToByte(stored)!, Store.localKey, Store.localIV);
        Assert.Equal("{\"name\":\"ふ\"}", System.Text.Encoding.UTF8.GetString(plain));

        // a fixed IV: the same value enciphers the same way within one installation
        SaveData.SetString("again", "{\"name\":\"ふ\"}");
        Assert.Equal(stored, Preferences.GetString(SaveData.GetKey("again"), ""));
    }

    [Fact]
    public void Two_installations_encipher_differently()
    {
        Start();
        SaveData.SetString("k", "same");
        var first = Preferences.GetString(SaveData.GetKey("k"), "");
        host!.Dispose();
        // Cleared so that Start does not dispose the same host again. Deleting the directory
        // removes the key file, which forces a new key and IV.
        host = null;
        Directory.Delete(dataDir, true);
        Start();
        SaveData.SetString("k", "same");
        Assert.NotEqual(first, Preferences.GetString(SaveData.GetKey("k"), ""));
        Assert.Equal("same", SaveData.GetString("k", null));
    }

    [Fact]
    public void Empty_text_is_stored_plain_and_reads_as_the_default()
    {
        Start();
        SaveData.SetString(SaveDataKey.Login.MasterName, "");
        Assert.True(SaveData.ExistKey(SaveDataKey.Login.MasterName));
        // The "-" default proves that the entry exists and is empty, since a missing one would
        // return "-".
        Assert.Equal("", Preferences.GetString(SaveData.GetKey(SaveDataKey.Login.MasterName), "-"));
        Assert.Equal("anon", SaveData.GetString(SaveDataKey.Login.MasterName, "anon"));
        SaveData.DeleteKey(SaveDataKey.Login.MasterName);
        Assert.False(SaveData.ExistKey(SaveDataKey.Login.MasterName));
    }

    /// <summary>
    /// Trailing letters, a fraction and a number above the int maximum of 2147483647 all fail to
    /// parse. The error names the readable key, not its digest.
    /// </summary>
    [Theory]
    [InlineData("12a")]
    [InlineData("1.5")]
    [InlineData("99999999999")]
    public void Text_that_is_no_integer_reads_as_the_default(string text)
    {
        Start();
        SaveData.SetString(SaveDataKey.Metaps.Read, text);
        Assert.Equal(-7, SaveData.GetInt(SaveDataKey.Metaps.Read, -7));
        Assert.Contains(host!.LogLines(LogLevel.Error), l => l.Contains("[metaps.read]"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Another_version_wipes_the_store(int version)
    {
        Start();
        SaveData.SetInt(SaveDataKey.Metaps.Tweet, 3);
        // Written straight to Preferences, past SaveData, so the next start meets a version other
        // than 1. Lower and higher versions are treated alike.
        Preferences.SetInt("SaveDataVersion", version);
        Start();
        Assert.False(SaveData.ExistKey(SaveDataKey.Metaps.Tweet));
        Assert.Equal(1, Preferences.GetInt("SaveDataVersion", 0));
        // Split gives one piece more than there are brackets, so skipping the first leaves one
        // piece per '['. Reading the file shows the wipe reached the disk and not just memory.
        Assert.Single(File.ReadAllText(Path.Combine(dataDir, "data", "prefs.json")).Split('[').Skip(1));
    }

    /// <summary>
    /// Text that is not hex, a full block that was not enciphered with this key, and two bytes that
    /// do not fill a block.
    /// </summary>
    [Theory]
    [InlineData("not hex at all")]
    [InlineData("00112233445566778899aabbccddeeff")]
    [InlineData("0011")]
    public void A_damaged_value_reads_as_the_default_and_stays_on_disk(string damaged)
    {
        Start();
        SaveData.SetString(SaveDataKey.Player.Master, "{}");
        Preferences.SetString(SaveData.GetKey(SaveDataKey.Player.Master), damaged);
        Assert.Null(SaveData.GetString(SaveDataKey.Player.Master, null));
        // A failed read must not erase or rewrite the entry.
        Assert.Equal(damaged, Preferences.GetString(SaveData.GetKey(SaveDataKey.Player.Master), ""));
        Assert.Contains(host!.LogLines(LogLevel.Error), l => l.Contains("[kelva.player]"));
    }

    [Fact]
    public void A_restart_reads_every_value_back()
    {
        Start();
        var key = Store.localKey;
        var i = 0;
        foreach (var (name, type, _) in SaveDataKey.entries)
        {
            // The counter gives each entry a value of its own, so two mixed-up keys would show.
            // The second loop restarts it and walks the entries in the same order.
            i++;
            if (type == typeof(int)) SaveData.SetInt(name, 1000 + i);
            else if (type == typeof(float)) SaveData.SetFloat(name, i + 0.1f);
            else SaveData.SetString(name, "text " + i);
        }
        // Includes 0 and 254, bytes that would not survive being treated as text.
        SaveData.SetByte("bytes", [0, 1, 254]);

        Start();
        Assert.Equal(key, Store.localKey);
        i = 0;
        foreach (var (name, type, _) in SaveDataKey.entries)
        {
            i++;
            if (type == typeof(int)) Assert.Equal(1000 + i, SaveData.GetInt(name, -1));
            else if (type == typeof(float)) Assert.Equal(i + 0.1f, SaveData.GetFloat(name, -1));
            else Assert.Equal("text " + i, SaveData.GetString(name, null));
        }
        Assert.Equal([0, 1, 254], SaveData.GetByte("bytes", null)!);
        Assert.Empty(host!.LogLines(LogLevel.Error));
    }

    [Fact]
    public void Missing_values_read_as_their_defaults()
    {
        Start();
        foreach (var (name, type, fallback) in SaveDataKey.entries)
        {
            // Float entries are passed over here; the Battle.Speed check below covers them.
            if (type == typeof(int)) Assert.Equal((int)fallback!, SaveData.GetInt(name, (int)fallback!));
            else if (type == typeof(string)) Assert.Equal((string?)fallback, SaveData.GetString(name, (string?)fallback));
        }
        Assert.Equal(1.5f, SaveData.GetFloat(SaveDataKey.Battle.Speed, 1.5f));
        Assert.Null(SaveData.GetByte("bytes", null));
    }

    [Fact]
    public void A_key_file_that_cannot_be_written_is_reported()
    {
        // Makes the first file creation fail, which leaves the new key without a file.
        var fs = new FaultyFileSystem { FailAt = (FaultyFileSystem.Step.Create, 1) };
        Start(fs);
        Assert.False(Store.hasKey);
        Assert.False(Store.Initialize());
        Assert.False(File.Exists(SaveData.keyFilePath));
        Assert.Contains(host!.LogLines(LogLevel.Error), l => l.StartsWith("error save file.[injected failure at Create #1]"));
        // no value is written under a key that would be gone at the next start
        Assert.Throws<InvalidOperationException>(() => SaveData.SetString("k", "v"));
        Assert.False(SaveData.ExistKey("k"));
        // Without a key, writing throws but reading quietly gives the default, so the game can
        // still start.
        Assert.Equal("d", SaveData.GetString("k", "d"));
    }

    [Theory]
    [InlineData("three\nshort\nlines")]
    [InlineData("")]
    public void An_unusable_key_file_is_reported_and_kept(string content)
    {
        Start();
        SaveData.SetString("k", "v");
        File.WriteAllText(SaveData.keyFilePath, content);
        Start();
        Assert.False(Store.hasKey);
        // Overwriting the file with a new key would make every stored value unreadable for good,
        // so it is left as found.
        Assert.Equal(content, File.ReadAllText(SaveData.keyFilePath));
        Assert.Contains(host!.LogLines(LogLevel.Error), l => Regex.IsMatch(l, "key file .* is unusable"));
        Assert.Equal("d", SaveData.GetString("k", "d"));
        // The value cannot be deciphered now, but its entry is still there should the right key
        // file come back.
        Assert.True(SaveData.ExistKey("k"));
    }

    public static TheoryData<StandIn.Kind> KeyStandIns() => new(Enum.GetValues<StandIn.Kind>());

    [Theory]
    [MemberData(nameof(KeyStandIns))]
    public void A_key_file_stand_in_leaves_no_key_and_starting_anew_keeps_the_old_files_with_their_key(StandIn.Kind kind)
    {
        Start();
        SaveData.SetString("k", "old value");
        var key = SaveData.keyFilePath;
        var original = File.ReadAllBytes(key);
        StandIn.Make(key, kind, original);
        // Denies reading only for the Unreadable kind, and only while the original bytes are at
        // the key path. Once StartAnew has moved that file and written a new key, the condition is
        // false and reads succeed again.
        var fs = new FaultyFileSystem
        {
            ReadFault = p => kind == StandIn.Kind.Unreadable && p == key && File.Exists(key) && File.ReadAllBytes(key).AsSpan().SequenceEqual(original)
                ? new UnauthorizedAccessException("denied") : null,
        };
        Start(fs); // never blocks, whatever stands there
        Assert.False(Store.hasKey);
        Assert.True(StandIn.IsIntact(key, kind, original));
        Assert.Contains(host!.LogLines(LogLevel.Error), l => Regex.IsMatch(l, "key file .* is unusable"));
        Assert.True(SaveData.ExistKey("k")); // the value is left as it is

        var prefs = Path.Combine(dataDir, "data", "prefs.json");
        var moved = SaveData.StartAnew()!;
        // The old preferences, their backup and the key file get the same suffix, so they still
        // belong together and the old values could be read with their key.
        Assert.Equal([prefs + ".damaged-1", prefs + ".bak.damaged-1", key + ".damaged-1"], moved);
        Assert.True(StandIn.IsIntact(key + ".damaged-1", kind, original));
        Assert.True(Store.hasKey);
        Assert.False(SaveData.ExistKey("k"));
        SaveData.SetString("k", "new value");
        // Another start proves that the new key was saved, since a key held only in memory could
        // not decipher the value now.
        Start();
        Assert.Equal("new value", SaveData.GetString("k", null));
        Assert.Empty(host!.LogLines(LogLevel.Error));
    }

    [Fact]
    public void Key_file_with_index_pointing_outside_is_unusable()
    {
        Start();
        // The number of lines and their 32 hex digits stay valid, so only the check on the index
        // can refuse this file.
        var lines = File.ReadAllLines(SaveData.keyFilePath);
        // every byte of every line 0xff: the index names line 255
        File.WriteAllLines(SaveData.keyFilePath, lines.Select(_ => new string('f', 32)));
        Start();
        Assert.False(Store.hasKey);
    }

    [Fact]
    public void Enciphered_files_round_trip()
    {
        Start();
        var path = SaveData.cachePath + "/blob.bin";
        Assert.True(SaveData.WriteFile(path, "hello ふ"));
        // The text is 9 bytes in UTF-8, 6 for "hello " and 3 for the kana, and padding fills one
        // block of 16. Nothing else, such as an IV, is stored with it.
        Assert.Equal(16, File.ReadAllBytes(path).Length);
        Assert.Equal("hello ふ", SaveData.ReadFile(path));
        Assert.False(SaveData.WriteBinaryFile(path, null));
        // Fifteen bytes are no whole block. Unlike a damaged preference, a damaged file throws, so
        // callers of ReadBinaryFile must be ready for that.
        File.WriteAllBytes(path, new byte[15]);
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => SaveData.ReadBinaryFile(path));
        SaveData.DeleteEncryptFile(path);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Clear_data_keeps_only_the_version()
    {
        Start();
        SaveData.SetInt("a", 1);
        // Clearing also removes entries that were not written through SaveData. The version is
        // there afterwards, so the next start does not take the store for a foreign one.
        Preferences.SetString("plain", "p");
        SaveData.ClearData();
        Assert.False(SaveData.ExistKey("a"));
        Assert.False(Preferences.HasKey("plain"));
        Assert.Equal(1, Preferences.GetInt("SaveDataVersion", 0));
    }
}
