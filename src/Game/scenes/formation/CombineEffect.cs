using Kelva.Engine;
using Kelva.Game.Battle;

namespace Kelva.Game.Scenes.Formation;

/// <summary>
/// The combine effect loaded as "Formation/CombineEffect": the three part cards fly in and merge into the new
/// figure's card. Its cards take the captured figure cards in the order they were filmed.
/// </summary>
[TemplateComponent]
public class CombineEffect : Behaviour
{
    /// <summary>The cards' back face; the template sets it, no code touches it.</summary>
    public MeshRenderer? backSide;
    /// <summary>The animated cards, in the order of the captured textures.</summary>
    public MeshRenderer?[] cards = [];
    /// <summary>Everything the effect shows.</summary>
    public GameObject? effectRoot;
    /// <summary>Plays the effect's default clip.</summary>
    public Animation? anim;
    [NonCloned] public bool isPlaying;

    /// <summary>Lets the combine and result effects' templates carry their pictures, particles and animations.</summary>
    public static void RegisterTemplateComponents()
    {
        ComponentRegistry.Register<BattleEffectSkin>();
        ComponentRegistry.Register<QuadRenderer>();
        ComponentRegistry.Register<ParticleSystem>();
        ComponentRegistry.Register<ParticleSystemRenderer>();
        ComponentRegistry.Register<Animation>();
        ComponentRegistry.Register<CombineEffect>();
        ComponentRegistry.Register<CombineEffectResult>();
    }
}
