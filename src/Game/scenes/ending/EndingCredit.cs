using System.Collections;
using Kelva.Engine;

namespace Kelva.Game.Scenes.Ending;

/// <summary>
/// A caption that shows itself once: it fades in, stays for its record's duration, fades out and removes its own
/// object.
/// </summary>
public class EndingCredit : Behaviour
{
    public const float BackgroundFadeInSeconds = 0.9f;
    public const float FadeSeconds = 1f;
    /// <summary>The hold of a record whose duration is 0.</summary>
    public const float DefaultHoldSeconds = 4f;

    public Image? background;
    public Text? text;
    public CreditAsset.Credit credit = new();

    /// <summary>Takes the record: its place, size and text; the caption then shows without its background.</summary>
    public void Initialize(CreditAsset.Credit credit)
    {
        this.credit = credit;
        if (transform is RectTransform rt) rt.anchoredPosition = credit.position;
        if (text != null)
        {
            text.fontSize = credit.fontSize;
            text.text = credit.text;
        }
        if (background != null) background.enabled = false;
    }

    protected override void Start() => StartTask(nameof(Present));

    private IEnumerator Present()
    {
        if (background != null)
        {
            background.CrossFadeAlpha(0f, 0f, false);
            background.CrossFadeAlpha(1f, BackgroundFadeInSeconds, false);
        }
        if (text != null)
        {
            text.CrossFadeAlpha(0f, 0f, false);
            text.CrossFadeAlpha(1f, FadeSeconds, false);
        }
        yield return new WaitForSeconds(FadeSeconds);
        yield return new WaitForSeconds(credit.duration == 0f ? DefaultHoldSeconds : credit.duration - 2f * FadeSeconds);
        if (background != null) background.CrossFadeAlpha(0f, FadeSeconds, false);
        if (text != null) text.CrossFadeAlpha(0f, FadeSeconds, false);
        yield return new WaitForSeconds(FadeSeconds);
        Destroy(gameObject);
    }
}
