using System.Globalization;
using System.Text;
using Kelva.Game.Content.MasterData;

namespace Kelva.ContentKit;

/// <summary>Part columns of the master-data sheets and other CSV sources, read with the game's own sheet reader so
/// the content says what the game will read.</summary>
public static class PartSheets
{
    /// <summary>The rows of a CSV file under its header; a clear error when it is not a sheet.</summary>
    public static List<Dictionary<string, string>> Read(string path)
    {
        var rows = MiniCSV.Csv.Deserialize(File.ReadAllText(path, Encoding.UTF8), null);
        if (rows is null)
            throw new InvalidDataException($"{Path.GetFileName(path)}: {MiniCSV.Csv.errorMessage.Split('\n')[0]}");
        return rows;
    }

    /// <summary>Each part's <c>name_ja_JP</c> from the localisation sheet.</summary>
    public static IReadOnlyDictionary<int, string> Names(string sources) =>
        Column(Sheet(sources, "ChampionDB-Localize"), "ChampionDB-Localize", "name_ja_JP", v => v);

    /// <summary>Each part's <c>scale</c> from the parts sheet.</summary>
    public static IReadOnlyDictionary<int, float> Scales(string sources) =>
        Column(Sheet(sources, "ChampionDB-Parts"), "ChampionDB-Parts", "scale", v => Float(v, "ChampionDB-Parts", "scale"));

    public static int Int(Dictionary<string, string> row, string sheet, string column) =>
        row.TryGetValue(column, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new InvalidDataException($"{sheet}: column {column}: \"{v}\" is not a whole number");

    public static float Float(string text, string sheet, string column) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
            ? f
            : throw new InvalidDataException($"{sheet}: column {column}: \"{text}\" is not a number");

    private static List<Dictionary<string, string>> Sheet(string sources, string name) =>
        Read(Path.Combine(sources, "masterdata", name + ".csv"));

    private static Dictionary<int, T> Column<T>(List<Dictionary<string, string>> rows, string sheet, string column, Func<string, T> parse)
    {
        var result = new Dictionary<int, T>();
        foreach (var row in rows)
        {
            if (!row.TryGetValue(column, out var v)) throw new InvalidDataException($"{sheet} has no column {column}");
            var id = Int(row, sheet, "champion_id");
            if (!result.TryAdd(id, parse(v))) throw new InvalidDataException($"{sheet} names part {id} twice");
        }
        return result;
    }
}
