using Kelva.Engine;

namespace Kelva.Game.UI;

/// <summary>
/// One page of a help set as content: its topic line, its text and its picture. Interface labels and images keep
/// their settings out of templates, so the page lays itself out when the set is made: the picture on the left,
/// the topic and text on the right of a <see cref="size"/> board centred on the help area.
/// </summary>
[TemplateComponent]
public class HelpPage : Behaviour
{
    public string topic = "";
    public string text = "";
    public Sprite? picture;
    public Vector2 size = new(900, 460);

    private static readonly Color Ink = new(0.15f, 0.11f, 0.18f, 1f);

    public Text? topicLabel { get; private set; }
    public Text? textLabel { get; private set; }
    public Image? pictureImage { get; private set; }

    protected override void Awake()
    {
        if (transform is RectTransform rt)
        {
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = size;
            rt.anchoredPosition = Vector2.Zero;
        }
        var side = Math.Min(size.Y - 40f, size.X * 0.32f);
        var left = -size.X / 2f;
        pictureImage = Place("Picture", left + 20f + side / 2f, 0f, side, side).gameObject.AddComponent<Image>();
        pictureImage.sprite = picture;
        pictureImage.preserveAspect = true;
        pictureImage.raycastTarget = false;
        pictureImage.enabled = picture is not null;

        var textX = left + 40f + side;
        var textW = size.X / 2f - textX;
        topicLabel = Label("Topic", textX + textW / 2f, size.Y / 2f - 50f, textW, 60f, 34, TextAnchor.MiddleLeft);
        topicLabel.text = topic;
        textLabel = Label("Text", textX + textW / 2f, -40f, textW, size.Y - 120f, 28, TextAnchor.UpperLeft);
        textLabel.lineSpacing = 1.2f;
        textLabel.text = text;
    }

    private Text Label(string name, float x, float y, float w, float h, int fontSize, TextAnchor alignment)
    {
        var label = Place(name, x, y, w, h).gameObject.AddComponent<Text>();
        label.fontSize = fontSize;
        label.color = Ink;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    private RectTransform Place(string name, float x, float y, float w, float h)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(transform, false);
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }
}
