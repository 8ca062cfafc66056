/*
 * Fades the dimming image in and out through the Windowable states. Open and Close switch the
 * image on, OpeningState and ClosingState move its alpha by frame time, and Opened and Closed set
 * the exact end values. The image's own alpha is the only record of fade progress, so a fade
 * turned round midway continues from the alpha it had reached.
 */
using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.UI.Windows;

/// <summary>The one shared dimmer under the dialogs: a translucent screen-wide image faded between 0 and
/// <see cref="maxAlpha"/>.</summary>
public class DialogBackground : Windowable
{
    private static readonly InstanceSlot<DialogBackground> slot = new();

    public static DialogBackground? instance => slot.Value;

    public Image? background;
    public float maxAlpha = 0.5f;

    protected override void Awake()
    {
        base.Awake();
        slot.Claim(this);
    }

    protected override void OnEnable() => slot.Claim(this);

    protected override void OnDestroy()
    {
        slot.Release(this);
    }

    public override void Initialize()
    {
        base.Initialize();
        SetImage(false);
        SetAlpha(0f);
    }

    public override void Open()
    {
        base.Open();
        SetImage(true);
    }

    protected override void OpeningState()
    {
        SetAlpha(GetAlpha() + Time.deltaTime * Window.FadeSpeed);
        // Without an image GetAlpha stays 0 and would not reach a positive maxAlpha, so the null
        // test ends the opening at once.
        if (background is null || GetAlpha() >= maxAlpha) Opened();
    }

    public override void Opened()
    {
        base.Opened();
        SetImage(true);
        // Removes the overshoot of the last step: 0.48 plus a step of 0.05 gives 0.53, which is
        // set back to 0.5.
        SetAlpha(maxAlpha);
    }

    public override void Close()
    {
        base.Close();
        // The image has to stay enabled until Closed, or the fade out would not be seen.
        SetImage(true);
    }

    protected override void ClosingState()
    {
        // the last step may overshoot below 0; the rest is exactly 0
        SetAlpha(Math.Max(0f, GetAlpha() - Time.deltaTime * Window.FadeSpeed));
        if (background is null || GetAlpha() <= 0f) Closed();
    }

    public override void Closed()
    {
        base.Closed();
        SetImage(false);
        SetAlpha(0f);
    }

    /// <summary>Sets the dimming image's alpha, keeping its red, green and blue.</summary>
    public void SetAlpha(float alpha)
    {
        if (background is null) return;
        var c = background.color;
        c.a = alpha;
        background.color = c;
    }

    /// <summary>
    /// A missing image counts as fully transparent, which also lets ClosingState finish on its
    /// first step.
    /// </summary>
    public float GetAlpha() => background?.color.a ?? 0f;

    private void SetImage(bool on)
    {
        if (background is not null) background.enabled = on;
    }
}
