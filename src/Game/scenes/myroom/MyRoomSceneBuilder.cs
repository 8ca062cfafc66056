using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Battle;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.MyRoom;

/// <summary>
/// My room: the header with the way back, the player panel of the home screen on the left, and on the right the
/// four buttons (the figure list, the rights notice, help and the way home); the rights notice on a dialog canvas
/// over the shared dimmer, its text read from the package.
/// </summary>
public static class MyRoomSceneBuilder
{
    public const int SortingOrder = 100;

    /// <summary>The rights notice in the package's resources.</summary>
    public const string RightsResource = "MyRoom/Rights";

    public const string Title = "マイルーム";
    public const string ChampionsCaption = "フィギュア一覧";
    public const string RightCaption = "権利表記";
    public const string HelpCaption = "ヘルプ";
    public const string BackCaption = "ホームへもどる";

    private static readonly At HeaderBand = At.Pinned(new Vector2(0.5f, 1f), 0, 0, 1280, 80);
    private static readonly At HeaderTitle = At.Centre(0, 0, 600, 60);
    private static readonly At FirstButton = At.Centre(250, 180, 520, 100);
    private const float ButtonStep = 130;
    private const int ButtonTextSize = 34;

    private static readonly At RightBoard = At.Centre(0, 0, 900, 560);
    private static readonly At RightTitle = At.Centre(0, 230, 800, 60);
    private static readonly At RightText = At.Centre(0, 10, 800, 340);
    private static readonly At RightClose = At.Centre(0, -215, 260, 76);

    public static SceneMyRoom Build()
    {
        var root = new GameObject("SceneMyRoom");
        root.SetActive(false);
        var scene = root.AddComponent<SceneMyRoom>();

        var art = AtlasPictures.On(root, TerminalAtlas.Path);
        var kit = AtlasPictures.On(root, InterfaceAtlas.Path, InterfaceAtlas.InPackage);
        var canvas = UIBuild.Canvas("MyRoomCanvas", root.transform, SortingOrder);
        art.Put(canvas.Image("Background", At.Fill, Palette.Night), TerminalAtlas.MyRoomBackground);
        art.Put(canvas.Image("Header", HeaderBand, Palette.NightPanel, children: header =>
        {
            header.Label("Title", HeaderTitle, 36, Palette.Paper, Title);
            kit.Put(header.TextButton("BtnBack", TerminalSceneBuilder.HeaderBack, Palette.Slate, "もどる", scene.OnClickBack, 26), InterfaceAtlas.ButtonCancel);
        }), TerminalAtlas.Header);
        scene.player = TerminalSceneBuilder.BuildPlayer(canvas, "TerminalPlayer");

        canvas.Rect("Menu", menu =>
        {
            (string name, string caption, Color color, Action onClick)[] buttons =
            [
                ("BtnChampions", ChampionsCaption, Palette.StoryStage, scene.OnClickChampions),
                ("BtnRight", RightCaption, Palette.StoryStage, scene.OnClickRight),
                ("BtnHelp", HelpCaption, Palette.StoryStage, scene.OnClickHelp),
                ("BtnHome", BackCaption, Palette.Accent, scene.OnClickBack),
            ];
            for (var i = 0; i < buttons.Length; i++)
            {
                var (name, caption, color, onClick) = buttons[i];
                var button = menu.TextButton(name, FirstButton.Moved(0, -i * ButtonStep), color, caption, onClick, ButtonTextSize);
                if (i < buttons.Length - 1) art.Put(button, TerminalAtlas.FooterButton);
                else kit.Put(button, InterfaceAtlas.ButtonDecide);
            }
        });

        // the figure list covers the screen; the dialogs sit over the shared dimmer
        var dialogs = UIBuild.Canvas("MyRoomDialogCanvas", root.transform, SharedCanvasBuilder.SceneDialogOrder);
        ChampionListWindowBuilder.Build(canvas, dialogs);
        BuildRightDialog(dialogs, art, kit);
        dialogs.Add<SigilDetailDialog>("SigilDetailDialog");

        // the figure list's frames, labels and thumbnails come from the scene's art applier
        root.AddComponent<FigureArt>();
        root.SetActive(true);
        return scene;
    }

    private static RightDialog BuildRightDialog(Transform parent, AtlasPictures art, AtlasPictures kit)
    {
        var root = parent.Holder("RightDialog");
        var d = root.gameObject.AddComponent<RightDialog>();
        root.Rect("Panel", RightBoard, panel =>
        {
            d.panel = panel.gameObject.AddComponent<CanvasGroup>();
            art.Put(panel.AddImage(Palette.Paper), TerminalAtlas.RightsPanel);
            d.title = panel.Label("Title", RightTitle, 40, Palette.Ink, RightCaption);
            panel.Label("Text", RightText, 28, Palette.Ink, RightsText(), TextAnchor.UpperLeft);
            kit.Put(panel.TextButton("BtnClose", RightClose, Palette.Accent, "とじる", d.OnClickClose), InterfaceAtlas.ButtonDecide);
        });
        root.gameObject.SetActive(true);
        return d;
    }

    /// <summary>The notice's words from the package; a package without them shows an empty board and says so.</summary>
    private static string RightsText()
    {
        if (Resources.Load<TextAsset>(RightsResource) is { } text) return text.text;
        Debug.LogWarning("MyRoomSceneBuilder: no rights notice " + RightsResource + " in the package");
        return "";
    }
}
