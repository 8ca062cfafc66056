/*
 * Turns sheet text into typed records by reflection, and records back into column maps.
 * CsvToTableDict or JsonToTableDict yields rows, CreateTable resolves a name such as
 * StageDB+Reward and builds a typed list through CreateData, and SetPrivateField puts that list
 * into its table set. Columns come from the records' non-public instance fields, so field names
 * and types are the contract with the sheets. A row that does not fit gives null and a logged
 * error. Two static caches hold the columns by type and the record types by name.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Kelva.Game.Core;

namespace Kelva.Game.Content.MasterData;

/// <summary>Turns parsed sheet rows into records of the table sets, and records back into rows.</summary>
public static class MasterUtility
{
    /// <summary>A number read from a JSON sheet, kept as its source text so that integers stay exact.</summary>
    public readonly record struct JsonNumber(string Raw)
    {
        /// <summary>
        /// TextOf reaches this through Convert.ToString, so a text column stores 12; the ToString
        /// generated for a record would add type and property names.
        /// </summary>
        public override string ToString() => Raw;
    }

    private enum Kind { Bool, Int, Long, Float, Double, Text, Unsupported }

    private sealed record Column(FieldInfo Field, string Name, Kind Kind);

    [KeptAcrossWorlds("what the record types declare")]
    private static readonly ConcurrentDictionary<Type, Column[]> columnsByType = new();
    /// <summary>
    /// Null until the first lookup by name. Read and replaced only under typeLock, and the map is
    /// not changed once BuildRecordTypes has returned it.
    /// </summary>
    [KeptAcrossWorlds("the record types of the game's assembly")]
    private static Dictionary<string, Type>? recordTypes;
    private static readonly object typeLock = new();

    /// <summary>The rows of a CSV sheet as maps column to text, or null with the reader's message set.</summary>
    public static List<Dictionary<string, string>>? CsvToTableDict(string text, string? filter)
        => MiniCSV.Csv.Deserialize(text, filter);

    /// <summary>The rows of a JSON sheet, or null unless the text is a JSON array. An element that is not an
    /// object becomes an empty row, which no record accepts.</summary>
    public static List<Dictionary<string, object?>>? JsonToTableDict(string text)
    {
        try
        {
            // Null is parsed as empty text, which is not valid JSON and so ends in the catch. The
            // document is disposed on return, so rows must not hold a JsonElement; JsonValue
            // copies the values out.
            using var doc = JsonDocument.Parse(text ?? "");
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return null;
            var rows = new List<Dictionary<string, object?>>();
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                var row = new Dictionary<string, object?>();
                // The indexer lets the last of several equal property names win, where the CSV
                // reader rejects a repeated key.
                if (element.ValueKind == JsonValueKind.Object)
                    foreach (var p in element.EnumerateObject()) row[p.Name] = JsonValue(p.Value);
                rows.Add(row);
            }
            return rows;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Nested arrays and objects come back as raw JSON text, so a cell holding [1,2] suits only a
    /// text column.
    /// </summary>
    private static object? JsonValue(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => new JsonNumber(e.GetRawText()),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Null or JsonValueKind.Undefined => null,
        _ => e.GetRawText(),
    };

    /// <summary>A list of records of the named record class ("GameDB+Setting"), one per row, or null.</summary>
    public static IList? CreateTable(string className, IEnumerable<IDictionary> rows) => CreateTable(className, rows, null);

    internal static IList? CreateTable(string className, IEnumerable<IDictionary> rows, Type? preferredSet)
    {
        var type = FindRecordType(className, preferredSet);
        if (type is null)
        {
            Debug.LogError("MasterUtility.CreateTable(" + className + ") : class not found.");
            return null;
        }
        // The list is built for the exact record type because SetPrivateField compares list types
        // for equality; a list of MasterDB.Data would match no table field.
        var table = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(type))!;
        int index = 0;
        foreach (var row in rows)
        {
            var record = CreateData(type, row);
            if (record is null)
            {
                // One bad row discards the whole table, so a partial one is never returned. The
                // index counts rows from 0 without header or skipped records: the third row handed
                // in is 2.
                Debug.LogError(string.Format(CultureInfo.InvariantCulture,
                    "MasterUtility.CreateTable({0}) : can't create data : elelment[{1}]", RecordName(type), index));
                return null;
            }
            table.Add(record);
            index++;
        }
        return table;
    }

    /// <summary>One record of <paramref name="type"/> from a row of column to value, or null.</summary>
    public static MasterDB.Data? CreateData(Type type, IDictionary row)
    {
        // Allocating without a constructor lets a record type that has no parameterless one be
        // filled too; its fields then start zeroed.
        var record = (MasterDB.Data)RuntimeHelpers.GetUninitializedObject(type);
        // Field initialisers (empty texts) are kept by running the constructor when there is one.
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor)
            ctor.Invoke(record, null);
        string recordName = RecordName(type);
        foreach (var column in ColumnsOf(type))
        {
            // A missing column is an error even where an empty cell would be accepted, so renaming
            // a field without its sheet column stops the import. Extra keys in the row are
            // ignored.
            if (!row.Contains(column.Name))
            {
                Debug.LogError("MasterUtility.CreateData(" + recordName + ") : not contains key : " + column.Name);
                return null;
            }
            object? raw = row[column.Name];
            if (column.Kind == Kind.Unsupported)
            {
                Debug.LogError("MasterUtility.CreateData(" + recordName + ") : " + column.Field.Name + " {" + column.Field.FieldType.Name + "} : not support type.");
                return null;
            }
            if (!TryConvert(column.Kind, raw, out var value))
            {
                // Only null or zero-length text falls back to the default: an empty cell in an int
                // column gives 0, but a single space is an error.
                if (IsEmpty(raw))
                    value = DefaultOf(column.Kind);
                else
                {
                    string text = TextOf(raw);
                    Debug.LogError("MasterUtility.CreateData(" + recordName + ") : " + column.Field.Name + " {" + column.Field.FieldType.Name
                        + "} : can't convert : " + text + "/" + CodeUnits(text));
                    return null;
                }
            }
            column.Field.SetValue(record, value);
        }
        return record;
    }

    /// <summary>Stores a table in the set's first non-public list field of exactly the table's type.</summary>
    public static bool SetPrivateField(MasterDB set, IList table)
    {
        var tableType = table.GetType();
        foreach (var field in NonPublicFields(set.GetType()))
        {
            // The first match wins, so each table of a set needs its own record type; a second
            // list of the same type would never be filled here.
            if (field.FieldType != tableType) continue;
            field.SetValue(set, table);
            return true;
        }
        return false;
    }

    /// <summary>A new object of the named class, or null after an error.</summary>
    public static object? CreateClass(string className)
    {
        var type = FindRecordType(className, null) ?? FindAnyType(className);
        if (type is null || type.IsAbstract)
        {
            Debug.LogError("MasterUtility.CreateClass(" + className + ") : not found.");
            return null;
        }
        // The true argument admits a non-public constructor. The type still needs one without
        // parameters, otherwise this throws instead of returning null.
        return Activator.CreateInstance(type, true);
    }

    /// <summary>The reverse of <see cref="CreateTable(string, IEnumerable{IDictionary})"/>: one map per record, column to value.</summary>
    public static List<Dictionary<string, object?>> Dictionarize(IEnumerable table)
    {
        var result = new List<Dictionary<string, object?>>();
        foreach (var record in table)
        {
            if (record is null) continue;
            var map = new Dictionary<string, object?>();
            // Values stay as the field holds them, such as a boxed int, and are not turned into
            // sheet text.
            foreach (var column in ColumnsOf(record.GetType())) map[column.Name] = column.Field.GetValue(record);
            result.Add(map);
        }
        return result;
    }

    /// <summary>The record's columns in declaration order, base class first.</summary>
    internal static IReadOnlyList<(string column, Type type)> ColumnInfo(Type recordType)
        => ColumnsOf(recordType).Select(c => (c.Name, c.Field.FieldType)).ToList();

    /// <summary>The list fields of a table set, in declaration order.</summary>
    internal static IReadOnlyList<FieldInfo> TableFields(Type setType)
        => NonPublicFields(setType).Where(f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>)).ToList();

    private static string RecordName(Type type) => type.DeclaringType is null ? type.Name : type.DeclaringType.Name + "+" + type.Name;

    /// <summary>
    /// Two leading characters are cut from the field name whatever they are: m_mission_id becomes
    /// mission_id. Names of one or two characters give no column, nor do compiler-generated fields
    /// such as the backing field of an auto-property.
    /// </summary>
    private static Column[] ColumnsOf(Type type) => columnsByType.GetOrAdd(type, t =>
        NonPublicFields(t)
            .Where(f => !f.IsDefined(typeof(CompilerGeneratedAttribute)) && f.Name.Length > 2)
            .Select(f => new Column(f, f.Name[2..], KindOf(f.FieldType)))
            .ToArray());

    private static IEnumerable<FieldInfo> NonPublicFields(Type type)
    {
        var chain = new List<Type>();
        // GetFields leaves out private fields of base classes, so each level is read by itself,
        // and DeclaredOnly keeps inherited protected fields from appearing twice.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        foreach (var t in chain)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsPublic) yield return f;
    }

    /// <summary>
    /// Types must match exactly. An enum or nullable field is Unsupported and makes CreateData
    /// fail, so records hold an int such as m_reward_type and cast it in a property.
    /// </summary>
    private static Kind KindOf(Type t) =>
        t == typeof(bool) ? Kind.Bool :
        t == typeof(int) ? Kind.Int :
        t == typeof(long) ? Kind.Long :
        t == typeof(float) ? Kind.Float :
        t == typeof(double) ? Kind.Double :
        t == typeof(string) ? Kind.Text : Kind.Unsupported;

    /// <summary>
    /// Each default is boxed as its field's own type, because SetValue would refuse a boxed double
    /// for a float field.
    /// </summary>
    private static object DefaultOf(Kind kind) => kind switch
    {
        Kind.Bool => false,
        Kind.Int => 0,
        Kind.Long => 0L,
        Kind.Float => 0f,
        Kind.Double => 0.0,
        _ => "",
    };

    private static bool IsEmpty(object? raw) => raw is null || (raw is string s && s.Length == 0);

    private static string TextOf(object? raw) => raw switch
    {
        null => "",
        bool b => b ? "True" : "False",
        _ => Convert.ToString(raw, CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>
    /// Spells out the UTF-16 units so that invisible characters show in the log: a 1 followed by a
    /// no-break space gives 0031 00A0.
    /// </summary>
    private static string CodeUnits(string text)
    {
        var sb = new StringBuilder();
        foreach (char c in text)
        {
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Signs and outer spaces pass, as in -7 or 42 with a space after it; a decimal point, exponent
    /// or thousands separator does not, so 1.0 fails.
    /// </summary>
    private const NumberStyles IntegerStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;

    private static bool TryConvert(Kind kind, object? raw, out object? value)
    {
        value = null;
        switch (kind)
        {
            case Kind.Text:
                // Text accepts every input, null becoming empty text, so text columns never reach
                // the default step in CreateData.
                value = TextOf(raw);
                return true;
            case Kind.Bool:
                if (raw is bool b) { value = b; return true; }
                if (raw is JsonNumber jb) raw = jb.Raw;
                if (raw is string sb)
                {
                    if (sb.Trim().Equals("true", StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
                    if (sb.Trim().Equals("false", StringComparison.OrdinalIgnoreCase)) { value = false; return true; }
                    // Numbers count as well: 0 and 0.0 are false, 2 is true. A word such as yes
                    // fails.
                    if (double.TryParse(sb, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) { value = d != 0; return true; }
                }
                return false;
            case Kind.Int:
                {
                    // A JSON boolean leaves s null and fails. 3000000000 is out of range here but
                    // fits the Long case.
                    string? s = raw is JsonNumber n ? n.Raw : raw as string;
                    if (s is not null && int.TryParse(s, IntegerStyle, CultureInfo.InvariantCulture, out var i)) { value = i; return true; }
                    return false;
                }
            case Kind.Long:
                {
                    string? s = raw is JsonNumber n ? n.Raw : raw as string;
                    if (s is not null && long.TryParse(s, IntegerStyle, CultureInfo.InvariantCulture, out var l)) { value = l; return true; }
                    return false;
                }
            case Kind.Float:
                if (raw is string sf && float.TryParse(sf, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) { value = f; return true; }
                return false;
            case Kind.Double:
                if (raw is string sd && double.TryParse(sd, NumberStyles.Float, CultureInfo.InvariantCulture, out var dd)) { value = dd; return true; }
                return false;
            default:
                return false;
        }
    }

    private static Type? FindRecordType(string className, Type? preferredSet)
    {
        // For StageDB+Reward, plus is 7 and the halves are StageDB and Reward. The preferred set
        // and its bases below MasterDB are searched first, so a set whose simple name also exists
        // elsewhere gets its own record type.
        int plus = className.IndexOf('+');
        if (plus > 0 && preferredSet is not null)
        {
            string setName = className[..plus], recordName = className[(plus + 1)..];
            for (var t = preferredSet; t is not null && t != typeof(MasterDB); t = t.BaseType)
                if (t.Name == setName && t.GetNestedType(recordName, BindingFlags.Public | BindingFlags.NonPublic) is { } nested
                    && typeof(MasterDB.Data).IsAssignableFrom(nested))
                    return nested;
        }
        // The lock covers both the lookup and the rebuild. Each unknown name costs a new scan of
        // the loaded assemblies while other lookups wait.
        lock (typeLock)
        {
            recordTypes ??= BuildRecordTypes();
            if (recordTypes.TryGetValue(className, out var found)) return found;
            // Assemblies loaded since the registry was built (tests, tools) are looked at once more.
            recordTypes = BuildRecordTypes();
            return recordTypes.GetValueOrDefault(className);
        }
    }

    private static Dictionary<string, Type> BuildRecordTypes()
    {
        var map = new Dictionary<string, Type>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            // When some types of an assembly cannot be loaded, the exception still carries the
            // others, with null in the gaps.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            // TryAdd keeps the first type found for a name. The key has no namespace, so of two
            // sets with equal simple names only one is registered.
            foreach (var t in types)
                if (t.IsNested && !t.IsAbstract && typeof(MasterDB.Data).IsAssignableFrom(t))
                    map.TryAdd(RecordName(t), t);
        }
        return map;
    }

    /// <summary>
    /// Needs the full name with namespace, in exact case, and returns the match from the first
    /// assembly that has one.
    /// </summary>
    private static Type? FindAnyType(string name)
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            if (asm.GetType(name, false) is { } t) return t;
        return null;
    }
}
