using Kelva.Game.Core;
using Kelva.Game.Figures;

namespace Kelva.Game.Scenes.Formation;

/// <summary>The formation scene. Its screens belong to the formation work and are not built yet; this holds the
/// modes it is entered with and the enemy figure the pre-battle window hands it.</summary>
public class SceneFormation : SceneMain
{
    public enum SceneMode { Combine = 0, Battle = 1, BattleQR = 2 }

    /// <summary>The enemy of the stage being prepared, written by the pre-battle window before the change; the
    /// scene reads it and never clears it.</summary>
    public static PlayerData.KelvaInfo? enemyInfo;

    static SceneFormation() => GameStatics.ResetOnWorldStart(() => enemyInfo = null);
}
