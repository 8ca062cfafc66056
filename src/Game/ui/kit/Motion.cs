using Kelva.Engine;
using Kelva.Game.UI.Tweens;

namespace Kelva.Game.UI.Kit;

/// <summary>
/// The idle motions of pictures that are never still while shown: a steady turn (the loading ring, the story's
/// swirl) and a slow breathing of light (the title's glow). Both start whenever their object is shown.
/// </summary>
public static class Motion
{
    /// <summary>Turns <paramref name="go"/> round its centre once every <paramref name="secondsPerTurn"/>, clockwise.</summary>
    public static Animation Spin(GameObject go, float secondsPerTurn)
    {
        var clip = new AnimationClip { name = "Spin", wrapMode = WrapMode.Loop };
        clip.SetCurve("", AnimatedProperty.RotationZ, AnimationCurve.Linear(0f, 0f, secondsPerTurn, -360f));
        var animation = go.AddComponent<Animation>();
        animation.wrapMode = WrapMode.Loop;
        animation.AddClip(clip, clip.name);
        return animation;
    }

    /// <summary>Lets the alpha of <paramref name="graphic"/> swing between <paramref name="low"/> and
    /// <paramref name="high"/> and back, one way in <paramref name="seconds"/>.</summary>
    public static TweenAlpha Pulse(Graphic graphic, float low, float high, float seconds)
    {
        var tween = graphic.gameObject.AddComponent<TweenAlpha>();
        tween.target = graphic;
        tween.playMode = Tween.PlayMode.OnEnable;
        tween.factors.Add(new TweenAlpha.Factor { key = tween.defaultKey, from = low, to = high, duration = seconds, playStyle = Tween.PlayStyle.PingPong, easingType = Easing.Type.EaseInOutQuad });
        return tween;
    }
}
