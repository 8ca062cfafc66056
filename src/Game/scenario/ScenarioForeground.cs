/*
 * Fades an overlay image by changing its alpha. Fadein and Fadeout both go through Begin, which
 * stores the countdown and colour, and Update then lowers the countdown each frame, writes the
 * alpha and switches the image on or off. Callers poll isFade to learn when the fade has ended.
 */
using Kelva.Engine;

namespace Kelva.Game.Scenario;

/// <summary>A colour overlay inside the story picture, apart from the full-screen fade; linear in scaled time.</summary>
public class ScenarioForeground : Behaviour
{
    public enum Type { None = 0, Fadein = 1, Fadeout = 2 }

    public Image? image;
    public Type type;
    public Color color;
    public float fadeTime;
    public float fadeTimer;

    public Color currentColor => color;
    public bool isFade => fadeTimer > 0f;

    protected override void Start() => fadeTimer = 0f;

    public void Fadein(float time, Color color) => Begin(Type.Fadein, time, color);

    public void Fadeout(float time, Color color) => Begin(Type.Fadeout, time, color);

    public void Reset() => fadeTimer = 0f;

    private void Begin(Type fade, float time, Color c)
    {
        fadeTime = fadeTimer = time;
        color = c;
        type = fade;
        // A time of zero or less is applied here at once, because Update does nothing without a
        // positive timer.
        if (time > 0f || image is null) return;
        color.a = fade == Type.Fadein ? 0f : 1f;
        image.color = color;
        image.enabled = fade == Type.Fadeout;
    }

    protected override void Update()
    {
        if (!(fadeTimer > 0f)) return;
        var delta = Time.deltaTime;
        float alpha;
        bool running;
        if (fadeTimer - delta < 0f)
        {
            fadeTimer = 0f;
            alpha = type == Type.Fadein ? 0f : 1f;
            running = false;
        }
        else
        {
            // With 0.25 left of a 1 second fade out, alpha is 1 - 0.25 / 1 = 0.75.
            fadeTimer -= delta;
            running = fadeTimer > 0f;
            if (running)
                alpha = type == Type.Fadein ? fadeTimer / fadeTime : 1f - fadeTimer / fadeTime;
            else
                alpha = type == Type.Fadein ? 0f : 1f;
        }
        color.a = alpha;
        if (image is null) return;
        image.color = color;
        // A finished fade out stays enabled as a solid cover.
        var on = type == Type.Fadeout || running;
        if (image.enabled != on) image.enabled = on;
    }
}
