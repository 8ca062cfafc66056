/*
 * Turns an AnimatorController into indented JSON bytes and back. Write checks the whole controller
 * first, then stores the clips in order of first use, and states refer to them by name. Read
 * resolves names in stages: clips first, then the states that play them, then the exit and default
 * states, since each stage looks up what an earlier one gathered. Bad content raises
 * InvalidOperationException on writing and BundleFormatException on reading, the type
 * AssetBundle.LoadAsset catches, logs and answers with null.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelva.Engine;

/// <summary>
/// The bundle file of an animator asset: its states (name, clip, speed, the state it returns to), the default state
/// and every clip the states play, each clip once however many states share it. The asset's name is its bundle
/// entry's. What is written is what is read.
/// </summary>
public static class AnimatorAsset
{
    /// <summary>
    /// Read accepts only this number, so raising it makes assets saved before unreadable unless
    /// Read learns to take both.
    /// </summary>
    public const int FormatVersion = 1;
    private static readonly JsonSerializerOptions writeOptions = new() { WriteIndented = true };

    /// <summary>The asset's bytes. Throws <see cref="InvalidOperationException"/> for a controller that cannot be
    /// saved: no state, an unnamed clip, two different clips of one name, an exit or default state it lacks.</summary>
    public static byte[] Write(AnimatorController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (controller.States.Count == 0) throw new InvalidOperationException($"animator {controller.name} has no state");
        var clips = new List<AnimationClip>();
        var byName = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var s in controller.States)
        {
            // Looked up among all the controller's states, so the exit may come later in the list
            // or be the state itself.
            if (s.exitState is { } exit && controller.FindState(exit) is null)
                throw new InvalidOperationException($"animator {controller.name}: {s.name} returns to {exit}, which it lacks");
            if (!float.IsFinite(s.speed)) throw new InvalidOperationException($"animator {controller.name}: {s.name} has no finite speed");
            if (s.clip is not { } c) continue;
            if (byName.TryGetValue(c.name, out var have))
            {
                // In the file a clip's name is the only link from a state to it, so two clips
                // under one name could not be told apart. The same instance met again is simply
                // shared.
                if (!ReferenceEquals(have, c)) throw new InvalidOperationException($"animator {controller.name} holds two clips named {c.name}");
                continue;
            }
            if (string.IsNullOrEmpty(c.name)) throw new InvalidOperationException($"animator {controller.name}: the clip of {s.name} has no name");
            byName[c.name] = c;
            clips.Add(c);
        }
        if (controller.defaultState is { } d && controller.FindState(d) is null)
            throw new InvalidOperationException($"animator {controller.name}: its default state {d} is not among its states");
        var states = new JsonArray();
        foreach (var s in controller.States)
        {
            var o = new JsonObject { ["name"] = s.name, ["clip"] = s.clip?.name, ["speed"] = AnimationClipJson.Number(s.speed) };
            // Left out when null; Read then leaves exitState null, which means the state is not
            // left at its clip's end.
            if (s.exitState is { } exit) o["exit"] = exit;
            states.Add(o);
        }
        // defaultState is written even when null, because Read takes a missing key to mean the
        // first state.
        var doc = new JsonObject
        {
            ["format"] = FormatVersion,
            ["defaultState"] = controller.defaultState,
            ["clips"] = new JsonArray(clips.Select(c => (JsonNode)AnimationClipJson.Write(c)).ToArray()),
            ["states"] = states,
        };
        // The indented writer may use the platform's line ending; forcing \n gives the same bytes
        // on every system.
        return Encoding.UTF8.GetBytes(doc.ToJsonString(writeOptions).ReplaceLineEndings("\n") + "\n");
    }

    /// <summary>Reads an asset; throws <see cref="BundleFormatException"/> saying what is wrong with it.</summary>
    public static AnimatorController Read(byte[] data, string assetName)
    {
        ArgumentNullException.ThrowIfNull(data);
        var where = "animator " + assetName;
        JsonObject doc;
        try { doc = JsonNode.Parse(data) as JsonObject ?? throw new BundleFormatException($"{where}: not a JSON object"); }
        catch (JsonException e) { throw new BundleFormatException($"{where}: bad JSON: {e.Message}", e); }
        if (doc["format"] is not JsonValue fv || !fv.TryGetValue<int>(out var format) || format != FormatVersion)
            throw new BundleFormatException($"{where}: unknown format (expected {FormatVersion})");
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (doc["clips"] is { } cn)
        {
            if (cn is not JsonArray arr) throw new BundleFormatException($"{where}: clips must be an array");
            for (var i = 0; i < arr.Count; i++)
            {
                var clip = AnimationClipJson.Read(arr[i], where + " clip " + i.ToString(CultureInfo.InvariantCulture));
                if (!clips.TryAdd(clip.name, clip)) throw new BundleFormatException($"{where}: two clips are named {clip.name}");
            }
        }
        if (doc["states"] is not JsonArray states || states.Count == 0) throw new BundleFormatException($"{where}: no states");
        var controller = new AnimatorController(assetName);
        // Exits wait here until all states exist, since a state may return to one listed after it:
        // "Jump" at index 0 may name "Idle" at index 1.
        var exits = new List<(AnimatorState state, string exit)>();
        for (var i = 0; i < states.Count; i++)
        {
            var sw = where + " state " + i.ToString(CultureInfo.InvariantCulture);
            if (states[i] is not JsonObject so) throw new BundleFormatException($"{sw}: a state must be an object");
            var name = Text(so["name"], sw + " name");
            // Tested here, like the duplicate below, because AnimatorState and AddState would
            // answer with an ArgumentException instead of a BundleFormatException.
            if (name.Length == 0) throw new BundleFormatException($"{sw}: a state needs a name");
            if (controller.FindState(name) is not null) throw new BundleFormatException($"{where}: two states are named {name}");
            AnimationClip? clip = null;
            if (so["clip"] is { } clipName)
            {
                var cname = Text(clipName, sw + " clip");
                if (!clips.TryGetValue(cname, out clip)) throw new BundleFormatException($"{where}: {name} plays the clip {cname}, which the asset lacks");
            }
            // The first state added also becomes the controller's default, which stands unless the
            // file says otherwise below.
            var state = controller.AddState(name, clip);
            if (so["speed"] is { } sp)
            {
                // Finiteness is tested after narrowing to float: 1e39 is a finite double but
                // becomes infinity as a float, so it is refused. A missing or null speed keeps the
                // state's own default of 1.
                if (sp is not JsonValue v || !v.TryGetValue<double>(out var speed) || !float.IsFinite((float)speed))
                    throw new BundleFormatException($"{sw}: the speed must be a finite number");
                state.speed = (float)speed;
            }
            if (so["exit"] is { } ex) exits.Add((state, Text(ex, sw + " exit")));
        }
        foreach (var (state, exit) in exits)
        {
            if (controller.FindState(exit) is null) throw new BundleFormatException($"{where}: {state.name} returns to {exit}, which it lacks");
            state.exitState = exit;
        }
        // The indexer gives null both for a missing key and for a JSON null, so ContainsKey tells
        // them apart: an explicit null clears the default that AddState set, a missing key keeps
        // it.
        if (doc.ContainsKey("defaultState") && doc["defaultState"] is null) controller.defaultState = null;
        else if (doc["defaultState"] is { } dn)
        {
            var d = Text(dn, where + " defaultState");
            if (controller.FindState(d) is null) throw new BundleFormatException($"{where}: the default state {d} is not among its states");
            controller.defaultState = d;
        }
        return controller;
    }

    /// <summary>
    /// Refuses a missing node, a JSON null, a number or an object alike. An empty text passes, so
    /// callers must test for it or look it up.
    /// </summary>
    private static string Text(JsonNode? n, string where) =>
        n is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new BundleFormatException($"{where}: expected a text");
}
