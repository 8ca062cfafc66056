using System.Buffers.Binary;
using System.Text;

namespace Kelva.Engine;

/// <summary>RIFF WAVE files with 8 or 16 bit PCM, mono or stereo, to and from audio clips.</summary>
public static class WavCodec
{
    /// <summary>Decodes a WAV file; null with a logged reason when it is not a supported one.</summary>
    public static AudioClip? Decode(byte[] data, string name)
    {
        string? Fail(string why) { Log.Warning($"WavCodec: {name}: {why}"); return null; }
        if (data.Length < 12 || Encoding.ASCII.GetString(data, 0, 4) != "RIFF" || Encoding.ASCII.GetString(data, 8, 4) != "WAVE")
        { Fail("not a RIFF WAVE file"); return null; }
        int channels = 0, rate = 0, bits = 0, format = 0;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = Encoding.ASCII.GetString(data, pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 4));
            var body = pos + 8;
            if (size < 0 || body + (long)size > data.Length) size = data.Length - body; // tolerate a short last chunk
            if (id == "fmt ")
            {
                if (size < 16) { Fail("short format chunk"); return null; }
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 14));
            }
            else if (id == "data")
            {
                if (format != 1 || channels is < 1 or > 2 || rate <= 0 || bits is not (8 or 16))
                { Fail($"unsupported format {format}, {channels} channels, {bits} bits"); return null; }
                var bytesPer = bits / 8;
                var frames = size / (bytesPer * channels);
                var clip = AudioClip.Create(name, frames, channels, rate);
                var samples = new float[frames * channels];
                for (var i = 0; i < samples.Length; i++)
                {
                    var o = body + i * bytesPer;
                    samples[i] = bits == 8 ? (data[o] - 128) / 128f : BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(o)) / 32768f;
                }
                clip.SetData(samples, 0);
                return clip;
            }
            pos = body + size + (size & 1);
        }
        Fail("no data chunk");
        return null;
    }

    /// <summary>Encodes 16-bit PCM.</summary>
    public static byte[] Encode(AudioClip clip)
    {
        var samples = clip.Data;
        var dataBytes = samples.Length * 2;
        var buf = new byte[44 + dataBytes];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(buf, 0);
        BinaryPrimitives.WriteInt32LittleEndian(buf.AsSpan(4), 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(buf, 8);
        BinaryPrimitives.WriteInt32LittleEndian(buf.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(buf.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(buf.AsSpan(22), (short)clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(buf.AsSpan(24), clip.frequency);
        BinaryPrimitives.WriteInt32LittleEndian(buf.AsSpan(28), clip.frequency * clip.channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(buf.AsSpan(32), (short)(clip.channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(buf.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(buf, 36);
        BinaryPrimitives.WriteInt32LittleEndian(buf.AsSpan(40), dataBytes);
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(buf.AsSpan(44 + i * 2), (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f));
        return buf;
    }
}
