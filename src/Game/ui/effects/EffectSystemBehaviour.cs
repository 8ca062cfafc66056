using Kelva.Engine;

namespace Kelva.Game.UI.Effects;

/// <summary>Puts an <see cref="EffectRenderBehaviour"/> on every active particle system of an effect.</summary>
[TemplateComponent]
public class EffectSystemBehaviour : Behaviour
{
    protected override void Awake()
    {
        if (GetComponent<ParticleSystem>() is not null && GetComponent<EffectRenderBehaviour>() is null)
            gameObject.AddComponent<EffectRenderBehaviour>();
        foreach (var ps in GetComponentsInChildren<ParticleSystem>())
            if (ps.GetComponent<EffectRenderBehaviour>() is null) ps.gameObject.AddComponent<EffectRenderBehaviour>();
    }
}
