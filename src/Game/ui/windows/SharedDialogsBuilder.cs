using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Tweens;

namespace Kelva.Game.UI.Windows;

/// <summary>
/// Builds the shared dialogs that every scene opens through their static instances: the message, the confirm
/// question, the system message and the paged help, each laid out on the shared canvas's reference screen. Their
/// frames and buttons come from the interface atlas in the package; until it is read they are flat shapes.
/// </summary>
public static class SharedDialogsBuilder
{
    public const string DefaultOk = "OK";
    public const string DefaultDecide = "はい";
    public const string DefaultCancel = "いいえ";
    public const string LoadingText = "読み込み中…";

    // the one-and-two-button board
    private static readonly Vector2 Board = new(660, 420);
    private static readonly At TitleRow = At.Centre(0, 130, 600, 70);
    private static readonly At MessageArea = At.Centre(0, 20, 600, 150);
    private static readonly At WordsArea = At.Centre(0, 40, 600, 150);
    private static readonly At SingleButton = At.Centre(0, -130, 240, 80);
    private static readonly At LeftButton = SingleButton.Moved(-150, 0);
    private static readonly At RightButton = SingleButton.Moved(150, 0);
    private const int TitleSize = 40;
    private const int MessageSize = 32;

    // the help board: a wide page area between the title and the row of page turns and close. It stands between
    // the screens' header and footer bands (80 each on the reference screen), so neither shows cut by its edge.
    private static readonly At HelpBoard = At.Centre(0, 0, 1100, 560);
    private static readonly At HelpTitle = At.Centre(0, 235, 900, 56);
    private static readonly At HelpArea = At.Centre(0, 5, HelpPage.AreaWidth, HelpPage.AreaHeight);
    private static readonly At HelpLoading = At.Centre(0, 5, 900, 80);
    private static readonly At PrevPage = At.Centre(-420, -232, 120, 76);
    private static readonly At NextPage = At.Centre(420, -232, 120, 76);
    private static readonly At CloseButton = At.Centre(0, -232, 260, 76);
    private static readonly At CloseCorner = At.Centre(510, 240, 64, 64);
    private const int HelpTextSize = 36;
    private const int PageTextSize = 40;
    private const int CornerTextSize = 32;
    private const float HelpZoom = 0.85f;
    private const float HelpTurn = 1f / 6f;

    /// <summary>What one build made.</summary>
    public sealed class Built
    {
        public required MessageDialog message;
        public required ConfirmDialog confirm;
        public required SystemMessage system;
        public required HelpDialog help;
    }

    /// <summary>Builds the four dialogs under <paramref name="dialogLayer"/>, the system message on top.</summary>
    public static Built Build(Transform dialogLayer) => new()
    {
        message = BuildMessage(dialogLayer),
        confirm = BuildConfirm(dialogLayer),
        help = BuildHelp(dialogLayer),
        system = BuildSystemMessage(dialogLayer),
    };

    /// <summary>The message dialog; a dialog placed in a scene's own tree (not <paramref name="shared"/>) leaves the
    /// static instance to the shared one.</summary>
    public static MessageDialog BuildMessage(Transform parent, string name = "MessageDialog", bool shared = true)
    {
        var root = parent.Holder(name);
        var d = root.gameObject.AddComponent<MessageDialog>();
        d.isShared = shared;
        var kit = Kit(root);
        d.panel = Panel(root, kit, board =>
        {
            d.title = board.Label("Title", TitleRow, TitleSize, Palette.Ink);
            d.message = board.Label("Message", MessageArea, MessageSize, Palette.Ink);
            d.okButton = kit.Put(board.TextButton<Button>("Ok", SingleButton, Palette.Accent, DefaultOk, d.OnClickOk, out d.okText), InterfaceAtlas.ButtonDecide);
        });
        root.gameObject.SetActive(true);
        return d;
    }

    /// <summary>The confirm question; a dialog placed in a scene's own tree (not <paramref name="shared"/>) leaves the
    /// static instance to the shared one.</summary>
    public static ConfirmDialog BuildConfirm(Transform parent, string name = "ConfirmDialog", bool shared = true, Action<RectTransform>? more = null)
    {
        var root = parent.Holder(name);
        var d = root.gameObject.AddComponent<ConfirmDialog>();
        d.isShared = shared;
        FillConfirm(d, root, more);
        root.gameObject.SetActive(true);
        return d;
    }

    /// <summary>A confirm dialog whose words are part of the scene: <paramref name="words"/> stands on the
    /// board under the title and message that each open fills.</summary>
    public static ConfirmDialog BuildConfirmWithWords(Transform parent, string name, string words)
    {
        var root = parent.Holder(name);
        var d = root.gameObject.AddComponent<ConfirmDialog>();
        FillConfirm(d, root, board => board.Label("Words", WordsArea, MessageSize, Palette.Ink, words));
        root.gameObject.SetActive(true);
        return d;
    }

