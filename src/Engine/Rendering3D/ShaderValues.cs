/*
 * Keeps shader values in one dictionary per kind, keyed by case-sensitive property name. Setters
 * store the value and raise Version through Touch; getters return a default when the name is
 * absent instead of throwing. Overloads taking an id translate it with Shader.NameOfID and then
 * call the named version, so an id that Shader.PropertyToID never handed out throws.
 * Renderer.Surface reads the dictionaries directly to tell an override that is present from a
 * default.
 */
namespace Kelva.Engine;

/// <summary>Named shader values of every kind; shared by materials and property blocks.</summary>
public class ShaderValues
{
    internal readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Matrix4x4> matrices = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, float[]> floatArrays = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept apart from the vectors: neither HasValue nor MaterialPropertyBlock.isEmpty looks here,
    /// and Renderer.Surface takes a block's scale and offset from the vector "_MainTex_ST" instead.
    /// </summary>
    internal readonly Dictionary<string, Vector4> textureST = new(StringComparer.Ordinal);

    /// <summary>Bumped by every write, for caches of what a renderer shows.</summary>
    public int Version { get; private set; }

    protected void Touch() => Version++;

    public void SetFloat(string name, float value) { floats[name] = value; Touch(); }
    public void SetFloat(int id, float value) => SetFloat(Shader.NameOfID(id), value);
    /// <summary>
    /// Floats are searched before ints, so a name written as both returns the float even if the int
    /// was set later.
    /// </summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : ints.TryGetValue(name, out var i) ? i : 0f;
    public float GetFloat(int id) => GetFloat(Shader.NameOfID(id));

    public void SetInt(string name, int value) { ints[name] = value; Touch(); }
    public void SetInt(int id, int value) => SetInt(Shader.NameOfID(id), value);
    /// <summary>
    /// The mirror of GetFloat: ints win, and a float is cut toward zero, so 2.7 reads as 2 and -2.7
    /// as -2.
    /// </summary>
    public int GetInt(string name) => ints.TryGetValue(name, out var v) ? v : floats.TryGetValue(name, out var f) ? (int)f : 0;
    public int GetInt(int id) => GetInt(Shader.NameOfID(id));

    /// <summary>
    /// Colours share the vectors dictionary, so SetColor and SetVector on one name overwrite each
    /// other, and either getter reads the result.
    /// </summary>
    public void SetColor(string name, Color value) { vectors[name] = value; Touch(); }
    public void SetColor(int id, Color value) => SetColor(Shader.NameOfID(id), value);
    /// <summary>
    /// An unset colour is black with zero alpha, not white.
    /// </summary>
    public Color GetColor(string name) => vectors.TryGetValue(name, out var v) ? v : new Color(0, 0, 0, 0);
    public Color GetColor(int id) => GetColor(Shader.NameOfID(id));

    public void SetVector(string name, Vector4 value) { vectors[name] = value; Touch(); }
    public void SetVector(int id, Vector4 value) => SetVector(Shader.NameOfID(id), value);
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public Vector4 GetVector(int id) => GetVector(Shader.NameOfID(id));

    public void SetMatrix(string name, Matrix4x4 value) { matrices[name] = value; Touch(); }
    public void SetMatrix(int id, Matrix4x4 value) => SetMatrix(Shader.NameOfID(id), value);
    /// <summary>
    /// Identity is the default, so an unset matrix leaves what it multiplies unchanged.
    /// </summary>
    public Matrix4x4 GetMatrix(string name) => matrices.TryGetValue(name, out var v) ? v : Matrix4x4.Identity;
    public Matrix4x4 GetMatrix(int id) => GetMatrix(Shader.NameOfID(id));

    public void SetFloatArray(string name, float[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        // Cloned here and again in GetFloatArray, so editing the caller's array changes nothing
        // stored and cannot bypass Version.
        floatArrays[name] = (float[])values.Clone();
        Touch();
    }
    public void SetFloatArray(int id, float[] values) => SetFloatArray(Shader.NameOfID(id), values);
    public void SetFloatArray(string name, List<float> values) => SetFloatArray(name, values.ToArray());

    /// <summary>A copy of the array, or null when none was set.</summary>
    public float[]? GetFloatArray(string name) => floatArrays.TryGetValue(name, out var v) ? (float[])v.Clone() : null;
    public float[]? GetFloatArray(int id) => GetFloatArray(Shader.NameOfID(id));

    /// <summary>
    /// Storing null keeps the key, which matters in a property block: Renderer.Surface finds the
    /// key and draws with no texture instead of the material's.
    /// </summary>
    public void SetTexture(string name, Texture? value) { textures[name] = value; Touch(); }
    public void SetTexture(int id, Texture? value) => SetTexture(Shader.NameOfID(id), value);
    /// <summary>
    /// A destroyed texture reads as null although its entry stays, so HasValue still answers true
    /// for that name.
    /// </summary>
    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var v) && v is not null && !v.IsDestroyed ? v : null;
    public Texture? GetTexture(int id) => GetTexture(Shader.NameOfID(id));

    internal void SetTextureST(string name, Vector4 scaleOffset) { textureST[name] = scaleOffset; Touch(); }

    internal bool HasValue(string name) =>
        floats.ContainsKey(name) || ints.ContainsKey(name) || vectors.ContainsKey(name) || matrices.ContainsKey(name) ||
        floatArrays.ContainsKey(name) || textures.ContainsKey(name);

    /// <summary>
    /// Replaces everything held here with the values of the other set. It clears before reading, so
    /// the source must be another instance. Float arrays are cloned, while textures are shared by
    /// reference. Version is not taken over from the source; it rises by two, once in Clear and
    /// once at the end.
    /// </summary>
    internal void CopyFrom(ShaderValues o)
    {
        Clear();
        foreach (var kv in o.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in o.ints) ints[kv.Key] = kv.Value;
        foreach (var kv in o.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in o.matrices) matrices[kv.Key] = kv.Value;
        foreach (var kv in o.floatArrays) floatArrays[kv.Key] = (float[])kv.Value.Clone();
        foreach (var kv in o.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in o.textureST) textureST[kv.Key] = kv.Value;
        Touch();
    }

    /// <summary>
    /// Raises Version even when nothing was stored.
    /// </summary>
    public void Clear()
    {
        floats.Clear(); ints.Clear(); vectors.Clear(); matrices.Clear(); floatArrays.Clear(); textures.Clear(); textureST.Clear();
        Touch();
    }
}
