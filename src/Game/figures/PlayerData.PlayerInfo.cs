using System.Security.Cryptography;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;

namespace Kelva.Game.Figures;

public partial class PlayerData
{
    public const int DeckCount = 10;

    /// <summary>
    /// Everything the player owns. The public fields are the stored record (their names are the JSON keys); the
    /// flag words and the stage tables live in their own objects and are copied into the stored fields on save.
    /// </summary>
    public class PlayerInfo
    {
        public enum GenderType { Male = 1, Female = 2 }

        public const string BackupPrefix = "kelva.player.";
        public const string BackupSuffix = ".bak";

        // Set only when a stored record could not be read and could not be copied aside either: saving over it
        // then would destroy the player's record for good, so every save of this run is refused instead.
        private static bool storedRecordUnreadable;

        static PlayerInfo()
        {
            RegisterRecordTypes();
            GameStatics.ResetOnWorldStart(() => storedRecordUnreadable = false);
        }

        internal static bool isStoredRecordUnreadable => storedRecordUnreadable;

        public string uniqueId = Guid.NewGuid().ToString("D");
        public string name = "";
        public int gender;
        public int sigil = 3;
        public int exp;
        public int jewel;
        public int favoriteChampion = 1;
        public int battleDeck;
        public int terminalDeck;
        public int[] headChampions;
        public int[] bodyChampions;
        public int[] landChampions;
        public KelvaInfo[] deckInfos;
        public long create_time;
        public long update_time;
        public int[] _flags = new int[Flag.WordCount];
        public StageInfo[] _stages = [];
        public QRStageInfo[] _qrStages = [];

        public Flag flag { get; private set; } = new();
        public StageData stage { get; private set; }
        public QRStageData qrStage { get; private set; }

        public GenderType genderType
        {
            get => (GenderType)gender;
            set => gender = (int)value;
        }

        /// <summary>A new player's record; needs the master data loaded.</summary>
        public PlayerInfo()
        {
            stage = new StageData();
            qrStage = new QRStageData();
            headChampions = GameDB.GetSettingInitChampionHead();
            bodyChampions = GameDB.GetSettingInitChampionBody();
            landChampions = GameDB.GetSettingInitChampionLand();
            deckInfos = new KelvaInfo[DeckCount];
            deckInfos[0] = new KelvaInfo(1, 1, 1);
            for (int i = 1; i < DeckCount; i++) deckInfos[i] = new KelvaInfo();
            create_time = GameTime.LocalUnixTime();
            update_time = create_time;
        }

        public int[] GetUsableChampions() => headChampions.Concat(bodyChampions).Concat(landChampions).Distinct().ToArray();

        public void AddChampion(int headId, int bodyId, int landId, bool save) => AddChampions([headId], [bodyId], [landId], save);

        /// <summary>Adds newly owned part ids per role (a null list leaves that role alone) and reports parts and
        /// figures that became owned.</summary>
        public void AddChampions(int[]? headIds, int[]? bodyIds, int[]? landIds, bool save)
        {
            int[]?[] given = [headIds, bodyIds, landIds];
            int[][] owned = [headChampions, bodyChampions, landChampions];
            for (int role = 0; role < 3; role++)
                foreach (int id in given[role] ?? [])
                    if (!owned[role].Contains(id)) MetapsHelper.SendGetParts(role, id);

            var before = CompleteIds();
            if (headIds is not null) headChampions = Merged(headChampions, headIds);
            if (bodyIds is not null) bodyChampions = Merged(bodyChampions, bodyIds);
            if (landIds is not null) landChampions = Merged(landChampions, landIds);
            if (save) SaveLocal();

            var after = CompleteIds();
            var fresh = after.Where(id => !before.Contains(id)).ToList();
            if (fresh.Count == 0) return;
            foreach (int id in fresh) MetapsHelper.SendGetChampion(id);
            if (after.Count + GameDB.GetSettingIncludeChampionList().Length
                == ChampionDB.championTable.Count - GameDB.GetSettingExcludeChampionList().Length)
                MetapsHelper.SendCompleteChampion();
        }

        private static int[] Merged(int[] old, int[] added) => old.Concat(added.Where(id => id > 0)).Distinct().ToArray();

        private List<int> CompleteIds() => headChampions.Where(id => bodyChampions.Contains(id) && landChampions.Contains(id)).ToList();

        public void UpdateDeckInfo(int slot, int[] ids, bool save)
        {
            deckInfos[slot].SetKelvaInfo(ids);
            if (save) SaveLocal();
        }

        public void UpdateDeckInfo(int slot, int headId, int bodyId, int landId, bool save)
        {
            deckInfos[slot].SetKelvaInfo(headId, bodyId, landId);
            if (save) SaveLocal();
        }

        public KelvaInfo GetBattleKelva() => deckInfos[battleDeck];

        public void SetBattleDeckIndex(int slot)
        {
            battleDeck = slot;
            SaveLocal();
        }

        public KelvaInfo? GetTerminalKelva() => terminalDeck < 0 ? null : deckInfos[terminalDeck];

        /// <summary>Moves the home-screen figure to the next complete slot; past the last one there is none (-1).</summary>
        public KelvaInfo? GetNextTerminalKelva()
        {
            int old = terminalDeck;
            int v = terminalDeck;
            for (int tries = 0; tries < deckInfos.Length; tries++)
            {
                v++;
                if (v >= deckInfos.Length)
                {
                    v = -1;
                    break;
                }
                if (deckInfos[v].isEnable) break;
            }
            terminalDeck = v;
            if (terminalDeck != old) SaveLocal();
            return GetTerminalKelva();
        }