    private static void FillConfirm(TwoChoiceDialog d, RectTransform root, Action<RectTransform>? more = null)
    {
        var kit = Kit(root);
        d.panel = Panel(root, kit, board =>
        {
            d.title = board.Label("Title", TitleRow, TitleSize, Palette.Ink);
            d.message = board.Label("Message", MessageArea, MessageSize, Palette.Ink);
            d.cancelButton = kit.Put(board.TextButton<Button>("Cancel", LeftButton, Palette.Muted, DefaultCancel, d.OnClickCancel, out d.cancelText), InterfaceAtlas.ButtonCancel);
            d.decideButton = kit.Put(board.TextButton<Button>("Decide", RightButton, Palette.Accent, DefaultDecide, d.OnClickDecide, out d.decideText), InterfaceAtlas.ButtonDecide);
            more?.Invoke(board);
        });
    }

    public static SystemMessage BuildSystemMessage(Transform parent, string name = "SystemMessage")
    {
        var root = parent.Holder(name);
        var catcher = root.gameObject.AddComponent<NullImage>();
        var w = root.gameObject.AddComponent<SystemMessage>();
        w.background = catcher;
        var kit = Kit(root);
        w.panel = Panel(root, kit, board =>
        {
            w.title = board.Label("Title", TitleRow, TitleSize, Palette.Ink);
            w.messageLabel = board.Label("Message", MessageArea, MessageSize, Palette.Ink);
            w.okButton = kit.Put(board.TextButton<Button>("Ok", SingleButton, Palette.Accent, DefaultOk, w.OnClickOk, out w.okLabel), InterfaceAtlas.ButtonDecide);
        });
        root.gameObject.SetActive(true);
        return w;
    }

    public static HelpDialog BuildHelp(Transform parent, string name = "HelpDialog")
    {
        var root = parent.Holder(name);
        var d = root.gameObject.AddComponent<HelpDialog>();
        var kit = Kit(root);
        root.Rect("Panel", panel =>
        {
            d.panel = panel.gameObject.AddComponent<CanvasGroup>();
            // the wide screens' smaller board is set on a holder of the board's size, so the open and close, which
            // scale the board itself to full size and back, keep it
            var adjust = panel.Rect("Adjust", HelpBoard);
            var board = kit.Put(adjust.Image("Board", At.Fill, Palette.Paper), InterfaceAtlas.WindowFrame).rectTransform;
            var tween = board.gameObject.AddComponent<TweenScale>();
            tween.target = board;
            tween.factors.Add(new TweenScale.Factor { key = "Open", from = new Vector3(HelpZoom), to = Vector3.One, duration = HelpTurn, easingType = Easing.Type.EaseOutBack });
            tween.factors.Add(new TweenScale.Factor { key = "Close", from = Vector3.One, to = new Vector3(HelpZoom), duration = HelpTurn, easingType = Easing.Type.EaseInQuad });
            d.adjustPanel = adjust;
            d.boardTween = tween;
            d.title = board.Label("Title", HelpTitle, HelpTextSize, Palette.Ink, "ヘルプ");
            d.helpArea = board.Rect("HelpArea", HelpArea).gameObject;
            d.loading = board.Label("Loading", HelpLoading, HelpTextSize, Palette.Ink, LoadingText);
            // the arrows and the cross are drawn on the buttons' pictures
            d.prevButton = kit.Put(board.TextButton("Prev", PrevPage, Palette.PageBlue, "", d.OnClickPrev, PageTextSize), InterfaceAtlas.ArrowLeft);
            d.nextButton = kit.Put(board.TextButton("Next", NextPage, Palette.PageBlue, "", d.OnClickNext, PageTextSize), InterfaceAtlas.ArrowRight);
            d.closeButton = kit.Put(board.TextButton<Button>("Close", CloseButton, Palette.Accent, "閉じる", d.OnClickClose), InterfaceAtlas.ButtonDecide);
            d.closeObject = kit.Put(board.TextButton<Button>("CloseCorner", CloseCorner, Palette.Muted, "", d.OnClickClose, CornerTextSize), InterfaceAtlas.IconClose).gameObject;
        });
        root.gameObject.SetActive(true);
        return d;
    }

    /// <summary>The interface pictures of one dialog, read when its holder is switched on.</summary>
    private static AtlasPictures Kit(RectTransform root) => AtlasPictures.On(root.gameObject, InterfaceAtlas.Path, InterfaceAtlas.InPackage);

    /// <summary>The fading panel over the whole screen with the framed paper board in its middle; the board's
    /// contents come from <paramref name="board"/>.</summary>
    private static CanvasGroup Panel(RectTransform root, AtlasPictures kit, Action<RectTransform> board)
    {
        CanvasGroup? group = null;
        root.Rect("Panel", panel =>
        {
            group = panel.gameObject.AddComponent<CanvasGroup>();
            kit.Put(panel.Image("Board", At.Centre(0, 0, Board.X, Board.Y), Palette.Paper, children: board), InterfaceAtlas.DialogFrame);
        });
        return group!;
    }
}
