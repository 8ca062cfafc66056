namespace Kelva.Engine;

public enum ShadowCastingMode { Off, On, TwoSided, ShadowsOnly }

/// <summary>Implemented by components that adjust their object's materials for each camera that draws it.</summary>
public interface IWillRenderObject
{
    void OnWillRenderObject();
}

/// <summary>
/// Draws its object's geometry with materials. The shared material is the asset; the own material is a copy made
/// on first access of <see cref="material"/> and used by this renderer only. Property blocks override both.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] shared = Array.Empty<Material?>();
    [NonCloned] private bool ownMade;
    [NonCloned] private MaterialPropertyBlock? block;

    public ShadowCastingMode shadowCastingMode { get; set; } = ShadowCastingMode.On;
    public bool receiveShadows { get; set; } = true;
    public int sortingOrder { get; set; }

    public Material? sharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set
        {
            if (shared.Length == 0) shared = new Material?[1];
            shared[0] = value;
            ownMade = false;
        }
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])shared.Clone();
        set { shared = (Material?[])value.Clone(); ownMade = false; }
    }

    /// <summary>This renderer's own material: made from the shared one the first time it is asked for.</summary>
    public Material material
    {
        get
        {
            MakeOwn();
            return shared[0]!;
        }
        set
        {
            sharedMaterial = value;
            ownMade = true;
        }
    }

    public Material[] materials
    {
        get
        {
            MakeOwn();
            return shared.Select(m => m!).ToArray();
        }
    }

    private void MakeOwn()
    {
        if (ownMade && shared.Length > 0 && shared[0] is not null) return;
        if (shared.Length == 0) shared = new Material?[1];
        for (var i = 0; i < shared.Length; i++)
        {
            var src = shared[i];
            shared[i] = src is null ? new Material(Shader.Find(Shader.UnlitTexture)!) : new Material(src) { name = src.name + " (Instance)" };
        }
        ownMade = true;
    }

    public bool HasPropertyBlock() => block is not null && !block.isEmpty;

    /// <summary>Copies this renderer's overrides into <paramref name="dest"/> (cleared first).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        ArgumentNullException.ThrowIfNull(dest);
        if (block is null) dest.Clear();
        else dest.CopyFrom(block);
    }

    /// <summary>Takes a copy of the overrides; null removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? source)
    {
        if (source is null) { block = null; return; }
        block ??= new MaterialPropertyBlock();
        block.CopyFrom(source);
    }

    internal MaterialPropertyBlock? Block => block;

    /// <summary>Whether the renderer draws now: enabled, on an active object.</summary>
    public bool isVisible => isActiveAndEnabled;

    /// <summary>Adds this renderer's triangles, in world space, for <paramref name="camera"/>.</summary>
    protected internal abstract void BuildGeometry(Camera camera, RenderGeometry geometry);

    /// <summary>What the first material shows after the property block: texture, colour and uv scale and offset.</summary>
    internal (Texture? texture, Color color, Vector4 st, Material? mat) Surface()
    {
        var m = sharedMaterial;
        Texture? tex = null;
        var color = Color.white;
        var st = new Vector4(1, 1, 0, 0);
        if (m is not null)
        {
            if (m.shader.HasProperty("_MainTex")) tex = m.mainTexture;
            if (m.shader.HasProperty("_Color")) color = m.color;
            var sc = m.mainTextureScale; var of = m.mainTextureOffset;
            st = new Vector4(sc.X, sc.Y, of.X, of.Y);
        }
        if (block is not null)
        {
            if (block.textures.ContainsKey("_MainTex")) tex = block.GetTexture("_MainTex");
            if (block.vectors.TryGetValue("_Color", out var c)) color = c;
            if (block.vectors.TryGetValue("_MainTex_ST", out var v)) st = v;
        }
        return (tex, color, st, m);
    }
}
