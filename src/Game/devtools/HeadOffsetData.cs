using System.Text.Json;

namespace Kelva.Game.DevTools;

/// <summary>
/// The head offset asset of the graph viewer's editor: per part, where its head anchor is moved, in the composed
/// figure image's layout units. At most one record per part; an unlisted part reads as no offset.
/// </summary>
public class HeadOffsetData
{
    public const string AssetName = "HeadOffsetData";

    public class Data
    {
        /// <summary>The part's name, for whoever reads the file.</summary>
        public string championName = "";
        public int championId;
        public Vector2 headOffset = Vector2.Zero;
    }

    public List<Data> data = new();

    /// <summary>The offset of the part's record, (0, 0) without one; a write changes an existing record only.</summary>
    public Vector2 this[int championId]
    {
        get => Find(championId)?.headOffset ?? Vector2.Zero;
        set
        {
            if (Find(championId) is { } d) d.headOffset = value;
        }
    }

    private Data? Find(int id) => data.Find(d => d.championId == id);

    /// <summary>The package's asset ("Resources/DevTools/HeadOffsetData.json"); null, with a warning, when it is
    /// missing or unreadable.</summary>
    public static HeadOffsetData? Load() => HeadDataFile.Load(AssetName, Read);

    public static HeadOffsetData Parse(byte[] json) => HeadDataFile.Read(json, Read);

    private static HeadOffsetData Read(IEnumerable<JsonElement> records) => new()
    {
        data = records.Select(r => new Data
        {
            championId = HeadDataFile.Id(r),
            championName = HeadDataFile.Name(r),
            headOffset = Offset(r),
        }).ToList(),
    };

    private static Vector2 Offset(JsonElement record)
    {
        if (!record.TryGetProperty("headOffset", out var o)) return Vector2.Zero;
        if (o.ValueKind != JsonValueKind.Object) throw new InvalidDataException("a \"headOffset\" that is not an (x, y) object");
        return new Vector2(HeadDataFile.Number(o, "x", 0), HeadDataFile.Number(o, "y", 0));
    }

    public byte[] ToJson() => HeadDataFile.Write(data, d => (d.championId, d.championName), (w, d) =>
    {
        w.WriteStartObject("headOffset");
        w.WriteNumber("x", d.headOffset.X);
        w.WriteNumber("y", d.headOffset.Y);
        w.WriteEndObject();
    });
}
