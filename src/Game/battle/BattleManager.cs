using Kelva.Game.Core;

namespace Kelva.Game.Battle;

/// <summary>The battle's turn machine. Only what the figures read of it is here so far.</summary>
public class BattleManager : Singleton<BattleManager>
{
    /// <summary>A maker's switch of the scene: every hit deals 0.</summary>
    public bool debugIgnoreDamage;

    /// <summary>The battle is suspended (the field is being placed again).</summary>
    [NonSerialized] public bool isSuspend;
}
