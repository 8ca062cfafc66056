using Kelva.Engine;

namespace Kelva.Game.UI.Effects;

/// <summary>Replaces the graphic's mesh by a filled ellipse fitted to its rectangle, in the target graphic's colour.</summary>
public class Circle : BaseMeshEffect
{
    public Graphic? m_TargetGraphic;
    public int m_Division = 32;
    public float m_RadiusRatio = 1f;

    public Graphic? targetGraphic { get => m_TargetGraphic; set => m_TargetGraphic = value; }
    public int division { get => m_Division; set => m_Division = value; }
    public float radiusRatio { get => m_RadiusRatio; set => m_RadiusRatio = value; }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled || m_TargetGraphic == null) return;
        // fewer than three points make no area; the raised value is kept so the setting reads what is drawn
        if (m_Division < 3) m_Division = 3;
        vh.Clear();
        var n = m_Division;
        var rect = ((RectTransform)transform).rect;
        var centre = rect.center;
        var z = transform.localPosition.Z;
        Color32 colour = m_TargetGraphic.color;
        var half = m_RadiusRatio / 2f;
        var previous = Point(0);
        for (var k = 1; k <= n; k++)
        {
            var point = Point(k);
            var start = vh.currentVertCount;
            vh.AddVert(new Vector3(centre, z), colour, new Vector2(0.5f, 0.5f));
            vh.AddVert(previous.position, colour, previous.uv);
            vh.AddVert(point.position, colour, point.uv);
            vh.AddTriangle(start, start + 1, start + 2);
            previous = point;
        }

        (Vector3 position, Vector2 uv) Point(int k)
        {
            var angle = 2f * MathF.PI * k / n;
            var offset = new Vector2(MathF.Cos(angle) * half, MathF.Sin(angle) * half);
            return (new Vector3(centre.X + rect.width * offset.X, centre.Y + rect.height * offset.Y, z), offset + new Vector2(0.5f, 0.5f));
        }
    }
}
