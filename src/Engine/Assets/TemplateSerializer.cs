/*
 * Converts a tree of game objects to JSON and back. Write gives each object a path first, then
 * emits components and fields, turning references into paths, clip numbers or asset names. Read
 * works in passes: clips, then the objects under the inactive holder of TemplateShelf with their
 * field data queued, then the fields, then a check of event bindings. SerializedFields and the
 * path rule serve both directions, so a change on one side must be matched on the other. When a
 * read fails, the half-built tree is destroyed.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelva.Engine;

/// <summary>
/// Writes object trees as JSON templates and reads them back as dormant templates (kept out of every scene, no
/// hooks run) that <see cref="EngineObject.Instantiate{T}"/> copies. The kit and the game use this one class, so
/// what is written is exactly what is read.
/// </summary>
/// <remarks>
/// A component's saved settings are its public instance fields and its private fields marked
/// <see cref="SerializeFieldAttribute"/>; fields marked <see cref="NonClonedAttribute"/> or [NonSerialized] are runtime
/// state. Types come only from the field declarations and from <see cref="ComponentRegistry"/>, never from the data.
/// </remarks>
public static class TemplateSerializer
{
    /// <summary>
    /// Read accepts exactly this number, so raising it makes templates written before unreadable.
    /// </summary>
    public const int FormatVersion = 1;
    /// <summary>
    /// Limits how deep values nest inside a component's fields, apart from the depth of the object
    /// tree. It also ends the recursion when a plain object refers back to itself.
    /// </summary>
    private const int MaxDepth = 32;
    /// <summary>
    /// Reflection on a derived type does not return the private fields of its bases, so
    /// SerializedFields visits each type of the chain and asks for its own fields alone.
    /// </summary>
    private const BindingFlags DeclaredFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly JsonSerializerOptions writeOptions = new() { WriteIndented = true };

    /// <summary>Writes the tree under <paramref name="root"/>. <paramref name="assetName"/> names objects outside the
    /// tree that are assets of the same bundle (textures, sprites, clips, other templates); null for anything else.</summary>
    public static byte[] Write(GameObject root, Func<EngineObject, string?>? assetName = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        // Without a naming function, a live reference that leaves the tree makes the write fail;
        // it is not saved as null.
        var w = new Writer(root, assetName ?? (_ => null));
        // WriteObject must finish before Clips is looked at, because clips are collected while the
        // fields are written.
        var doc = new JsonObject { ["format"] = FormatVersion, ["root"] = w.WriteObject(root, 0) };
        // clips are data of the template: each is written once and referred to by its place in this list
        if (w.Clips.Count > 0) doc["clips"] = new JsonArray(w.Clips.Select(c => (JsonNode)AnimationClipJson.Write(c)).ToArray());
        return Encoding.UTF8.GetBytes(doc.ToJsonString(writeOptions).ReplaceLineEndings("\n") + "\n");
    }

    /// <summary>Reads a template. <paramref name="resolveAsset"/> answers an asset of the bundle by name and type
    /// (null when missing or of another type). Throws <see cref="BundleFormatException"/> for anything it cannot read:
    /// bad JSON, an unregistered component type, an unknown field, a missing asset, a binding to a missing method.</summary>
    public static GameObject Read(byte[] json, string templateName, Func<string, Type, EngineObject?>? resolveAsset = null)
    {
        JsonObject doc;
        try
        {
            // The JSON parser's default limit is 64 levels. Each generation of children uses two,
            // one for the array and one for the object, so the limit is raised.
            doc = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = 256 }) as JsonObject
                  ?? throw new BundleFormatException($"template {templateName}: not a JSON object");
        }
        catch (JsonException e) { throw new BundleFormatException($"template {templateName}: bad JSON: {e.Message}", e); }
        if (doc["format"] is not JsonValue fv || !fv.TryGetValue<int>(out var format) || format != FormatVersion)
            throw new BundleFormatException($"template {templateName}: unknown format (expected {FormatVersion})");
        if (doc["root"] is not JsonObject rootJson) throw new BundleFormatException($"template {templateName}: no root object");
        var r = new Reader(templateName, resolveAsset ?? ((_, _) => null));
        // Clips come first because references to them are resolved by number later. Nothing has
        // been built yet, so a failure here leaves nothing to clean up.
        r.ReadClips(doc["clips"]);
        var shelf = TemplateShelf.Current;
        try
        {
            // The root's path is the empty string, so paths in the file do not depend on the
            // root's name.
            var root = r.BuildObject(rootJson, shelf.Holder.transform, "", 0);
            // Fields wait until the whole tree stands, since a field may refer to an object that
            // comes later in the file.
            r.FillAll();
            return root;
        }
        catch (Exception e)
        {
            // Root is null when the failure came before the first object was in place. Otherwise
            // destroying it takes along the children parented under it.
            if (r.Root is not null) World.Current.DestroyNow(r.Root);
            if (e is BundleFormatException) throw;
            // These are exceptions that reflection, conversions, constructors and property setters
            // can raise on unsuitable data, so they are reported as a format problem with the
            // template's name. Other types pass on unchanged.
            if (e is InvalidOperationException or ArgumentException or FormatException or OverflowException or InvalidCastException or TargetInvocationException or MemberAccessException)
                throw new BundleFormatException($"template {templateName}: {e.Message}", e);
            throw;
        }
    }

    /// <summary>True for a template read by <see cref="Read"/> (and not yet destroyed).</summary>
    public static bool IsTemplate(GameObject go) => go.transform.parent is { } p && TemplateShelf.IsHolder(p.gameObject);

    // ----- field rules shared by both directions -----

    internal static List<FieldInfo> SerializedFields(Type type)
    {
        // Collects the types from the given one up to, but without, the engine's base types, whose
        // state is not saved through fields. For B derived from A derived from Behaviour the chain
        // is B, A, and reversing it puts the fields of A first.
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject) && t != typeof(Component)
             && t != typeof(Behaviour) && t != typeof(Transform); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        var list = new List<FieldInfo>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in chain)
            foreach (var f in t.GetFields(DeclaredFields))
            {
                if (f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(NonClonedAttribute))) continue;
                // A public field is saved without a mark; one of any other visibility needs the
                // attribute.
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                // Field names become the keys of one JSON object, so a derived class repeating a
                // saved name of its base would overwrite that value. It fails instead.
                if (!names.Add(f.Name)) throw new InvalidOperationException($"{type.Name} has two saved fields named {f.Name}");
                list.Add(f);
            }
        return list;
    }

    /// <summary>
    /// Decides which types are saved field by field as nested objects: those marked [Serializable]
    /// that no other rule covers. Primitives, enums, strings, arrays and engine objects are ruled
    /// out because they have forms of their own.
    /// </summary>
    private static bool IsSerializablePlain(Type t) =>
        t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(t) && !t.IsPrimitive && !t.IsEnum
        && !typeof(EngineObject).IsAssignableFrom(t) && !t.IsArray && t != typeof(string) && !t.IsGenericType;

    /// <summary>
    /// Matches List&lt;T&gt; itself and gives T; a class derived from it or an interface such as
    /// IList&lt;T&gt; gives null.
    /// </summary>
    private static Type? ListElement(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;

    /// <summary>
    /// Tells a child from its siblings by counting earlier ones of the same name: children A, B, A
    /// become "A", "B", "A#1". BuildObject numbers them again by the same rule when reading, as the
    /// file does not store paths for the objects themselves.
    /// </summary>
    private static string PathSegment(Transform child)
    {
        var parent = child.parent!;
        var k = 0;
        foreach (var c in parent.Children)
        {
            if (ReferenceEquals(c, child)) break;
            // Destroyed siblings are not written, so counting them would give a number the reader
            // could not reproduce.
            if (!c.IsDestroyed && c.name == child.name) k++;
        }
        return k == 0 ? child.name : child.name + "#" + k.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The root's empty path adds no slash: "" and "A" give "A", then "A" and "B" give "A/B".
    /// </summary>
    private static string Join(string parent, string segment) => parent.Length == 0 ? segment : parent + "/" + segment;

    /// <summary>
    /// ReadEvent knows the same four names. A new kind has to be added here, there and in the value
    /// switch of WriteEvent.
    /// </summary>
    private static string KindOfArgument(object? v) => v switch
    {
        int => "int",
        float => "float",
        string => "string",
        bool => "bool",
        _ => throw new InvalidOperationException($"a bound argument must be an int, float, string or bool, not {v?.GetType().Name ?? "null"}"),
    };

    /// <summary>
    /// JSON has no numbers for NaN and the infinities, so they are stored as text such as "NaN",
    /// which ReadDouble turns back.
    /// </summary>
    private static JsonNode Number(double d) => double.IsFinite(d) ? JsonValue.Create(d) : JsonValue.Create(d.ToString("R", CultureInfo.InvariantCulture));
    /// <summary>
    /// A separate overload keeps floats short: 0.1f is written as 0.1, where widening it to double
    /// first would give 0.10000000149011612.
    /// </summary>
    private static JsonNode Number(float f) => float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(f.ToString("R", CultureInfo.InvariantCulture));

    // ----- writing -----

    private sealed class Writer
    {
        private readonly GameObject root;
        private readonly Func<EngineObject, string?> assetName;
        /// <summary>
        /// Filled once by the constructor. Having an entry here is the test for whether an object
        /// belongs to the template.
        /// </summary>
        private readonly Dictionary<GameObject, string> paths = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// The place of each clip in Clips, keyed by identity, so a clip used by several fields is
        /// written once.
        /// </summary>
        private readonly Dictionary<AnimationClip, int> clipIndex = new(ReferenceEqualityComparer.Instance);

        /// <summary>The clips the template refers to, in the order first met.</summary>
        public List<AnimationClip> Clips { get; } = new();

        public Writer(GameObject root, Func<EngineObject, string?> assetName)
        {
            this.root = root;
            this.assetName = assetName;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            // Paths are given out before anything is written, so a field can refer to an object
            // that comes later in the tree.
            void Walk(Transform t, string path)
            {
                // Numbering does not rule out every clash: siblings named A, A and "A#1" give "A",
                // "A#1" and "A#1" again. A reference to that path would be ambiguous, so the write
                // stops.
                if (!seen.Add(path)) throw new InvalidOperationException($"two objects share the path \"{path}\"; rename one");
                paths[t.gameObject] = path;
                foreach (var c in t.Children)
                    if (!c.IsDestroyed) Walk(c, Join(path, PathSegment(c)));
            }
            Walk(root.transform, "");
        }

        public JsonObject WriteObject(GameObject go, int depth)
        {
            if (depth > 256) throw new InvalidOperationException("the object tree is too deep");
            var o = new JsonObject { ["name"] = go.name, ["active"] = go.activeSelf, ["layer"] = go.layer };
            // The default tag is left out, and BuildObject leaves the tag of a new object alone
            // when the key is absent.
            if (go.tag != "Untagged") o["tag"] = go.tag;
            o["transform"] = WriteTransform(go.transform);
            var comps = new JsonArray();
            foreach (var c in go.Components)
            {
                // The transform has its own entry because it is created together with the object
                // and not added afterwards.
                if (c is Transform || c.IsDestroyed) continue;
                var cj = new JsonObject { ["type"] = RegisteredName(c.GetType()) };
                if (c is Behaviour b) cj["enabled"] = b.enabled;
                // The run-time type is passed, so the saved fields of derived classes are
                // included.
                cj["fields"] = WriteFields(c, c.GetType(), 0);
                comps.Add(cj);
            }
            o["components"] = comps;
            var children = new JsonArray();
            foreach (var child in go.transform.Children)
                if (!child.IsDestroyed) children.Add(WriteObject(child.gameObject, depth + 1));
            o["children"] = children;
            return o;
        }

        /// <summary>
        /// The reader can create registered types alone, so an unregistered one fails here, while
        /// the template is being built.
        /// </summary>
        private static string RegisteredName(Type t) =>
            ComponentRegistry.TryGetName(t, out var n) ? n : throw new InvalidOperationException($"{t.FullName} is not a registered component type");

        private JsonObject WriteTransform(Transform t)
        {
            var q = t.localRotation;
            var o = new JsonObject
            {
                ["type"] = RegisteredName(t.GetType()),
                ["position"] = Vec(t.localPosition.X, t.localPosition.Y, t.localPosition.Z),
                ["rotation"] = Vec(q.X, q.Y, q.Z, q.W),
                ["scale"] = Vec(t.localScale.X, t.localScale.Y, t.localScale.Z),
            };
            // SerializedFields stops at Transform, so a plain transform has no fields to save;
            // types derived from it may.
            if (t.GetType() != typeof(Transform)) o["fields"] = WriteFields(t, t.GetType(), 0);
            return o;
        }

        private JsonObject WriteFields(object owner, Type type, int depth)
        {
            var o = new JsonObject();
            foreach (var f in SerializedFields(type))
            {
                // Each level adds its own type and field, so an error inside a nested value reads
                // like "Outer.items: Inner.icon: ..." and leads to the exact spot.
                try { o[f.Name] = WriteValue(f.FieldType, f.GetValue(owner), depth + 1); }
                catch (InvalidOperationException e) { throw new InvalidOperationException($"{type.Name}.{f.Name}: {e.Message}", e); }
            }
            return o;
        }

        private static JsonArray Vec(params float[] v) => new(v.Select(Number).ToArray());

        /// <summary>
        /// Chooses the JSON form from the declared type t, as ReadValue does, because the file
        /// carries no type for a value. A new supported type needs a branch in both methods, ahead
        /// of the general [Serializable] case.
        /// </summary>
        private JsonNode? WriteValue(Type t, object? v, int depth)
        {
            if (depth > MaxDepth) throw new InvalidOperationException("values nest too deeply");
            if (t == typeof(string)) return v is null ? null : JsonValue.Create((string)v);
            // Enums are stored by name, and combined flags as a list such as "A, B", which
            // Enum.TryParse reads back.
            if (t.IsEnum) return JsonValue.Create(v!.ToString());
            if (t == typeof(bool)) return JsonValue.Create((bool)v!);
            if (t == typeof(char)) return JsonValue.Create(((char)v!).ToString());
            if (t == typeof(float)) return Number((float)v!);
            if (t == typeof(double)) return Number((double)v!);
            // These types all fit into a long. ulong has its own line below, since its upper half
            // would overflow.
            if (t == typeof(sbyte) || t == typeof(byte) || t == typeof(short) || t == typeof(ushort) || t == typeof(int) || t == typeof(uint) || t == typeof(long))
                return JsonValue.Create(Convert.ToInt64(v, CultureInfo.InvariantCulture));
            if (t == typeof(ulong)) return JsonValue.Create((ulong)v!);
            // The guards test the declared type as well as the value, so the form depends on
            // something the reader also knows.
            switch (v)
            {
                case Vector2 a when t == typeof(Vector2): return Vec(a.X, a.Y);
                case Vector3 a when t == typeof(Vector3): return Vec(a.X, a.Y, a.Z);
                case Vector4 a when t == typeof(Vector4): return Vec(a.X, a.Y, a.Z, a.W);
                case Quaternion a when t == typeof(Quaternion): return Vec(a.X, a.Y, a.Z, a.W);
                case Color a when t == typeof(Color): return Vec(a.r, a.g, a.b, a.a);
                case Color32 a when t == typeof(Color32): return new JsonArray(a.r, a.g, a.b, a.a);
                case Rect a when t == typeof(Rect): return Vec(a.x, a.y, a.width, a.height);
            }
            // An array of higher rank does not match here, because a flat JSON list could not hold
            // its shape.
            if (t.IsArray && t.GetArrayRank() == 1)
            {
                if (v is null) return null;
                var et = t.GetElementType()!;
                return new JsonArray(((Array)v).Cast<object?>().Select(e => WriteValue(et, e, depth + 1)).ToArray());
            }
            if (ListElement(t) is { } lt)
            {
                if (v is null) return null;
                return new JsonArray(((IList)v).Cast<object?>().Select(e => WriteValue(lt, e, depth + 1)).ToArray());
            }
            if (typeof(EngineObject).IsAssignableFrom(t)) return WriteReference((EngineObject?)v);
            if (typeof(UIEventBase).IsAssignableFrom(t)) return v is null ? null : WriteEvent((UIEventBase)v);
            // Fields are taken from the declared type, which is the type the reader will create.
            // Depth is passed on unchanged because WriteFields adds one itself.
            if (IsSerializablePlain(t)) return v is null ? null : WriteFields(v, t, depth);
            throw new InvalidOperationException($"fields of type {t.Name} cannot be saved in a template");
        }

        /// <summary>
        /// Tries a clip first, then an object or component inside the tree, then a bundle asset. A
        /// destroyed target is saved as null, like an empty field.
        /// </summary>
        private JsonNode? WriteReference(EngineObject? v)
        {
            if (v is null || v.IsDestroyed) return null;
            if (v is AnimationClip clip)
            {
                if (!clipIndex.TryGetValue(clip, out var k))
                {
                    // The count before adding is the clip's place in the list, so the first clip
                    // gets 0.
                    clipIndex[clip] = k = Clips.Count;
                    Clips.Add(clip);
                }
                return new JsonObject { ["clip"] = k };
            }
            if (v is GameObject go && paths.TryGetValue(go, out var p)) return new JsonObject { ["ref"] = p };
            if (v is Component c && paths.TryGetValue(c.gameObject, out var cp))
            {
                var name = RegisteredName(c.GetType());
                // Counts live components of exactly this type on the object: the second of two
                // gets index 1. Index 0 is left out, and the reader takes a missing index as 0.
                var index = c.gameObject.Components.Where(x => x.GetType() == c.GetType() && !x.IsDestroyed).ToList().IndexOf(c);
                var o = new JsonObject { ["ref"] = cp, ["component"] = name };
                if (index > 0) o["index"] = index;
                return o;
            }
            // An object outside the tree also arrives here, for example the root of another
            // template in the same bundle.
            if (assetName(v) is { } an) return new JsonObject { ["asset"] = an };
            throw new InvalidOperationException($"{v} is neither inside the template nor an asset of its bundle");
        }

        private JsonObject WriteEvent(UIEventBase e)
        {
            var arr = new JsonArray();
            foreach (var l in e.PersistentListeners)
            {
                var target = l.target;
                // Unlike an ordinary reference, a binding without a live target is an error,
                // because a listener needs something to call.
                if (target is null || target.IsDestroyed) throw new InvalidOperationException($"the binding of {l.method} has no target");
                // "GameObject" stands for the object itself and is not looked up in the registry;
                // ReadEvent tests for that word first.
                var (go, comp) = target switch
                {
                    GameObject g => (g, "GameObject"),
                    Component c => (c.gameObject, RegisteredName(c.GetType())),
                    _ => throw new InvalidOperationException($"the binding of {l.method} targets {target}, which is not an object or component"),
                };
                // Targets are stored as paths, so an asset of the bundle cannot be the target of a
                // binding.
                if (!paths.TryGetValue(go, out var path)) throw new InvalidOperationException($"the binding of {l.method} targets {go.name}, outside the template");
                var lj = new JsonObject { ["target"] = path, ["component"] = comp, ["method"] = l.method };
                if (l.hasArgument)
                {
                    var kind = KindOfArgument(l.argument);
                    lj["argument"] = new JsonObject
                    {
                        ["type"] = kind,
                        ["value"] = l.argument switch { int i => JsonValue.Create(i), float f => Number(f), string s => JsonValue.Create(s), bool b => JsonValue.Create(b), _ => null },
                    };
                }
                arr.Add(lj);
            }
            return new JsonObject { ["listeners"] = arr };
        }
    }

    // ----- reading -----

    private sealed class Reader(string templateName, Func<string, Type, EngineObject?> resolveAsset)
    {
        /// <summary>
        /// Filled by BuildObject under the path rule of the writer, then used to resolve references
        /// and listener targets.
        /// </summary>
        private readonly Dictionary<string, GameObject> byPath = new(StringComparer.Ordinal);
        /// <summary>
        /// Field data set aside while the tree is built; FillAll works through it once every object
        /// has its path.
        /// </summary>
        private readonly List<(object owner, Type type, JsonObject fields, string where)> pending = new();
        /// <summary>
        /// Listeners met while fields are filled, kept so that FillAll can check them at the end.
        /// </summary>
        private readonly List<(UIEventBase evt, BoundListener listener, string where)> bindings = new();
        /// <summary>
        /// Stays empty when the template has no clip list, so a clip reference then fails its range
        /// check.
        /// </summary>
        private AnimationClip[] clips = [];

        public void ReadClips(JsonNode? n)
        {
            // The writer leaves the list out when no clip is used, so its absence is normal.
            if (n is null) return;
            if (n is not JsonArray a) throw Fail("clips", "must be an array");
            clips = new AnimationClip[a.Count];
            try
            {
                for (var i = 0; i < a.Count; i++) clips[i] = AnimationClipJson.Read(a[i], "clip " + i.ToString(CultureInfo.InvariantCulture));
            }
            catch (BundleFormatException e) { throw new BundleFormatException($"template {templateName}: {e.Message}", e); }
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so it can stand in throw expressions after
        /// ?? and the compiler sees that the path ends.
        /// </summary>
        private BundleFormatException Fail(string where, string why) => new($"template {templateName}: {where}: {why}");

        /// <summary>The first object built, so a failed read can take the half-built tree away again.</summary>
        public GameObject? Root { get; private set; }

        /// <summary>
        /// Builds one object with its transform and components, queues their fields, then calls
        /// itself for the children. Defaults for absent keys are an empty name, active, and layer
        /// 0.
        /// </summary>
        public GameObject BuildObject(JsonObject o, Transform parent, string path, int depth)
        {
            if (depth > 256) throw Fail(path, "the object tree is too deep");
            var where = path.Length == 0 ? "root" : path;
            var name = ReadString(o["name"], where + " name") ?? "";
            var active = o["active"] is null || ReadBool(o["active"], where + " active");
            var layer = o["layer"] is null ? 0 : (int)ReadInteger(o["layer"], typeof(int), where + " layer");
            if (o["transform"] is not JsonObject tj) throw Fail(where, "no transform");
            var ttypeName = ReadString(tj["type"], where + " transform type") ?? "";
            // Both tests come before the object is created, so a wrong type leaves nothing behind
            // at this level.
            if (!ComponentRegistry.TryGetType(ttypeName, out var ttype) || !typeof(Transform).IsAssignableFrom(ttype))
                throw Fail(where, $"transform type \"{ttypeName}\" is not a registered transform type");

            var go = new GameObject(name, ttype);
            // Parenting under the inactive shelf first keeps every hook of the template from running.
            go.transform.SetParent(parent, false);
            // The outermost call gets here first, so this stays the root while children are built.
            Root ??= go;
            // The object's own flag may be true already, since the inactive holder above it keeps
            // it inactive in the hierarchy.
            go.ForceActiveSelf(active);
            go.layer = layer;
            if (o["tag"] is { } tag) go.tag = ReadString(tag, where + " tag") ?? "Untagged";
            // A second object under one path is refused, not overwritten, because references could
            // no longer tell the two apart.
            if (!byPath.TryAdd(path, go)) throw Fail(where, "two objects share this path");

            var t = go.transform;
            // Absent values mean no offset, no rotation (0, 0, 0, 1 is the identity quaternion)
            // and a scale of one.
            var p = ReadFloats(tj["position"], 3, where + " position", new[] { 0f, 0f, 0f });
            var q = ReadFloats(tj["rotation"], 4, where + " rotation", new[] { 0f, 0f, 0f, 1f });
            var s = ReadFloats(tj["scale"], 3, where + " scale", new[] { 1f, 1f, 1f });
            t.localPosition = new Vector3(p[0], p[1], p[2]);
            t.localRotation = new Quaternion(q[0], q[1], q[2], q[3]);
            t.localScale = new Vector3(s[0], s[1], s[2]);
            if (tj["fields"] is JsonObject tf) pending.Add((t, ttype, tf, where + " " + ttypeName));
            else if (tj["fields"] is not null) throw Fail(where, "transform fields must be an object");

            if (o["components"] is JsonArray comps)
                foreach (var cn in comps)
                {
                    if (cn is not JsonObject cj) throw Fail(where, "a component entry is not an object");
                    var typeName = ReadString(cj["type"], where + " component type") ?? "";
                    if (!ComponentRegistry.TryGetType(typeName, out var ctype))
                        throw Fail(where, $"component type \"{typeName}\" is not registered");
                    // The object already has its transform, created with it above, so a second one
                    // is refused.
                    if (typeof(Transform).IsAssignableFrom(ctype)) throw Fail(where, $"{typeName} is a transform and belongs in \"transform\"");
                    var c = go.AddComponent(ctype);
                    // A missing flag leaves the component as its constructor set it.
                    if (c is Behaviour b && cj["enabled"] is { } en) b.enabled = ReadBool(en, where + " " + typeName + " enabled");
                    if (cj["fields"] is JsonObject fj) pending.Add((c, ctype, fj, where + " " + typeName));
                    else if (cj["fields"] is not null) throw Fail(where, $"{typeName} fields must be an object");
                }
            else if (o["components"] is not null) throw Fail(where, "components must be an array");

            if (o["children"] is JsonArray children)
            {
                var counts = new Dictionary<string, int>(StringComparer.Ordinal);
                foreach (var ch in children)
                {
                    if (ch is not JsonObject chj) throw Fail(where, "a child entry is not an object");
                    // A name that is not text counts as empty here; BuildObject reads it again and
                    // reports the error with its place.
                    var chName = chj["name"] is JsonValue nv && nv.TryGetValue<string>(out var sv) ? sv : "";
                    // Repeats the numbering of PathSegment in file order: three children named
                    // Slot get "Slot", "Slot#1" and "Slot#2". If the two rules differed, saved
                    // references would point to the wrong object or to none.
                    var k = counts.GetValueOrDefault(chName);
                    counts[chName] = k + 1;
                    var seg = k == 0 ? chName : chName + "#" + k.ToString(CultureInfo.InvariantCulture);
                    BuildObject(chj, t, Join(path, seg), depth + 1);
                }
            }
            else if (o["children"] is not null) throw Fail(where, "children must be an array");
            return go;
        }

        /// <summary>Second pass: every object exists now, so references by path resolve; then bindings are checked.</summary>
        public void FillAll()
        {
            foreach (var (owner, type, fields, where) in pending) FillFields(owner, type, fields, where, 0);
            // By now the targets and their components exist, so each method can be matched against
            // its target. One that does not fit fails the whole read.
            foreach (var (evt, l, where) in bindings)
                if (!evt.CanBind(l))
                    throw Fail(where, $"no public method {l.method} on {l.target?.GetType().Name} fits this event{(l.hasArgument ? " with a constant argument" : "")}");
        }

        private void FillFields(object owner, Type type, JsonObject fields, string where, int depth)
        {
            // The JSON drives the loop: an unknown key is an error, while a saved field missing
            // from the file keeps the value its constructor gave it.
            var known = SerializedFields(type).ToDictionary(f => f.Name, StringComparer.Ordinal);
            foreach (var (key, node) in fields)
            {
                if (!known.TryGetValue(key, out var f)) throw Fail(where, $"{type.Name} has no saved field \"{key}\"");
                var fw = where + "." + key;
                // Events are handled before ReadValue because a read-only event field can still be
                // filled in place, through the instance it holds.
                if (typeof(UIEventBase).IsAssignableFrom(f.FieldType))
                {
                    // Null clears a writable event field; a read-only one keeps its instance.
                    if (node is null) { if (!f.IsInitOnly) f.SetValue(owner, null); continue; }
                    // A writable field gets a new event of the declared type, which replaces the
                    // one made by the owner's constructor.
                    var evt = f.IsInitOnly && f.GetValue(owner) is UIEventBase existing ? existing : (UIEventBase)Activator.CreateInstance(f.FieldType)!;
                    ReadEvent(evt, node, fw);
                    if (!f.IsInitOnly) f.SetValue(owner, evt);
                    continue;
                }
                if (f.IsInitOnly) throw Fail(fw, "the field is read-only");
                f.SetValue(owner, ReadValue(f.FieldType, node, fw, depth + 1));
            }
        }

        /// <summary>
        /// The counterpart of WriteValue: the declared type decides which JSON form is expected,
        /// and any other form fails with the path of the value. Nothing in the data can choose the
        /// type created.
        /// </summary>
        private object? ReadValue(Type t, JsonNode? n, string where, int depth)
        {
            if (depth > MaxDepth) throw Fail(where, "values nest too deeply");
            if (t == typeof(string)) return n is null ? null : ReadString(n, where);
            // Strings are dealt with above, so null is left as a valid value for reference types
            // and an error for value types.
            if (n is null)
            {
                if (t.IsValueType) throw Fail(where, $"null is not a {t.Name}");
                return null;
            }
            if (t.IsEnum)
            {
                var s = ReadString(n, where) ?? "";
                // TryParse also accepts digits, so "7" would parse for any enum; IsDefined rejects
                // numbers without a name. Flag enums skip that test, because a combination such as
                // "A, B" need not be a defined value.
                if (!Enum.TryParse(t, s, false, out var e) || (!t.IsDefined(typeof(FlagsAttribute), false) && !Enum.IsDefined(t, e!)))
                    throw Fail(where, $"\"{s}\" is not a value of {t.Name}");
                return e;
            }
            if (t == typeof(bool)) return ReadBool(n, where);
            if (t == typeof(char))
            {
                var s = ReadString(n, where);
                if (s is not { Length: 1 }) throw Fail(where, "expected one character");
                return s[0];
            }
            if (t == typeof(float)) return (float)ReadDouble(n, where);
            if (t == typeof(double)) return ReadDouble(n, where);
            if (t == typeof(sbyte) || t == typeof(byte) || t == typeof(short) || t == typeof(ushort) || t == typeof(int) || t == typeof(uint) || t == typeof(long) || t == typeof(ulong))
                return ReadInteger(n, t, where);
            if (t == typeof(Vector2)) { var v = ReadFloats(n, 2, where, null); return new Vector2(v[0], v[1]); }
            if (t == typeof(Vector3)) { var v = ReadFloats(n, 3, where, null); return new Vector3(v[0], v[1], v[2]); }
            if (t == typeof(Vector4)) { var v = ReadFloats(n, 4, where, null); return new Vector4(v[0], v[1], v[2], v[3]); }
            if (t == typeof(Quaternion)) { var v = ReadFloats(n, 4, where, null); return new Quaternion(v[0], v[1], v[2], v[3]); }
            if (t == typeof(Color)) { var v = ReadFloats(n, 4, where, null); return new Color(v[0], v[1], v[2], v[3]); }
            if (t == typeof(Rect)) { var v = ReadFloats(n, 4, where, null); return new Rect(v[0], v[1], v[2], v[3]); }
            if (t == typeof(Color32))
            {
                if (n is not JsonArray a || a.Count != 4) throw Fail(where, "expected 4 bytes");
                // Each channel must be a whole number from 0 to 255; 256 is refused by ReadInteger
                // and does not wrap to 0.
                var b = a.Select((x, i) => (byte)ReadInteger(x, typeof(byte), where + "[" + i + "]")).ToArray();
                return new Color32(b[0], b[1], b[2], b[3]);
            }
            if (t.IsArray && t.GetArrayRank() == 1)
            {
                if (n is not JsonArray a) throw Fail(where, "expected an array");
                var et = t.GetElementType()!;
                var arr = Array.CreateInstance(et, a.Count);
                for (var i = 0; i < a.Count; i++) arr.SetValue(ReadValue(et, a[i], where + "[" + i + "]", depth + 1), i);
                return arr;
            }
            if (ListElement(t) is { } lt)
            {
                if (n is not JsonArray a) throw Fail(where, "expected an array");
                // The count goes to the constructor as capacity, so the list starts empty and is
                // filled by the loop.
                var list = (IList)Activator.CreateInstance(t, a.Count)!;
                for (var i = 0; i < a.Count; i++) list.Add(ReadValue(lt, a[i], where + "[" + i + "]", depth + 1));
                return list;
            }
            if (typeof(EngineObject).IsAssignableFrom(t)) return ReadReference(t, n, where);
            if (IsSerializablePlain(t))
            {
                if (n is not JsonObject o) throw Fail(where, "expected an object");
                // The type needs a parameterless constructor; without one the
                // MissingMethodException is a MemberAccessException, which Read rewraps. The value
                // is held as object, so the fields of a struct are set in the very box that is
                // returned.
                var plain = Activator.CreateInstance(t) ?? throw Fail(where, $"{t.Name} cannot be created");
                FillFields(plain, t, o, where, depth);
                return plain;
            }
            throw Fail(where, $"fields of type {t.Name} cannot be read from a template");
        }

        /// <summary>
        /// Reads the forms made by WriteReference, testing for a clip, then an asset, then a path,
        /// and checks that the result fits the field's type.
        /// </summary>
        private EngineObject ReadReference(Type t, JsonNode n, string where)
        {
            if (n is not JsonObject o) throw Fail(where, "expected a reference object");
            if (o["clip"] is { } cn)
            {
                var k = (int)ReadInteger(cn, typeof(int), where);
                if (k < 0 || k >= clips.Length) throw Fail(where, $"the template has no clip {k}");
                if (!t.IsInstanceOfType(clips[k])) throw Fail(where, $"a clip is not a {t.Name}");
                return clips[k];
            }
            if (o["asset"] is { } an)
            {
                var name = ReadString(an, where) ?? "";
                // The field's type is part of the request. An answer of null stops the read, so a
                // template does not load with a silently empty reference.
                return resolveAsset(name, t) ?? throw Fail(where, $"asset \"{name}\" of type {t.Name} is missing from the bundle");
            }
            // An empty path is valid and means the root; a missing one is an error.
            var path = ReadString(o["ref"], where + " ref") ?? throw Fail(where, "reference without a path");
            if (!byPath.TryGetValue(path, out var go)) throw Fail(where, $"no object at path \"{path}\" in the template");
            // Without a component name the reference means the object itself.
            if (o["component"] is null)
            {
                if (t.IsInstanceOfType(go)) return go;
                throw Fail(where, $"\"{path}\" is an object, not a {t.Name}");
            }
            var c = FindComponent(go, ReadString(o["component"], where) ?? "", o["index"] is null ? 0 : (int)ReadInteger(o["index"], typeof(int), where), where);
            // The component is found by its own type and then tested against the field's, so a
            // field declared with a base class accepts a derived component.
            if (!t.IsInstanceOfType(c)) throw Fail(where, $"{c.GetType().Name} at \"{path}\" is not a {t.Name}");
            return c;
        }

        private Component FindComponent(GameObject go, string typeName, int index, string where)
        {
            if (!ComponentRegistry.TryGetType(typeName, out var ct)) throw Fail(where, $"component type \"{typeName}\" is not registered");
            // Exact type and live state, as in WriteReference. Counting derived types too would
            // shift the saved index.
            var matches = go.Components.Where(x => x.GetType() == ct && !x.IsDestroyed).ToList();
            if (index < 0 || index >= matches.Count) throw Fail(where, $"\"{go.name}\" has no {typeName} #{index}");
            return matches[index];
        }

        /// <summary>
        /// Adds the listeners to the event in file order and notes each one for the check in
        /// FillAll.
        /// </summary>
        private void ReadEvent(UIEventBase evt, JsonNode n, string where)
        {
            if (n is not JsonObject o || o["listeners"] is not JsonArray arr) throw Fail(where, "an event must be an object with \"listeners\"");
            for (var i = 0; i < arr.Count; i++)
            {
                var lw = where + "[" + i + "]";
                if (arr[i] is not JsonObject lj) throw Fail(lw, "a listener is not an object");
                var path = ReadString(lj["target"], lw + " target") ?? throw Fail(lw, "listener without a target");
                if (!byPath.TryGetValue(path, out var go)) throw Fail(lw, $"no object at path \"{path}\" in the template");
                var comp = ReadString(lj["component"], lw + " component") ?? "GameObject";
                EngineObject target = comp == "GameObject" ? go : FindComponent(go, comp, 0, lw);
                var method = ReadString(lj["method"], lw + " method");
                if (string.IsNullOrEmpty(method)) throw Fail(lw, "listener without a method");
                var l = new BoundListener { target = target, method = method };
                if (lj["argument"] is JsonObject aj)
                {
                    var kind = ReadString(aj["type"], lw + " argument type");
                    l.hasArgument = true;
                    // The saved kind decides the type, because JSON does not tell an int from a
                    // float: value 1 with kind "float" becomes 1f.
                    l.argument = kind switch
                    {
                        "int" => (int)ReadInteger(aj["value"], typeof(int), lw),
                        "float" => (float)ReadDouble(aj["value"], lw),
                        "string" => ReadString(aj["value"], lw) ?? "",
                        "bool" => ReadBool(aj["value"], lw),
                        _ => throw Fail(lw, $"unknown argument type \"{kind}\""),
                    };
                }
                else if (lj["argument"] is not null) throw Fail(lw, "argument must be an object");
                evt.AddPersistentListener(l);
                bindings.Add((evt, l, lw));
            }
        }

        /// <summary>
        /// Null means the value is absent or a JSON null, so callers can add a default or an error
        /// with ??; a value of another kind throws.
        /// </summary>
        private string? ReadString(JsonNode? n, string where)
        {
            if (n is null) return null;
            if (n is JsonValue v && v.TryGetValue<string>(out var s)) return s;
            throw Fail(where, "expected a text");
        }

        /// <summary>
        /// Absence is an error here as well, so callers with a default test for null first.
        /// </summary>
        private bool ReadBool(JsonNode? n, string where)
        {
            if (n is JsonValue v && v.TryGetValue<bool>(out var b)) return b;
            throw Fail(where, "expected true or false");
        }

        private double ReadDouble(JsonNode? n, string where)
        {
            if (n is JsonValue v)
            {
                if (v.TryGetValue<double>(out var d)) return d;
                // The three texts that Number writes for non-finite values; other text, even
                // "1.5", is refused.
                if (v.TryGetValue<string>(out var s) && s is "NaN" or "Infinity" or "-Infinity")
                    return double.Parse(s, CultureInfo.InvariantCulture);
            }
            throw Fail(where, "expected a number");
        }

        private object ReadInteger(JsonNode? n, Type t, string where)
        {
            if (n is JsonValue v)
            {
                // Tried first because a ulong above long.MaxValue would fail the long test below.
                if (t == typeof(ulong) && v.TryGetValue<ulong>(out var u)) return u;
                if (v.TryGetValue<long>(out var l))
                {
                    // The boxed result has exactly type t, which the unboxing casts of the callers
                    // need. For a byte, 300 raises the overflow and is reported as out of range.
                    try { return Convert.ChangeType(l, t, CultureInfo.InvariantCulture); }
                    catch (OverflowException) { throw Fail(where, $"{l} is out of range for {t.Name}"); }
                }
            }
            throw Fail(where, $"expected a whole number ({t.Name})");
        }

        /// <summary>
        /// The fallback stands in for an absent value alone; a list of the wrong length fails even
        /// when there is one. Passing null makes the value required.
        /// </summary>
        private float[] ReadFloats(JsonNode? n, int count, string where, float[]? fallback)
        {
            if (n is null && fallback is not null) return fallback;
            if (n is not JsonArray a || a.Count != count) throw Fail(where, $"expected {count} numbers");
            return a.Select(x => (float)ReadDouble(x, where)).ToArray();
        }
    }
}

/// <summary>
/// Where read templates wait to be copied: under an inactive holder of a scene that is never loaded, so they are
/// never found, updated or drawn and none of their hooks run. One per world.
/// </summary>
internal sealed class TemplateShelf
{
    /// <summary>
    /// Private, so a shelf is made through Current, which also registers it with the world.
    /// </summary>
    private TemplateShelf(GameObject holder) => Holder = holder;

    public GameObject Holder { get; }

    public static TemplateShelf Current
    {
        get
        {
            var world = World.Current;
            var shelf = world.Services.TryGet<TemplateShelf>();
            // If the holder has been destroyed, a new shelf is built and takes the old one's place
            // in the services.
            if (shelf is not null && !shelf.Holder.IsDestroyed) return shelf;
            var scene = new Scene("Templates", -1);
            var holder = new GameObject("Templates");
            // Switched off before any template is placed under it, which is what keeps their hooks
            // from running.
            holder.ForceActiveSelf(false);
            // The new object is already a root of some scene, so it is taken out there before it
            // joins the private one; otherwise two scenes would list it.
            holder.scene.RemoveRoot(holder);
            holder.scene = scene;
            scene.AddRoot(holder);
            shelf = new TemplateShelf(holder);
            world.Services.Set(shelf);
            return shelf;
        }
    }

    /// <summary>
    /// Looks into the services directly instead of using Current, so asking does not create a
    /// shelf. Without a world or a shelf the answer is false.
    /// </summary>
    public static bool IsHolder(GameObject go) =>
        World.HasCurrent && World.Current.Services.TryGet<TemplateShelf>() is { } s && ReferenceEquals(s.Holder, go);
}
