using Kelva.Engine;
using Kelva.Game.UI.Kit;

namespace Kelva.Game.UI.Windows;

/// <summary>
/// One page of a help set as content: its topic line, its text and its picture. Interface labels and images keep
/// their settings out of templates, so the page lays itself out when the set is made, on a <see cref="size"/> board
/// centred on the help area: on a wide board the picture on the left and the topic and text beside it, on an upright
/// one the picture on top and the topic and text below.
/// </summary>
[TemplateComponent]
public class HelpPage : Behaviour
{
    /// <summary>The help dialog's page area on the landscape screen.</summary>
    public const float AreaWidth = 1000;
    public const float AreaHeight = 380;

    private const float Margin = 20f;
    private const float TopicHeight = 60f;
    private const int TopicSize = 34;
    private const int TextSize = 28;

    public string topic = "";
    public string text = "";
    public Sprite? picture;
    public Vector2 size = new(AreaWidth, AreaHeight);

    public Text? topicLabel { get; private set; }
    public Text? textLabel { get; private set; }
    public Image? pictureImage { get; private set; }

    protected override void Awake()
    {
        if (transform is RectTransform rt) At.Centre(0, 0, size.X, size.Y).Apply(rt);
        var top = size.Y / 2f;
        At topicAt, textAt;
        if (size.X >= size.Y)
        {
            // the picture on the left, the topic and the text in a column beside it
            var side = Math.Min(size.Y - 2 * Margin, size.X * 0.4f);
            var left = -size.X / 2f + Margin;
            AddPicture(At.Centre(left + side / 2f, 0f, side, side));
            var x0 = left + side + Margin;
            var w = size.X / 2f - Margin - x0;
            topicAt = At.Centre(x0 + w / 2f, top - Margin - TopicHeight / 2f, w, TopicHeight);
            var textH = size.Y - 2 * Margin - TopicHeight - 10f;
            textAt = At.Centre(x0 + w / 2f, -size.Y / 2f + Margin + textH / 2f, w, textH);
        }
        else
        {
            // the picture on top, then the topic line and the text
            var side = Math.Min(size.X - 2 * Margin, size.Y * 0.42f);
            AddPicture(At.Centre(0f, top - Margin - side / 2f, side, side));
            var below = top - 2 * Margin - side;
            topicAt = At.Centre(0f, below - TopicHeight / 2f, size.X - 2 * Margin, TopicHeight);
            var textH = below - 70f + size.Y / 2f;
            textAt = At.Centre(0f, below - 70f - textH / 2f, size.X - 2 * Margin, textH);
        }
        topicLabel = transform.Label("Topic", topicAt, TopicSize, Palette.Ink, topic, TextAnchor.MiddleLeft);
        textLabel = transform.Label("Text", textAt, TextSize, Palette.Ink, text, TextAnchor.UpperLeft);
        textLabel.lineSpacing = 1.2f;
    }

    private void AddPicture(At at)
    {
        pictureImage = transform.Image("Picture", at, Color.white, picture);
        pictureImage.preserveAspect = true;
        pictureImage.raycastTarget = false;
        pictureImage.enabled = picture is not null;
    }
}
