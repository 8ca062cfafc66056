using Kelva.ContentKit.Ending;
using Kelva.ContentKit.Sound;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.Patch;

namespace Kelva.ContentKit;

/// <summary>
/// The movie tool's bundle "DevTools/testmovie.abd": the template "TestMovie" whose <see cref="AttachVideoClip"/>
/// holds two short clips, each with a sound of its own, so that a clip change is seen and heard. A light crosses
/// each clip from left to right over its length and a bar at the bottom fills with it, so where a clip is shows in
/// any one frame. On the dynamic level: only the tool asks for it.
/// </summary>
public static class TestMovieContent
{
    public const string BundlePath = "DevTools/testmovie.abd";
    public const string TemplateName = "TestMovie";
    public const int Width = 320;
    public const int Height = 180;
    public const double FrameRate = 10;
    public const int JpegQuality = 80;

    /// <summary>Each clip: its name, its seconds, its sky and light colours, and its beep (pitch, beeps a second, wave).</summary>
    public static readonly IReadOnlyList<Design> Clips =
    [
        new("TestMovie0", 3, new Color(0.10f, 0.16f, 0.38f), new Color(0.98f, 0.66f, 0.28f), 440, 1, Wave.Triangle),
        new("TestMovie1", 5, new Color(0.30f, 0.08f, 0.20f), new Color(0.45f, 0.85f, 0.95f), 660, 2, Wave.Square),
    ];

    public sealed record Design(string Name, int Seconds, Color Sky, Color Light, double Pitch, int BeepsPerSecond, Wave Wave)
    {
        public int FrameCount => (int)(Seconds * FrameRate);
    }

    // the clips depend on this code alone, so one process makes them once however often the tree is built
    private static readonly Prepared<IReadOnlyList<byte[]>> encoded = new(_ => Clips.AsParallel().AsOrdered().Select(c => VideoClip.Encode(Make(c))).ToList(), _ => "");

    public static BundleRecipe Recipe { get; } = new(BundlePath, (int)PatchManager.PatchLevel.Dynamic, false, _ => Bundle()) { Prepare = encoded.Warm };

    /// <summary>The clip archives, in the template's order, made on first use.</summary>
    public static IReadOnlyList<byte[]> EncodedClips => encoded.Get("");

    /// <summary>One clip with its frames and its sound, made afresh.</summary>
    public static VideoClip Make(Design d)
    {
        var frames = new byte[d.FrameCount][];
        var frame = new VideoFrame(Width, Height);
        var texture = new Texture2D(Width, Height);
        for (var i = 0; i < frames.Length; i++)
        {
            Compose(frame, d, i);
            frame.CopyTo(texture);
            frames[i] = ImageCodec.EncodeToJPG(texture, JpegQuality);
        }
        return new VideoClip(d.Name, FrameRate, frames, Width, Height, Sound(d));
    }

    /// <summary>Frame <paramref name="index"/>: the sky, the light at its place along the clip, the filling bar.</summary>
    public static void Compose(VideoFrame f, Design d, int index)
    {
        var along = d.FrameCount <= 1 ? 0f : index / (float)(d.FrameCount - 1);
        Span<(float, Color)> sky = [(0f, d.Sky * 0.6f), (Height, d.Sky)];
        f.VerticalGradient(sky);
        f.Glow(20 + along * (Width - 40), Height * 0.45f, 60, d.Light, 1f);
        f.Glow(20 + along * (Width - 40), Height * 0.45f, 14, Color.white, 1f);
        f.Fill(0, Height - 12, Width, 12, d.Sky * 0.4f);
        f.Fill(0, Height - 12, (int)MathF.Round(along * Width), 12, d.Light);
    }

    /// <summary>The clip's sound over its whole length: a short beep at each beat.</summary>
    public static AudioClip Sound(Design d)
    {
        var rate = SoundCatalog.SampleRate;
        var samples = new float[d.Seconds * rate];
        var beep = Synth.Render(new Tone { Wave = d.Wave, Frequency = d.Pitch, Gate = 0.12, Envelope = new(0.005, 0.05, 0.6, 0.05), Gain = 0.4 }, rate);
        var step = rate / d.BeepsPerSecond;
        for (var at = 0; at < samples.Length; at += step) Synth.MixInto(samples, beep, at, false);
        var clip = AudioClip.Create(d.Name + "Track", samples.Length, 1, rate);
        clip.SetData(samples, 0);
        return clip;
    }

    public static byte[] Bundle() => Bundle(EncodedClips);

    /// <summary>The template over encoded clips (<see cref="VideoClip.Encode"/>), one per design.</summary>
    public static byte[] Bundle(IReadOnlyList<byte[]> clipArchives)
    {
        AssetLoader.RegisterTemplateComponents();
        using var scope = World.HasCurrent ? null : new HeadlessHost();
        var root = new GameObject(TemplateName);
        try
        {
            var writer = new BundleWriter();
            // the template names each clip by its asset name; frameless stand-ins carry the names
            var standIns = Clips.Select(c => new VideoClip(c.Name, FrameRate, [], Width, Height)).ToArray();
            root.AddComponent<AttachVideoClip>().clip = standIns;
            for (var i = 0; i < standIns.Length; i++) writer.AddVideo(standIns[i].name, standIns[i], clipArchives[i]);
            return writer.AddTemplate(TemplateName, root).Build();
        }
        finally { EngineObject.DestroyImmediate(root); }
    }
}
