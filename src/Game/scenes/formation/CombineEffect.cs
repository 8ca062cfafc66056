using System.Collections;
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Formation;

/// <summary>
/// The combine effect loaded as "Formation/CombineEffect": the three part cards fly in and merge into the new
/// figure's card. Its cards take the captured figure cards in the order they were filmed. It comes in from black,
/// leaves through white into the result, and destroys itself once it has faded out.
/// </summary>
[TemplateComponent]
public class CombineEffect : Behaviour
{
    public const string MainTexture = "_MainTex";
    public const float FadeTime = 0.3f;

    /// <summary>The cards' back face; the template sets it, no code touches it.</summary>
    public MeshRenderer? backSide;
    /// <summary>The animated cards, in the order of the captured textures.</summary>
    public MeshRenderer?[] cards = [];
    /// <summary>Everything the effect shows.</summary>
    public GameObject? effectRoot;
    /// <summary>Plays the effect's default clip.</summary>
    public Animation? anim;
    /// <summary>On from <see cref="Play"/> until the effect has faded out.</summary>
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

    protected override void Awake() => effectRoot?.SetActive(false);

    /// <summary>Card i shows texture i; cards beyond the textures keep what they have.</summary>
    public void SetCards(IReadOnlyList<Texture?> textures)
    {
        for (var i = 0; i < cards.Length && i < textures.Count; i++)
            cards[i]?.material.SetTexture(MainTexture, textures[i]);
    }

    /// <summary>Shows the effect from black and plays its clip through, then fades it out.</summary>
    public void Play()
    {
        StopAllTasks();
        StartTask(Playing());
    }

    /// <summary>Cuts the clip short: the effect fades out to white and goes.</summary>
    public void Stop()
    {
        StopAllTasks();
        StartTask(Stopping());
    }

    private IEnumerator Playing()
    {
        isPlaying = true;
        effectRoot?.SetActive(true);
        UIForeground.Fadein(FadeTime, Color.black);
        if (anim is not null && anim.Play())
            while (anim.isPlaying) yield return null;
        else Debug.LogError("CombineEffect: no clip to play; the effect ends at once");
        yield return StartTask(Stopping());
    }

    private IEnumerator Stopping()
    {
        UIForeground.Fadeout(FadeTime, Color.white);
        while (UIForeground.isFade) yield return null;
        isPlaying = false;
        effectRoot?.SetActive(false);
        Destroy(gameObject);
    }
}
