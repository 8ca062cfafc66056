using Kelva.Engine;

namespace Kelva.Game.UI.Effects;

/// <summary>Sets the offset of "_MainTex" on the own material; the offset itself is moved from outside.</summary>
[TemplateComponent]
public class UVScroll : Behaviour
{
    public Vector2 m_Offset;

    protected override void Update() => UpdateUV();

    public void UpdateUV()
    {
        if (GetComponent<Renderer>() is { } r) r.material.SetTextureOffset("_MainTex", m_Offset);
    }
}
