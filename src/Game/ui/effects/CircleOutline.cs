using Kelva.Engine;

namespace Kelva.Game.UI.Effects;

/// <summary>Draws copies of the mesh shifted round a circle in the effect colour beneath it: an outline.</summary>
public class CircleOutline : BaseMeshEffect
{
    public Color m_EffectColor = new(0f, 0f, 0f, 0.5f);
    public float m_EffectRadius = 1f;
    public int m_Subdivision = 6;

    public Color effectColor { get => m_EffectColor; set => m_EffectColor = value; }
    public float effectRadius { get => m_EffectRadius; set => m_EffectRadius = value; }
    public int subdivision { get => m_Subdivision; set => m_Subdivision = value; }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled || m_Subdivision < 1) return;
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        var count = stream.Count;
        var start = 0;
        for (var k = 0; k < m_Subdivision; k++)
        {
            var angle = 2f * MathF.PI * k / m_Subdivision - MathF.PI / 4f;
            var offset = new Vector3(m_EffectRadius * MathF.Cos(angle), m_EffectRadius * MathF.Sin(angle), 0f);
            // the untouched set moves to the end each pass, so every earlier copy lies beneath the mesh itself
            for (var i = start; i < start + count; i++)
            {
                var v = stream[i];
                stream.Add(v);
                v.position += offset;
                v.color = MeshColor.Tinted(m_EffectColor, v.color.a);
                stream[i] = v;
            }
            start += count;
        }
        vh.Clear();
        vh.AddUIVertexTriangleStream(stream);
    }
}
