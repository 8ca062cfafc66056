using Kelva.Engine;

namespace Kelva.Game.UI.Effects;

/// <summary>Sets the offset of "_MainTex" on the own material, or on the shared one so every user follows.</summary>
[TemplateComponent]
public class ZorqUv0Anim : Behaviour
{
    public static readonly int mainTexID = Shader.PropertyToID("_MainTex");

    public Vector2 m_Offset;
    public bool isShared;

    protected override void Update() => UpdateUV();

    public void UpdateUV() => ZorqUv.SetOffset(this, isShared, mainTexID, m_Offset);
}
