/*
 * Converts records to plain object trees and back by reflection, and reads or writes entries of
 * such trees by one key or a path of keys. Both directions walk the same per-type field table,
 * which FieldsOf builds on first use with a Kind for each field. Writing recurses through
 * ToDictionary; reading recurses through FromDictionary and RecordArray, with TryConvert handling
 * numbers, flags and array elements. A scalar field that does not convert throws MapFailure, which
 * unwinds the whole nested read to DictionaryToClass or DataToClassArray and there becomes an
 * error log and null.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Kelva.Game.Core;

/// <summary>
/// Maps records (classes with public fields) to and from the object trees JSON and MessagePack give: string- or
/// object-keyed maps, lists, 64-bit integers, doubles, booleans and texts. Fields map by their declared names.
/// A read that meets a value it cannot convert gives none (and an error log) instead of throwing, so a caller
/// never goes on to overwrite a saved record with a half-read one.
/// </summary>
public static class MiniAccessor
{
    // Nested records are the player record's own types, known by their full names.
    [KeptAcrossWorlds("the record types' names, registered by their types")]
    internal static readonly HashSet<string> nestedRecordNames = ["PlayerData+PlayerInfo"];
    /// <summary>
    /// Matched against Type.FullName, so an array needs its own entry with the [] suffix; naming
    /// the element type alone does not make its arrays map.
    /// </summary>
    [KeptAcrossWorlds("the record types' names, registered by their types")]
    internal static readonly HashSet<string> nestedRecordArrayNames = ["PlayerData+StageInfo[]", "PlayerData+QRStageInfo[]", "PlayerData+KelvaInfo[]"];
    /// <summary>
    /// No key is written for a field of these types, and a key found on reading is ignored without
    /// the warning an Unsupported field gets.
    /// </summary>
    [KeptAcrossWorlds("the record types' names, registered by their types")]
    internal static readonly HashSet<string> skippedNames = ["PlayerData+BaseData"];

    private enum Kind { Bool, Integer, Float, Text, ScalarArray, Nested, NestedArray, Skipped, Unsupported }

    private sealed record Field(FieldInfo Info, Kind Kind);

    /// <summary>
    /// Private, so the catches below take only failures raised by the mapping itself; others, such
    /// as a record type without a parameterless constructor, reach the caller.
    /// </summary>
    private sealed class MapFailure(string message) : Exception(message);

    /// <summary>
    /// A table is fixed once built: a name added to the sets above afterwards does not change how
    /// the fields of a cached type are classified.
    /// </summary>
    [KeptAcrossWorlds("what the record types declare")]
    private static readonly ConcurrentDictionary<Type, Field[]> fieldTables = new();

    // ---- whole records ----

    public static Dictionary<string, object?>? ClassToDictionary<T>(T? record) => ToDictionary(typeof(T), record);

    /// <summary>A new record from the dictionary; none (and an error log) when a value does not convert.</summary>
    public static T? DictionaryToClass<T>(IDictionary<string, object?>? dic) where T : class
    {
        // A null dictionary is no failure: each field is logged as missing and the record keeps
        // what its constructor set.
        try { return (T)FromDictionary(typeof(T), dic); }
        catch (MapFailure e)
        {
            Debug.LogError("DictionaryToClass<" + typeof(T).FullName + "> failed: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// T decides which fields are written, so what a derived class adds is left out. A null element
    /// stays as a null entry.
    /// </summary>
    public static List<object?> ClassArrayToData<T>(IEnumerable<T?> records) => records.Select(r => (object?)ClassToDictionary(r)).ToList();

    /// <summary>
    /// One scalar field that does not convert, in any element, gives null for the whole array. A
    /// value that is not a list also gives null, but without a log.
    /// </summary>
    public static T[]? DataToClassArray<T>(object? value) where T : class
    {
        try { return (T[]?)RecordArray(typeof(T), value); }
        catch (MapFailure e)
        {
            Debug.LogError("DataToClassArray<" + typeof(T).FullName + "> failed: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Elements are converted to T but not widened as record fields are: with T as int the list
    /// holds boxed ints, not 64-bit integers. An element that does not convert is logged and
    /// becomes T's default.
    /// </summary>
    public static List<object?> ArrayToData<T>(IEnumerable array) => array.Cast<object?>().Select(e => (object?)DataCast<T>(e, default!)).ToList();

    public static T[]? DataToArray<T>(object? value) => (T[]?)ScalarArray(typeof(T), value);

    /// <summary>The value converted to T; on failure a "DataCast Error" log and the default.</summary>
    public static T DataCast<T>(object? value, T defaultValue) =>
        TryConvert(value, typeof(T), out var result) ? (T)result! : LogCastError(value, typeof(T), defaultValue);

    private static T LogCastError<T>(object? value, Type type, T fallback)
    {
        Debug.LogError("DataCast Error obj[" + Convert.ToString(value, CultureInfo.InvariantCulture) + "] type[" + type + "]");
        return fallback;
    }

    // ---- single keys ----

    public static bool IsExist(IDictionary<string, object?>? dic, string key) => dic is not null && dic.ContainsKey(key);

    /// <summary>A present value that does not convert gives the type's zero, not the default.</summary>
    public static T GetValue<T>(IDictionary<string, object?>? dic, string key, T defaultValue) =>
        dic is not null && dic.TryGetValue(key, out var value) ? DataCast<T>(value, default!) : defaultValue;

    /// <summary>
    /// Without a key the dictionary itself is taken as the record, so a null dictionary then gives
    /// a fresh record, not null.
    /// </summary>
    public static T? GetClass<T>(IDictionary<string, object?>? dic, string? key) where T : class
    {
        if (string.IsNullOrEmpty(key)) return DictionaryToClass<T>(dic);
        return dic is not null && dic.TryGetValue(key, out var value) ? ClassOf<T>(value) : null;
    }

    public static T[]? GetClassArray<T>(IDictionary<string, object?>? dic, string key) where T : class =>
        dic is not null && dic.TryGetValue(key, out var value) ? DataToClassArray<T>(value) : null;

    public static T[]? GetValueArray<T>(IDictionary<string, object?>? dic, string key) =>
        dic is not null && dic.TryGetValue(key, out var value) ? DataToArray<T>(value) : null;

    public static void SetValue(IDictionary<string, object?>? dic, string key, object? value)
    {
        if (dic is not null) dic[key] = value;
    }

    /// <summary>
    /// Unlike in GetClass, an empty key does not stand for the dictionary itself; the call then
    /// changes nothing.
    /// </summary>
    public static void SetClass<T>(IDictionary<string, object?>? dic, string? key, T? record)
    {
        if (dic is not null && !string.IsNullOrEmpty(key)) dic[key] = ClassToDictionary(record);
    }

    public static void SetClassArray<T>(IDictionary<string, object?>? dic, string key, IEnumerable<T?> records)
    {
        if (dic is not null) dic[key] = ClassArrayToData(records);
    }

    // ---- key paths through nested dictionaries ----

    public static bool IsExist(IDictionary<string, object?>? dic, string[] keys) => Find(dic, keys, out _);

    /// <summary>
    /// With keys a and b, T as int and default 5: a missing b, or an a that is no map, gives 5; a b
    /// holding "x" gives 0 and an error log.
    /// </summary>
    public static T GetValue<T>(IDictionary<string, object?>? dic, string[] keys, T defaultValue) =>
        Find(dic, keys, out var value) ? DataCast<T>(value, default!) : defaultValue;

    public static T? GetClass<T>(IDictionary<string, object?>? dic, string[] keys) where T : class =>
        Find(dic, keys, out var value) ? ClassOf<T>(value) : null;

    public static T[]? GetClassArray<T>(IDictionary<string, object?>? dic, string[] keys) where T : class =>
        Find(dic, keys, out var value) ? DataToClassArray<T>(value) : null;

    public static T[]? GetValueArray<T>(IDictionary<string, object?>? dic, string[] keys) =>
        Find(dic, keys, out var value) ? DataToArray<T>(value) : null;

    /// <summary>
    /// Missing levels are created on the way. When ParentOf finds no parent, nothing is stored and
    /// nothing is logged.
    /// </summary>
    public static void SetValue(IDictionary<string, object?>? dic, string[] keys, object? value)
    {
        if (ParentOf(dic, keys) is { } parent) parent[keys[^1]] = value;
    }

    public static void SetClass<T>(IDictionary<string, object?>? dic, string[] keys, T? record)
    {
        if (ParentOf(dic, keys) is { } parent) parent[keys[^1]] = ClassToDictionary(record);
    }

    public static void SetClassArray<T>(IDictionary<string, object?>? dic, string[] keys, IEnumerable<T?> records)
    {
        if (ParentOf(dic, keys) is { } parent) parent[keys[^1]] = ClassArrayToData(records);
    }

    /// <summary>
    /// False means there is no such entry; an entry that holds null is found, with a null value.
    /// Levels may be object-keyed maps, since the copies AsDictionary makes of them are enough for
    /// reading.
    /// </summary>
    private static bool Find(IDictionary<string, object?>? dic, string[]? keys, out object? value)
    {
        value = null;
        if (keys is null || keys.Length == 0) return false;
        var current = dic;
        for (var i = 0; i < keys.Length; i++)
        {
            if (current is null || !current.TryGetValue(keys[i], out var found)) return false;
            if (i == keys.Length - 1)
            {
                value = found;
                return true;
            }
            current = AsDictionary(found);
        }
        return false;
    }

    /// <summary>The dictionary that holds the last key, made on the way where missing; none when the path is
    /// empty or runs into a value that is not a string-keyed dictionary.</summary>
    private static IDictionary<string, object?>? ParentOf(IDictionary<string, object?>? dic, string[]? keys)
    {
        if (dic is null || keys is null || keys.Length == 0) return null;
        var current = dic;
        for (var i = 0; i < keys.Length - 1; i++)
        {
            if (current.TryGetValue(keys[i], out var found))
            {
                // An object-keyed map is refused here although Find accepts it: AsDictionary would
                // give a copy, and a write into that copy would not reach the tree. A null stored
                // under the key blocks the path too.
                if (found is not IDictionary<string, object?> next) return null;
                current = next;
            }
            else
            {
                // Below a new, empty level every further key is missing, so the walk can no longer
                // fail. A refused path therefore leaves the tree unchanged.
                var next = new Dictionary<string, object?>();
                current[keys[i]] = next;
                current = next;
            }
        }
        return current;
    }

    /// <summary>
    /// The check for a map matters: DictionaryToClass turns a null dictionary into a record of
    /// constructor values, which would hide that the entry is not a record.
    /// </summary>
    private static T? ClassOf<T>(object? value) where T : class =>
        AsDictionary(value) is { } d ? DictionaryToClass<T>(d) : null;

    // ---- the mapping itself ----

    private static Field[] FieldsOf(Type type) => fieldTables.GetOrAdd(type, t =>
    {
        // own fields in declaration order first, then those inherited, nearest base first
        var result = new List<Field>();
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType)
        {
            // DeclaredOnly keeps inherited fields from being listed again at each level, and the
            // sort is needed because GetFields promises no order. Static fields, constants and
            // properties are not mapped.
            foreach (var f in c.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
                result.Add(new Field(f, KindOf(f.FieldType)));
        }
        return result.ToArray();
    });

    /// <summary>
    /// Built-in types are decided before the name sets are asked. For example int[] gives
    /// ScalarArray, while byte, ulong, int[,] and a record type named in none of the sets give
    /// Unsupported.
    /// </summary>
    private static Kind KindOf(Type type)
    {
        var name = type.FullName ?? "";
        if (type == typeof(bool)) return Kind.Bool;
        if (IsInteger(type)) return Kind.Integer;
        if (type == typeof(float) || type == typeof(double)) return Kind.Float;
        if (type == typeof(string)) return Kind.Text;
        if (type.IsArray && type.GetArrayRank() == 1 && type.GetElementType() is { } e
            && (e == typeof(bool) || IsInteger(e) || e == typeof(float) || e == typeof(double) || e == typeof(string)))
            return Kind.ScalarArray;
        if (nestedRecordNames.Contains(name)) return Kind.Nested;
        if (nestedRecordArrayNames.Contains(name)) return Kind.NestedArray;
        if (skippedNames.Contains(name)) return Kind.Skipped;
        return Kind.Unsupported;
    }

    private static bool IsInteger(Type t) =>
        t == typeof(short) || t == typeof(ushort) || t == typeof(int) || t == typeof(uint) || t == typeof(long);

    private static Dictionary<string, object?>? ToDictionary(Type type, object? record)
    {
        if (record is null) return null;
        var dic = new Dictionary<string, object?>();
        foreach (var field in FieldsOf(type))
        {
            var value = field.Info.GetValue(record);
            // Skipped and Unsupported have no case, so their keys are absent from the result, and
            // a later read leaves those fields as the constructor set them.
            switch (field.Kind)
            {
                case Kind.Bool:
                case Kind.Text:
                case Kind.ScalarArray:
                    // An array goes in by reference, so a later change to its elements shows in
                    // both the record and the dictionary.
                    dic[field.Info.Name] = value;
                    break;
                case Kind.Integer:
                    dic[field.Info.Name] = Convert.ToInt64(value, CultureInfo.InvariantCulture);
                    break;
                case Kind.Float:
                    // Widening makes the float's rounding visible: 0.1f is stored as
                    // 0.10000000149011612, which converts back to the same 0.1f.
                    dic[field.Info.Name] = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                    break;
                case Kind.Nested:
                    dic[field.Info.Name] = ToDictionary(field.Info.FieldType, value);
                    break;
                case Kind.NestedArray:
                    var element = field.Info.FieldType.GetElementType()!;
                    dic[field.Info.Name] = value is Array array
                        ? array.Cast<object?>().Select(r => (object?)ToDictionary(element, r)).ToList()
                        : null;
                    break;
            }
        }
        return dic;
    }

    private static object FromDictionary(Type type, IDictionary<string, object?>? dic)
    {
        var record = Activator.CreateInstance(type)
            ?? throw new MapFailure("cannot construct " + type.FullName);
        foreach (var field in FieldsOf(type))
        {
            var name = field.Info.Name;
            // A field without a key keeps its constructor value, so a record type can gain fields
            // and still read older data.
            if (dic is null || !dic.TryGetValue(name, out var value))
            {
                Debug.Log("not exist key[" + name + "]");
                continue;
            }
            var fieldType = field.Info.FieldType;
            switch (field.Kind)
            {
                case Kind.Bool:
                case Kind.Integer:
                case Kind.Float:
                    // A present null sets zero or false, unlike a missing key, which leaves the
                    // constructor's value.
                    field.Info.SetValue(record, value is null ? Activator.CreateInstance(fieldType) : Scalar(value, fieldType, name));
                    break;
                case Kind.Text:
                    // Other types are taken as invariant text, so 5 gives "5" and true gives
                    // "True" instead of failing the read.
                    field.Info.SetValue(record, value is null ? null : Convert.ToString(value, CultureInfo.InvariantCulture));
                    break;
                case Kind.ScalarArray:
                    // Unlike a scalar field, an element that does not convert does not fail the
                    // record; ScalarArray logs it and goes on.
                    field.Info.SetValue(record, ScalarArray(fieldType.GetElementType()!, value));
                    break;
                case Kind.Nested:
                    field.Info.SetValue(record, AsDictionary(value) is { } nested ? FromDictionary(fieldType, nested) : null);
                    break;
                case Kind.NestedArray:
                    field.Info.SetValue(record, RecordArray(fieldType.GetElementType()!, value));
                    break;
                case Kind.Unsupported:
                    // Reported only when the data holds the key; writing such a field gives no
                    // warning.
                    Debug.LogWarning("not found field[" + name + "] type[" + fieldType.FullName + "]");
                    break;
            }
        }
        return record;
    }

    private static object? Scalar(object value, Type type, string name) =>
        TryConvert(value, type, out var result)
            ? result
            : throw new MapFailure("field[" + name + "] cannot take the value [" + Convert.ToString(value, CultureInfo.InvariantCulture) + "] as " + type.Name);

    /// <summary>
    /// Positions are kept: an entry that is not a map leaves null in its place. A MapFailure from
    /// an entry is not caught here, so it also fails the record that holds the array.
    /// </summary>
    private static Array? RecordArray(Type element, object? value)
    {
        if (value is not IList list || value is string) return null;
        var result = Array.CreateInstance(element, list.Count);
        for (var i = 0; i < list.Count; i++)
            result.SetValue(AsDictionary(list[i]) is { } d ? FromDictionary(element, d) : null, i);
        return result;
    }

    /// <summary>
    /// Length and positions are kept: for int, the list 1, "x", 3 gives 1, 0, 3 and one error log.
    /// A null entry is likewise logged for a value type but stays null in a string array.
    /// </summary>
    private static Array? ScalarArray(Type element, object? value)
    {
        if (value is not IList list || value is string) return null;
        var result = Array.CreateInstance(element, list.Count);
        var zero = element.IsValueType ? Activator.CreateInstance(element) : null;
        for (var i = 0; i < list.Count; i++)
            result.SetValue(TryConvert(list[i], element, out var v) ? v : LogCastError(list[i], element, zero), i);
        return result;
    }

    private static bool TryConvert(object? value, Type type, out object? result)
    {
        result = null;
        if (type == typeof(object) || type.IsInstanceOfType(value))
        {
            result = value;
            return true;
        }
        // Null converts to a reference type but not to a value type, so DataCast with null, T as
        // int and default 7 logs an error and gives 7.
        if (value is null) return !type.IsValueType;
        try
        {
            // Text is parsed and halves round to even: for int, "12" gives 12 and 2.5 gives 2,
            // while 3000000000 overflows and returns false.
            result = Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            return false;
        }
    }

    /// <summary>A map of the tree read as string-keyed; none for anything else.</summary>
    private static IDictionary<string, object?>? AsDictionary(object? value)
    {
        switch (value)
        {
            case IDictionary<string, object?> d:
                return d;
            // Copies one level only, with keys as invariant text, so the key 1 becomes "1". Where
            // two keys give the same text, the one enumerated later wins.
            case IDictionary map:
                var copy = new Dictionary<string, object?>();
                foreach (DictionaryEntry e in map)
                    copy[Convert.ToString(e.Key, CultureInfo.InvariantCulture) ?? ""] = e.Value;
                return copy;
            default:
                return null;
        }
    }
}
