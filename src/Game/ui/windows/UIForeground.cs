using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.UI.Windows;

/// <summary>The full-screen colour overlay that fades the whole screen from a colour to clear or back.</summary>
public class UIForeground : Singleton<UIForeground>
{
    public enum Type { None = 0, Fadein = 1, Fadeout = 2 }

    public Image? image;
    public Type type;
    public Color color;
    public float fadeTime;
    public float fadeTimer;

    /// <summary>Whether the overlay image is switched on (it covers the screen while on).</summary>
    public bool imageOn { get; private set; }

    public static bool isFade => Instance is { } i && i.fadeTimer > 0f;

    public static Color currentColor => Instance?.color ?? Color.clear;

    /// <summary>The colour that covers the screen, or null while nothing does (no overlay, or one fading away).</summary>
    public static Color? coverColor => Instance is { imageOn: true, type: Type.Fadeout } i ? i.color : null;

    public static void Fadein(float time, Color color) => Instance?.Begin(Type.Fadein, time, color);

    public static void Fadeout(float time, Color color) => Instance?.Begin(Type.Fadeout, time, color);

    /// <summary>Stops a running fade where it is; the image keeps its colour and visibility.</summary>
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
        if (time <= 0f)
        {
            // a zero-length fade is over within the call: the screen is covered or clear at once
            fadeTimer = 0f;
            Apply(t == Type.Fadein ? 0f : 1f, t == Type.Fadeout);
        }
    }

    protected override void Update()
    {
        if (fadeTimer <= 0f) return;
        var dt = Time.deltaTime;
        bool running;
        float alpha;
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
            alpha = running
                ? (type == Type.Fadein ? fadeTimer / fadeTime : 1f - fadeTimer / fadeTime)
                : (type == Type.Fadein ? 0f : 1f);
        }
        Apply(alpha, type == Type.Fadeout || running);
    }

    private void Apply(float alpha, bool on)
    {
        color.a = alpha;
        imageOn = on;
        if (image is null) return;
        image.color = color;
        image.enabled = on;
    }
}
