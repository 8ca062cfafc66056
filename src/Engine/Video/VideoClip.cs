using System.IO.Compression;
using System.Text.Json;

namespace Kelva.Engine;

/// <summary>
/// A video of our own format: a zip archive holding "clip.json" (frame rate, frame count, size), one picture per
/// frame under "frames/" (PNG or JPEG, in name order) and an optional "audio.wav" track. Frames are kept encoded
/// and decoded when shown. The same clip always encodes to the same bytes.
/// </summary>
public sealed class VideoClip : EngineObject
{
    private readonly List<byte[]> frames;
    private int cachedIndex = -1;
    private Texture2D? cached;

    public VideoClip(string name, double frameRate, IEnumerable<byte[]> encodedFrames, int width, int height, AudioClip? audio = null)
    {
        if (!(frameRate > 0) || double.IsInfinity(frameRate)) throw new ArgumentOutOfRangeException(nameof(frameRate), "a video's frame rate is above zero");
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a video's size is above zero");
        this.name = name;
        this.frameRate = frameRate;
        frames = encodedFrames.ToList();
        this.width = width;
        this.height = height;
        audioTrack = audio;
    }

    public double frameRate { get; }
    public ulong frameCount => (ulong)frames.Count;
    public int width { get; }
    public int height { get; }
    public double length => frames.Count / frameRate;
    public AudioClip? audioTrack { get; }
    public ushort audioTrackCount => (ushort)(audioTrack is null ? 0 : 1);

    /// <summary>The picture of frame <paramref name="index"/>; null when it cannot be decoded (logged).</summary>
    public Texture2D? GetFrame(long index)
    {
        if (frames.Count == 0) return null;
        var i = (int)Math.Clamp(index, 0, frames.Count - 1);
        if (i == cachedIndex) return cached;
        var tex = ImageCodec.Decode(frames[i], $"{name}#{i}");
        if (tex is null) Log.Warning($"video {name}: frame {i} cannot be decoded");
        cachedIndex = i;
        cached = tex;
        return tex;
    }

    private sealed record Manifest(double frameRate, int frameCount, int width, int height);

    /// <summary>Reads a clip; null with an error logged when the data is not a clip.</summary>
    public static VideoClip? Decode(byte[] data, string name)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(data), ZipArchiveMode.Read);
            var entry = zip.GetEntry("clip.json") ?? throw new InvalidDataException("no clip.json");
            Manifest? m;
            using (var s = entry.Open()) m = JsonSerializer.Deserialize<Manifest>(s);
            if (m is null) throw new InvalidDataException("empty clip.json");
            var frameEntries = zip.Entries.Where(e => e.FullName.StartsWith("frames/", StringComparison.Ordinal) && e.Length > 0)
                .OrderBy(e => e.FullName, StringComparer.Ordinal).ToList();
            if (frameEntries.Count != m.frameCount)
                throw new InvalidDataException($"clip.json says {m.frameCount} frames, the archive holds {frameEntries.Count}");
            var frames = frameEntries.Select(ReadAll).ToList();
            AudioClip? audio = null;
            if (zip.GetEntry("audio.wav") is { } a)
            {
                audio = WavCodec.Decode(ReadAll(a), name + ".audio");
                if (audio is null) throw new InvalidDataException("audio.wav is not a playable WAV file");
            }
            return new VideoClip(name, m.frameRate, frames, m.width, m.height, audio);
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or ArgumentException or IOException)
        {
            Log.Error($"video {name} cannot be read: {e.Message}");
            return null;
        }
    }

    // Entries carry a fixed time stamp instead of the clock's, so that content builds repeat byte for byte.
    private static readonly DateTimeOffset FixedTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] Encode(VideoClip clip)
    {
        // borrowed pieces, so that the clip's only array of its size is the one handed back
        using var ms = new PieceStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
        {
            using (var s = Entry(zip, "clip.json", CompressionLevel.Optimal))
                JsonSerializer.Serialize(s, new Manifest(clip.frameRate, clip.frames.Count, clip.width, clip.height));
            for (var i = 0; i < clip.frames.Count; i++)
            {
                // pictures are compressed already
                using var s = Entry(zip, $"frames/{i:D6}{FrameExtension(clip.frames[i])}", CompressionLevel.NoCompression);
                s.Write(clip.frames[i]);
            }
            if (clip.audioTrack is { } track)
            {
                // sound shrinks little, so the fast level: the slow one costs a long pause for a few percent
                using var s = Entry(zip, "audio.wav", CompressionLevel.Fastest);
                WavCodec.Write(track, s);
            }
        }
        return ms.ToArray();
    }

    private static Stream Entry(ZipArchive zip, string name, CompressionLevel level)
    {
        var e = zip.CreateEntry(name, level);
        e.LastWriteTime = FixedTime;
        return e.Open();
    }

    private static string FrameExtension(byte[] frame) => frame is [0xFF, 0xD8, ..] ? ".jpg" : ".png";

    private static byte[] ReadAll(ZipArchiveEntry e)
    {
        using var s = e.Open();
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }
}
