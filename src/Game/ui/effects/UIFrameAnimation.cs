using Kelva.Engine;

namespace Kelva.Game.UI.Effects;

/// <summary>
/// Shows the pictures of <see cref="frames"/> on <see cref="image"/> one after another, round and round, each for
/// <see cref="interval"/> seconds of real time, so an idle figure keeps moving while the game waits. Frames that
/// have not arrived yet are skipped, and with none at all the image keeps what it shows.
/// </summary>
public class UIFrameAnimation : Behaviour
{
    public Image? image;
    public List<Sprite?> frames = new();
    public float interval = 0.25f;
    [NonCloned] private float elapsed;
    [NonCloned] private int frame;

    protected override void OnEnable()
    {
        elapsed = 0f;
        frame = 0;
        Show();
    }

    protected override void Update()
    {
        if (interval <= 0f || frames.Count == 0) return;
        elapsed += Time.unscaledDeltaTime;
        if (elapsed < interval) return;
        elapsed %= interval;
        frame = (frame + 1) % frames.Count;
        Show();
    }

    private void Show()
    {
        if (image is null || frame >= frames.Count || frames[frame] is not { } sprite) return;
        image.sprite = sprite;
    }
}
