using Kelva.Engine;
using Kelva.Game.UI.Kit;

namespace Kelva.Game.UI.Windows;

/// <summary>
/// One page of a help set as content: its topic line, its text and its picture. Interface labels and images keep
/// their settings out of templates, so the page lays itself out when the set is made: the picture on top, the
/// topic and text below it on a <see cref="size"/> board centred on the help area.
/// </summary>
[TemplateComponent]
public class HelpPage : Behaviour
{
    public string topic = "";
    public string text = "";
    public Sprite? picture;
    public Vector2 size = new(600, 760);

    public Text? topicLabel { get; private set; }
    public Text? textLabel { get; private set; }
    public Image? pictureImage { get; private set; }

    protected override void Awake()
    {
        if (transform is RectTransform rt) At.Centre(0, 0, size.X, size.Y).Apply(rt);
        // picture on top, then the topic line and the text, for the upright phone screen
        var side = Math.Min(size.X - 40f, size.Y * 0.42f);
        var top = size.Y / 2f;
        pictureImage = transform.Image("Picture", At.Centre(0f, top - 20f - side / 2f, side, side), Color.white, picture);
        pictureImage.preserveAspect = true;
        pictureImage.raycastTarget = false;
        pictureImage.enabled = picture is not null;

        var below = top - 40f - side;
        topicLabel = transform.Label("Topic", At.Centre(0f, below - 30f, size.X - 40f, 60f), 34, Palette.Ink, topic, TextAnchor.MiddleLeft);
        var textH = below - 70f + size.Y / 2f;
        textLabel = transform.Label("Text", At.Centre(0f, below - 70f - textH / 2f, size.X - 40f, textH), 28, Palette.Ink, text, TextAnchor.UpperLeft);
        textLabel.lineSpacing = 1.2f;
    }
}
