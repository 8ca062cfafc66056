namespace Kelva.Engine;

/// <summary>One vertex of a UI mesh: position in the graphic's local space, colour and four uv sets.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector4 tangent;
    public Color32 color;
    public Vector4 uv0, uv1, uv2, uv3;

    public static UIVertex simpleVert => new() { color = new Color32(255, 255, 255, 255), normal = -Vector3.UnitZ, tangent = new Vector4(1, 0, 0, -1) };
}

/// <summary>Builds a graphic's mesh: a vertex list and triangles by index. Mesh modifiers rewrite it.</summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> verts = new();
    private readonly List<int> indices = new();

    public int currentVertCount => verts.Count;
    public int currentIndexCount => indices.Count;

    internal List<UIVertex> Vertices => verts;
    internal List<int> Indices => indices;

    public void Clear()
    {
        verts.Clear();
        indices.Clear();
    }

    public void AddVert(UIVertex v) => verts.Add(v);

    public void AddVert(Vector3 position, Color32 color, Vector4 uv0)
    {
        var v = UIVertex.simpleVert;
        v.position = position; v.color = color; v.uv0 = uv0;
        verts.Add(v);
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(position, color, new Vector4(uv0, 0, 0));

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a); indices.Add(b); indices.Add(c);
    }

    /// <summary>Adds four vertices (bottom-left, top-left, top-right, bottom-right) and their two triangles.</summary>
    public void AddUIVertexQuad(UIVertex[] quad)
    {
        if (quad.Length != 4) throw new ArgumentException("a quad has four vertices");
        var start = verts.Count;
        verts.AddRange(quad);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = verts[i];

    public void SetUIVertex(UIVertex vertex, int i) => verts[i] = vertex;

    /// <summary>The mesh as a triangle stream: three vertices per triangle, in index order.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        foreach (var i in indices) stream.Add(verts[i]);
    }

    /// <summary>Replaces the mesh by a triangle stream.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        if (stream.Count % 3 != 0) throw new ArgumentException("a triangle stream holds three vertices per triangle");
        var start = verts.Count;
        verts.AddRange(stream);
        for (var i = 0; i < stream.Count; i++) indices.Add(start + i);
    }

    /// <summary>Replaces the whole mesh with vertices and indices.</summary>
    public void AddUIVertexStream(List<UIVertex> vertices, List<int> idx)
    {
        var start = verts.Count;
        verts.AddRange(vertices);
        foreach (var i in idx) indices.Add(start + i);
    }
}

/// <summary>A component that rewrites the mesh of the graphic on its object at every rebuild.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}

/// <summary>Base of mesh effects: marks the graphic dirty when switched on or off so the effect is applied or removed.</summary>
public abstract class BaseMeshEffect : Behaviour, IMeshModifier
{
    public Graphic? graphic => GetComponent<Graphic>();

    protected internal override void OnEnable() => graphic?.SetVerticesDirty();
    protected internal override void OnDisable() => graphic?.SetVerticesDirty();

    public abstract void ModifyMesh(VertexHelper vh);
}
