using Kelva.Engine;

namespace Kelva.Game.UI;

// Components that copy a field, moved by the template's animation data, into a material every frame. The
// property names and keywords are what the effect shaders read.

/// <summary>Recolours a stand figure's renderers, only when the colour has changed.</summary>
[TemplateComponent]
public class ZorqStandFigureMColor : Behaviour
{
    public Color color = Color.white;
    public Color backupColor = Color.red;
    public MeshRenderer[]? renderers;

    protected override void Start() => backupColor = color;

    protected override void Update() => OnUpdate();

    public void OnUpdate()
    {
        var d = (Vector4)color - (Vector4)backupColor;
        if (d.LengthSquared() < 1e-10f) return;
        backupColor = color;
        if (renderers is null) return;
        foreach (var r in renderers)
            if (r is not null) r.material.color = color;
    }
}

/// <summary>Sets the offset of "_MainTex" on the own material, or on the shared one so every user follows.</summary>
[TemplateComponent]
public class ZorqUv0Anim : Behaviour
{
    public static readonly int mainTexID = Shader.PropertyToID("_MainTex");

    public Vector2 m_Offset;
    public bool isShared;

    protected override void Update() => UpdateUV();

    public void UpdateUV() => ZorqUv.SetOffset(this, isShared, mainTexID, m_Offset);
}

/// <summary>Sets the offset of "_SubTex" on the own material, or on the shared one so every user follows.</summary>
[TemplateComponent]
public class ZorqUv1Anim : Behaviour
{
    public static readonly int subTexID = Shader.PropertyToID("_SubTex");

    public Vector2 m_Offset;
    public bool isShared;

    protected override void Update() => UpdateUV();

    public void UpdateUV() => ZorqUv.SetOffset(this, isShared, subTexID, m_Offset);
}

internal static class ZorqUv
{
    public static void SetOffset(Component owner, bool shared, int property, Vector2 offset)
    {
        var renderer = owner.GetComponent<Renderer>();
        if (renderer is null) return;
        var material = shared ? renderer.sharedMaterial : renderer.material;
        if (material is not null && material.HasProperty(property)) material.SetTextureOffset(property, offset);
    }
}

/// <summary>Base of the material parameter components: keywords switched on before the first frame, then the
/// values written to the own material then and every frame.</summary>
public abstract class ZorqMaterialParam : Behaviour
{
    public Renderer? _renderer;

    protected virtual IEnumerable<string> Keywords => Array.Empty<string>();

    protected abstract void Write(Material material);

    protected override void Start()
    {
        _renderer = GetComponent<Renderer>();
        if (_renderer is null) return;
        var material = _renderer.material;
        foreach (var k in Keywords) material.EnableKeyword(k);
        Write(material);
    }

    protected override void Update()
    {
        if (_renderer is not null) Write(_renderer.material);
    }
}

[TemplateComponent]
public class Zorq_color0anim : ZorqMaterialParam
{
    public Color customColor = new(1f, 1f, 1f, 1f);

    protected override IEnumerable<string> Keywords => new[] { "_customColor0" };

    protected override void Write(Material material) => material.SetColor("_customColor0", customColor);
}

[TemplateComponent]
public class Zorq_param1anim : ZorqMaterialParam
{
    public float one_value;

    protected override IEnumerable<string> Keywords => new[] { "_oneValue" };

    protected override void Write(Material material) => material.SetFloat("_oneValue", one_value);
}

[TemplateComponent]
public class Zorq_param2anim : ZorqMaterialParam
{
    public Vector2 two_value;

    protected override IEnumerable<string> Keywords => new[] { "_twoValue0", "_twoValue1" };

    protected override void Write(Material material)
    {
        material.SetFloat("_twoValue0", two_value.X);
        material.SetFloat("_twoValue1", two_value.Y);
    }
}

[TemplateComponent]
public class Zorq_param3anim : ZorqMaterialParam
{
    public Vector3 three_value;

    protected override IEnumerable<string> Keywords => new[] { "_threeValue0", "_threeValue1", "_threeValue2" };

    protected override void Write(Material material)
    {
        material.SetFloat("_threeValue0", three_value.X);
        material.SetFloat("_threeValue1", three_value.Y);
        material.SetFloat("_threeValue2", three_value.Z);
    }
}

[TemplateComponent]
public class Zorq_uv0anim : ZorqMaterialParam
{
    public Vector2 m_Offset;

    protected override void Write(Material material) => material.SetTextureOffset("_MainTex", m_Offset);
}

[TemplateComponent]
public class Zorq_uv1anim : ZorqMaterialParam
{
    public Vector2 m_Offset;

    protected override void Write(Material material) => material.SetTextureOffset("_SubTex", m_Offset);
}

/// <summary>Sets the offset of "_MainTex" on the own material; the offset itself is moved from outside.</summary>
[TemplateComponent]
public class UVScroll : Behaviour
{
    public Vector2 m_Offset;

    protected override void Update() => UpdateUV();

    public void UpdateUV()
    {
        if (GetComponent<Renderer>() is { } r) r.material.SetTextureOffset("_MainTex", m_Offset);
    }
}

/// <summary>Takes <see cref="alpha"/> off the main colour every frame until its alpha has gone below 0.</summary>
[TemplateComponent]
public class FadeOutScript : Behaviour
{
    public Color alpha = new(0f, 0f, 0f, 0.01f);

    protected override void Update()
    {
        if (GetComponent<Renderer>() is not { } r) return;
        var material = r.material;
        var c = material.color;
        if (c.a >= 0f) material.color = c - alpha;
    }
}

/// <summary>Paints every vertex colour of the object's own mesh; a mesh without vertex colours keeps none.</summary>
[TemplateComponent]
public class changeVColor : Behaviour
{
    public Color color;

    protected override void LateUpdate() => UpdateVColor();

    public void UpdateVColor()
    {
        if (GetComponent<MeshFilter>() is not { } filter) return;
        var mesh = filter.mesh;
        var colors = mesh.colors;
        if (colors.Length == 0) return;
        Array.Fill(colors, color);
        mesh.colors = colors;
    }
}

/// <summary>Marks objects whose mesh was made by the mesh tools; it has no behaviour.</summary>
[TemplateComponent]
public class MeshCreatorData : Component { }
