using System.Globalization;
using Kelva.Engine;

namespace Kelva.Game.Figures;

/// <summary>How the screens write a figure's numbers: a battle value in the bonus colour when a bonus raised it,
/// and a card count as "x" and the count.</summary>
public static class FigureTexts
{
    public static void WriteValue(Text? text, int value, int bonusCount)
    {
        if (text is null) return;
        text.text = value.ToString(CultureInfo.InvariantCulture);
        text.color = bonusCount > 0 ? UIFigureCard.BonusColor : Color.white;
    }

    public static void WriteCount(Text? text, int count)
    {
        if (text is not null) text.text = "x" + count.ToString(CultureInfo.InvariantCulture);
    }
}
