using Kelva.Engine;

namespace Kelva.Game.UI.Effects;

/// <summary>Sets the offset of "_SubTex" on the own material, or on the shared one so every user follows.</summary>
[TemplateComponent]
public class ZorqUv1Anim : Behaviour
{
    public static readonly int subTexID = Shader.PropertyToID("_SubTex");

    public Vector2 m_Offset;
    public bool isShared;

    protected override void Update() => UpdateUV();

    public void UpdateUV() => ZorqUv.SetOffset(this, isShared, subTexID, m_Offset);
}
