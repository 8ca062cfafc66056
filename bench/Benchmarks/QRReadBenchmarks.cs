using BenchmarkDotNet.Attributes;
using Kelva.Engine;
using Kelva.Game.Figures;

namespace Kelva.Benchmarks;

/// <summary>
/// The worst case of reading a picture: no code in it, so the whole picture and all twelve random crops are tried
/// in their three variants. A 4096 x 3072 photo is searched at half size. And one try at a camera frame of the
/// phone's screen size, which the camera run makes for every new frame.
/// </summary>
[MemoryDiagnoser]
public class QRReadBenchmarks
{
    private const int RetryCount = 12;
    private Texture2D screen = null!;
    private Texture2D photo = null!;
    private Texture2D camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        screen = Noise(1280, 720, 3);
        photo = Noise(4096, 3072, 4);
        camera = Noise(1920, 1080, 5);
        if (QRCodeHelper.ScaleFactor(photo.width, photo.height) != 2) throw new InvalidOperationException("the photo is not searched at half size");
    }

    private static Texture2D Noise(int w, int h, int seed)
    {
        var tex = new Texture2D(w, h);
        new Random(seed).NextBytes(tex.Pixels);
        for (var i = 3; i < tex.Pixels.Length; i += 4) tex.Pixels[i] = 255;
        tex.Apply();
        return tex;
    }

    [Benchmark]
    public string? Miss1280x720()
    {
        EngineRandom.InitState(7);
        return QRCodeHelper.Read(screen, RetryCount);
    }

    [Benchmark]
    public string? CameraFrame1920x1080() => QrCodec.Read(camera.Pixels, camera.width, camera.height);

    [Benchmark]
    public string? Miss4096x3072()
    {
        EngineRandom.InitState(7);
        return QRCodeHelper.Read(photo, RetryCount);
    }
}
