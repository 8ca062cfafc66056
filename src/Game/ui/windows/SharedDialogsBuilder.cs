using static Kelva.Game.UI.Kit.UiBuild;
using Kelva.Engine;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Tweens;

namespace Kelva.Game.UI.Windows;

/// <summary>
/// Builds the shared dialogs that every scene opens through their static instances: the message, the confirm
/// question, the system message and the paged help, each laid out on the shared canvas's reference screen.
/// </summary>
public static class SharedDialogsBuilder
{
    public const string DefaultOk = "OK";
    public const string DefaultDecide = "はい";
    public const string DefaultCancel = "いいえ";
    public const string LoadingText = "読み込み中…";

    private static readonly Color BoardColor = new(0.98f, 0.96f, 0.91f, 1f);
    private static readonly Color FrameColor = new(0.36f, 0.27f, 0.42f, 1f);
    private static readonly Color InkColor = new(0.15f, 0.11f, 0.18f, 1f);
    private static readonly Color DecideColor = new(0.93f, 0.62f, 0.25f, 1f);
    private static readonly Color CancelColor = new(0.62f, 0.64f, 0.70f, 1f);
    private static readonly Color PageColor = new(0.45f, 0.58f, 0.80f, 1f);

    /// <summary>What one build made.</summary>
    public sealed class Parts
    {
        public required MessageDialog message;
        public required ConfirmDialog confirm;
        public required SystemMessage system;
        public required HelpDialog help;
    }

    /// <summary>Builds the four dialogs under <paramref name="dialogLayer"/>, the system message on top.</summary>
    public static Parts Build(Transform dialogLayer) => new()
    {
        message = BuildMessage(dialogLayer),
        confirm = BuildConfirm(dialogLayer),
        help = BuildHelp(dialogLayer),
        system = BuildSystemMessage(dialogLayer),
    };

    public static MessageDialog BuildMessage(Transform parent, string name = "MessageDialog")
    {
        var root = Root(name, parent);
        var panel = Panel(root, 660, 420, out var group);
        var d = root.gameObject.AddComponent<MessageDialog>();
        d.panel = group;
        d.title = Label("Title", panel, 0, 130, 600, 70, 40);
        d.message = Label("Message", panel, 0, 20, 600, 150, 32);
        d.okButton = TextButton("Ok", panel, 0, -130, 240, 80, DecideColor, DefaultOk, out d.okText);
        d.okButton.onClick.AddListener(d.OnClickOk);
        root.gameObject.SetActive(true);
        return d;
    }

    public static ConfirmDialog BuildConfirm(Transform parent, string name = "ConfirmDialog")
    {
        var root = Root(name, parent);
        var d = root.gameObject.AddComponent<ConfirmDialog>();
        FillConfirm(d, root);
        root.gameObject.SetActive(true);
        return d;
    }

    /// <summary>A confirm dialog whose words are part of the scene: <paramref name="words"/> stands on the
    /// board under the title and message that each open fills.</summary>
    public static ConfirmDialog BuildConfirmWithWords(Transform parent, string name, string words)
    {
        var root = Root(name, parent);
        var d = root.gameObject.AddComponent<ConfirmDialog>();
        var panel = FillConfirm(d, root);
        var text = Label("Words", panel, 0, 40, 600, 150, 32);
        text.text = words;
        root.gameObject.SetActive(true);
        return d;
    }

    private static RectTransform FillConfirm(TwoChoiceDialog d, RectTransform root)
    {
        var panel = Panel(root, 660, 420, out var group);
        d.panel = group;
        d.title = Label("Title", panel, 0, 130, 600, 70, 40);
        d.message = Label("Message", panel, 0, 20, 600, 150, 32);
        d.cancelButton = TextButton("Cancel", panel, -150, -130, 240, 80, CancelColor, DefaultCancel, out d.cancelText);
        d.decideButton = TextButton("Decide", panel, 150, -130, 240, 80, DecideColor, DefaultDecide, out d.decideText);
        d.cancelButton.onClick.AddListener(d.OnClickCancel);
        d.decideButton.onClick.AddListener(d.OnClickDecide);
        return panel;
    }