        /// <summary>Writes the whole record under "kelva.player". Refused only while an unreadable stored record that
        /// could not be copied aside is still there.</summary>
        public void SaveLocal()
        {
            if (storedRecordUnreadable)
            {
                Debug.LogError("save PlayerData refused: the stored record could not be read and is kept as it is");
                return;
            }
            _flags = flag.flagArray;
            _stages = stage.stageInfos;
            _qrStages = qrStage.stageInfos;
            update_time = GameTime.LocalUnixTime();
            var text = RecordJson.Write(MiniAccessor.ClassToDictionary(this));
            // the record is the player's own: its size says the save happened, its content stays out of the log
            Debug.Log("save PlayerData [" + text.Length + " characters]");
            try
            {
                SaveData.SetString(SaveDataKey.Player.Master, text);
            }
            catch (Exception e) when (e is InvalidOperationException or CryptographicException or IOException)
            {
                Debug.LogError("save PlayerData failed: " + e.Message);
            }
        }

        /// <summary>The stored record, or none when there is none or it cannot be read. An unreadable one is first
        /// copied as it is stored into a backup file of the data folder, so the fresh record can be saved over it.</summary>
        public static PlayerInfo? LoadLocal()
        {
            var text = SaveData.GetString(SaveDataKey.Player.Master, null);
            if (string.IsNullOrEmpty(text))
            {
                if (StoredRaw().Length > 0) return Unreadable("it cannot be deciphered");
                return null;
            }
            Debug.Log("load PlayerData [" + text.Length + " characters]");
            object? tree;
            try
            {
                tree = JsonTree.Parse(text);
            }
            catch (InvalidDataException e)
            {
                return Unreadable(e.Message);
            }
            if (tree is not IDictionary<string, object?> dic) return Unreadable("it is not a JSON object");
            var record = MiniAccessor.DictionaryToClass<PlayerInfo>(dic);
            if (record is null) return Unreadable("a value does not fit its field");

            record.Repair();
            record.flag.flagArray = record._flags;
            if (record._stages is { Length: > 0 }) record.stage.stageInfos = record._stages;
            else record.stage = new StageData();
            if (record._qrStages is { Length: > 0 }) record.qrStage.stageInfos = record._qrStages;
            else record.qrStage = new QRStageData();
            foreach (var slot in record.deckInfos) slot.CalculateParam();
            storedRecordUnreadable = false;
            return record;
        }

        private static string StoredRaw() => Preferences.GetString(SaveData.GetKey(SaveDataKey.Player.Master), "");

        private static PlayerInfo? Unreadable(string why)
        {
            Debug.LogError("load PlayerData failed: " + why);
            var raw = StoredRaw();
            var backup = BackUp(raw);
            if (backup is null)
            {
                storedRecordUnreadable = true;
                Debug.LogError("load PlayerData: the stored record could not be copied aside; it is kept and not saved over this run");
                return null;
            }
            storedRecordUnreadable = false;
            Debug.LogWarning("load PlayerData: the stored record is kept in " + Path.GetFileName(backup) + "; a new record starts");
            return null;
        }

        /// <summary>Copies the stored text into "kelva.player.&lt;yyyyMMddHHmmss&gt;.bak" of the data folder, once: a copy
        /// with the same text already there is reused. The path, or none when nothing could be written.</summary>
        private static string? BackUp(string raw)
        {
            var fs = FileSystem.Current;
            var folder = Application.persistentDataPath;
            var bytes = System.Text.Encoding.UTF8.GetBytes(raw);
            try
            {
                fs.CreateDirectory(folder);
                foreach (var old in fs.GetFiles(folder, BackupPrefix + "*" + BackupSuffix))
                    if (fs.ReadAllBytes(old).AsSpan().SequenceEqual(bytes)) return old;
                var stamp = GameTime.ConvertDateTime(GameTime.LocalUnixTime()).ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
                var path = Path.Combine(folder, BackupPrefix + stamp + BackupSuffix);
                for (int n = 2; fs.Exists(path); n++) path = Path.Combine(folder, BackupPrefix + stamp + "-" + n + BackupSuffix);
                fs.WriteAllBytesAtomic(path, bytes);
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("load PlayerData: cannot write the backup: " + e.Message);
                return null;
            }
        }

        // Values a damaged record can carry that the game would crash on: missing lists, a deck that is not ten
        // slots, slot indexes outside the deck. Each becomes the nearest sound value.
        private void Repair()
        {
            headChampions ??= [];
            bodyChampions ??= [];
            landChampions ??= [];
            uniqueId ??= Guid.NewGuid().ToString("D");
            name ??= "";
            var deck = new KelvaInfo[DeckCount];
            for (int i = 0; i < DeckCount; i++)
                deck[i] = deckInfos is not null && i < deckInfos.Length && deckInfos[i] is { } slot ? slot : new KelvaInfo();
            if (deckInfos is null || deckInfos.Length != DeckCount) Debug.LogWarning("load PlayerData: the deck had " + (deckInfos?.Length ?? 0) + " slots");
            deckInfos = deck;
            if (battleDeck is < 0 or >= DeckCount) battleDeck = 0;
            if (terminalDeck is < -1 or >= DeckCount) terminalDeck = -1;
        }
    }

    /// <summary>Tells the record mapper which of this class's nested types are records it maps.</summary>
    internal static void RegisterRecordTypes()
    {
        MiniAccessor.nestedRecordNames.Add(typeof(PlayerInfo).FullName!);
        MiniAccessor.nestedRecordArrayNames.Add(typeof(StageInfo[]).FullName!);
        MiniAccessor.nestedRecordArrayNames.Add(typeof(QRStageInfo[]).FullName!);
        MiniAccessor.nestedRecordArrayNames.Add(typeof(KelvaInfo[]).FullName!);
    }
}
