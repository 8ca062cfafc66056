/*
 * Turns the bytes and metadata of one bundle entry into an engine object, with one method per
 * asset kind. A method takes an AssetLoadContext and gives back the decoded object, and broken
 * sprite or atlas metadata ends in a BundleFormatException. Templates and sprites call back into
 * the same bundle for the assets they name, while an atlas carries its own picture. Sprite and
 * Atlas both cut through MakeSprite, which fills in defaults and checks the rect.
 */
using System.Text.Json.Nodes;

namespace Kelva.Engine;

/// <summary>Decoders of the kinds the engine itself knows; metadata layouts match <see cref="BundleWriter"/>.</summary>
internal static class BuiltInLoaders
{
    /// <summary>
    /// Gives null for a kind not listed here, so the result must be tested before use.
    /// </summary>
    public static Type? ResultType(AssetKind kind) => kind switch
    {
        AssetKind.Template => typeof(GameObject),
        AssetKind.Texture => typeof(Texture2D),
        AssetKind.Sprite => typeof(Sprite),
        AssetKind.Atlas => typeof(SpriteAtlas),
        AssetKind.Audio => typeof(AudioClip),
        AssetKind.Text => typeof(TextAsset),
        AssetKind.Video => typeof(VideoClip),
        AssetKind.Animator => typeof(AnimatorController),
        _ => null,
    };

    /// <summary>
    /// The callback hands each asset reference found in the template back to the bundle, so loading
    /// one template can load further assets.
    /// </summary>
    public static EngineObject? Template(AssetLoadContext c) =>
        TemplateSerializer.Read(c.Data, c.Entry.Name, (n, t) => c.Bundle.LoadAsset(n, t));

    /// <summary>A bundle's picture is only drawn, so a GPU may keep it alone.</summary>
    public static EngineObject? Texture(AssetLoadContext c) => DrawnOnly(c.Picture());

    private static Texture2D? DrawnOnly(Texture2D? tex)
    {
        // A null picture passes straight through, which lets Atlas stop before it builds anything.
        if (tex is not null) tex.isReadable = false;
        return tex;
    }

    public static EngineObject? Audio(AssetLoadContext c) => WavCodec.Decode(c.Data, c.Entry.Name);

    public static EngineObject? Text(AssetLoadContext c) => new TextAsset(c.Entry.Name, c.Data);

    public static EngineObject? Video(AssetLoadContext c) => VideoClip.Decode(c.Data, c.Entry.Name);

    public static EngineObject? Animator(AssetLoadContext c) => AnimatorAsset.Read(c.Data, c.Entry.Name);

    public static EngineObject? Sprite(AssetLoadContext c)
    {
        var meta = c.Meta ?? throw new BundleFormatException("a sprite needs meta");
        // A missing name, a number or any other non-text value ends in the same exception.
        var texName = meta["texture"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new BundleFormatException("a sprite needs the name of its texture");
        // The picture is a separate asset of the bundle, and its size is needed below to check the
        // rect.
        var tex = c.Bundle.LoadAsset<Texture2D>(texName) ?? throw new BundleFormatException($"the sprite's texture {texName} is missing");
        return MakeSprite(tex, meta, c.Entry.Name);
    }

    public static EngineObject? Atlas(AssetLoadContext c)
    {
        var tex = DrawnOnly(c.Picture());
        if (tex is null) return null;
        var atlas = new SpriteAtlas(c.Entry.Name, tex);
        if (c.Meta?["sprites"] is not JsonArray arr) throw new BundleFormatException("an atlas needs a sprite list");
        foreach (var n in arr)
        {
            if (n is not JsonObject so) throw new BundleFormatException("an atlas sprite is not an object");
            var name = so["name"] is JsonValue nv && nv.TryGetValue<string>(out var s) && s.Length > 0 ? s : throw new BundleFormatException("an atlas sprite has no name");
            // SpriteAtlas.Add reports a repeated name as an ArgumentException; it is rewrapped
            // because a bad bundle is reported as a BundleFormatException.
            try { atlas.Add(MakeSprite(tex, so, name)); }
            catch (ArgumentException e) { throw new BundleFormatException(e.Message, e); }
        }
        return atlas;
    }

    private static Sprite MakeSprite(Texture2D tex, JsonObject meta, string name)
    {
        // Absent values fall back to the whole texture, a centred pivot, no border and 100 pixels
        // per unit.
        var r = Floats(meta["rect"], 4, name + " rect") ?? [0, 0, tex.width, tex.height];
        var p = Floats(meta["pivot"], 2, name + " pivot") ?? [0.5f, 0.5f];
        var b = Floats(meta["border"], 4, name + " border") ?? [0, 0, 0, 0];
        var ppu = meta["pixelsPerUnit"] is JsonValue pv && pv.TryGetValue<float>(out var f) ? f : 100f;
        // Touching the edge is allowed: in a 64 pixel wide texture, x 32 with width 32 ends at 64
        // and passes, while x 40 with width 32 ends at 72 and throws.
        if (r[0] < 0 || r[1] < 0 || r[2] <= 0 || r[3] <= 0 || r[0] + r[2] > tex.width || r[1] + r[3] > tex.height)
            throw new BundleFormatException($"sprite {name}: its rect lies outside its {tex.width}x{tex.height} texture");
        var sprite = Engine.Sprite.Create(tex, new Rect(r[0], r[1], r[2], r[3]), new Vector2(p[0], p[1]), ppu, new Vector4(b[0], b[1], b[2], b[3]));
        sprite.name = name;
        return sprite;
    }

    private static float[]? Floats(JsonNode? n, int count, string what)
    {
        // Null means the value is absent, so the caller's default applies; a list of the wrong
        // length throws instead.
        if (n is null) return null;
        if (n is not JsonArray a || a.Count != count) throw new BundleFormatException($"{what}: expected {count} numbers");
        return a.Select(x => x is JsonValue v && v.TryGetValue<double>(out var d) ? (float)d : throw new BundleFormatException($"{what}: expected numbers")).ToArray();
    }
}
