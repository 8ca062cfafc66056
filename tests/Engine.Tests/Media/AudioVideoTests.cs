/*
 * Runs sound and video against the headless frame clock, and takes the WAV and video archive
 * formats through encoding and decoding. Tone makes sine waves at 1000 samples a second, and Clip
 * makes frames whose red rises with their index, so a pixel tells which frame is on show. A
 * VideoPlayer works out its frame from the time played, and hands the clip's sound track to the
 * AudioSource it was given. Because time passes only in host.Step, each expected position follows
 * from the number of frames stepped, at 60 to the second.
 */
using System.IO.Compression;
using Kelva.Engine;

namespace Kelva.Engine.Tests.Media;

public sealed class AudioVideoTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static AudioClip Tone(string name, float seconds, int channels = 1)
    {
        var c = AudioClip.Create(name, (int)(seconds * 1000), channels, 1000);
        // Create counts samples per channel, while SetData takes the values of all channels in one
        // array: 0.25 s in stereo is 250 samples but 500 values.
        var data = new float[c.samples * channels];
        for (var i = 0; i < data.Length; i++) data[i] = MathF.Sin(i * 0.1f) * 0.5f;
        c.SetData(data, 0);
        return c;
    }

    [Fact]
    public void Sources_play_through_the_null_device_which_keeps_time_and_records_calls()
    {
        var src = new GameObject("Music").AddComponent<AudioSource>();
        // Otherwise the source could start by itself and add a call to the device's list, which is
        // compared entry by entry below.
        src.playOnAwake = false;
        src.clip = Tone("bgm", 2f);
        src.volume = 0.5f;
        src.Play();
        Assert.True(src.isPlaying);
        host.Step(30);
        Assert.Equal(0.5f, src.time, 2);
        src.Pause();
        Assert.False(src.isPlaying);
        host.Step(30);
        Assert.Equal(0.5f, src.time, 2);
        src.UnPause();
        // 1.5 s were left and 2 s pass, so the source runs out by itself and its time rests at the
        // clip's end.
        host.Step(120);
        Assert.False(src.isPlaying);
        Assert.Equal(2f, src.time, 3);
        src.loop = true;
        src.Play();
        // 2.5 s of a looping 2 s clip leave the position at 0.5 s in the second pass.
        host.Step(150);
        Assert.True(src.isPlaying);
        Assert.Equal(0.5f, src.time, 2);
        src.Stop();
        var device = Assert.IsType<NullAudioDevice>(AudioDevice.Current);
        // No entry stands between Resume and the second Play: a source that runs out records
        // nothing, only explicit calls do.
        Assert.Equal(new[] { "Play bgm t=0.000 v=0.50", "Pause bgm t=0.500 v=0.50", "Resume bgm t=0.500 v=0.50", "Play bgm t=0.000 v=0.50 loop", "Stop bgm t=0.500 v=0.50 loop" },
            device.Calls.Select(c => c.ToString()));
    }

    [Fact]
    public void Wav_clips_of_8_and_16_bits_decode_with_name_and_length()
    {
        var clip = Tone("se", 0.25f, 2);
        var back = WavCodec.Decode(WavCodec.Encode(clip), "se")!;
        Assert.Equal("se", back.name);
        Assert.Equal(0.25f, back.length, 3);
        Assert.Equal(2, back.channels);
        var eightBit = new byte[] { 82, 73, 70, 70, 40, 0, 0, 0, 87, 65, 86, 69, 102, 109, 116, 32, 16, 0, 0, 0, 1, 0, 1, 0, 64, 31, 0, 0, 64, 31, 0, 0, 1, 0, 8, 0, 100, 97, 116, 97, 4, 0, 0, 0, 128, 255, 0, 128 };
        var e = WavCodec.Decode(eightBit, "click")!;
        Assert.Equal(4, e.samples);
        Assert.Equal(0.0005f, e.length, 5);
        Assert.Null(WavCodec.Decode(new byte[] { 1, 2, 3 }, "junk"));
        // written to a stream piece by piece: the same bytes as the whole file at once
        var track = Tone("track", 20f, 2); // longer than one piece
        var written = new MemoryStream();
        WavCodec.Write(track, written);
        Assert.Equal(WavCodec.Encode(track), written.ToArray());
    }

    private static VideoClip Clip(int frames, double fps, AudioClip? audio = null)
    {
        // The red of i / 10 stays distinct up to index 10; longer clips would pass 1 and no longer
        // tell their frames apart.
        var pngs = Enumerable.Range(0, frames).Select(i => ImageCodec.EncodeToPNG(Texture2D.Solid(4, 2, new Color(i / 10f, 0, 0, 1)))).ToList();
        return new VideoClip("movie", fps, pngs, 4, 2, audio);
    }

    [Fact]
    public void Player_counts_frames_stops_on_the_last_and_routes_its_audio()
    {
        // The clip goes through the archive first, so playback is tested on decoded frames and
        // sound rather than on the objects built above.
        var decoded = VideoClip.Decode(VideoClip.Encode(Clip(5, 10, Tone("track", 0.5f))), "movie")!;
        Assert.Equal(5ul, decoded.frameCount);
        Assert.NotNull(decoded.audioTrack);
        var go = new GameObject("Video", typeof(VideoPlayer), typeof(AudioSource));
        var player = go.GetComponent<VideoPlayer>()!;
        var bgm = go.GetComponent<AudioSource>()!;
        player.clip = decoded;
        player.SetTargetAudioSource(0, bgm);
        Assert.False(player.isPrepared);
        // -1 means that no frame is ready; Prepare moves to frame 0 without starting playback.
        Assert.Equal(-1, player.frame);
        player.Prepare();
        Assert.True(player.isPrepared);
        Assert.Equal(0, player.frame);
        var ended = 0;
        player.loopPointReached += _ => ended++;
        player.Play();
        Assert.Same(decoded.audioTrack, bgm.clip);
        Assert.True(bgm.isPlaying);
        // At 10 fps this is 3.5 frames in, so the middle of frame 3 is on show and rounding cannot
        // tip it into a neighbour.
        host.Step(21); // 0.35 s
        Assert.Equal(3, player.frame);
        Assert.Equal(0.3f, player.texture!.GetPixel(0, 0).r, 2);
        // 41 frames are 0.68 s, beyond the clip's 0.5 s. The player stays on the last index, 4,
        // and must report the end once, not on each later frame.
        host.Step(20);
        Assert.False(player.isPlaying);
        Assert.Equal(4, player.frame);
        Assert.Equal(1, ended);
        player.Stop();
        Assert.False(player.isPrepared);
    }

    [Fact]
    public void Player_into_a_render_texture_keeps_the_aspect_mode()
    {
        foreach (var (mode, expected) in new[]
        {
            (VideoAspectRatio.Stretch, new Rect(0, 0, 100, 100)),
            (VideoAspectRatio.FitVertically, new Rect(-38.8889f, 0, 177.7778f, 100)),
            (VideoAspectRatio.NoScaling, new Rect(42, 45.5f, 16, 9)),
        })
        {
            // FitVertically scales by height: 100 / 9 * 16 is 177.78 wide, and half of the 77.78
            // overflow on each side gives x = -38.89. NoScaling only centres: (100 - 16) / 2 = 42
            // and (100 - 9) / 2 = 45.5.
            var r = VideoPlayer.FitRect(new Vector2(16, 9), new Vector2(100, 100), mode);
            Assert.True(Math.Abs(r.x - expected.x) < 1e-3 && Math.Abs(r.y - expected.y) < 1e-3 && Math.Abs(r.width - expected.width) < 1e-3 && Math.Abs(r.height - expected.height) < 1e-3, $"{mode}: {r}");
        }
        var rt = new RenderTexture(8, 8);
        var player = new GameObject("V").AddComponent<VideoPlayer>();
        player.renderMode = VideoRenderMode.RenderTexture;
        player.targetTexture = rt;
        player.aspectRatio = VideoAspectRatio.FitHorizontally;
        player.clip = Clip(3, 30);
        // No step follows before the pixels are read, so Play itself has to draw the first frame
        // into the target.
        player.Play();
        // a 4 x 2 picture across 8 px is 4 px high, centred: rows 0-1 and 6-7 stay clear
        Assert.Equal(0, rt.GetPixel32(0, 1).a);
        // Frame 0 is opaque black, so alpha, not colour, separates the picture from the clear
        // border.
        Assert.Equal(255, rt.GetPixel32(0, 2).a);
        Assert.Equal(0, rt.GetPixel32(0, 6).a);
    }

    [Fact]
    public void A_clip_archive_is_the_same_bytes_at_every_encode_and_names_frames_by_their_format()
    {
        var png = ImageCodec.EncodeToPNG(Texture2D.Solid(4, 2, Color.red));
        var jpg = ImageCodec.EncodeToJPG(Texture2D.Solid(4, 2, Color.blue));
        // The constructor receives only bytes, so the .png and .jpg endings expected below have to
        // come from the content of each frame.
        var bytes = VideoClip.Encode(new VideoClip("movie", 10, [png, jpg], 4, 2, Tone("track", 0.2f)));

        using (var zip = new ZipArchive(new MemoryStream(bytes), ZipArchiveMode.Read))
        {
            Assert.Equal(["clip.json", "frames/000000.png", "frames/000001.jpg", "audio.wav"], zip.Entries.Select(e => e.FullName));
            // the wall clock never reaches the archive: a build a minute later gives the same bytes
            Assert.All(zip.Entries, e => Assert.Equal(new DateTime(2020, 1, 1), e.LastWriteTime.DateTime));
        }
        var back = VideoClip.Decode(bytes, "movie")!;
        Assert.Equal(255, back.GetFrame(0)!.GetPixel32(0, 0).r);
        // JPEG is lossy, so blue is given some room, while the PNG frame must return exactly 255.
        Assert.True(back.GetFrame(1)!.GetPixel32(0, 0).b > 240);
        Assert.Equal(0.2f, back.audioTrack!.length, 3);
    }

    [Fact]
    public void A_broken_video_file_is_refused_with_an_error()
    {
        Assert.Null(VideoClip.Decode(new byte[] { 80, 75, 3, 4, 9, 9 }, "bad"));
        var bytes = VideoClip.Encode(Clip(2, 10));
        Assert.NotNull(VideoClip.Decode(bytes, "ok"));
        // The decoder reports a broken file through a null result and an error line naming the
        // clip, so callers must check for null rather than catch.
        Assert.Contains(host.LogLines(LogLevel.Error), l => l.StartsWith("video bad cannot be read"));
        Assert.Throws<ArgumentOutOfRangeException>(() => new VideoClip("x", 0, Array.Empty<byte[]>(), 1, 1));
    }
}
