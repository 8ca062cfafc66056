using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Content.Assets;

namespace Kelva.Game.Content.MasterData;

/// <summary>
/// Base of every table set: a scene component holding one list per record type, filled from sheets whose names
/// say the record type ("GameDB-Setting" fills the list of GameDB.Setting).
/// </summary>
public class MasterDB : Behaviour
{
    public enum ImportMode { TextAsset = 0, AssetLoader = 1 }

    public enum SheetFormat { Csv = 0, Json = 1 }

    /// <summary>Base of every record. Columns are the non-public fields named "m_" + column.</summary>
    public class Data { }

    public class DataLocalize : Data
    {
#pragma warning disable CS0649 // filled by the sheet import
        private string m_japanese = "";
#pragma warning restore CS0649
        public string GetLocalizeName() => m_japanese;
    }

    private static readonly char[] NameSeparators = [' ', '-', '+', '.'];
    private const float LoadingCheckSpan = 0.2f;

    public ImportMode importMode = ImportMode.TextAsset;
    public SheetFormat sheetFormat = SheetFormat.Csv;
    public bool importOnAwake;
    public bool importOnLogin;
    public List<TextAsset> sheets = new();
    public AssetLoader.MetaTarget metaEditorLoadTarget = AssetLoader.MetaTarget.Auto;
    public AssetLoader.MetaTarget metaPhoneLoadTarget = AssetLoader.MetaTarget.Auto;
    public string sheetFolder = "CSV/MasterDB";
    public string sheetPostfix = "";
    public List<string> sheetNames = new();
    public bool isLoading;
    public List<string> loadingSheets = new();

    /// <summary>The sheets of the last import through the asset loader that did not reach their table: not found,
    /// or rows that do not parse (the log says why). Their tables stay as they were.</summary>
    public List<string> failedSheets = new();

    protected override void Awake() => isLoading = false;

    protected override void Start() { }

    /// <summary>Called when an import has finished.</summary>
    public virtual void EndLoading() { }

