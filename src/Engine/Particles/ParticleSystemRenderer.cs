/*
 * Turns each live particle of the system on the same object into a quad of four vertices and six
 * indices when geometry is built for a camera. It reads the particles without changing them, works
 * out size and colour from their normalised age, and lets the render mode choose the two half-edge
 * vectors, right and up, that span the quad. Quads are added in list order, with no sorting by
 * depth.
 */
namespace Kelva.Engine;

/// <summary>Draws the particles of its object's system as camera-facing (or flat) quads.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    public ParticleSystemRenderMode renderMode { get; set; } = ParticleSystemRenderMode.Billboard;

    /// <summary>How far a stretched particle reaches along its velocity, per unit of speed.</summary>
    public float velocityScale { get; set; } = 0.1f;
    public float lengthScale { get; set; } = 2f;

    protected internal override void BuildGeometry(Camera camera, RenderGeometry geometry)
    {
        var ps = GetComponent<ParticleSystem>();
        // Returns before Begin, so an empty system opens no batch.
        if (ps is null || ps.particleCount == 0) return;
        var (tex, tint, st, mat) = Surface();
        var b = geometry.Begin(tex, mat, sortingOrder);
        var camRot = camera.transform.rotation;
        var camRight = Vector3.Transform(Vector3.UnitX, camRot);
        var camUp = Vector3.Transform(Vector3.UnitY, camRot);
        var camPos = camera.transform.position;
        // X and Y of st scale the corner and Z and W shift it: with (0.5, 0.5, 0.5, 0), corner (1,
        // 1) maps to (1, 0.5).
        Vector2 Uv(float u, float v) => new(u * st.X + st.Z, v * st.Y + st.W);
        foreach (var p in ps.Particles)
        {
            var t = p.normalizedAge;
            var size = p.startSize * (ps.sizeOverLifetime.enabled ? ps.sizeOverLifetime.size.Evaluate(t) : 1f);
            var color = p.startColor * tint * (ps.colorOverLifetime.enabled ? ps.colorOverLifetime.Evaluate(t) : Color.white);
            // Half the size, because the corners lie on both sides of the particle's centre.
            var h = size / 2f;
            Vector3 right, up;
            switch (renderMode)
            {
                case ParticleSystemRenderMode.HorizontalBillboard:
                    right = Vector3.UnitX * h; up = Vector3.UnitZ * h; break;
                case ParticleSystemRenderMode.VerticalBillboard:
                {
                    var toCam = camPos - p.position;
                    // Dropping the height lets the quad turn only about the vertical axis. With
                    // the camera straight above or below nothing is left to normalise, hence the
                    // fixed fallback direction.
                    toCam.Y = 0;
                    var f = toCam.LengthSquared() > 1e-8f ? Vector3.Normalize(toCam) : Vector3.UnitZ;
                    right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f)) * h; up = Vector3.UnitY * h;
                    break;
                }
                // A particle almost at rest has no usable direction and falls to the default
                // billboard.
                case ParticleSystemRenderMode.Stretch when p.velocity.LengthSquared() > 1e-8f:
                {
                    var along = Vector3.Normalize(p.velocity);
                    var side = Vector3.Cross(along, camPos - p.position);
                    // The cross product vanishes when the particle moves straight along the line
                    // to the camera, so the camera's right vector stands in.
                    side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : camRight;
                    right = side * h;
                    // Half the length: size 1 and speed 5 with the default scales give 0.5 * 2 + 5
                    // * 0.1 / 2 = 1.25, a quad 2.5 long.
                    up = along * (h * lengthScale + p.velocity.Length() * velocityScale / 2f);
                    break;
                }
                default:
                    // meshes are drawn as billboards: the game's effects use camera-facing particles
                    right = camRight * h; up = camUp * h; break;
            }
            Color32 c = color;
            // Must be read before the vertices are added, since the indices count from the batch's
            // current end.
            var i0 = b.Vertices.Count;
            b.Vertices.Add(new WorldVertex(p.position - right - up, c, Uv(0, 0)));
            b.Vertices.Add(new WorldVertex(p.position - right + up, c, Uv(0, 1)));
            b.Vertices.Add(new WorldVertex(p.position + right + up, c, Uv(1, 1)));
            b.Vertices.Add(new WorldVertex(p.position + right - up, c, Uv(1, 0)));
            // Two triangles that share the diagonal between the first and third corners.
            b.Indices.AddRange(new[] { i0, i0 + 1, i0 + 2, i0 + 2, i0 + 3, i0 });
        }
    }
}
