using System.Collections;
using Kelva.Engine;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Formation;

/// <summary>
/// The result effect loaded as "Formation/CombineEffectResult": the new figure's card rises in light. Its first
/// clip is the whole result, its second the end that a skip jumps to. It comes in from white and stays shown when
/// it has played; the scene removes it.
/// </summary>
[TemplateComponent]
public class CombineEffectResult : Behaviour
{
    public const float FullSeconds = 3f;
    public const float HoldSeconds = 2f;
    public const float EndSeconds = 3f;

    public string[] animNames = ["bit_result_advent02", "bit_result_advent02_end"];
    /// <summary>The new figure's card.</summary>
    public MeshRenderer? card;
    /// <summary>Everything the result shows.</summary>
    public GameObject? effectRoot;
    /// <summary>Plays the two clips by name.</summary>
    public Animation? anim;
    /// <summary>On while the result runs.</summary>
    [NonCloned] public bool isPlaying;

    protected override void Awake() => effectRoot?.SetActive(false);

    public void SetCard(Texture? texture) => card?.material.SetTexture(CombineEffect.MainTexture, texture);

    /// <summary>The whole result: in from white, its first clip, five seconds in all.</summary>
    public void Play()
    {
        StopAllTasks();
        StartTask(Playing());
    }

    /// <summary>Straight to the end clip, from where the result stands; a result not started yet first comes in
    /// from white.</summary>
    public void PlaySkip()
    {
        StopAllTasks();
        StartTask(Skipping());
    }

    private IEnumerator Playing()
    {
        yield return Enter();
        PlayClip(0);
        yield return new WaitForSeconds(FullSeconds);
        yield return new WaitForSeconds(HoldSeconds);
        isPlaying = false;
    }

    private IEnumerator Skipping()
    {
        if (!isPlaying) yield return Enter();
        PlayClip(1);
        yield return new WaitForSeconds(EndSeconds);
        isPlaying = false;
    }

    private IEnumerator Enter()
    {
        isPlaying = true;
        effectRoot?.SetActive(true);
        UIForeground.Fadein(CombineEffect.FadeTime, Color.white);
        while (UIForeground.isFade) yield return null;
    }

    private void PlayClip(int index)
    {
        var name = index < animNames.Length ? animNames[index] : null;
        if (anim is null || name is null || !anim.Play(name))
            Debug.LogWarning("CombineEffectResult: no clip " + (name ?? "#" + index) + " to play; the card is shown as it stands");
    }
}
