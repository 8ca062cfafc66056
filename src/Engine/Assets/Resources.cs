namespace Kelva.Engine;

/// <summary>
/// Engine resources by path: files under "Resources/" of the package, named without their extension. A ".png" reads
/// as a texture, a ".wav" as an audio clip, a ".template.json" as a template and anything else as a text asset.
/// Loaded resources are kept per world, so two loads give the same object.
/// </summary>
public static class Resources
{
    public const string Folder = "Resources/";
    private static readonly string[] Extensions = [".template.json", ".png", ".wav", ".txt", ".json", ".csv", ".bytes"];

    private sealed class Cache : Dictionary<string, EngineObject>
    {
        public Cache() : base(StringComparer.Ordinal) { }
    }

    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    /// <summary>The resource at that path if it is of the type asked; null when missing, unreadable or of another type.</summary>
    public static EngineObject? Load(string path, Type type)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var cache = World.Current.Services.TryGet<Cache>();
        if (cache is null) World.Current.Services.Set(cache = new Cache());
        if (!cache.TryGetValue(path, out var obj) || obj.IsDestroyed)
        {
            obj = LoadFile(path);
            if (obj is null) return null;
            obj.name = Path.GetFileName(path);
            cache[path] = obj;
        }
        return type.IsInstanceOfType(obj) ? obj : null;
    }

    private static EngineObject? LoadFile(string path)
    {
        foreach (var ext in Extensions)
        {
            var rel = Folder + path + ext;
            if (!PackageContent.Exists(rel)) continue;
            var data = PackageContent.ReadBytes(rel);
            if (data is null) return null;
            var name = Path.GetFileName(path);
            switch (ext)
            {
                case ".png": return ImageCodec.Decode(data, name);
                case ".wav": return WavCodec.Decode(data, name);
                case ".template.json":
                    try { return TemplateSerializer.Read(data, name); }
                    catch (BundleFormatException e) { Log.Warning($"Resources.Load({path}) : {e.Message}"); return null; }
                default: return new TextAsset(name, data);
            }
        }
        return null;
    }
}
