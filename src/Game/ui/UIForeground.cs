/*
 * Keeps the state of two screen-wide singletons, a colour fade and a loading blocker. Static calls
 * start or change them and do nothing while no instance exists; Update then advances them by the
 * frame time. A fade counts fadeTimer down from fadeTime and derives the overlay's alpha from what
 * is left. The results are left in color, imageOn, blockOn and shownText for others to read.
 */
using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.UI;

/// <summary>The full-screen colour overlay that fades the whole screen from a colour to clear or back.</summary>
public class UIForeground : Singleton<UIForeground>
{
    public enum Type { None = 0, Fadein = 1, Fadeout = 2 }

    public Type type;
    public Color color;
    public float fadeTime;
    public float fadeTimer;

    /// <summary>Whether the overlay image is shown (it covers the screen while on).</summary>
    public bool imageOn { get; private set; }

    public static bool isFade => Instance is { } i && i.fadeTimer > 0f;

    public static Color currentColor => Instance?.color ?? Color.clear;

    public static void Fadein(float time, Color color) => Instance?.Begin(Type.Fadein, time, color);

    public static void Fadeout(float time, Color color) => Instance?.Begin(Type.Fadeout, time, color);

    /// <summary>
    /// Stops only the countdown; color, type and imageOn keep the values they had at that moment.
    /// </summary>
    public static void Reset()
    {
        if (Instance is { } i) i.fadeTimer = 0f;
    }

    protected override void Start() => Reset();

    private void Begin(Type t, float time, Color c)
    {
        type = t;
        fadeTimer = fadeTime = time;
        color = c;
        // Update ignores a timer that is not above 0, so a fade without length must set its end
        // state here. This also keeps a zero fadeTime out of the division in Update.
        if (time <= 0f)
        {
            fadeTimer = 0f;
            color.a = t == Type.Fadein ? 0f : 1f;
            Show(t == Type.Fadeout);
        }
    }

    protected override void Update()
    {
        if (fadeTimer <= 0f) return;
        var dt = Time.deltaTime;
        bool running;
        float alpha;
        // This frame would pass the end, so the timer is held at 0 and the exact end alpha is
        // used.
        if (fadeTimer - dt < 0f)
        {
            fadeTimer = 0f;
            running = false;
            alpha = type == Type.Fadein ? 0f : 1f;
        }
        else
        {
            fadeTimer -= dt;
            running = fadeTimer > 0f;
            // With fadeTime 2 and 0.5 left, a fade-in gives 0.5 / 2 = 0.25 and a fade-out 1 - 0.25
            // = 0.75. A timer landing exactly on 0 takes the end value.
            alpha = running
                ? (type == Type.Fadein ? fadeTimer / fadeTime : 1f - fadeTimer / fadeTime)
                : (type == Type.Fadein ? 0f : 1f);
        }
        color.a = alpha;
        // A finished fade-out keeps the overlay on so the screen stays covered, while a fade-in
        // drops it on its last frame.
        Show(type == Type.Fadeout || running);
    }

    private void Show(bool on) => imageOn = on;
}

/// <summary>The input blocker with the "LOADING" / "CONNECTING" indicator and its cycling dots.</summary>
public class UILoading : Singleton<UILoading>
{
    public float timer;
    public string baseText = "NowLoading";
    public string addText = "...";
    public bool disp;

    /// <summary>Whether the full-screen input blocker is on.</summary>
    public bool blockOn { get; private set; }

    /// <summary>The text the indicator shows.</summary>
    public string shownText { get; private set; } = "";

    /// <summary>
    /// Changes the blocker without the indicator; the next Loading call overwrites this value, so
    /// hiding the indicator also lifts the block.
    /// </summary>
    public static void Block(bool isOn)
    {
        if (Instance is { } i) i.blockOn = isOn;
    }

    public static void Loading(bool disp, string baseText, bool immediately) => Instance?.Show(disp, baseText, immediately);

    public static void NowLoading(bool disp, bool immediately) => Loading(disp, "LOADING", immediately);

    public static void Connecting(bool disp, bool immediately) => Loading(disp, "CONNECTING", immediately);

    private void Show(bool on, string word, bool immediately)
    {
        blockOn = false;
        timer = 0f;
        disp = on;
        blockOn = on;
        baseText = word;
        addText = "";
        shownText = word;
    }

    protected override void Update()
    {
        if (!disp) return;
        timer += Time.deltaTime;
        if (timer > 2f)
        {
            // Cycles through 0, 1, 2 and 3 dots: after three, (3 + 1) % 4 = 0 empties the text
            // again.
            addText = new string('.', (addText.Length + 1) % 4);
            timer = 0f;
            shownText = baseText + addText;
        }
    }
}
