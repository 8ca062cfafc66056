/*
 * Stores a mesh as four parallel arrays that other code reaches in two ways. Public properties
 * clone on both read and write, so changing an array after assigning or fetching it does not alter
 * the mesh; the internal spans expose the stored arrays directly for drawing. Colours and
 * triangles are checked against the vertices present when they are assigned, so vertices must be
 * set first. Each property write and each Clear raises Version.
 */
namespace Kelva.Engine;

/// <summary>Triangles with positions, uvs and optional vertex colours, in the object's local space.</summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] verts = Array.Empty<Vector3>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private Color[] cols = Array.Empty<Color>();
    private int[] tris = Array.Empty<int>();

    public int Version { get; private set; }

    public int vertexCount => verts.Length;

    public Vector3[] vertices
    {
        get => (Vector3[])verts.Clone();
        set { verts = (Vector3[])value.Clone(); Version++; }
    }

    public Vector2[] uv
    {
        get => (Vector2[])uvs.Clone();
        set { uvs = (Vector2[])value.Clone(); Version++; }
    }

    /// <summary>Vertex colours; empty when the mesh has none (it then draws white).</summary>
    public Color[] colors
    {
        get => (Color[])cols.Clone();
        set
        {
            // An empty array passes whatever the vertex count, which is how colours are removed
            // again.
            if (value.Length != 0 && value.Length != verts.Length) throw new ArgumentException($"a mesh of {verts.Length} vertices needs as many colours, not {value.Length}");
            cols = (Color[])value.Clone();
            Version++;
        }
    }

    public int[] triangles
    {
        get => (int[])tris.Clone();
        set
        {
            if (value.Length % 3 != 0) throw new ArgumentException("triangle indices come in threes");
            // Casting to uint turns a negative index into a huge one (-1 becomes 4294967295), so
            // one comparison rejects both ends of the range. The check finishes before the
            // assignment, so a rejected array leaves the old triangles in place.
            foreach (var i in value)
                if ((uint)i >= (uint)verts.Length) throw new ArgumentException($"triangle index {i} is outside the {verts.Length} vertices");
            tris = (int[])value.Clone();
            Version++;
        }
    }

    internal ReadOnlySpan<Vector3> VertexSpan => verts;
    internal ReadOnlySpan<Vector2> UvSpan => uvs;
    internal ReadOnlySpan<Color> ColorSpan => cols;
    internal ReadOnlySpan<int> TriangleSpan => tris;

    public void Clear()
    {
        verts = Array.Empty<Vector3>(); uvs = Array.Empty<Vector2>(); cols = Array.Empty<Color>(); tris = Array.Empty<int>();
        Version++;
    }

    /// <summary>A quad of the given size centred on the origin in the x-y plane, facing -z, uv 0..1.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var w = width / 2f;
        var h = height / 2f;
        var m = new Mesh { name = "Quad" };
        // Width 2 and height 1 put the corners at x ±1 and y ±0.5. Vertices go in before the
        // triangles, whose setter would otherwise reject index 0.
        m.vertices = new[] { new Vector3(-w, -h, 0), new Vector3(-w, h, 0), new Vector3(w, h, 0), new Vector3(w, -h, 0) };
        m.uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
        m.triangles = new[] { 0, 1, 2, 2, 3, 0 };
        return m;
    }

    public Mesh Copy()
    {
        var m = new Mesh { name = name };
        // Writes the fields rather than the properties, so the copy starts at Version 0 whatever
        // this mesh has reached.
        m.verts = (Vector3[])verts.Clone(); m.uvs = (Vector2[])uvs.Clone(); m.cols = (Color[])cols.Clone(); m.tris = (int[])tris.Clone();
        return m;
    }
}
