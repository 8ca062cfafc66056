/*
 * Builds one world-space batch per call from the filter's shared mesh, read through spans so that
 * drawing neither clones arrays nor triggers the filter's own copy. A missing or empty mesh adds
 * no batch.
 */
namespace Kelva.Engine;

/// <summary>Draws the mesh of its object's <see cref="MeshFilter"/>, vertex colours times the material colour.</summary>
public class MeshRenderer : Renderer
{
    protected internal override void BuildGeometry(Camera camera, RenderGeometry geometry)
    {
        var filter = GetComponent<MeshFilter>();
        var mesh = filter?.sharedMesh;
        if (mesh is null || mesh.vertexCount == 0) return;
        var (tex, tint, st, mat) = Surface();
        var m = transform.localToWorldMatrix;
        var b = geometry.Begin(tex, mat, sortingOrder);
        var verts = mesh.VertexSpan;
        var uvs = mesh.UvSpan;
        var cols = mesh.ColorSpan;
        for (var i = 0; i < verts.Length; i++)
        {
            // Vertices beyond the uv array use (0, 0), and those beyond the colours take the tint
            // alone.
            var uv = i < uvs.Length ? uvs[i] : Vector2.Zero;
            var c = i < cols.Length ? cols[i] * tint : tint;
            b.Vertices.Add(new WorldVertex(Vector3.Transform(verts[i], m), c, new Vector2(uv.X * st.X + st.Z, uv.Y * st.Y + st.W)));
        }
        // Indices need no offset, because Begin returned a new batch whose vertex list started
        // empty.
        foreach (var i in mesh.TriangleSpan) b.Indices.Add(i);
    }
}
