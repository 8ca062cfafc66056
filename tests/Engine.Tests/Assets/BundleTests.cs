/*
 * Exercises asset bundles end to end: a writer builds the archive in memory, AssetBundle opens it,
 * and assets are loaded by name and type. Faults show at two moments: a broken archive or manifest
 * fails on opening, while damaged content makes just its own asset load as null. Further tests
 * cover when the work happens, namely that entries are expanded on request and large pictures
 * decoded in the background. Zip and Declaring make archives by hand for the refusal cases.
 */
using System.IO.Compression;
using System.Text;
using Kelva.Engine;

namespace Kelva.Engine.Tests.Assets;

public class BundleTests
{
    /// <summary>
    /// The atlas is red for x from 0 to 3 and blue from 4, so a sprite cut from the wrong half
    /// shows. Sheet is added before Plain, which lets the name test see that the listing is sorted.
    /// PlainSprite refers to its texture by the asset name Plain.
    /// </summary>
    private static byte[] Sample()
    {
        var atlas = new Texture2D(8, 4);
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 4; y++) atlas.SetPixel(x, y, x < 4 ? Color.red : Color.blue);
        return new BundleWriter()
            .AddAtlas("Icons", atlas, [new AtlasSprite("left", new Rect(0, 0, 4, 4), new Vector2(0.5f, 0)), new AtlasSprite("right", new Rect(4, 0, 4, 4), new Vector2(1, 1), new Vector4(1, 1, 1, 1))])
            .AddText("Sheet", Encoding.UTF8.GetBytes("key,param1\nhelp_switch,1\n"))
            .AddTexture("Plain", Texture2D.Solid(2, 2, Color.green))
            .AddSprite("PlainSprite", "Plain", new Rect(0, 0, 2, 1), new Vector2(0.5f, 0.5f))
            .Build();
    }

    /// <summary>
    /// The last argument of ZipArchive leaves the stream open. The archive writes its directory
    /// when it is disposed, so the buffer is complete only after the using block, and ToArray must
    /// come after it.
    /// </summary>
    private static byte[] Zip(params (string name, string text)[] files)
    {
        using var ms = new MemoryStream();
        using (var z = new ZipArchive(ms, ZipArchiveMode.Create, true))
            foreach (var (n, t) in files)
                using (var s = z.CreateEntry(n).Open()) s.Write(Encoding.UTF8.GetBytes(t));
        return ms.ToArray();
    }

    [Fact]
    public void Atlas_sprites_texts_and_sprites_load_by_name_and_type()
    {
        var b = AssetBundle.Open(Sample(), "icons.abd");
        Assert.Equal(["Icons", "Plain", "PlainSprite", "Sheet"], b.GetAllAssetNames());
        var atlas = b.LoadAsset<SpriteAtlas>("Icons")!;
        Assert.Equal(["left", "right"], atlas.SpriteNames);
        var right = atlas.GetSprite("right")!;
        Assert.Equal(new Rect(4, 0, 4, 4), right.rect);
        Assert.Equal(new Vector2(1, 1), right.pivot);
        Assert.Equal(new Vector4(1, 1, 1, 1), right.border);
        Assert.Same(atlas.texture, right.texture);
        // The sprite shares the whole atlas texture, so its pixels are found by adding its
        // rectangle's offset: column 4 is the first blue one.
        Assert.Equal(new Color32(0, 0, 255, 255), right.texture.GetPixel32((int)right.rect.x, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), atlas.GetSprite("left")!.texture.GetPixel32(0, 0));
        Assert.Null(atlas.GetSprite("middle"));

        Assert.Equal("key,param1\nhelp_switch,1\n", b.LoadAsset<TextAsset>("Sheet")!.text);
        var sprite = b.LoadAsset<Sprite>("PlainSprite")!;
        Assert.Same(b.LoadAsset<Texture2D>("Plain"), sprite.texture);
        Assert.Equal(new Rect(0, 0, 2, 1), sprite.rect);

        Assert.Null(b.LoadAsset<Texture2D>("Icons"));      // another type
        Assert.Null(b.LoadAsset<TextAsset>("Missing"));
        Assert.NotNull(b.LoadAsset<EngineObject>("Sheet")); // any type
    }

    [Fact]
    public void Building_twice_gives_the_same_bytes() => Assert.Equal(Sample(), Sample());

    /// <summary>A bundle of one text entry whose headers declare <paramref name="declared"/> bytes expanded, though
    /// it holds <paramref name="actual"/> bytes of zeros. (An entry that holds more than it declares reads as
    /// declared: the archive reader stops there.)</summary>
    private static byte[] Declaring(int actual, uint declared)
    {
        using var ms = new MemoryStream();
        using (var z = new ZipArchive(ms, ZipArchiveMode.Create, true))
        {
            // The inner using closes this entry before the next is created, as an archive being
            // written allows one open entry at a time.
            using (var m = z.CreateEntry("manifest.json").Open()) m.Write("{\"format\":1,\"assets\":[{\"name\":\"a\",\"kind\":\"text\",\"file\":\"a\"}]}"u8);
            using var s = z.CreateEntry("a").Open();
            s.Write(new byte[actual]);
        }
        var data = ms.ToArray();
        // the uncompressed size sits 22 bytes into a local header and 24 into a central one; the name follows at 30 or 46
        for (var i = 0; i + 46 < data.Length; i++)
        {
            // The loop's bound keeps the furthest byte read, at i + 46, inside the array. A name
            // length of 1 and the letter a must match besides the signature, so the manifest's
            // headers keep their true size, and both headers of the entry get the same false one.
            var sig = BitConverter.ToUInt32(data, i);
            if (sig == 0x04034b50 && data[i + 30] == (byte)'a' && BitConverter.ToUInt16(data, i + 26) == 1) BitConverter.TryWriteBytes(data.AsSpan(i + 22), declared);
            if (sig == 0x02014b50 && data[i + 46] == (byte)'a' && BitConverter.ToUInt16(data, i + 28) == 1) BitConverter.TryWriteBytes(data.AsSpan(i + 24), declared);
        }
        return data;
    }

    /// <summary>
    /// Each row gives a label, the bytes and part of the expected message, going from data that is
    /// no zip, through zips without a usable manifest, to manifests with bad entries. Losing ten
    /// bytes at the end is enough to spoil a zip, since its directory is found through the record
    /// there. The Declaring row holds 10 bytes but claims 200,000,000, so the claim alone must get
    /// it refused.
    /// </summary>
    public static TheoryData<string, byte[], string> BadBundles()
    {
        var good = Sample();
        return new()
        {
            { "empty", [], "not a readable bundle archive" },
            { "not a zip", Encoding.UTF8.GetBytes("hello, this is not a bundle at all"), "not a readable bundle archive" },
            { "truncated", good[..(good.Length / 2)], "not a readable bundle archive" },
            { "cut at the end", good[..^10], "not a readable bundle archive" },
            { "no manifest", Zip(("a.txt", "x")), "no manifest.json" },
            { "manifest not JSON", Zip(("manifest.json", "{ nope")), "not valid JSON" },
            { "manifest without assets", Zip(("manifest.json", "{\"format\":1}")), "no asset list" },
            { "unknown kind", Zip(("manifest.json", "{\"format\":1,\"assets\":[{\"name\":\"a\",\"kind\":\"script\",\"file\":\"a\"}]}"), ("a", "")), "unknown kind \"script\"" },
            { "file lacking", Zip(("manifest.json", "{\"format\":1,\"assets\":[{\"name\":\"a\",\"kind\":\"text\",\"file\":\"text/a.bytes\"}]}")), "lacks" },
            { "climbing file", Zip(("manifest.json", "{\"format\":1,\"assets\":[{\"name\":\"a\",\"kind\":\"text\",\"file\":\"../a\"}]}")), "bad file name" },
            { "declares more than any bundle may", Declaring(10, 200_000_000), "would expand past" },
            { "name twice", Zip(("manifest.json", "{\"format\":1,\"assets\":[{\"name\":\"a\",\"kind\":\"text\",\"file\":\"a\"},{\"name\":\"a\",\"kind\":\"text\",\"file\":\"a\"}]}"), ("a", "")), "twice" },
        };
    }

    [Theory]
    [MemberData(nameof(BadBundles))]
    public void Bad_bundles_are_refused_with_a_clear_error(string why, byte[] data, string message)
    {
        // Open throws, while LoadFromMemory turns the same fault into null and a log line. The
        // sink is attached around that one call, so the lines searched belong to it.
        var e = Assert.Throws<BundleFormatException>(() => AssetBundle.Open(data, why));
        Assert.Contains(message, e.Message);
        var lines = new List<string>();
        using (Log.AddSink(l => lines.Add(l.Message)))
            Assert.Null(AssetBundle.LoadFromMemory(data, why));
        Assert.Contains(lines, l => l.Contains(message));
    }

    [Fact]
    public void Entries_are_expanded_only_when_an_asset_is_asked_for()
    {
        // 8 << 20 is 8,388,608 zeros, which compress to under 1 MiB. That gap lets the allocation
        // figures show whether an entry has been expanded.
        var data = new BundleWriter().AddText("A", new byte[8 << 20]).AddText("B", new byte[8 << 20]).Build();
        Assert.True(data.Length < 1 << 20);
        // Counts this thread's allocations alone, so other threads cannot disturb the figures; by
        // the same rule, expansion moved to another thread would not be seen here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var b = AssetBundle.Open(data, "two.abd");
        var opened = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(opened < 2 << 20, $"opening allocated {opened} bytes");
        Assert.Equal(8 << 20, b.LoadAsset<TextAsset>("A")!.bytes.Length);
        var taken = GC.GetAllocatedBytesForCurrentThread() - before - opened;
        // One entry and its copy come to about 16 MiB; expanding B as well would add 8 MiB and
        // pass the limit of 20.
        Assert.InRange(taken, 8 << 20, 20 << 20); // one entry and the text asset's own copy, not both entries
    }

    [Fact]
    public void Kinds_without_a_loader_answer_null_until_one_is_plugged_in()
    {
        var data = new BundleWriter().Add("Clip", AssetKind.Material, ".json", "{}"u8.ToArray(), null).Build();
        var b = AssetBundle.Open(data, "m.abd");
        Assert.Null(b.LoadAsset<EngineObject>("Clip"));
        // RegisterLoader is static and its effect outlasts the test, so the finally block leaves a
        // loader that answers null, which gives callers the same result as having none.
        AssetBundle.RegisterLoader(AssetKind.Material, c => new TextAsset(c.Entry.Name, c.Data));
        try { Assert.IsType<TextAsset>(AssetBundle.Open(data, "m.abd").LoadAsset<EngineObject>("Clip")); }
        finally { AssetBundle.RegisterLoader(AssetKind.Material, _ => null); }
    }

    [Fact]
    public void A_video_clip_loads_from_its_frames_and_a_damaged_one_answers_null()
    {
        var frame = ImageCodec.EncodeToPNG(Texture2D.Solid(4, 2, Color.red));
        // Broken goes in through the general Add, which takes the three bytes as they are;
        // AddVideo would need a real clip.
        var data = new BundleWriter().AddVideo("Movie", new VideoClip("Movie", 12, new[] { frame, frame, frame }, 4, 2))
            .Add("Broken", AssetKind.Video, ".zip", [1, 2, 3], null).Build();
        var b = AssetBundle.Open(data, "v.abd");
        var loaded = b.LoadAsset<VideoClip>("Movie");
        Assert.NotNull(loaded);
        Assert.Equal(3, (int)loaded!.frameCount);
        Assert.Null(b.LoadAsset<VideoClip>("Broken"));
        // the clip's archive is stored as it stands: its pictures are compressed already
        using var zip = new ZipArchive(new MemoryStream(data));
        var stored = zip.GetEntry("video/Movie.clip")!;
        Assert.Equal(stored.Length, stored.CompressedLength);
    }

    [Fact]
    public void A_damaged_picture_fails_alone()
    {
        // The three bytes are no PNG, yet building and opening succeed, because the picture is
        // decoded when it is loaded. Byte 65 is the letter A in UTF-8.
        var data = new BundleWriter().AddTexturePng("Bad", [1, 2, 3]).AddText("Fine", [65]).Build();
        var b = AssetBundle.Open(data, "x.abd");
        Assert.Null(b.LoadAsset<Texture2D>("Bad"));
        Assert.Equal("A", b.LoadAsset<TextAsset>("Fine")!.text);
    }

    /// <summary>
    /// Each picture must count as large for its own reason: the noise by its stored size, the flat
    /// one by its 1024 × 1032 = 1,056,768 pixels. The asserts guard these premises, so a moved
    /// threshold fails here and does not quietly send a case down the other path.
    /// </summary>
    public static TheoryData<string, byte[]> LargePictures()
    {
        // noise does not compress: well past the size that is decoded off the frame
        var noise = new Texture2D(400, 400);
        // The fixed seed makes the noise, and so the stored size, repeatable.
        new Random(3).NextBytes(noise.Pixels);
        var stored = ImageCodec.EncodeToPNG(noise);
        Assert.True(stored.Length >= AssetBundle.OffFrameDecodeBytes);
        // flat shapes compress to almost nothing, yet every pixel is decoded
        var flat = ImageCodec.EncodeToPNG(Texture2D.Solid(1024, 1032, Color.blue));
        Assert.True(flat.Length < AssetBundle.OffFrameDecodeBytes);
        return new() { { "large when stored", stored }, { "compact but wide", flat } };
    }

    [Theory]
    [MemberData(nameof(LargePictures))]
    public void A_large_picture_asked_for_asynchronously_is_decoded_off_the_frame_into_the_same_pixels(string why, byte[] large)
    {
        var small = ImageCodec.EncodeToPNG(Texture2D.Solid(8, 8, Color.red));
        var b = AssetBundle.Open(new BundleWriter().AddTexturePng("Large", large).AddTexturePng("Small", small).Build(), why);

        var now = b.LoadAssetAsync<Texture2D>("Small");
        Assert.True(now.isDone); // nothing to wait for: it is made when taken
        Assert.Equal(new Color32(255, 0, 0, 255), ((Texture2D)now.asset!).GetPixel32(7, 7));

        var later = b.LoadAssetAsync<Texture2D>("Large");
        Assert.False(later.isDone); // a million pixels take far longer to decode than this line to run
        // The wait polls with a ceiling of two minutes, so a decode that never finishes cannot
        // keep the loop going for ever.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (later.KeepWaiting && watch.Elapsed < TimeSpan.FromMinutes(2)) Thread.Sleep(1);
        var picture = (Texture2D)later.asset!;
        // The expected pixels come from decoding the same bytes directly, so the two differ in
        // route alone.
        Assert.Equal(ImageCodec.Decode(large)!.Pixels, picture.Pixels);
        Assert.False(picture.isReadable);
        // The bundle keeps the finished picture: a later direct load and a second reading of the
        // request both give the same object.
        Assert.Same(picture, b.LoadAsset<Texture2D>("Large"));
        Assert.Same(picture, later.asset);
    }
}
