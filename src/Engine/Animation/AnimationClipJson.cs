/*
 * Converts a clip to a JsonObject and back. Write stops with an InvalidOperationException at a
 * missing name or an event value the layout has no place for. Read checks each value as it goes
 * and stops at the first fault, so a caller gets a finished clip or an exception. The two share
 * one layout, held only in the key names and in the order of a key's four numbers, so a change to
 * one needs its match in the other. While reading, the where text grows on the way down, so that a
 * message points at the exact curve, key or event.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Kelva.Engine;

/// <summary>
/// One clip as JSON: its name, wrap mode, frame rate, a set length, its curves (path, property, keys) and its events.
/// Animator assets and templates both keep clips this way. Reading refuses anything it cannot take as it stands.
/// </summary>
internal static class AnimationClipJson
{
    public static JsonObject Write(AnimationClip clip)
    {
        // Read refuses an empty name, so it is stopped here before it is stored.
        if (string.IsNullOrEmpty(clip.name)) throw new InvalidOperationException("a clip needs a name to be saved");
        var o = new JsonObject
        {
            ["name"] = clip.name,
            ["wrapMode"] = clip.wrapMode.ToString(),
            ["frameRate"] = Number(clip.frameRate),
        };
        // Only a length that was set is written. Writing a derived one would pin it on reading,
        // and it would no longer follow the curves and events.
        if (clip.hasExplicitLength) o["length"] = Number(clip.length);
        var curves = new JsonArray();
        foreach (var b in clip.Bindings)
        {
            var keys = new JsonArray();
            // The position carries the meaning: time, value, in tangent, out tangent, as Read
            // picks them up by index.
            foreach (var k in b.curve.Keys) keys.Add(new JsonArray(Number(k.time), Number(k.value), Number(k.inTangent), Number(k.outTangent)));
            curves.Add(new JsonObject { ["path"] = b.path, ["property"] = b.property.ToString(), ["keys"] = keys });
        }
        o["curves"] = curves;
        var events = new JsonArray();
        foreach (var e in clip.animationEvents)
        {
            if (string.IsNullOrEmpty(e.functionName)) throw new InvalidOperationException($"clip {clip.name}: an event at {e.time} names no method");
            // A reference that is set but not selected as the parameter is refused as well, rather
            // than silently dropped.
            if (e.parameter == AnimationEventParameter.Object || e.objectReferenceParameter is not null)
                throw new InvalidOperationException($"clip {clip.name}: the event {e.functionName} passes an object, which a saved clip cannot carry");
            var ej = new JsonObject { ["time"] = Number(e.time), ["function"] = e.functionName };
            // Only the selected value is written. With None no value key appears, and Read then
            // leaves the parameter at None.
            switch (e.parameter)
            {
                case AnimationEventParameter.String: ej["string"] = e.stringParameter; break;
                case AnimationEventParameter.Float: ej["float"] = Number(e.floatParameter); break;
                case AnimationEventParameter.Int: ej["int"] = e.intParameter; break;
            }
            events.Add(ej);
        }
        o["events"] = events;
        return o;
    }

    /// <summary>Reads a clip; throws <see cref="BundleFormatException"/> naming <paramref name="where"/> and the fault.</summary>
    public static AnimationClip Read(JsonNode? node, string where)
    {
        if (node is not JsonObject o) throw Fail(where, "a clip must be an object");
        var name = Text(o["name"], where + " name");
        if (name.Length == 0) throw Fail(where, "a clip needs a name");
        where += " (" + name + ")";
        var clip = new AnimationClip { name = name };
        // A missing entry and a JSON null both come back as null here, so either one keeps the
        // clip's default, Once. The other optional entries work the same way.
        if (o["wrapMode"] is { } wm)
        {
            var text = Text(wm, where + " wrapMode");
            // Enum.TryParse also takes digits, so "2" would pass as Loop without the int check. It
            // also combines names: "Once, Loop" gives 3, which IsDefined turns down.
            if (!Enum.TryParse<WrapMode>(text, false, out var mode) || !Enum.IsDefined(mode) || int.TryParse(text, out _))
                throw Fail(where, $"\"{text}\" is not a wrap mode");
            clip.wrapMode = mode;
        }
        if (o["frameRate"] is { } fr)
        {
            var rate = Finite(fr, where + " frameRate");
            if (rate <= 0) throw Fail(where, "the frame rate must be above 0");
            clip.frameRate = rate;
        }
        if (o["curves"] is { } cn)
        {
            if (cn is not JsonArray curves) throw Fail(where, "curves must be an array");
            var seen = new HashSet<(string, AnimatedProperty)>();
            for (var i = 0; i < curves.Count; i++)
            {
                var cw = where + " curve " + i.ToString(CultureInfo.InvariantCulture);
                if (curves[i] is not JsonObject c) throw Fail(cw, "a curve must be an object");
                var path = Text(c["path"], cw + " path");
                var propText = Text(c["property"], cw + " property");
                if (!Enum.TryParse<AnimatedProperty>(propText, false, out var prop) || !Enum.IsDefined(prop) || int.TryParse(propText, out _))
                    throw Fail(cw, $"\"{propText}\" is not an animated property");
                // SetCurve replaces a curve with the same path and property, so without this check
                // a repeated entry would quietly discard the earlier one.
                if (!seen.Add((path, prop))) throw Fail(cw, $"a second curve for {propText} of \"{path}\"");
                if (c["keys"] is not JsonArray keys || keys.Count == 0) throw Fail(cw, "a curve needs keys");
                var list = new Keyframe[keys.Count];
                for (var k = 0; k < keys.Count; k++)
                {
                    var kw = cw + " key " + k.ToString(CultureInfo.InvariantCulture);
                    if (keys[k] is not JsonArray kv || kv.Count != 4) throw Fail(kw, "a key is four numbers: time, value, in and out tangents");
                    var t = Finite(kv[0], kw);
                    if (t < 0) throw Fail(kw, "a key's time is 0 or more");
                    // AnimationCurve sorts its keys, which would hide a wrong order. Equal times
                    // pass: two keys at one time make a jump in value.
                    if (k > 0 && t < list[k - 1].time) throw Fail(kw, "keys run in time order");
                    list[k] = new Keyframe(t, Finite(kv[1], kw), Tangent(kv[2], kw), Tangent(kv[3], kw));
                }
                clip.SetCurve(path, prop, new AnimationCurve(list));
            }
        }
        if (o["length"] is { } len)
        {
            var l = Finite(len, where + " length");
            // The length setter would throw ArgumentOutOfRangeException for a negative value;
            // checking first keeps the error in the reader's own form, with the place named.
            if (l < 0) throw Fail(where, "a clip's length is 0 or more");
            clip.length = l;
        }
        if (o["events"] is { } en)
        {
            if (en is not JsonArray events) throw Fail(where, "events must be an array");
            for (var i = 0; i < events.Count; i++)
            {
                var ew = where + " event " + i.ToString(CultureInfo.InvariantCulture);
                if (events[i] is not JsonObject e) throw Fail(ew, "an event must be an object");
                var time = Finite(e["time"], ew + " time");
                if (time < 0) throw Fail(ew, "an event's time is 0 or more");
                var function = Text(e["function"], ew + " function");
                if (function.Length == 0) throw Fail(ew, "an event names a method");
                var ev = new AnimationEvent { time = time, functionName = function };
                var given = 0;
                // The key that is present decides which parameter the method receives. More than
                // one would leave the choice to the order of these lines, hence the count.
                if (e["string"] is { } s) { ev.stringParameter = Text(s, ew + " string"); ev.parameter = AnimationEventParameter.String; given++; }
                if (e["float"] is { } f) { ev.floatParameter = Finite(f, ew + " float"); ev.parameter = AnimationEventParameter.Float; given++; }
                if (e["int"] is { } n) { ev.intParameter = Int(n, ew + " int"); ev.parameter = AnimationEventParameter.Int; given++; }
                if (given > 1) throw Fail(ew, "an event passes one value at most");
                foreach (var (key, _) in e)
                    if (key is not ("time" or "function" or "string" or "float" or "int")) throw Fail(ew, $"unknown entry \"{key}\"");
                clip.AddEvent(ev);
            }
        }
        return clip;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write throw, also inside
    /// an expression, and the compiler knows the path ends there.
    /// </summary>
    private static BundleFormatException Fail(string where, string why) => new($"{where}: {why}");

    /// <summary>
    /// JSON has no number for infinity, so a stepped key's tangent becomes the text "Infinity" or
    /// "-Infinity", which Tangent turns back.
    /// </summary>
    public static JsonNode Number(float f) => float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(f.ToString("R", CultureInfo.InvariantCulture));

    private static string Text(JsonNode? n, string where) =>
        n is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw Fail(where, "expected a text");

    private static float Finite(JsonNode? n, string where)
    {
        if (n is JsonValue v && v.TryGetValue<double>(out var d))
        {
            // The check follows the narrowing because a finite double can overflow a float: 1e39
            // becomes infinity here and is refused.
            var f = (float)d;
            if (float.IsFinite(f)) return f;
        }
        throw Fail(where, "expected a finite number");
    }

    // a stepped key carries infinite tangents, which JSON writes as text
    private static float Tangent(JsonNode? n, string where)
    {
        if (n is JsonValue v && v.TryGetValue<string>(out var s) && s is "Infinity" or "-Infinity")
            return float.Parse(s, CultureInfo.InvariantCulture);
        return Finite(n, where);
    }

    /// <summary>
    /// A fraction such as 1.5, or a number outside the int range such as 3000000000, is refused
    /// rather than rounded or cut.
    /// </summary>
    private static int Int(JsonNode? n, string where) =>
        n is JsonValue v && v.TryGetValue<int>(out var i) ? i : throw Fail(where, "expected a whole number");
}
