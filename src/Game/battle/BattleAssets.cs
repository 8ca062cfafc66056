namespace Kelva.Game.Battle;

/// <summary>
/// Where the battle's content lives: the animator assets of the figures, the cards, the spell, the banners and the
/// wipe, and the effect templates, all in the battle bundle ("battle.abd"), each loaded by its asset key.
/// </summary>
public static class BattleAssets
{
    public const string Folder = "Battle/";

    /// <summary>The figure's own machine: the run-up and strike, the draws, each landing its hit with <c>Damage()</c>.</summary>
    public const string FigureAnimator = Folder + "FigureAnimator";
    /// <summary>The model's poses: entry, idles by class, strikes by card and compatibility, the draw and the hit.</summary>
    public const string ModelAnimator = Folder + "ModelAnimator";
    /// <summary>The two drawn cards: "Battle" when drawn, then "Win" or "Lose".</summary>
    public const string CardAnimator = Folder + "CardAnimator";
    /// <summary>The spell: "eff_commandSigil_" + "m" or "f" + the spell's number (1 to 3).</summary>
    public const string SigilAnimator = Folder + "SigilAnimator";
    public const string BannerAnimator = Folder + "BannerAnimator";
    public const string WipeAnimator = Folder + "WipeAnimator";

    /// <summary>The effects the figures ask the registry for, each a template of its own name.</summary>
    public static readonly IReadOnlyList<string> EffectNames =
    [
        "Recover", "Death001", "DamageDraw",
        "DamageP01", "DamageP02", "DamageP03", "DamageG01", "DamageG02", "DamageG03", "DamageC01", "DamageC02", "DamageC03",
    ];

    public static string Effect(string effectName) => Folder + effectName;
}
