using System.Globalization;
using Kelva.Game.DevTools;

namespace Kelva.ContentKit;

/// <summary>
/// The head data assets of the graph viewer's editors, as package files under "Resources/DevTools/": one record per
/// part of the tools' list, named by the part's name, with no offset and the parts sheet's scale, except where the
/// source "devtools/head-overrides.csv" sets an offset or a scale of its own (its empty cells leave the value).
/// </summary>
public static class HeadDataContent
{
    public const string OverridesFile = "devtools/head-overrides.csv";

    public static string OffsetPackagePath => Kelva.Engine.Resources.Folder + HeadDataFile.Folder + HeadOffsetData.AssetName + ".json";
    public static string ScalePackagePath => Kelva.Engine.Resources.Folder + HeadDataFile.Folder + HeadScaleData.AssetName + ".json";

    /// <summary>One part's values off the master data; null where the source leaves them.</summary>
    public readonly record struct Override(int Id, Vector2? Offset, float? Scale);

    public static IReadOnlyDictionary<string, byte[]> PackageFiles(string sources)
    {
        var (offsets, scales) = Make(sources);
        return new Dictionary<string, byte[]> { [OffsetPackagePath] = offsets.ToJson(), [ScalePackagePath] = scales.ToJson() };
    }

    public static (HeadOffsetData offsets, HeadScaleData scales) Make(string sources)
    {
        var names = PartSheets.Names(sources);
        var sheetScales = PartSheets.Scales(sources);
        var overrides = ReadOverrides(Path.Combine(sources, OverridesFile)).ToDictionary(o => o.Id);
        var offsets = new HeadOffsetData();
        var scales = new HeadScaleData();
        foreach (var id in TestUtil.allChampionIds)
        {
            if (!names.TryGetValue(id, out var name)) throw new InvalidDataException($"ChampionDB-Localize has no name for the tools' part {id}");
            overrides.TryGetValue(id, out var o);
            offsets.data.Add(new HeadOffsetData.Data { championId = id, championName = name, headOffset = o.Offset ?? Vector2.Zero });
            scales.data.Add(new HeadScaleData.Data(id, name) { headScale = o.Scale ?? sheetScales.GetValueOrDefault(id, 1f) });
        }
        return (offsets, scales);
    }

    /// <summary>The rows of the overrides source (none without the file); a clear error for a bad row.</summary>
    public static IReadOnlyList<Override> ReadOverrides(string path)
    {
        if (!File.Exists(path)) return [];
        const string sheet = "head-overrides";
        var result = new List<Override>();
        foreach (var row in PartSheets.Read(path))
        {
            var id = PartSheets.Int(row, sheet, "champion_id");
            if (!TestUtil.allChampionIds.Contains(id)) throw new InvalidDataException($"{sheet}: part {id} is not one of the tools' parts");
            if (result.Any(o => o.Id == id)) throw new InvalidDataException($"{sheet}: part {id} is named twice");
            float? Cell(string column) => row.TryGetValue(column, out var v) && v.Length > 0 ? PartSheets.Float(v, sheet, column) : null;
            var (x, y) = (Cell("head_offset_x"), Cell("head_offset_y"));
            if ((x is null) != (y is null)) throw new InvalidDataException($"{sheet}: part {id} has half an offset");
            var scale = Cell("head_scale");
            if (scale is <= 0) throw new InvalidDataException($"{sheet}: part {id} has a head scale of {scale.Value.ToString(CultureInfo.InvariantCulture)}");
            result.Add(new Override(id, x is null ? null : new Vector2(x.Value, y!.Value), scale));
        }
        return result;
    }
}
