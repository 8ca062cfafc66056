/*
 * Turns a tree of dictionaries, lists, strings, numbers, booleans and nulls into compact JSON with
 * no spaces. Write makes one StringBuilder and passes it to WriteValue, which calls itself for
 * nested containers and leaves keys and strings to WriteString. No state outlives a call. A value
 * without a JSON form throws ArgumentException, so the caller gets the whole text or none.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace Kelva.Game.Figures;

/// <summary>
/// Writes the player record's object tree as JSON text that is pure printable ASCII: every other character is a
/// \u escape, so the stored text never depends on how a platform encodes names.
/// </summary>
internal static class RecordJson
{
    public static string Write(object? tree)
    {
        var sb = new StringBuilder();
        WriteValue(sb, tree);
        return sb.ToString();
    }

    private static void WriteValue(StringBuilder sb, object? v)
    {
        // Case order matters: a string is also an IEnumerable of characters, and a dictionary is
        // also an IEnumerable of entries, so both must be matched before the list case.
        switch (v)
        {
            case null: sb.Append("null"); break;
            case string s: WriteString(sb, s); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case sbyte or byte or short or ushort or int or uint or long or ulong:
                sb.Append(Convert.ToString(v, CultureInfo.InvariantCulture));
                break;
            case float or double:
                // A float is widened first, so 0.1f is written as 0.10000000149011612; NaN and the
                // infinities throw.
                var d = Convert.ToDouble(v, CultureInfo.InvariantCulture);
                if (!double.IsFinite(d)) throw new ArgumentException("JSON has no number for " + d);
                sb.Append(d.ToString("R", CultureInfo.InvariantCulture));
                break;
            case IDictionary map:
                sb.Append('{');
                bool first = true;
                // Entries keep the map's own enumeration order, and a non-string key becomes text:
                // 7 is written as "7".
                foreach (DictionaryEntry e in map)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    WriteString(sb, Convert.ToString(e.Key, CultureInfo.InvariantCulture) ?? "");
                    sb.Append(':');
                    WriteValue(sb, e.Value);
                }
                sb.Append('}');
                break;
            case IEnumerable list:
                sb.Append('[');
                bool firstItem = true;
                foreach (var item in list)
                {
                    if (!firstItem) sb.Append(',');
                    firstItem = false;
                    WriteValue(sb, item);
                }
                sb.Append(']');
                break;
            default:
                throw new ArgumentException("a record tree cannot hold a " + v.GetType().Name);
        }
    }

    private static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c >= ' ' && c <= '~') sb.Append(c);
                    else sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        sb.Append('"');
    }
}
