using Kelva.Engine;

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
        // picture on top, then the topic line and the text, for the upright phone screen
        var side = Math.Min(size.X - 40f, size.Y * 0.42f);
        var top = size.Y / 2f;
        pictureImage = Place("Picture", 0f, top - 20f - side / 2f, side, side).gameObject.AddComponent<Image>();
        pictureImage.sprite = picture;
        pictureImage.preserveAspect = true;
        pictureImage.raycastTarget = false;
        pictureImage.enabled = picture is not null;

        var below = top - 40f - side;
        topicLabel = Label("Topic", 0f, below - 30f, size.X - 40f, 60f, 34, TextAnchor.MiddleLeft);
        topicLabel.text = topic;
        var textH = below - 70f + size.Y / 2f;
        textLabel = Label("Text", 0f, below - 70f - textH / 2f, size.X - 40f, textH, 28, TextAnchor.UpperLeft);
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
