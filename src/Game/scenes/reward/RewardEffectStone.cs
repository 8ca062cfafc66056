using Kelva.Engine;
using Kelva.Game.Content.Assets;

namespace Kelva.Game.Scenes.Reward;

/// <summary>
/// The effect behind the stones a battle granted: the full effect as it plays, or, when the player taps through,
/// only the state it ends in.
/// </summary>
public class RewardEffectStone : Behaviour
{
    public const string PlaySound = "OTHER_4";

    public GameObject? effectRoot;
    /// <summary>The effect as it plays.</summary>
    public GameObject?[] normalObjects = [];
    /// <summary>What stays on the screen once the player has tapped through.</summary>
    public GameObject?[] skipObjects = [];

    protected override void Awake()
    {
        if (effectRoot != null) effectRoot.SetActive(false);
    }

    public void Play()
    {
        SetNormalEffect(true);
        SetSkipEffect(false);
        if (effectRoot != null) effectRoot.SetActive(true);
        AudioManager.PlaySE(PlaySound, 1f);
    }

    public void Skip()
    {
        SetNormalEffect(false);
        SetSkipEffect(true);
        if (effectRoot != null) effectRoot.SetActive(true);
    }

    public void SetNormalEffect(bool show) => Show(normalObjects, show);

    public void SetSkipEffect(bool show) => Show(skipObjects, show);

    private static void Show(GameObject?[] objects, bool show)
    {
        foreach (var o in objects)
            if (o != null) o.SetActive(show);
    }
}
