/*
 * Times the QR reader and the JPEG encoder on pictures drawn once in Setup, so that drawing them
 * is not measured. Setup writes one payload at two sizes, turns each code top row first and lays
 * the smaller one in a camera-sized picture. The benchmarks then only read the three prepared
 * fields.
 */
using BenchmarkDotNet.Attributes;
using Kelva.Engine;

namespace Kelva.Benchmarks;

/// <summary>QR decoding of a code alone and of a camera-sized picture holding one, and JPEG encoding of a share card.</summary>
[MemoryDiagnoser]
public class CodecBenchmarks
{
    private const string Payload = "3f9a0c1e55b2d47a9e0f13c6a8b7d2e4910c7e3a5b6f8d9e0a1b2c3d4e5f60718293a4b5c6d7e8f90a1b2c3d4e5f6071";
    private byte[] code256 = [];
    private byte[] camera1280x720 = [];
    private Texture2D card = null!;

    [GlobalSetup]
    public void Setup()
    {
        code256 = Bytes(TopFirst(QrCodec.Write(Payload, 256, 256), 256, 256));
        var code = TopFirst(QrCodec.Write(Payload, 240, 240), 240, 240);
        var picture = new Color32[1280 * 720];
        for (var i = 0; i < picture.Length; i++) picture[i] = new Color32((byte)(i % 251), (byte)(i / 1280 % 241), 120, 255);
        // The code covers columns 1000 to 1239 and rows 440 to 679, inside 1280 x 720; its first
        // pixel lands at 440 * 1280 + 1000 = 564200.
        for (var y = 0; y < 240; y++) Array.Copy(code, y * 240, picture, (y + 440) * 1280 + 1000, 240);
        camera1280x720 = Bytes(picture);
        card = new Texture2D(1080, 1920);
        var px = card.Pixels;
        for (var i = 0; i < px.Length; i += 4)
        {
            var p = i / 4;
            px[i] = (byte)(p % 1080 * 255 / 1080);
            px[i + 1] = (byte)(p / 1080 * 255 / 1920);
            // Blue jumps by 31 modulo 256 from pixel to pixel, which lays fine detail over the
            // slow ramps of red and green, both ending at 254.
            px[i + 2] = (byte)((p * 31) % 256);
            px[i + 3] = 255;
        }
        // The benchmarks do not check what they decode, so an unreadable picture has to stop the
        // run here.
        if (QrCodec.Read(code256, 256, 256) != Payload || QrCodec.Read(camera1280x720, 1280, 720) != Payload)
            throw new InvalidOperationException("benchmark pictures do not hold a readable code");
    }

    /// <summary>
    /// Row y goes to row h - 1 - y: of 240 rows, row 0 becomes row 239.
    /// </summary>
    private static Color32[] TopFirst(Color32[] bottomUp, int w, int h)
    {
        var result = new Color32[bottomUp.Length];
        for (var y = 0; y < h; y++) Array.Copy(bottomUp, y * w, result, (h - 1 - y) * w, w);
        return result;
    }

    private static byte[] Bytes(Color32[] pixels) =>
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()).ToArray();

    [Benchmark]
    public string? QrDecode256() => QrCodec.Read(code256, 256, 256);

    [Benchmark]
    public string? QrDecode1280x720() => QrCodec.Read(camera1280x720, 1280, 720);

    [Benchmark]
    public int JpegEncodeCard1080x1920() => ImageCodec.EncodeToJPG(card, 90).Length;
}
