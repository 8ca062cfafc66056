using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kelva.ContentKit.Pictures;
using Kelva.Engine;
using Kelva.Game.Content.Patch;

namespace Kelva.ContentKit;

/// <summary>
/// The figure cards of the makers' tools: one bundle "FigureCard/figurecardNNN.abd" per part of the sheets with the
/// template "FigureCardNNN", whose <see cref="Kelva.Game.Content.Assets.AttachTexture"/> holds [0] the part's art
/// (<see cref="FigureCardArt"/>) and [1] its name plate (<see cref="NamePlates"/>). Only the tools show them, so they
/// are on the dynamic patch level: no patch downloads them ahead, the asset loader fetches one when it is asked for.
/// </summary>
/// <remarks>
/// The arts are those the figure pictures compose while they are drawn; the plates are made once per build of the
/// same sheets and font, their names set and captured one after another on the engine world's thread before any
/// bundle is written, while the figures are still drawn on the pool; the plates are then finished on a thread of
/// their own (helped by pool workers as they come free) while the world's thread writes other bundles. A card is
/// written as soon as its part is drawn and the plates are done.
/// </remarks>
public static class FigureCardContent
{
    public static string BundlePath(int id) => string.Format(CultureInfo.InvariantCulture, "FigureCard/figurecard{0:000}.abd", id);
    public static string TemplateName(int id) => string.Format(CultureInfo.InvariantCulture, "FigureCard{0:000}", id);

    /// <summary>The encoded art and plate of one part.</summary>
    public sealed record CardPngs(int Id, byte[] Art, byte[] Plate);

    /// <summary>A card bundle of every part in the part sheets of <paramref name="sources"/>.</summary>
    public static IReadOnlyList<BundleRecipe> Bundles(string sources)
    {
        return FigureContent.ReadParts(sources)
            .Select(p => p.Id)
            .Select(id => new BundleRecipe(BundlePath(id), (int)PatchManager.PatchLevel.Dynamic, false, s => Bundle(Card(s, id)))
                { Prepare = FigureContent.Warm, PrepareOnWorld = SetNames, Ready = s => Task.WhenAll(FigureContent.PartReady(s, id), plates.Get(s).done) })
            .ToList();
    }

    // the names go on once per build of the same sheets and font; the plates follow on the pool
    private static void SetNames(string sources) => plates.Get(sources);

    public static byte[] Bundle(CardPngs card)
    {
        var name = TemplateName(card.Id);
        return FigureContent.TextureHolderBundle(name, [(name + "_Art", card.Art), (name + "_Name", card.Plate)]);
    }

    // the plates are made once for the same sheets and font however often the tree is built; the names are set on
    // the thread that asks first, which must be the engine world's, and the plates finished on the pool meanwhile
    private static readonly Prepared<(Lazy<IReadOnlyDictionary<int, byte[]>> value, Task done)> plates = new(s => PlatesLater(s, FigureContent.ReadParts(s)), CardsKey);

    /// <summary>A part's card: its art as the figure pictures compose it, and its plate.</summary>
    public static CardPngs Card(string sources, int id) => new(id, FigureContent.CardArt(sources, id), plates.Get(sources).value.Value[id]);

    // every card bundle asks, so the key is the sheets' digest and the font's, kept until a sheet changes on disk
    private static string CardsKey(string sources)
    {
        var files = CardSheets.Select(sheet => Path.Combine(sources, "masterdata", sheet)).ToList();
        var stamp = SourceStamp.Of(files);
        lock (keyGate)
        {
            if (cardsKey is { } known && known.stamp == stamp) return known.key + NamePlates.FontDigest();
        }
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        foreach (var file in files) md5.AppendData(File.ReadAllBytes(file));
        var key = Convert.ToHexStringLower(md5.GetHashAndReset());
        lock (keyGate) cardsKey = (stamp, key);
        return key + NamePlates.FontDigest();
    }

    private static readonly object keyGate = new();
    private static (SourceStamp stamp, string key)? cardsKey;

    // what the cards are drawn from: the part pictures' sheets and the names
    private static readonly string[] CardSheets = ["ChampionDB-Champion.csv", "ChampionDB-Parts.csv", "ChampionDB-Localize.csv"];

