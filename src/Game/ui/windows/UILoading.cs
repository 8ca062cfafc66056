/*
 * Blocks input and runs a text indicator through static calls that pass to the single instance and
 * do nothing without one. Loading and its two fixed-word wrappers end in Show, which restarts the
 * display and sets disp; while disp is true, Update adds dots to the base word. Block changes the
 * blocker alone, but the next Show overwrites it with its own on or off.
 */
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.UI.Tweens;

namespace Kelva.Game.UI.Windows;

/// <summary>The input blocker with the "LOADING" / "CONNECTING" indicator and its cycling dots.</summary>
public class UILoading : Singleton<UILoading>
{
    /// <summary>Seconds between two steps of the dots.</summary>
    public const float DotInterval = 2f;

    public GameObject? block;
    public CanvasGroup? canvasGroup;
    public TweenCanvasAlpha? tween;
    public Text? text;
    public float timer;
    public string baseText = "NowLoading";
    public string addText = "...";
    public bool disp;

    /// <summary>Whether the full-screen input blocker is on.</summary>
    public bool blockOn { get; private set; }

    /// <summary>The text the indicator shows.</summary>
    public string shownText { get; private set; } = "";

    public static void Block(bool isOn) => Instance?.SetBlock(isOn);

    public static void Loading(bool disp, string baseText, bool immediately) => Instance?.Show(disp, baseText, immediately);

    public static void NowLoading(bool disp, bool immediately) => Loading(disp, "LOADING", immediately);

    public static void Connecting(bool disp, bool immediately) => Loading(disp, "CONNECTING", immediately);

    protected override void Awake()
    {
        SetBlock(false);
        SetIndicator(false);
    }

    private void Show(bool on, string word, bool immediately)
    {
        // Both parts go off before the new state is set, so a call made while the indicator is
        // already showing switches them off and on again and starts the dots afresh.
        SetBlock(false);
        SetIndicator(false);
        timer = 0f;
        disp = on;
        SetBlock(on);
        SetIndicator(on);
        baseText = word ?? "";
        addText = "";
        SetText(baseText);
        if (immediately)
        {
            if (canvasGroup is not null) canvasGroup.alpha = on ? 1f : 0f;
        }
        else
        {
            // hiding switched the indicator off above, so "Close" has nothing left to show either way
            tween?.Play(on ? "Open" : "Close");
        }
    }

    protected override void Update()
    {
        if (!disp) return;
        timer += Time.deltaTime;
        if (timer > DotInterval)
        {
            // The length runs 0, 1, 2, 3 and back to 0: after three dots (3 + 1) % 4 gives an
            // empty string. baseText stays without dots, so each step builds the whole text anew.
            addText = new string('.', (addText.Length + 1) % 4);
            timer = 0f;
            SetText(baseText + addText);
        }
    }

    private void SetBlock(bool on)
    {
        blockOn = on;
        block?.SetActive(on);
    }

    private void SetIndicator(bool on) => canvasGroup?.gameObject.SetActive(on);

    private void SetText(string s)
    {
        // Stored before the null check, so shownText is right even without a text component.
        shownText = s;
        if (text is not null) text.text = s;
    }
}
