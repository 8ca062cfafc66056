using Kelva.Engine;
using Kelva.Game.UI.Tweens;

namespace Kelva.Game.UI.Controls;

/// <summary>
/// The reward mark of a stage: the treasure icon for the chalice or a long list of rewards, the block icon
/// (fading between the rewards when there are several) for a short one, and the no-reward icon otherwise.
/// </summary>
public class UIRewardIcon : Behaviour
{
    public const int TreasureDispCount = 5;
    public const int ChaliceId = 230700100;

    public float iconChangeTime = 2f;
    public Image? treasure;
    public Image? blockIcon;
    public Image? noneIcon;
    public Image? gettedImage;
    public TweenCanvasAlpha? alphaTween;
    public List<Sprite> treasureSprites = new();
    public List<int> rewardIds = new();
    public int currentIndex;
    public bool loop;
    public float iconChangeTimer;

    /// <summary>Shows the rewards of a stage; <paramref name="isGetted"/> marks them as already obtained.</summary>
    public void SetIcons(int[]? blockIds, bool isGetted)
    {
        rewardIds.Clear();
        currentIndex = 0;
        loop = false;
        // the stage's reward ids are what the icon shows and cycles through
        if (blockIds is not null) rewardIds.AddRange(blockIds);

        Show(treasure, false);
        Show(blockIcon, false);
        Show(noneIcon, false);

        if (rewardIds.Contains(ChaliceId) || rewardIds.Count > TreasureDispCount)
        {
            if (treasure != null && treasureSprites.Count > 0) treasure.sprite = treasureSprites[0];
            else if (treasure != null) Debug.LogWarning($"{name}: UIRewardIcon treasureSprites is empty");
            Show(treasure, true);
            Show(gettedImage, isGetted);
        }
        else if (rewardIds.Count == 0)
        {
            Debug.LogWarning("Not Found Reward");
            Show(noneIcon, true);
            Show(gettedImage, false);
        }
        else
        {
            Show(blockIcon, true);
            loop = rewardIds.Count > 1;
            Show(gettedImage, isGetted);
        }
    }

    /// <summary>Bound to the alpha tween's finished event: a finished fade-out fades the icon back in.</summary>
    public void OnFinishedAlphaTween()
    {
        if (alphaTween == null || !alphaTween.ContainsKey("FadeOut")) return;
        if (alphaTween.currentKey == "FadeOut") alphaTween.Play("FadeIn");
    }

    protected override void Update()
    {
        if (!loop || rewardIds.Count == 0) return;
        iconChangeTimer += Time.deltaTime;
        if (iconChangeTimer <= iconChangeTime) return;
        currentIndex = (currentIndex + 1) % rewardIds.Count;
        alphaTween?.Play("FadeOut");
        iconChangeTimer = 0f;
    }

    private static void Show(Image? image, bool on)
    {
        if (image != null) image.gameObject.SetActive(on);
    }
}
