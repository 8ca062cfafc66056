using Kelva.Engine;
using Kelva.Game.Content.MasterData;

namespace Kelva.Game.Figures;

/// <summary>The class icon and class-name image of a figure or part. Its sprite choice belongs to the figure
/// widgets and is not built yet; this holds the members the QR history cells call.</summary>
public class UIClassIcon : Behaviour
{
    public void SetIcon(ChampionDB.ChampionClass classType, int rarity)
    {
        // sprite choice by class and rarity is left to the figure widgets' own work
    }

    public void SetIcon(int championId)
    {
        // sprite choice by part is left to the figure widgets' own work
    }
}
