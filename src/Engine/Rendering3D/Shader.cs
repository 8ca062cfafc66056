namespace Kelva.Engine;

public enum ShaderPropertyType { Color, Vector, Float, Range, Texture, Int, Matrix, FloatArray }

/// <summary>
/// A named shader with its declared properties and keywords. Materials answer <c>HasProperty</c> from this list;
/// back ends pick their program by name (the software path draws every shader as plain textured triangles).
/// </summary>
public sealed class Shader : EngineObject
{
    private static readonly Dictionary<string, Shader> registry = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    private static readonly List<string> idNames = new();
    private readonly Dictionary<string, ShaderPropertyType> properties;

    public const string UnlitTexture = "Unlit/Texture";
    public const string UnlitColor = "Unlit/Color";
    public const string UIDefault = "UI/Default";
    public const string Distortion = "Kelva/Distortion";
    public const string GaussianBlur = "Kelva/GaussianBlur";
    public const string MotionBlur = "Kelva/MotionBlur";

    static Shader()
    {
        var textured = new[] { ("_MainTex", ShaderPropertyType.Texture), ("_Color", ShaderPropertyType.Color) };
        Register(UnlitTexture, textured, unlit: true);
        Register(UnlitColor, new[] { ("_Color", ShaderPropertyType.Color) }, unlit: true);
        Register(UIDefault, new[] { ("_MainTex", ShaderPropertyType.Texture), ("_Color", ShaderPropertyType.Color), ("_Stencil", ShaderPropertyType.Float), ("_ColorMask", ShaderPropertyType.Float) }, unlit: true);
        Register(Distortion, new[]
        {
            ("_MainTex", ShaderPropertyType.Texture), ("_CenterX", ShaderPropertyType.Float), ("_CenterY", ShaderPropertyType.Float),
            ("_Strength", ShaderPropertyType.Float), ("_Range", ShaderPropertyType.Float), ("_Coefficient", ShaderPropertyType.Float),
        });
        var sampleRanges = new[] { "SAMPLERANGE_1", "SAMPLERANGE_2", "SAMPLERANGE_3", "SAMPLERANGE_4" };
        Register(GaussianBlur, new[] { ("_MainTex", ShaderPropertyType.Texture), ("_Sigma", ShaderPropertyType.Float), ("_BlurFactor", ShaderPropertyType.FloatArray) }, keywords: sampleRanges);
        Register(MotionBlur, new[]
        {
            ("_MainTex", ShaderPropertyType.Texture), ("_Sigma", ShaderPropertyType.Float), ("_BlurFactor", ShaderPropertyType.FloatArray),
            ("_CenterX", ShaderPropertyType.Float), ("_CenterY", ShaderPropertyType.Float), ("_Range", ShaderPropertyType.Float), ("_Coefficient", ShaderPropertyType.Float),
        }, keywords: sampleRanges);
    }

    private Shader(string name, IEnumerable<(string, ShaderPropertyType)> props, bool unlit, IEnumerable<string>? keywords)
    {
        this.name = name;
        properties = new Dictionary<string, ShaderPropertyType>(StringComparer.Ordinal);
        foreach (var (p, k) in props) properties[p] = k;
        IsUnlit = unlit;
        Keywords = (keywords ?? Array.Empty<string>()).ToArray();
    }

    /// <summary>Unlit shaders are applied by the software rasteriser; the others draw there as plain textures.</summary>
    public bool IsUnlit { get; }

    /// <summary>Keywords the shader's variants are compiled for.</summary>
    public IReadOnlyList<string> Keywords { get; }

    public IReadOnlyDictionary<string, ShaderPropertyType> Properties => properties;

    public bool isSupported => true;

    public bool HasProperty(string property) => properties.ContainsKey(property);

    /// <summary>Declares a shader (content may bring its own names); a second declaration of a name replaces the first.</summary>
    public static Shader Register(string name, IEnumerable<(string name, ShaderPropertyType type)> properties, bool unlit = false, IEnumerable<string>? keywords = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var s = new Shader(name, properties, unlit, keywords);
        lock (registry) registry[name] = s;
        return s;
    }

    /// <summary>The shader of that name, or null when none is declared.</summary>
    public static Shader? Find(string name)
    {
        lock (registry) return registry.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>A stable number for a property name, for callers that keep ids instead of names.</summary>
    public static int PropertyToID(string name)
    {
        lock (ids)
        {
            if (ids.TryGetValue(name, out var id)) return id;
            id = idNames.Count;
            idNames.Add(name);
            ids[name] = id;
            return id;
        }
    }

    internal static string NameOfID(int id)
    {
        lock (ids)
        {
            if ((uint)id >= (uint)idNames.Count) throw new ArgumentOutOfRangeException(nameof(id), $"no shader property has id {id}");
            return idNames[id];
        }
    }
}
