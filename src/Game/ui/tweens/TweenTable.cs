namespace Kelva.Game.UI.Tweens;

/// <summary>The part every concrete tween shares: a table of its own factor records.</summary>
public abstract class Tween<TFactor> : Tween where TFactor : Tween.Factor
{
    public List<TFactor> factors = new();

    protected override IReadOnlyList<Factor>? baseFactors => factors;

    public TFactor currentFactor => factors[m_currentIndex];
}