    /// <summary>Imports every sheet of the set.</summary>
    public void Import()
    {
        if (importMode == ImportMode.AssetLoader)
        {
            BeginAssetImport(sheetNames);
            return;
        }
        foreach (var asset in sheets)
        {
            if (!EngineObject.IsAlive(asset)) continue;
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "{0}.Import({1})", name, asset.name));
            Import(asset.name, asset.text, sheetFormat);
        }
        EndLoading();
    }

    /// <summary>Imports one sheet of the set.</summary>
    public void ImportSingle(string sheetName)
    {
        if (importMode == ImportMode.AssetLoader)
        {
            BeginAssetImport([sheetName]);
            return;
        }
        var asset = sheets.FirstOrDefault(a => EngineObject.IsAlive(a) && a.name == sheetName);
        if (asset is not null) Import(asset.name, asset.text, sheetFormat);
        EndLoading();
    }

    private void BeginAssetImport(IEnumerable<string> names)
    {
        isLoading = true;
        loadingSheets.Clear();
        failedSheets.Clear();
        foreach (var n in names.ToList()) AssetLoadSheet(n);
        if (StartTask(WaitLoading()) is null)
        {
            // An inactive set cannot run its wait; the import still has to finish.
            isLoading = false;
            EndLoading();
        }
    }

    private IEnumerator WaitLoading()
    {
        while (loadingSheets.Count > 0) yield return new WaitForSeconds(LoadingCheckSpan);
        isLoading = false;
        EndLoading();
    }

    /// <summary>Requests one sheet file through the asset loader.</summary>
    public void AssetLoadSheet(string sheetName)
    {
        var target = Application.isEditor ? metaEditorLoadTarget
            : Application.platform == RuntimePlatform.Android ? metaPhoneLoadTarget
            : AssetLoader.MetaTarget.Auto;
        string folder = sheetFolder;
        string requested = sheetName;
        if (!string.IsNullOrEmpty(sheetPostfix))
        {
            folder += "_" + sheetPostfix;
            var pieces = sheetName.Split(NameSeparators, StringSplitOptions.RemoveEmptyEntries);
            if (pieces.Length >= 2) requested = pieces[0] + "_" + sheetPostfix + "-" + pieces[1];
        }
        loadingSheets.Add(requested);
        string path = folder + "/" + requested + (sheetFormat == SheetFormat.Csv ? ".csv" : ".json");
        RequestSheet(path, bytes =>
        {
            try
            {
                if (bytes is null || !Import(requested, Encoding.UTF8.GetString(bytes), sheetFormat)) failedSheets.Add(requested);
            }
            finally
            {
                loadingSheets.Remove(requested);
            }
        }, target);
    }

    /// <summary>The loader call behind <see cref="AssetLoadSheet"/>.</summary>
    protected virtual void RequestSheet(string path, Action<byte[]?> receiver, AssetLoader.MetaTarget target)
        => AssetLoader.LoadMetaData(path, receiver, target);

    /// <summary>The record class name of a sheet ("GameDB-Setting" gives "GameDB+Setting"), or null.</summary>
    public static string? GetTableName(string sheetName)
    {
        var pieces = (sheetName ?? "").Split(NameSeparators, StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length != 2) return null;
        string set = pieces[0];
        int underscore = set.IndexOf('_');
        if (underscore >= 0) set = set[..underscore];
        return set + "+" + pieces[1];
    }

    /// <summary>Parses one sheet and replaces its table; on any failure the previous table stays.</summary>
    public bool Import(string sheetName, string sheetText, SheetFormat format)
    {
        string? className = GetTableName(sheetName);
        if (className is null)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "{0}.Import({1}) : invalid sheetName : {1}", name, sheetName));
            return false;
        }

        IEnumerable<IDictionary>? rows;
        if (format == SheetFormat.Json)
        {
            rows = MasterUtility.JsonToTableDict(sheetText);
            if (rows is null)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "{0}.Import({1}) : the JSON reader failed.", name, sheetName));
                return false;
            }
        }
        else
        {
            rows = MasterUtility.CsvToTableDict(sheetText, AssetLoader.MasterDBFilter);
            if (rows is null)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "{0}.Import({1}) : ", name, sheetName) + ParseFailure());
                return false;
            }
        }

        var table = MasterUtility.CreateTable(className, rows, GetType());
        if (table is null)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "{0}.Import({1}) : can't create table : {1}", name, sheetName));
            return false;
        }
        return MasterUtility.SetPrivateField(this, table);
    }

    /// <summary>The most of a failing record a log line shows.</summary>
    public const int LoggedRecordLength = 200;

    /// <summary>Why a sheet did not parse, with the failing record only: a sheet can be megabytes, and one log
    /// line holding all of it helps nobody.</summary>
    private static string ParseFailure()
    {
        var message = MiniCSV.Csv.errorMessage;
        var dump = message.IndexOf("\ndump =\n", StringComparison.Ordinal);
        var reason = dump < 0 ? message : message[..dump];
        var record = MiniCSV.Csv.errorRecord;
        if (record.Length > LoggedRecordLength) record = record[..LoggedRecordLength] + "... [" + record.Length + " characters]";
        return reason + " record: " + record.ReplaceLineEndings("\\n");
    }

    /// <summary>Logs a failed lookup with the calling class and method and the arguments.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void QueryError(params object?[] args)
    {
        var method = new StackFrame(1, false).GetMethod();
        QueryErrorAt(method?.DeclaringType?.Name ?? "", method?.Name ?? "", args);
    }

    /// <summary>The warning of <see cref="QueryError"/> for a lookup that names itself.</summary>
    internal static void QueryErrorAt(string className, string methodName, params object?[] args)
    {
        string joined = string.Join(",", args.Select(ArgText));
        Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "{0}.{1}({2}) : Query Error.", className, methodName, joined));
    }

    private static string ArgText(object? value) => value switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>The one row that matches, or null after the query warning when none or several match.</summary>
    protected static T? SingleOrQueryError<T>(IReadOnlyList<T>? rows, Func<T, bool> match, string className, string methodName, params object?[] args)
        where T : Data
    {
        T? found = null;
        if (rows is not null)
        {
            foreach (var r in rows)
            {
                if (!match(r)) continue;
                if (found is not null) { found = null; goto fail; }
                found = r;
            }
            if (found is not null) return found;
        }
    fail:
        QueryErrorAt(className, methodName, args);
        return null;
    }

    /// <summary>The table set of type T in its slot, looked up again when absent or destroyed; null without a log.</summary>
    protected static T? FindInstance<T>(InstanceSlot<T> slot) where T : MasterDB => slot.Find();
}
