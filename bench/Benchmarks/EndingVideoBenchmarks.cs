using BenchmarkDotNet.Attributes;
using Kelva.ContentKit.Ending;
using Kelva.Engine;

namespace Kelva.Benchmarks;

/// <summary>The ending video's cost per frame (composition alone, and with its JPEG encoding) and the drawing of
/// its scenery; the whole video is about <see cref="EndingVideo.FrameCount"/> frames spread over the cores.</summary>
[MemoryDiagnoser]
public class EndingVideoBenchmarks
{
    private EndingScenery scenery = null!;
    private VideoFrame frame = null!;
    private Texture2D texture = null!;

    // a late moment: every layer is up (the sun, the figures on the hill, the game's name)
    private const float Busy = 80;

    [GlobalSetup]
    public void Setup()
    {
        scenery = EndingScenery.Draw(EndingVideo.Width, EndingVideo.Height);
        frame = new VideoFrame(EndingVideo.Width, EndingVideo.Height);
        texture = new Texture2D(EndingVideo.Width, EndingVideo.Height);
    }

    [Benchmark]
    public void ComposeFrame() => EndingVideo.Compose(frame, scenery, Busy);

    [Benchmark]
    public byte[] ComposeAndEncodeFrame()
    {
        EndingVideo.Compose(frame, scenery, Busy);
        frame.CopyTo(texture);
        return ImageCodec.EncodeToJPG(texture, EndingVideo.JpegQuality);
    }

    [Benchmark]
    public EndingScenery DrawScenery() => EndingScenery.Draw(EndingVideo.Width, EndingVideo.Height);
}
