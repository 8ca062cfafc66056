/*
 * Turns object trees into MessagePack bytes and back. Serialize walks the tree through the
 * recursive Write, which sends each value to one writer by its runtime type. Deserialize lets the
 * library read the value whole, then Normalise rebuilds the result from the bottom up into the few
 * shapes callers see. Both directions name map keys through KeyText, so numeric keys come back as
 * text.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using MessagePack;

namespace Kelva.Engine;

/// <summary>
/// MessagePack object trees: maps (read back as string-keyed dictionaries), arrays (lists), integers (long, or ulong
/// above its range), floating-point numbers (double), texts, booleans, bytes and nil. Reading uses the untrusted-data
/// security setting with a nesting limit, so a hostile payload gets an error instead of exhausting the stack.
/// </summary>
public static class MessagePackTree
{
    public const int MaxDepth = 64;

    private static readonly MessagePackSerializerOptions Untrusted = MessagePackSerializerOptions.Standard
        .WithSecurity(MessagePackSecurity.UntrustedData.WithMaximumObjectGraphDepth(MaxDepth));

    public static byte[] Serialize(object? tree)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer holds bytes back until Flush, so WrittenSpan is complete only after that
        // call.
        var w = new MessagePackWriter(buffer);
        Write(ref w, tree, 0);
        w.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Reads one tree; InvalidDataException when the bytes are not exactly one readable MessagePack value.</summary>
    public static object? Deserialize(ReadOnlyMemory<byte> data)
    {
        object? raw;
        int read;
        try
        {
            raw = MessagePackSerializer.Deserialize<object?>(data, Untrusted, out read);
        }
        catch (MessagePackSerializationException e)
        {
            // The library wraps what went wrong while reading, so the inner message, when there is
            // one, tells more.
            throw new InvalidDataException("MessagePack data is not readable: " + (e.InnerException?.Message ?? e.Message), e);
        }
        catch (Exception e) when (e is EndOfStreamException or InsufficientExecutionStackException)
        {
            throw new InvalidDataException("MessagePack data is not readable: " + e.Message, e);
        }
        // The library stops after the first value: the two bytes C0 C0 read as one nil with read =
        // 1, and the leftover byte is refused here.
        if (read != data.Length) throw new InvalidDataException($"MessagePack data has {data.Length - read} bytes after its value");
        return Normalise(raw);
    }

    /// <summary>
    /// Smaller integers widen to long, and a ulong stays one only above long.MaxValue, so 5 is a
    /// long however it was encoded. Texts, booleans, doubles and byte arrays pass through the last
    /// arm.
    /// </summary>
    private static object? Normalise(object? v) => v switch
    {
        null => null,
        IDictionary<object, object?> map => map.ToDictionary(kv => KeyText(kv.Key), kv => Normalise(kv.Value)),
        object?[] arr => arr.Select(Normalise).ToList(),
        sbyte or byte or short or ushort or int or uint or long => Convert.ToInt64(v, CultureInfo.InvariantCulture),
        ulong u => u <= long.MaxValue ? (long)u : u,
        float f => (double)f,
        _ => v,
    };

    /// <summary>
    /// Numbers format invariantly, and bytes become lowercase hex: 0A FF gives "0aff".
    /// </summary>
    private static string KeyText(object? key) => key switch
    {
        null => "",
        string s => s,
        byte[] b => Convert.ToHexString(b).ToLowerInvariant(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => key.ToString() ?? "",
    };

    /// <summary>
    /// The writer is a struct passed by ref, so nested calls advance the same position. The root
    /// has depth 0; depth 64 still passes and 65 throws, which also ends a tree that contains
    /// itself.
    /// </summary>
    private static void Write(ref MessagePackWriter w, object? v, int depth)
    {
        if (depth > MaxDepth) throw new ArgumentException($"tree is nested deeper than {MaxDepth} levels (or holds itself)");
        switch (v)
        {
            case null: w.WriteNil(); break;
            case string s: w.Write(s); break;
            case bool b: w.Write(b); break;
            // Must come before the IEnumerable case, which would write the bytes as an array of
            // numbers.
            case byte[] bytes: w.Write(bytes); break;
            case sbyte or short or int or long: w.Write(Convert.ToInt64(v, CultureInfo.InvariantCulture)); break;
            case byte or ushort or uint or ulong: w.Write(Convert.ToUInt64(v, CultureInfo.InvariantCulture)); break;
            case float f: w.Write(f); break;
            case double d: w.Write(d); break;
            case decimal m: w.Write((double)m); break;
            case Enum e: w.Write(Convert.ToInt64(e, CultureInfo.InvariantCulture)); break;
            // Dictionaries are enumerable too, so this case has to precede the list one.
            case IDictionary map:
                w.WriteMapHeader(map.Count);
                foreach (DictionaryEntry kv in map)
                {
                    w.Write(KeyText(kv.Key));
                    Write(ref w, kv.Value, depth + 1);
                }
                break;
            case IEnumerable list:
                // The header needs the count before any item, so a lazy sequence is run once into
                // a list.
                var items = list.Cast<object?>().ToList();
                w.WriteArrayHeader(items.Count);
                foreach (var item in items) Write(ref w, item, depth + 1);
                break;
            default: throw new ArgumentException($"a MessagePack tree cannot hold a {v.GetType().Name}");
        }
    }
}
