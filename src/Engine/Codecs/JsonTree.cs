using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kelva.Engine;

/// <summary>
/// JSON object trees: objects (string-keyed dictionaries in document order), arrays (lists), numbers (long when
/// whole and in range, else double), texts, booleans and null. Numbers are written in the invariant form.
/// </summary>
public static class JsonTree
{
    public const int MaxDepth = 64;

    /// <summary>Reads one JSON value; InvalidDataException when the text is not JSON or nests too deep.</summary>
    public static object? Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxDepth });
            return Convert(doc.RootElement);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("JSON text is not readable: " + e.Message, e);
        }
    }

    public static object? Parse(byte[] utf8) => Parse(Encoding.UTF8.GetString(utf8));

    // each arm is boxed on its own: a shared numeric type would turn whole numbers into doubles
    private static object? Convert(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().Aggregate(new Dictionary<string, object?>(), (d, p) => { d[p.Name] = Convert(p.Value); return d; }),
        JsonValueKind.Array => e.EnumerateArray().Select(Convert).ToList(),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.TryGetInt64(out var l) ? (object)l : e.TryGetUInt64(out var u) ? (object)u : e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    public static string Write(object? tree, bool indented = false) => Encoding.UTF8.GetString(WriteUtf8(tree, indented));

    public static byte[] WriteUtf8(object? tree, bool indented = false)
    {
        var ms = new MemoryStream();
        try
        {
            using var w = new Utf8JsonWriter(ms, new JsonWriterOptions
            {
                Indented = indented,
                MaxDepth = MaxDepth,
                // texts stay readable (Japanese is not turned into \u escapes); the output is never embedded in HTML
                Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            });
            WriteValue(w, tree);
        }
        catch (InvalidOperationException e)
        {
            throw new ArgumentException("tree cannot be written as JSON: " + e.Message, nameof(tree), e);
        }
        return ms.ToArray();
    }

    private static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case byte[] bytes: w.WriteBase64StringValue(bytes); break;
            case sbyte or short or int or long: w.WriteNumberValue(System.Convert.ToInt64(v, CultureInfo.InvariantCulture)); break;
            case byte or ushort or uint or ulong: w.WriteNumberValue(System.Convert.ToUInt64(v, CultureInfo.InvariantCulture)); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case float or double: throw new ArgumentException($"JSON has no number for {v}");
            case decimal m: w.WriteNumberValue(m); break;
            case Enum e: w.WriteNumberValue(System.Convert.ToInt64(e, CultureInfo.InvariantCulture)); break;
            case IDictionary map:
                w.WriteStartObject();
                foreach (DictionaryEntry kv in map)
                {
                    w.WritePropertyName(kv.Key is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : kv.Key.ToString() ?? "");
                    WriteValue(w, kv.Value);
                }
                w.WriteEndObject();
                break;
            case IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item);
                w.WriteEndArray();
                break;
            default: throw new ArgumentException($"a JSON tree cannot hold a {v.GetType().Name}");
        }
    }
}
