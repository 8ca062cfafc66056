using System.Globalization;

namespace Kelva.Game.Figures;

/// <summary>Which of the four sprites of a frame, class icon or thumbnail set a rarity shows.</summary>
public static class FigureRarity
{
    public const int IndexCount = 4;

    public static int Index(int rarity)
    {
        switch (rarity)
        {
            case -1: return 0;
            case 0: return 2;
            case 1:
            case 2: return 1;
            case 3: return 2;
            case 4:
            case 5: return 3;
            default:
                Debug.LogWarning("Out of Range Rarity: " + rarity.ToString(CultureInfo.InvariantCulture));
                return 1;
        }
    }
}
