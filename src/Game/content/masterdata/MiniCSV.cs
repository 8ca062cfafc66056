using System.Text;
using Kelva.Game.Core;

namespace Kelva.Game.Content.MasterData;

public static class MiniCSV
{
    /// <summary>
    /// Reads master-data sheets into rows of key to cell text, and writes rows back. A sheet whose first cell is
    /// empty carries a header block: a filter record, a free record for notes, then the key record.
    /// </summary>
    public static class Csv
    {
        /// <summary>Empty after a successful read, the reason after a failed one.</summary>
        public static string errorMessage = "";

        /// <summary>After a failed read, the text of the record that failed (the key record for a repeated key),
        /// so that a log can show it instead of the whole sheet; empty otherwise.</summary>
        public static string errorRecord = "";

        static Csv() => GameStatics.ResetOnWorldStart(() => errorMessage = errorRecord = "");

        private const string FilterMark = "@filter";

        /// <summary>The rows of the sheet in file order, or null with <see cref="errorMessage"/> set.</summary>
        public static List<Dictionary<string, string>>? Deserialize(string text, string? filter)
        {
            errorMessage = "";
            errorRecord = "";
            text ??= "";
            string normalized = text.Replace("\r\n", "\n");
            if (!normalized.EndsWith('\n')) normalized += "\n";

            var records = ReadRecords(normalized);
            if (records is null) return null;

            var result = new List<Dictionary<string, string>>();
            if (records.Count == 0) return result;

            bool headerBlock = records[0][0].Length == 0;
            int keyIndex = headerBlock ? 2 : 0;
            if (records.Count <= keyIndex) return result;
            var keys = records[keyIndex];

            var filterColumns = new List<int>();
            if (headerBlock && !string.IsNullOrEmpty(filter))
            {
                var filterRecord = records[0];
                for (int c = 0; c < filterRecord.Count; c++)
                    if (filterRecord[c].Contains(FilterMark, StringComparison.OrdinalIgnoreCase)) filterColumns.Add(c);
            }

            for (int r = keyIndex + 1; r < records.Count; r++)
            {
                var record = records[r];
                if (record[0].Length == 0) continue;
                if (filterColumns.Any(c => record[c].Length > 0 && record[c] != filter)) continue;

                var row = new Dictionary<string, string>(record.Count);
                for (int c = 0; c < record.Count; c++)
                {
                    string key = keys[c];
                    if (key.Length == 0 || key[0] == '#') continue;
                    if (!row.TryAdd(key, record[c]))
                    {
                        errorMessage = "MiniCSV.Deserialize(): overlaps key: " + key + "\ndump =\n" + normalized;
                        errorRecord = string.Join(",", keys);
                        return null;
                    }
                }
                result.Add(row);
            }
            return result;
        }

        private static List<List<string>>? ReadRecords(string text)
        {
            var records = new List<List<string>>();
            var fields = new List<string>();
            var field = new StringBuilder();
            bool quoted = false;

            for (int i = 0; i < text.Length; i++)
            {
                char c = text[i];
                if (quoted)
                {
                    if (c == '"')
                    {
                        if (i + 1 < text.Length && text[i + 1] == '"')
                        {
                            field.Append('"');
                            i++;
                        }
                        else
                        {
                            quoted = false;
                        }
                    }
                    else
                    {
                        field.Append(c);
                    }
                    continue;
                }

                switch (c)
                {
                    case '"':
                        quoted = true;
                        break;
                    case ',':
                        fields.Add(field.ToString());
                        field.Clear();
                        break;
                    case '\n':
                        fields.Add(field.ToString());
                        field.Clear();
                        if (records.Count > 0 && fields.Count != records[0].Count)
                        {
                            errorMessage = "MiniCSV.Deserialize(): different columns: Line " + (records.Count + 1) + "\ndump =\n" + text;
                            errorRecord = string.Join(",", fields);
                            return null;
                        }
                        records.Add(fields);
                        fields = new List<string>();
                        break;
                    default:
                        field.Append(c);
                        break;
                }
            }

            // A quote left open would otherwise swallow the rest of the sheet into one cell and lose that record.
            if (quoted)
            {
                errorMessage = "MiniCSV.Deserialize(): unterminated quote: Line " + (records.Count + 1) + "\ndump =\n" + text;
                errorRecord = string.Join(",", fields.Append(field.ToString()));
                return null;
            }
            return records;
        }

        /// <summary>CSV text of the rows under the keys of the first row, or null with <see cref="errorMessage"/>
        /// set when a row lacks one of those keys.</summary>
        public static string? Serialize(IReadOnlyList<IReadOnlyDictionary<string, string>> rows)
        {
            if (rows.Count == 0) return "";
            var keys = rows[0].Keys.ToList();
            var lines = new List<string>(rows.Count + 1) { string.Join(",", keys) };
            foreach (var row in rows)
            {
                var cells = new List<string>(keys.Count);
                foreach (var key in keys)
                {
                    if (!row.TryGetValue(key, out var value))
                    {
                        errorMessage = "MiniCSV.Serialize(): missing key: " + key;
                        return null;
                    }
                    cells.Add(Quote(value ?? ""));
                }
                lines.Add(string.Join(",", cells));
            }
            return string.Join("\n", lines);
        }

        private static string Quote(string value)
        {
            string escaped = value.Replace("\"", "\"\"");
            return value.IndexOfAny(new[] { ',', '"', '\n', '\r' }) >= 0 ? "\"" + escaped + "\"" : escaped;
        }
    }
}
