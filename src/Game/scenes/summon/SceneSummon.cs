using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Figures;

namespace Kelva.Game.Scenes.Summon;

/// <summary>The summon scene. Its lottery, windows and states belong to the summon work and are not built yet;
/// this holds what the deck window's copy mode calls: the figure to copy and the state change back to the
/// results.</summary>
public class SceneSummon : SceneMain
{
    public const string SummonResultBack = "SummonResultBack";

    private static readonly InstanceSlot<SceneSummon> slot = new();

    public static SceneSummon? Instance => slot.Value;

    /// <summary>The summoned figure the player copies into a deck slot.</summary>
    public static PlayerData.KelvaInfo? currentCopyKelvaInfo;

    static SceneSummon() => GameStatics.ResetOnWorldStart(() => currentCopyKelvaInfo = null);

    protected override void Awake() => slot.Claim(this);

    protected override void OnDestroy() => slot.Release(this);

    public void ChangeState(string name) =>
        Debug.LogWarning("SceneSummon.ChangeState(" + name + "): the summon scene's states are not built yet");
}