    public static SystemMessage BuildSystemMessage(Transform parent, string name = "SystemMessage")
    {
        var root = Root(name, parent);
        var catcher = root.gameObject.AddComponent<NullImage>();
        var panel = Panel(root, 660, 420, out var group);
        var w = root.gameObject.AddComponent<SystemMessage>();
        w.panel = group;
        w.background = catcher;
        w.title = Label("Title", panel, 0, 130, 600, 70, 40);
        w.messageLabel = Label("Message", panel, 0, 20, 600, 150, 32);
        w.okButton = TextButton("Ok", panel, 0, -130, 240, 80, DecideColor, DefaultOk, out w.okLabel);
        w.okButton.onClick.AddListener(w.OnClickOk);
        root.gameObject.SetActive(true);
        return w;
    }

    public static HelpDialog BuildHelp(Transform parent, string name = "HelpDialog")
    {
        var root = Root(name, parent);
        var panelRt = Stretch("Panel", root);
        var group = panelRt.gameObject.AddComponent<CanvasGroup>();
        var board = Place("Board", panelRt, 0, 0, 680, 1080);
        board.gameObject.AddComponent<Image>().color = FrameColor;
        Place("Inner", board, 0, -10, 656, 1036).gameObject.AddComponent<Image>().color = BoardColor;

        var tween = board.gameObject.AddComponent<TweenScale>();
        tween.target = board;
        tween.factors.Add(new TweenScale.Factor { key = "Open", from = new Vector3(0.85f), to = Vector3.One, duration = 1f / 6f, easingType = Easing.Type.EaseOutBack });
        tween.factors.Add(new TweenScale.Factor { key = "Close", from = Vector3.One, to = new Vector3(0.85f), duration = 1f / 6f, easingType = Easing.Type.EaseInQuad });

        var d = root.gameObject.AddComponent<HelpDialog>();
        d.panel = group;
        d.adjustPanel = board;
        d.boardTween = tween;
        d.title = Label("Title", board, 0, 470, 560, 60, 36);
        d.title.text = "ヘルプ";
        d.helpArea = Place("HelpArea", board, 0, 30, 600, 760).gameObject;
        d.loading = Label("Loading", board, 0, 30, 560, 80, 36);
        d.loading.text = LoadingText;
        d.prevButton = PageButton("Prev", board, -250, -440, "◀");
        d.nextButton = PageButton("Next", board, 250, -440, "▶");
        d.prevButton.onClick.AddListener(d.OnClickPrev);
        d.nextButton.onClick.AddListener(d.OnClickNext);
        d.closeButton = TextButton("Close", board, 0, -440, 260, 76, DecideColor, "閉じる", out _);
        d.closeButton.onClick.AddListener(d.OnClickClose);
        var corner = TextButton("CloseCorner", board, 290, 490, 64, 64, CancelColor, "×", out _);
        corner.onClick.AddListener(d.OnClickClose);
        d.closeObject = corner.gameObject;
        root.gameObject.SetActive(true);
        return d;
    }

    // ---- pieces ----

    /// <summary>A screen-wide holder, left inactive so that its component wakes only once wired.</summary>
    private static RectTransform Root(string name, Transform parent)
    {
        var rt = Stretch(name, parent);
        rt.gameObject.SetActive(false);
        return rt;
    }

    private static RectTransform Panel(RectTransform root, float w, float h, out CanvasGroup group)
    {
        var panel = Stretch("Panel", root);
        group = panel.gameObject.AddComponent<CanvasGroup>();
        var frame = Place("Board", panel, 0, 0, w, h);
        frame.gameObject.AddComponent<Image>().color = FrameColor;
        Place("Inner", frame, 0, 0, w - 16, h - 16).gameObject.AddComponent<Image>().color = BoardColor;
        return frame;
    }

    private static Text Label(string name, Transform parent, float x, float y, float w, float h, int size)
    {
        var text = Place(name, parent, x, y, w, h).gameObject.AddComponent<Text>();
        text.fontSize = size;
        text.color = InkColor;
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;
        return text;
    }

    private static Button TextButton(string name, Transform parent, float x, float y, float w, float h, Color color, string caption, out Text label)
    {
        var rt = Place(name, parent, x, y, w, h);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        label = Label("Text", rt, 0, 0, w, h, (int)Math.Min(34f, h * 0.5f));
        label.color = Color.white;
        label.text = caption;
        return button;
    }

    private static UIButton PageButton(string name, Transform parent, float x, float y, string caption)
    {
        var rt = Place(name, parent, x, y, 120, 80);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = PageColor;
        var button = rt.gameObject.AddComponent<UIButton>();
        button.targetGraphic = image;
        var label = Label("Text", rt, 0, 0, 120, 80, 40);
        label.color = Color.white;
        label.text = caption;
        button.label = label;
        return button;
    }

    /// <summary>A child centred on its parent's centre, offset by (x, y).</summary>
}
