using Kelva.Engine;
using Kelva.Game.UI.Tweens;

namespace Kelva.Game.Scenes.Formation;

/// <summary>
/// Shows one of its objects at a time and every <see cref="changeTime"/> seconds fades over to the next: its
/// tween fades the group out ("FadeOut"), the next object comes, the tween fades it in ("FadeIn").
/// </summary>
public class FormationObjectChanger : Behaviour
{
    public const string FadeOutKey = "FadeOut";
    public const string FadeInKey = "FadeIn";

    public GameObject?[] objects = [];
    public float changeTime = 5f;
    public TweenCanvasAlpha? tween;
    public int index;
    public float timer;
    public bool changing;

    protected override void OnEnable()
    {
        changing = false;
        index = 0;
        timer = 0f;
        Show(0);
    }

    protected override void Update()
    {
        // nothing to cycle through: without objects there is nothing to show either
        if (changing || objects.Length == 0) return;
        timer += Time.deltaTime;
        if (timer < changeTime) return;
        changing = true;
        timer = 0f;
        if (tween is null) OnFinishedTween();
        else tween.Play(FadeOutKey);
    }

    public void OnFinishedTween()
    {
        if (objects.Length == 0)
        {
            changing = false;
            return;
        }
        if (tween is null || tween.currentKey == FadeOutKey)
        {
            index = (index + 1) % objects.Length;
            Show(index);
            if (tween is not null)
            {
                tween.Play(FadeInKey);
                return;
            }
        }
        changing = false;
    }

    private void Show(int shown)
    {
        for (var i = 0; i < objects.Length; i++) objects[i]?.SetActive(i == shown);
    }
}
