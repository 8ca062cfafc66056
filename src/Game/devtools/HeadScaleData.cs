using System.Globalization;
using System.Text.Json;

namespace Kelva.Game.DevTools;

/// <summary>
/// The head scale asset of the graph viewer's editor: per part, the scale its head is drawn at. At most one record
/// per part; an unlisted part reads as scale 1. Scales are kept to two decimals.
/// </summary>
public class HeadScaleData
{
    public const string AssetName = "HeadScaleData";

    public class Data(int championId, string championName)
    {
        /// <summary>The part's name, for whoever reads the file.</summary>
        public string championName = championName;
        public int championId = championId;
        public float headScale = 1f;
    }

    public List<Data> data = new();

    /// <summary>The scale of the part's record, 1 without one; a write changes an existing record only, rounded to
    /// two decimals.</summary>
    public float this[int championId]
    {
        get => Find(championId)?.headScale ?? 1f;
        set
        {
            if (Find(championId) is { } d)
                d.headScale = float.Parse(value.ToString("f2", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);
        }
    }

    private Data? Find(int id) => data.Find(d => d.championId == id);

    /// <summary>The package's asset ("Resources/DevTools/HeadScaleData.json"); null, with a warning, when it is
    /// missing or unreadable.</summary>
    public static HeadScaleData? Load() => HeadDataFile.Load(AssetName, Read);

    public static HeadScaleData Parse(byte[] json) => HeadDataFile.Read(json, Read);

    private static HeadScaleData Read(IEnumerable<JsonElement> records) => new()
    {
        data = records.Select(r => new Data(HeadDataFile.Id(r), HeadDataFile.Name(r)) { headScale = HeadDataFile.Number(r, "headScale", 1f) }).ToList(),
    };

    public byte[] ToJson() => HeadDataFile.Write(data, d => (d.championId, d.championName), (w, d) => w.WriteNumber("headScale", d.headScale));
}
