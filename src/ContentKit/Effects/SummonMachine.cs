using Kelva.ContentKit.Battle;
using Kelva.Engine;

namespace Kelva.ContentKit.Effects;

/// <summary>
/// The summon card's animator. Each ready state (the first card of a summon) plays a "summon_start" clip and each
/// rarity state (the later cards) a "summon_rarity" clip, the rarer the longer and the brighter; both then move to
/// "summon_get", which turns the card to its faces and holds. "summon_skip" plays a short get clip of its own.
/// The clips move the card "EffectRoot/Card" (its back "Back" and its faces "Faces") and the light behind it.
/// </summary>
public static class SummonMachine
{
    public const string Name = "SummonEffectAnimator";
    public const string GetState = "summon_get";
    public const float GetSeconds = 1.2f;
    public const float SkipSeconds = 0.5f;

    private static readonly string Card = EffectRig.PathOf("Card");
    private static readonly string Back = EffectRig.PathOf("Card/Back");
    private static readonly string Faces = EffectRig.PathOf("Card/Faces");
    private static readonly string Glow = EffectRig.PathOf("Glow");
    private static readonly string Rays = EffectRig.PathOf("Rays");
    private static readonly string Sparks = EffectRig.PathOf("Sparks");

    /// <summary>How long the opening of level <paramref name="level"/> (0 to 2) runs.</summary>
    public static float OpeningSeconds(int level) => 1.5f + 0.6f * level;

    public static AnimatorController Build()
    {
        var m = new AnimatorController(Name);
        m.AddState(AnimatorController.Idle, null);
        m.defaultState = AnimatorController.Idle;
        var get = m.AddState(GetState, GetClip("summon_get", GetSeconds));
        for (var i = 0; i < 3; i++)
        {
            m.AddState("summon_ready_" + i, Opening("summon_start_" + i, i)).exitState = get.name;
            m.AddState("summon_rarity_0" + (i + 1), Opening("summon_rarity_0" + (i + 1), i)).exitState = get.name;
        }
        m.AddState("summon_skip", GetClip("summon_get_skip", SkipSeconds));
        return m;
    }

    // the card, back up, floats in and shakes while the light behind it swells, brighter by level
    private static AnimationClip Opening(string name, int level)
    {
        var t = OpeningSeconds(level);
        var peak = 0.45f + 0.25f * level;
        var clip = new AnimationClip { name = name, wrapMode = WrapMode.Once };
        clip.SetCurve(Card, AnimatedProperty.PositionY, Curves.Eased((0, -1.2f), (0.6f, 0), (t, 0)));
        clip.SetCurve(Card, AnimatedProperty.RotationZ, Shake(0.6f, t, 2f + 2f * level));
        clip.SetCurve(Back, AnimatedProperty.ScaleX, Curves.Hold(t, 1));
        clip.SetCurve(Faces, AnimatedProperty.ScaleX, Curves.Hold(t, 0));
        clip.SetCurve(Glow, AnimatedProperty.ColorA, Curves.Linear((0, 0), (t, peak)));
        var swell = Curves.Eased((0, 0.4f), (t, 0.9f + 0.3f * level));
        clip.SetCurve(Glow, AnimatedProperty.ScaleX, swell);
        clip.SetCurve(Glow, AnimatedProperty.ScaleY, swell);
        clip.SetCurve(Rays, AnimatedProperty.ColorA, Curves.Linear((0, 0), (t * 0.5f, 0), (t, level * 0.35f)));
        clip.SetCurve(Rays, AnimatedProperty.RotationZ, Curves.Linear((0, 0), (t, -30 - 30 * level)));
        clip.SetCurve(Sparks, AnimatedProperty.Active, Curves.Hold(t, 0));
        clip.length = t;
        return clip;
    }

    // a shake from start to end, a swing every tenth of a second, settling at rest
    private static AnimationCurve Shake(float start, float end, float amplitude)
    {
        var keys = new List<(float, float)> { (0, 0), (start, 0) };
        var n = (int)((end - start) / 0.1f);
        for (var i = 1; i < n; i++) keys.Add((start + 0.1f * i, i % 2 == 0 ? -amplitude : amplitude));
        keys.Add((end, 0));
        return Curves.Linear(keys.ToArray());
    }

    // the card turns from its back to its faces in a burst of sparks and settles
    private static AnimationClip GetClip(string name, float t)
    {
        var half = Math.Min(0.25f, t / 2);
        var clip = new AnimationClip { name = name, wrapMode = WrapMode.Once };
        clip.SetCurve(Card, AnimatedProperty.PositionY, Curves.Hold(t, 0));
        clip.SetCurve(Card, AnimatedProperty.RotationZ, Curves.Hold(t, 0));
        clip.SetCurve(Back, AnimatedProperty.ScaleX, Curves.Linear((0, 1), (half, 0), (t, 0)));
        clip.SetCurve(Faces, AnimatedProperty.ScaleX, Curves.Linear((0, 0), (half, 0), (2 * half, 1), (t, 1)));
        clip.SetCurve(Glow, AnimatedProperty.ColorA, Curves.Linear((0, 1), (t, 0.5f)));
        clip.SetCurve(Rays, AnimatedProperty.ColorA, Curves.Linear((0, 0.8f), (t, 0.4f)));
        clip.SetCurve(Sparks, AnimatedProperty.Active, AnimationCurve.Step((0f, 0f), (half, 1f)));
        clip.length = t;
        return clip;
    }
}