    /// <summary>The cards of some parts of the sheets, made afresh; a warning when the plates cannot have their font.</summary>
    public static IReadOnlyDictionary<int, CardPngs> Make(string sources, IReadOnlyList<PartLook> parts)
    {
        var made = Plates(sources, parts);
        var drawn = FigureContent.CardArts(sources);
        var arts = new byte[parts.Count][];
        Parallel.For(0, parts.Count, i => arts[i] = drawn.TryGetValue(parts[i].Id, out var art) ? art
            : ImageCodec.EncodeToPNG(FigureCardArt.Compose(FigureContent.Draw(parts[i]), parts[i])));
        return Enumerable.Range(0, parts.Count).ToDictionary(i => parts[i].Id, i => new CardPngs(parts[i].Id, arts[i], made[parts[i].Id]));
    }

    /// <summary>The name plates of some parts, PNG-encoded, by part id: the names are set on this thread, which must
    /// be the engine world's (or none), and the plates finished on the pool.</summary>
    private static IReadOnlyDictionary<int, byte[]> Plates(string sources, IReadOnlyList<PartLook> parts) => PlatesLater(sources, parts).value.Value;

    /// <summary>Sets the names of some parts on this thread, which must be the engine world's (or none), and starts
    /// the plates on the pool: the world's thread goes on with other bundles, and whoever asks for the plates first
    /// finishes them if the pool has not got to them yet. The task is done when the pool has finished them.</summary>
    private static (Lazy<IReadOnlyDictionary<int, byte[]>> value, Task done) PlatesLater(string sources, IReadOnlyList<PartLook> parts)
    {
        var names = PartSheets.Names(sources);
        foreach (var p in parts)
            if (!names.ContainsKey(p.Id)) throw new InvalidDataException($"ChampionDB-Localize has no name for part {p.Id}");
        if (NamePlates.JapaneseFont is null)
            Log.Warning("figure cards: no Japanese font (" + FontLibrary.JapaneseFamily + "); the name plates show boxes until one is installed (fonts-ipafont-gothic)");
        var n = parts.Count;
        var letters = new CoverageMask[n];
        using (World.HasCurrent ? null : new HeadlessHost())
        using (var setter = new NamePlates.Setter())
            for (var i = 0; i < n; i++) letters[i] = setter.Letters(names[parts[i].Id]);
        var finished = new Lazy<IReadOnlyDictionary<int, byte[]>>(() => Finish(parts, letters), LazyThreadSafetyMode.ExecutionAndPublication);
        // a failure reaches whoever asks for the plates through the lazy value; a thread of its own, for on the pool
        // this waited behind the figures' and the video's workers, which hold their threads until they are done
        var done = Task.Factory.StartNew(() => finished.Value, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        done.ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
        return (finished, done);
    }

    /// <summary>The plates with their captured letters laid on, PNG-encoded, by part id. Safe on any thread.</summary>
    private static IReadOnlyDictionary<int, byte[]> Finish(IReadOnlyList<PartLook> parts, CoverageMask[] letters)
    {
        var n = parts.Count;
        // plates differ only by class and rarity until their names go on
        var kinds = parts.Select(p => (p.ClassType, p.Rarity)).Distinct().ToArray();
        var blanks = new Texture2D[kinds.Length];
        // helped loops: the world's thread, when it is the first to ask, never waits for a pool worker busy elsewhere
        HelpedLoop.For(kinds.Length, k =>
        {
            using var lease = PictureCanvas.Rent(NamePlates.Width, NamePlates.Height);
            NamePlates.DrawPlate(lease.Canvas, kinds[k].ClassType, kinds[k].Rarity);
            blanks[k] = lease.Canvas.ToTexture("Plate");
        });
        var blank = kinds.Select((kind, k) => (kind, k)).ToDictionary(e => e.kind, e => blanks[e.k]);
        var plates = new byte[n][];
        HelpedLoop.For(n, () => (canvas: new PictureCanvas(NamePlates.Width, NamePlates.Height), texture: new Texture2D(NamePlates.Width, NamePlates.Height)), (i, ws) =>
        {
            var p = parts[i];
            ws.canvas.Load(blank[(p.ClassType, p.Rarity)]);
            NamePlates.Finish(ws.canvas, letters[i]);
            ws.canvas.CopyTo(ws.texture);
            plates[i] = ImageCodec.EncodeToPNG(ws.texture);
        });
        return Enumerable.Range(0, n).ToDictionary(i => parts[i].Id, i => plates[i]);
    }
}
