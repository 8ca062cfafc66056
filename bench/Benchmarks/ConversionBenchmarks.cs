using BenchmarkDotNet.Attributes;
using Kelva.Game.Core;

namespace Kelva.Benchmarks;

/// <summary>Throughput of the save store's cipher and digest and of the request bodies' LZ4 framing on 1 MiB.</summary>
[MemoryDiagnoser]
public class ConversionBenchmarks
{
    private const string Key = "2b7e151628aed2a6abf7158809cf4f3c";
    private const string IV = "000102030405060708090a0b0c0d0e0f";
    private byte[] data = [];
    private byte[] cipher = [];
    private byte[] lz4 = [];

    [GlobalSetup]
    public void Setup()
    {
        // half text-like and half random, so LZ4 has real work both ways
        data = new byte[1 << 20];
        var rng = new Random(1);
        for (var i = 0; i < data.Length; i++) data[i] = i < data.Length / 2 ? (byte)"the quick kelva "[rng.Next(16)] : (byte)rng.Next(256);
        cipher = DataConverter.EncodeAesFromMemory(data, Key, IV);
        lz4 = DataConverter.CompressLz4FromMemoryWrap(data);
    }

    [Benchmark] public byte[] AesEncode() => DataConverter.EncodeAesFromMemory(data, Key, IV);
    [Benchmark] public byte[] AesDecode() => DataConverter.DecodeAesFromMemory(cipher, Key, IV);
    [Benchmark] public string Md5() => MD5.GetHash(data);
    [Benchmark] public byte[] Lz4Wrap() => DataConverter.CompressLz4FromMemoryWrap(data);
    [Benchmark] public byte[] Lz4Unwrap() => DataConverter.DecompressLz4FromMemoryUnwrap(lz4);
}
