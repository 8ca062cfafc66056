using Kelva.Engine;
using Kelva.Game.Content.Assets;

namespace Kelva.Game.Battle;

/// <summary>Lets the animation clips of an effect or a figure play sound effects by name.</summary>
[TemplateComponent]
public class DE_AnimationEvent : Behaviour
{
    public void PlaySe(string seName) => AudioManager.PlaySE(seName, 1f);
}
