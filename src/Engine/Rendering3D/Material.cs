/*
 * Holds what a draw needs to know about a surface: a shader, the values set for it, the keywords
 * switched on and a queue number. Values live in a ShaderValues store that the typed getters and
 * setters pass straight through to, while keywords sit in a set here. Texture offset and scale
 * share one vector per texture name, so setting one reads the other back first. CameraRenderPass
 * sorts batches by the queue and picks their depth mode from it.
 */
namespace Kelva.Engine;

/// <summary>A shader and its named values: textures with offset and scale, colours, numbers, arrays and keywords.</summary>
public sealed class Material : EngineObject
{
    private readonly ShaderValues values = new();
    /// <summary>
    /// Ordinal comparison makes keywords case-sensitive and independent of culture.
    /// </summary>
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    /// <summary>
    /// Not null once constructed: both constructors and the shader setter throw on null, so
    /// HasProperty can use it unchecked.
    /// </summary>
    private Shader shaderRef;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        shaderRef = shader;
        name = shader.name;
        // White is stored only if the shader declares _Color; no other property gets a starting
        // value here.
        if (shader.HasProperty("_Color")) values.SetColor("_Color", Color.white);
    }

    /// <summary>A copy with the same shader, values and keywords.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderRef = source.shaderRef;
        name = source.name;
        values.CopyFrom(source.values);
        keywords.UnionWith(source.keywords);
        // The queue is held outside the value store and the keyword set, so it needs its own copy.
        // keywordVersion isn't carried over and starts at 0 in the new material.
        renderQueue = source.renderQueue;
    }

    public Shader shader
    {
        get => shaderRef;
        // Values, keywords and queue stay as they were when the shader is swapped; _Color is not
        // seeded again.
        set { ArgumentNullException.ThrowIfNull(value); shaderRef = value; Touch(); }
    }

    /// <summary>Bumped by any change.</summary>
    public int Version => values.Version + keywordVersion;

    /// <summary>
    /// Counts shader swaps as well as keyword changes, and is added to the store's own count: with
    /// 4 there and 2 here Version is 6, and enabling a new keyword makes it 7.
    /// </summary>
    private int keywordVersion;
    private void Touch() => keywordVersion++;

    /// <summary>
    /// Lower queues draw first, ahead of sorting order and distance. The default equals
    /// CameraRenderPass.GeometryQueue, which writes depth; 2500 to 3999 only tests it, and 4000 up
    /// ignores it.
    /// </summary>
    public int renderQueue { get; set; } = 2000;

    internal ShaderValues Values => values;

    /// <summary>Whether the shader declares the property (values set on undeclared names are kept but unused).</summary>
    public bool HasProperty(string property) => shaderRef.HasProperty(property);
    public bool HasProperty(int id) => HasProperty(Shader.NameOfID(id));

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }
    public Vector2 mainTextureOffset { get => GetTextureOffset("_MainTex"); set => SetTextureOffset("_MainTex", value); }
    public Vector2 mainTextureScale { get => GetTextureScale("_MainTex"); set => SetTextureScale("_MainTex", value); }

    public void SetFloat(string n, float v) => values.SetFloat(n, v);
    public void SetFloat(int id, float v) => values.SetFloat(id, v);
    public float GetFloat(string n) => values.GetFloat(n);
    public float GetFloat(int id) => values.GetFloat(id);
    public void SetInt(string n, int v) => values.SetInt(n, v);
    public void SetInt(int id, int v) => values.SetInt(id, v);
    public int GetInt(string n) => values.GetInt(n);
    public int GetInt(int id) => values.GetInt(id);
    public void SetColor(string n, Color v) => values.SetColor(n, v);
    public void SetColor(int id, Color v) => values.SetColor(id, v);
    public Color GetColor(string n) => values.GetColor(n);
    public Color GetColor(int id) => values.GetColor(id);
    public void SetVector(string n, Vector4 v) => values.SetVector(n, v);
    public void SetVector(int id, Vector4 v) => values.SetVector(id, v);
    public Vector4 GetVector(string n) => values.GetVector(n);
    public Vector4 GetVector(int id) => values.GetVector(id);
    public void SetMatrix(string n, Matrix4x4 v) => values.SetMatrix(n, v);
    public void SetMatrix(int id, Matrix4x4 v) => values.SetMatrix(id, v);
    public Matrix4x4 GetMatrix(string n) => values.GetMatrix(n);
    public Matrix4x4 GetMatrix(int id) => values.GetMatrix(id);
    public void SetFloatArray(string n, float[] v) => values.SetFloatArray(n, v);
    public void SetFloatArray(int id, float[] v) => values.SetFloatArray(id, v);
    public void SetFloatArray(string n, List<float> v) => values.SetFloatArray(n, v);
    public float[]? GetFloatArray(string n) => values.GetFloatArray(n);
    public float[]? GetFloatArray(int id) => values.GetFloatArray(id);
    public void SetTexture(string n, Texture? v) => values.SetTexture(n, v);
    public void SetTexture(int id, Texture? v) => values.SetTexture(id, v);
    public Texture? GetTexture(string n) => values.GetTexture(n);
    public Texture? GetTexture(int id) => values.GetTexture(id);

    public void SetTextureOffset(string n, Vector2 offset)
    {
        var st = GetST(n);
        values.SetTextureST(n, new Vector4(st.X, st.Y, offset.X, offset.Y));
    }

    public void SetTextureScale(string n, Vector2 scale)
    {
        var st = GetST(n);
        values.SetTextureST(n, new Vector4(scale.X, scale.Y, st.Z, st.W));
    }

    /// <summary>
    /// Offset and scale are looked up by name, so ids are turned into names first.
    /// </summary>
    public void SetTextureOffset(int id, Vector2 offset) => SetTextureOffset(Shader.NameOfID(id), offset);
    public void SetTextureScale(int id, Vector2 scale) => SetTextureScale(Shader.NameOfID(id), scale);
    public Vector2 GetTextureOffset(string n) { var st = GetST(n); return new Vector2(st.Z, st.W); }
    public Vector2 GetTextureScale(string n) { var st = GetST(n); return new Vector2(st.X, st.Y); }
    public Vector2 GetTextureOffset(int id) => GetTextureOffset(Shader.NameOfID(id));
    public Vector2 GetTextureScale(int id) => GetTextureScale(Shader.NameOfID(id));

    /// <summary>
    /// X and Y hold the scale, Z and W the offset. A name with no entry reads as scale 1, offset 0,
    /// so a first SetTextureOffset of (0.5, 0) stores (1, 1, 0.5, 0).
    /// </summary>
    private Vector4 GetST(string n) => values.textureST.TryGetValue(n, out var st) ? st : new Vector4(1, 1, 0, 0);

    /// <summary>
    /// Add returns false for a keyword already on, so repeated calls leave Version alone.
    /// </summary>
    public void EnableKeyword(string keyword) { if (keywords.Add(keyword)) Touch(); }
    public void DisableKeyword(string keyword) { if (keywords.Remove(keyword)) Touch(); }
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public string[] shaderKeywords
    {
        // Sorted so the result doesn't depend on the order of enabling; it is a new array, and
        // editing it doesn't alter the material.
        get => keywords.OrderBy(k => k, StringComparer.Ordinal).ToArray();
        // Replaces the whole set, merging duplicates, and raises Version even if the keywords end
        // up the same.
        set { keywords.Clear(); keywords.UnionWith(value); Touch(); }
    }

    /// <summary>
    /// Takes over values and keywords only; this material keeps its own shader, name and queue.
    /// </summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        values.CopyFrom(other.values);
        keywords.Clear();
        keywords.UnionWith(other.keywords);
        Touch();
    }
}
