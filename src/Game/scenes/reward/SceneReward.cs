using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.Scenes.Reward;

/// <summary>
/// The reward scene's controller. A won battle that granted stones or chalices leaves them here for the scene,
/// with the stage they came from and the scene to go back to.
/// </summary>
public class SceneReward : SceneMain
{
    /// <summary>The story or free stage played; 0 or less when the reward came from a QR stage.</summary>
    public static int stageId = -1;

    /// <summary>The QR stage played, read when <see cref="stageId"/> is not positive.</summary>
    public static string stageKey = "";

    public static int stoneCount;
    public static int chaliceCount;

    /// <summary>Where the player goes after the rewards: "Terminal" or "QR".</summary>
    public static string nextScene = "";

    static SceneReward() => GameStatics.ResetOnWorldStart(() =>
    {
        stageId = -1;
        stageKey = "";
        stoneCount = 0;
        chaliceCount = 0;
        nextScene = "";
    });
}
