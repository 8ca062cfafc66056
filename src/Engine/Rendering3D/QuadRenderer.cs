/*
 * Replaces the mesh lookup of its base class with four corners computed from size on each call, so
 * no mesh filter is consulted and a changed size shows in the next geometry built.
 */
namespace Kelva.Engine;

/// <summary>Draws a textured quad of <see cref="size"/> in its object's x-y plane, centred on its pivot.</summary>
public class QuadRenderer : MeshRenderer
{
    public Vector2 size = Vector2.One;

    protected internal override void BuildGeometry(Camera camera, RenderGeometry geometry)
    {
        var (tex, tint, st, mat) = Surface();
        var m = transform.localToWorldMatrix;
        var w = size.X / 2f;
        var h = size.Y / 2f;
        var b = geometry.Begin(tex, mat, sortingOrder);
        Color32 c = tint;
        // Scale is applied before offset: with scale 0.5 and offset 0.5, u from 0 to 1 maps to 0.5
        // to 1.
        Vector2 Uv(float u, float v) => new(u * st.X + st.Z, v * st.Y + st.W);
        b.Vertices.Add(new WorldVertex(Vector3.Transform(new Vector3(-w, -h, 0), m), c, Uv(0, 0)));
        b.Vertices.Add(new WorldVertex(Vector3.Transform(new Vector3(-w, h, 0), m), c, Uv(0, 1)));
        b.Vertices.Add(new WorldVertex(Vector3.Transform(new Vector3(w, h, 0), m), c, Uv(1, 1)));
        b.Vertices.Add(new WorldVertex(Vector3.Transform(new Vector3(w, -h, 0), m), c, Uv(1, 0)));
        // Both triangles share the diagonal between corners 0 and 2.
        b.Indices.AddRange(new[] { 0, 1, 2, 2, 3, 0 });
    }
}
