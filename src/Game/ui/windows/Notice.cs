/*
 * Each state method takes one step by Time.deltaTime and calls the next transition when its time
 * is up: OpeningState leads to Opened, DisplayState to Close, ClosingState to Closed. The slide
 * and the stay count down in moveTime and showTime, while the fade uses the panel's alpha as its
 * own clock. Start has to record the two board positions before Open and the slide use them.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Windows;

/// <summary>
/// A banner that slides in from above its resting place, stays a moment and fades away by itself. Its
/// timings are virtual so that a banner with more to say can stay longer.
/// </summary>
public class Notice : Windowable
{
    public CanvasGroup? panel;
    public RectTransform? board;
    public float moveTime;
    public float showTime;
    public Vector3 showPos;
    public Vector3 hidePos;

    /// <summary>
    /// Read again on each frame of the slide, so an override should hold its value until Opened.
    /// </summary>
    public virtual float OpenDuration => 1f / 12f;
    public virtual float DisplayDuration => 1.5f;
    public virtual float HideDuration => 1f / 6f;

    protected override void Start()
    {
        if (board is null) return;
        showPos = board.localPosition;
        // One board height plus 5 units above the resting place.
        hidePos = showPos + new Vector3(0f, board.rect.height + 5f, 0f);
        board.localPosition = hidePos;
    }

    public override void Initialize()
    {
        base.Initialize();
        SetAlpha(0f);
        panel?.gameObject.SetActive(false);
    }

    public override void Open()
    {
        moveTime = OpenDuration;
        SetAlpha(1f);
        base.Open();
        if (board is not null) board.localPosition = hidePos;
        panel?.gameObject.SetActive(true);
        EnableUI(false);
    }

    protected override void OpeningState()
    {
        moveTime -= Time.deltaTime;
        // With 1/12 s in all and 1/24 s left the board is halfway; the clamp stops a long frame
        // from carrying it past showPos.
        if (board is not null) board.localPosition = Vector3.Lerp(hidePos, showPos, Math.Clamp((OpenDuration - moveTime) / OpenDuration, 0f, 1f));
        if (moveTime < 0f) Opened();
    }

    public override void Opened()
    {
        showTime = DisplayDuration;
        base.Opened();
        if (board is not null) board.localPosition = showPos;
        EnableUI(true);
    }

    protected override void DisplayState()
    {
        showTime -= Time.deltaTime;
        if (showTime < 0f) Close();
    }

    public override void Close()
    {
        base.Close();
        EnableUI(false);
    }

    protected override void ClosingState()
    {
        // Without a panel there is no alpha to run down, so closing ends at once.
        if (panel is null)
        {
            Closed();
            return;
        }
        panel.alpha -= Time.deltaTime / HideDuration;
        if (panel.alpha <= 0f) Closed();
    }

    public override void Closed()
    {
        base.Closed();
        SetAlpha(0f);
        panel?.gameObject.SetActive(false);
        EnableUI(true);
    }

    public void EnableUI(bool enable)
    {
        if (panel is not null) panel.blocksRaycasts = enable;
    }

    private void SetAlpha(float a)
    {
        if (panel is not null) panel.alpha = a;
    }
}
