using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Core;
using Kelva.Game.Scenes.Common;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.MyRoom;

/// <summary>My room: the player panel with the figure list, the rights notice and help. Its way back reloads the
/// home scene, since the figures shown there may have changed.</summary>
public class SceneMyRoom : SceneMain
{
    public const float FadeTime = 0.3f;
    public const int MyRoomHelpId = 105;
    public static readonly Color FadeColor = Color.black;

    private static readonly InstanceSlot<SceneMyRoom> slot = new();

    public static SceneMyRoom? Instance => slot.Value;

    public TerminalPlayer? player;

    protected override void Awake() => slot.Claim(this);

    protected override void OnDestroy()
    {
        slot.Release(this);
    }

    public override void OnInitializeScene()
    {
        initializing = true;
        AudioManager.PlayBGM("BGM0", "104MYROOM_4", true, 1f, 0f, false);
        player?.Refresh();
        player?.RefreshFigure();
        initializing = false;
    }

    public void OnClickBack() => SceneSequence.ChangeSceneForce("Terminal", 0, null, loading: true, fadeout: true);

    public void OnClickChampions() => ChampionListWindow.OpenList(true);

    public void OnClickRight() => RightDialog.instance?.Open();

    public void OnClickHelp() => HelpDialog.instance?.Open(MyRoomHelpId, null, true);
}
