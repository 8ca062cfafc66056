namespace Kelva.Game.UI.Effects;

/// <summary>An alpha key of a <see cref="Gradient"/>.</summary>
[Serializable]
public struct GradientAlphaKey(float alpha, float time)
{
    public float alpha = alpha;
    public float time = time;
}
