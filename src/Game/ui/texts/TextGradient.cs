using Kelva.Engine;
using Kelva.Game.UI.Effects;

namespace Kelva.Game.UI.Texts;

/// <summary>Colours a mesh from left to right by a gradient spread over its horizontal extent.</summary>
public class TextGradient : BaseMeshEffect
{
    public enum Blend { Override = 0, Add = 1, Multiply = 2 }

    public Gradient m_Gradient = new();
    public Blend m_Blend = Blend.Multiply;

    public Gradient gradient { get => m_Gradient; set => m_Gradient = value; }
    public Blend blend { get => m_Blend; set => m_Blend = value; }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled || vh.currentVertCount == 0 || m_Gradient is null) return;
        var verts = MeshColor.Vertices(vh);
        var left = float.MaxValue;
        var right = float.MinValue;
        foreach (var v in verts)
        {
            left = MathF.Min(left, v.position.X);
            right = MathF.Max(right, v.position.X);
        }
        var width = right - left;
        for (var i = 0; i < verts.Count; i++)
        {
            var v = verts[i];
            // a mesh with no width (one thin column) takes the gradient's start rather than 0 / 0
            var t = width > 0f ? (v.position.X - left) / width : 0f;
            v.color = MeshColor.Blend(v.color, m_Gradient.Evaluate(t), (int)m_Blend);
            vh.SetUIVertex(v, i);
        }
    }
}
