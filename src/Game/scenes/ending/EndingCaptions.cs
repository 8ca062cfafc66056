using Kelva.Engine;

namespace Kelva.Game.Scenes.Ending;

/// <summary>
/// Puts up a caption for every record of its <see cref="CreditAsset"/> once the ending video shows its first
/// frame, the moment the screen is uncovered, so that no caption spends its time behind the loading screen.
/// </summary>
public class EndingCaptions : Behaviour
{
    public VideoPlayer? videoPlayer;
    public CreditAsset? creditAsset;

    /// <summary>The caption copied for each record; kept inactive in the scene.</summary>
    public EndingCredit? caption;

    protected override void Update()
    {
        if (videoPlayer == null || videoPlayer.frame <= 0) return;
        enabled = false;
        if (caption == null || creditAsset == null) return;
        foreach (var credit in creditAsset.credits)
        {
            var copy = Instantiate(caption.gameObject, caption.transform.parent, false);
            copy.GetComponent<EndingCredit>()!.Initialize(credit);
            copy.SetActive(true);
        }
    }
}
