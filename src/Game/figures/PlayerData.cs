using System.Globalization;
using Kelva.Game.Content.Network;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Figures;

/// <summary>
/// Holds the player's record and is the one way screens read and change it. Every change is saved at once as the
/// whole record; before a record exists the name, gender, terms agreement and end of the opening have keys of
/// their own.
/// </summary>
public partial class PlayerData : Singleton<PlayerData>
{
    private PlayerInfo? playerInfo;

    public static PlayerInfo? player => Instance?.playerInfo;
    public static StageData? stage => player?.stage;
    public static QRStageData? qrStage => player?.qrStage;
    public static KelvaInfo[]? deck => player?.deckInfos;

    public static string? MasterName => player is { } p ? p.name : SaveData.GetString(SaveDataKey.Login.MasterName, null);

    public static int MasterGender => player is { } p ? p.gender : SaveData.GetInt(SaveDataKey.Login.MasterGender, 0);

    public static bool isAgreement
    {
        get => SaveData.GetInt(SaveDataKey.Login.CheckAgreement, 0) == 1;
        set => SaveData.SetInt(SaveDataKey.Login.CheckAgreement, value ? 1 : 0);
    }

    public static bool isNamed => SaveData.ExistKey(SaveDataKey.Login.MasterName) && SaveData.ExistKey(SaveDataKey.Login.MasterGender);

    public static bool isEndOpening
    {
        get => SaveData.GetInt(SaveDataKey.Login.EndOpening, 0) == 1;
        set => SaveData.SetInt(SaveDataKey.Login.EndOpening, value ? 1 : 0);
    }

    /// <summary>True when the stored record could not be read this run and could not be copied aside either; it is
    /// then kept as it is and saves are refused. An unreadable record that was copied aside does not set it.</summary>
    public static bool isStoredRecordUnreadable => PlayerInfo.isStoredRecordUnreadable;

    /// <summary>Makes a new record the current one, taking the name chosen before it existed. Saves nothing.</summary>
    public static void Initialize()
    {
        var self = Instance;
        if (self is null) return;
        var info = new PlayerInfo();
        if (isNamed && string.IsNullOrEmpty(info.name))
        {
            info.name = SaveData.GetString(SaveDataKey.Login.MasterName, "") ?? "";
            info.gender = SaveData.GetInt(SaveDataKey.Login.MasterGender, 0);
        }
        self.playerInfo = info;
    }

    public static void LoadPlayerData()
    {
        var self = Instance;
        if (self is null) return;
        if (PlayerInfo.LoadLocal() is { } loaded) self.playerInfo = loaded;
    }

    public static void SavePlayerData() => player?.SaveLocal();

    public static void SetMasterName(string name, int gender)
    {
        if (player is { } p)
        {
            p.name = name;
            p.gender = gender;
            p.SaveLocal();
            return;
        }
        SaveData.SetString(SaveDataKey.Login.MasterName, name);
        SaveData.SetInt(SaveDataKey.Login.MasterGender, gender);
    }

    /// <summary>Sets or clears the flag of a help page, saves, then answers the callback (when there is one).</summary>
    public static void UpdateFlag(Flag.Type type, bool on, Action<bool>? callback)
    {
        var p = player;
        if (p is not null)
        {
            p.flag.SetFlag(type, on);
            p.SaveLocal();
        }
        callback?.Invoke(p is not null);
    }

    public static bool UseSigil(int count)
    {
        var p = player;
        if (p is null || p.sigil < count) return false;
        Debug.Log("Use Sigil: current[" + p.sigil + "] use[" + count + "]");
        p.sigil -= count;
        p.SaveLocal();
        return true;
    }

    // Kept for a server that answers with its time; nothing in this game calls it, so server time is device time.
    private static void SetServerTime(Protocol.BaseRecvData data)
    {
        long reply = data.serverTime;
        Debug.Log("_time[" + reply + "]");
        var universal = GameTime.zeroTime.AddSeconds(reply);
        long server = (long)(universal - GameTime.zeroTime).TotalSeconds;
        long local = GameTime.LocalUnixTime();
        Debug.Log("server[" + server + "] local[" + local + "] diff[" + (server - local) + "]");
        GameTime.SetServerDiffTime(server - local);
    }

    /// <summary>Tells the player that the game is offline; the callback (when there is one) runs once the message
    /// is closed.</summary>
    public static void OpenOfflineDialog(Action? callback)
    {
        var dialog = MessageDialog.instance;
        if (dialog is null)
        {
            Debug.LogWarning("PlayerData.OpenOfflineDialog: no message dialog in the scene");
            callback?.Invoke();
            return;
        }
        dialog.Open(null, LocalizeDB.Translate("ui", "offline_warning"), () => callback?.Invoke(), null, true);
    }

    public static void EndBattleNormal(int stageId, bool win, int exp, int brokenBlocks, int stars, Action<bool>? callback) => callback?.Invoke(true);

    public static void LoginSetting() { }

    public static string ConvertDisplayID(string text) => text;

    public static string ConvertCommaSeparate(long number) => number.ToString("#,0", CultureInfo.InvariantCulture);

    // ---- per-type list cache: kept by name; no list is ever cached in this game ----

    public const string CacheVersion = "0.02";
    public const string CacheAdminFile = "_CacheAdmin.bin";
    public const string CacheJsonKey = "Admin";
    public const string CacheAdminSaveDataKey = "KeyPlayerDataCacheAdmin";
    public const string CacheStampFormat = "cache{0}";
    public const string CacheFileFormat = "CacheData_{0}.bin";

    public class CacheInfo
    {
        public string name = "";
        public string hash = "";
        public string format = "";
        public long time;
    }

    public Dictionary<string, CacheInfo> dicCache = new();

    public static void DeleteCacheData() => SaveData.DeleteKey(CacheAdminSaveDataKey);

    /// <summary>The field list digest of a record type: each public field as "name:type", joined by ",".</summary>
    public static string GetCacheFormat(Type type) =>
        MD5.GetHash(string.Join(",", type.GetFields().Select(f => string.Format(CultureInfo.InvariantCulture, "{0}:{1}", f.Name, f.FieldType))));

    public void LoadCacheAdmin()
    {
        dicCache.Clear();
        if (ReadCacheFile(CacheAdminFile) is null) Debug.Log("No Cache. First Play/Change Cache Version.");
    }

    private static string? ReadCacheFile(string name)
    {
        if (!IsMockServer()) Debug.Log("Read[" + name + "]");
        return null;
    }

    private static void WriteCacheFile(string name, string text)
    {
        if (!IsMockServer()) Debug.Log("Write[" + name + "]");
    }

    public void SaveCacheAdmin() => WriteCacheFile(CacheAdminFile, "");

    private static bool IsMockServer() => NetworkManager.HasInstance && NetworkManager.Instance!.useMockServer;
}
