using Kelva.Engine;

namespace Kelva.Game.Figures;

/// <summary>The thumbnail of one part. Its drawing belongs to the figure widgets and is not built yet; this holds
/// the member the QR history cells call.</summary>
public class UIChampionThumbnail : Behaviour
{
    public void SetChampionThumbnail(int championId)
    {
        // icon, class icon, stars and frame are left to the figure widgets' own work
    }
}
