/*
 * Recolours a UI mesh four vertices at a time and rebuilds it as separate quads. ModifyMesh copies
 * the vertices out, has Colour tint the corners of each quad, and, when there is an offset, has
 * Cut split the quad in two with edge points made by Between. Each quad carries its own full ramp,
 * so a text mesh with one quad per letter shades letter by letter.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Effects;

/// <summary>
/// Shades each quad of the mesh from a start colour to an end colour across one axis; a non-zero offset holds
/// the start colour flat over that fraction of the quad and runs the ramp over the rest.
/// </summary>
public class Gradation : BaseMeshEffect
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    public Axis m_Axis = Axis.Horizontal;
    public Blending m_Blending = Blending.Multiply;
    /// <summary>
    /// Slot 0 is the start and slot 1 the end; ModifyMesh leaves the mesh alone when the array is
    /// null or shorter than two.
    /// </summary>
    public Color[] m_Colors = [new Color32(255, 255, 255, 255), new Color32(128, 128, 128, 255)];
    public float m_Offset;

    public Axis axis { get => m_Axis; set => m_Axis = value; }
    public Blending blending { get => m_Blending; set => m_Blending = value; }
    public float offset { get => m_Offset; set => m_Offset = value; }

    /// <summary>
    /// The start, left and top names share slot 0, and end, right and bottom share slot 1, whatever
    /// the axis; setting topColor therefore also changes leftColor.
    /// </summary>
    public Color startColor { get => m_Colors[0]; set => m_Colors[0] = value; }
    public Color leftColor { get => m_Colors[0]; set => m_Colors[0] = value; }
    public Color topColor { get => m_Colors[0]; set => m_Colors[0] = value; }
    public Color endColor { get => m_Colors[1]; set => m_Colors[1] = value; }
    public Color rightColor { get => m_Colors[1]; set => m_Colors[1] = value; }
    public Color bottomColor { get => m_Colors[1]; set => m_Colors[1] = value; }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled || vh.currentVertCount == 0 || m_Offset == 1f) return;
        if (m_Colors is not { Length: >= 2 }) return;
        // The vertices must be copied before Clear empties the helper.
        var verts = MeshColor.Vertices(vh);
        var quads = new List<UIVertex[]>();
        // vertices past the last whole quad belong to no quad and are dropped
        for (var q = 0; q + 4 <= verts.Count; q += 4)
        {
            var quad = new[] { verts[q], verts[q + 1], verts[q + 2], verts[q + 3] };
            // Colouring comes first because Cut copies the corners, with the colours they have by
            // then, into its new quads.
            Colour(quad);
            if (m_Offset == 0f) quads.Add(quad);
            else Cut(quad, quads);
        }
        vh.Clear();
        foreach (var quad in quads) vh.AddUIVertexQuad(quad);
    }

    // corners in order: 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right
    private void Colour(UIVertex[] quad)
    {
        var mode = (int)m_Blending;
        for (var i = 0; i < 4; i++)
        {
            // The start side is the left pair, corners 0 and 1, on the horizontal axis and the top
            // pair, corners 1 and 2, on the vertical one.
            var atStart = m_Axis == Axis.Horizontal ? i is 0 or 1 : i is 1 or 2;
            quad[i].color = MeshColor.Blend(quad[i].color, atStart ? m_Colors[0] : m_Colors[1], mode);
        }
    }

    /// <summary>
    /// Splits at the offset measured from the start side: with 0.25 on a horizontal quad from x 0
    /// to 100, the cut is at 25, leaving 0 to 25 flat and 25 to 100 for the ramp. Both halves keep
    /// the corner order that Colour expects.
    /// </summary>
    private void Cut(UIVertex[] q, List<UIVertex[]> into)
    {
        if (m_Axis == Axis.Horizontal)
        {
            var bottom = Between(q[0], q[3], m_Offset);
            var top = Between(q[1], q[2], m_Offset);
            into.Add([q[0], q[1], top, bottom]);
            into.Add([bottom, top, q[2], q[3]]);
        }
        else
        {
            var left = Between(q[1], q[0], m_Offset);
            var right = Between(q[2], q[3], m_Offset);
            into.Add([left, q[1], q[2], right]);
            into.Add([q[0], left, right, q[3]]);
        }
    }

    private UIVertex Between(UIVertex a, UIVertex b, float t)
    {
        // Starting from a copy of the first corner keeps its values for whatever is not
        // interpolated below.
        var v = a;
        v.position = Vector3.Lerp(a.position, b.position, t);
        v.uv0 = Vector4.Lerp(a.uv0, b.uv0, t);
        v.uv1 = Vector4.Lerp(a.uv1, b.uv1, t);
        v.uv2 = Vector4.Lerp(a.uv2, b.uv2, t);
        v.uv3 = Vector4.Lerp(a.uv3, b.uv3, t);
        v.color = m_Colors[0];
        return v;
    }
}
