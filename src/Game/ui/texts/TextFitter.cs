/*
 * Compares the room in the rectangle with the text's preferred size, derives one scale per axis
 * and moves each vertex towards or away from the pivot by it. The scale and pivot of the last pass
 * remain readable through ratio and pivot. As a layout element it reports the rectangle's present
 * size, not the size the text would like.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Texts;

/// <summary>
/// Shrinks a text that overflows its rectangle into it by scaling the glyph mesh about the aligned point, never
/// growing it past the font scale unless told to stretch.
/// </summary>
public class TextFitter : BaseMeshEffect, ILayoutElement
{
    public Text? m_TargetText;
    public Vector2 m_FontScale = Vector2.One;
    public bool m_PreserveAspect;
    public bool m_StretchFit;
    public Vector2 m_Ratio;
    public Vector2 m_Pivot;

    public Text? targetText { get => m_TargetText; set => m_TargetText = value; }
    public Vector2 fontScale { get => m_FontScale; set => m_FontScale = value; }
    public bool preserveAspect { get => m_PreserveAspect; set => m_PreserveAspect = value; }
    public bool stretchFit { get => m_StretchFit; set => m_StretchFit = value; }
    public Vector2 ratio => m_Ratio;
    public Vector2 pivot => m_Pivot;

    private RectTransform rectTransform => (RectTransform)transform;

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled || m_TargetText == null || vh.currentVertCount == 0) return;
        var text = m_TargetText;
        // Needs overflow on both axes; a text that wraps or truncates is left as it is.
        if (text.horizontalOverflow != HorizontalWrapMode.Overflow || text.verticalOverflow != VerticalWrapMode.Overflow) return;
        var rect = rectTransform.rect;
        var anchor = (int)text.alignment;
        // The alignment counts row by row from the upper left, three to a row. Value 5 gives
        // column 2 and row 1, which is the right edge at half height.
        m_Pivot = new Vector2(rect.xMin + rect.width * (anchor % 3) * 0.5f, rect.yMax - rect.height * (anchor / 3) * 0.5f);
        var ratio = new Vector2(Fit(rect.width, text.preferredWidth), Fit(rect.height, text.preferredHeight));
        // Room 100 for a needed 200 gives 0.5, while room 300 gives 1.5 and is capped at the font
        // scale.
        if (!m_StretchFit) ratio = Vector2.Min(ratio, m_FontScale);
        if (m_PreserveAspect)
        {
            var k = m_FontScale.X == 0f || m_FontScale.Y == 0f ? 1f : m_FontScale.X / m_FontScale.Y;
            // Lowers whichever axis is too large for the font scale's proportions and raises
            // neither, so the text still fits. With equal font scales, (0.5, 1) becomes (0.5,
            // 0.5).
            if (ratio.X > k * ratio.Y) ratio.X = k * ratio.Y;
            else ratio.Y = ratio.X / k;
        }
        // Stored before the early exit, so that readers also see a scale of one.
        m_Ratio = ratio;
        if (ratio == Vector2.One) return;
        var v = new UIVertex();
        for (var i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            var p = new Vector2(v.position.X, v.position.Y);
            p = m_Pivot + (p - m_Pivot) * ratio;
            v.position = new Vector3(p, v.position.Z);
            vh.SetUIVertex(v, i);
        }
    }

    // a text that needs no room on an axis has nothing to fit there
    private static float Fit(float room, float needed) => needed > 0f ? room / needed : 1f;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float minWidth => 0f;
    public float preferredWidth => rectTransform.rect.width;
    public float flexibleWidth => -1f;
    public float minHeight => 0f;
    public float preferredHeight => rectTransform.rect.height;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;
}
