using Kelva.Engine;

namespace Kelva.Game.UI.Effects;

/// <summary>A colour key of a <see cref="Gradient"/>: a colour at a position in 0..1.</summary>
[Serializable]
public struct GradientColorKey(Color color, float time)
{
    public Color color = color;
    public float time = time;
}
