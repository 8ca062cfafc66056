/*
 * Converts between RIFF WAVE bytes and audio clips of float samples. Decoding walks the chunks in
 * file order, keeps the format fields as it passes them and builds the clip at the first data
 * chunk, so the format chunk has to come earlier. Encode and Write both put the header before
 * 16-bit samples through the same two helpers, which keeps their bytes identical; Encode fills one
 * array, while Write reuses a pooled buffer.
 */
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
        // A chunk header takes 8 bytes, so fewer left over end the walk. Chunks with other ids are
        // stepped over.
        while (pos + 8 <= data.Length)
        {
            var id = Encoding.ASCII.GetString(data, pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 4));
            var body = pos + 8;
            // The sum is taken in long so a size near the int limit cannot wrap past the check. A
            // stored 0xFFFFFFFF reads as -1 and also means the rest of the file.
            if (size < 0 || body + (long)size > data.Length) size = data.Length - body; // tolerate a short last chunk
            if (id == "fmt ")
            {
                // Size is already cut to the bytes present, so passing this check also keeps the
                // reads below inside the array.
                if (size < 16) { Fail("short format chunk"); return null; }
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 14));
            }
            else if (id == "data")
            {
                // The fields start at zero, so a data chunk with no format chunk before it is
                // turned down here too.
                if (format != 1 || channels is < 1 or > 2 || rate <= 0 || bits is not (8 or 16))
                { Fail($"unsupported format {format}, {channels} channels, {bits} bits"); return null; }
                var bytesPer = bits / 8;
                // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo, at 4
                // bytes a frame, give 2 frames.
                var frames = size / (bytesPer * channels);
                var clip = AudioClip.Create(name, frames, channels, rate);
                var samples = new float[frames * channels];
                for (var i = 0; i < samples.Length; i++)
                {
                    var o = body + i * bytesPer;
                    // 8-bit samples are unsigned around 128, so 0 gives -1 and 255 about 0.992;
                    // 16-bit samples are signed, so -32768 gives -1.
                    samples[i] = bits == 8 ? (data[o] - 128) / 128f : BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(o)) / 32768f;
                }
                clip.SetData(samples, 0);
                return clip;
            }
            // Chunks are padded to even length: after a size of 5 the next header is 6 bytes past
            // body.
            pos = body + size + (size & 1);
        }
        Fail("no data chunk");
        return null;
    }

    /// <summary>Encodes 16-bit PCM.</summary>
    public static byte[] Encode(AudioClip clip)
    {
        var samples = clip.Data;
        var buf = new byte[HeaderSize + samples.Length * 2];
        Header(clip, buf);
        Samples(samples, buf.AsSpan(HeaderSize));
        return buf;
    }

    /// <summary>The bytes <see cref="Encode"/> gives, written to <paramref name="to"/> a piece at a time, so a long
    /// track costs no array of its file's size.</summary>
    public static void Write(AudioClip clip, Stream to)
    {
        Span<byte> head = stackalloc byte[HeaderSize];
        Header(clip, head);
        to.Write(head);
        var samples = clip.Data;
        var piece = System.Buffers.ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            // Rent may return a larger array than asked for, so the step follows its real length.
            // With 65536 bytes, 70000 samples go out as 32768, 32768 and 4464.
            for (var at = 0; at < samples.Length; at += piece.Length / 2)
            {
                var n = Math.Min(piece.Length / 2, samples.Length - at);
                Samples(samples.Slice(at, n), piece);
                to.Write(piece, 0, n * 2);
            }
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(piece); }
    }

    private const int HeaderSize = 44;

    private static void Header(AudioClip clip, Span<byte> buf)
    {
        var dataBytes = clip.Data.Length * 2;
        "RIFF"u8.CopyTo(buf);
        // The RIFF size leaves out its own id and size field, so the header counts for 44 - 8 =
        // 36.
        BinaryPrimitives.WriteInt32LittleEndian(buf[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(buf[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(buf[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(buf[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(buf[22..], (short)clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(buf[24..], clip.frequency);
        BinaryPrimitives.WriteInt32LittleEndian(buf[28..], clip.frequency * clip.channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(buf[32..], (short)(clip.channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(buf[34..], 16);
        "data"u8.CopyTo(buf[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(buf[40..], dataBytes);
    }

    /// <summary>
    /// Clamps before scaling so the result fits a short: 1 gives 32767 and -1 gives -32767. The
    /// target needs two bytes per sample.
    /// </summary>
    private static void Samples(ReadOnlySpan<float> samples, Span<byte> into)
    {
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(into[(i * 2)..], (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f));
    }
}
