/*
 * Boots the game headlessly from its Initialize scene and follows it to the title, with a working
 * AR kit, with one that never initialises and with camera permission refused. Two further tests
 * check how save paths are joined and how a singleton is looked up. The constructor puts a
 * scripted platform on the host and registers the scenes; a start-up test then sets the platform's
 * answers before host.Boot and steps frames with RunUntil. The outcome is read from singletons,
 * from objects found by path and from the order of the log lines.
 */
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Core;
using Kelva.Game.Scenes.Initialize;
using Kelva.Game.Scenes.Title;
using Kelva.Game.Scenes;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.Scenes;

public sealed class StartupChainTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ScriptedPlatform platform;

    public StartupChainTests()
    {
        platform = PlatformServices.InstallScripted(host);
        GameScenes.RegisterAll();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// HasInstance is asked first because Instance logs an error when it finds nothing, and this
    /// runs on every polled frame. The sceneChanging test keeps a change still in progress from
    /// counting as arrival.
    /// </summary>
    private bool AtTitle() => SceneSequence.HasInstance && SceneSequence.Instance!.nowScene == "Title" && !SceneSequence.Instance.sceneChanging;

    [Fact]
    public void Boots_through_initialize_and_initialize_AR_to_the_title()
    {
        platform.AR.FramesToInitialize = 3;
        platform.AR.activeProviderCode = 4;
        host.Boot("Initialize");
        Assert.True(host.RunUntil(() => SceneInitialize.Instance?.initializing == true, 1));
        Assert.True(UIForeground.Instance!.imageOn); // covered in white from the first hook on
        Assert.Equal(Color.white, UIForeground.currentColor);
        Assert.True(host.RunUntil(AtTitle, 20));
        var lines = host.LogLines().ToList();
        // Gives -1 for a line that is missing. The first check below demands an index of at least
        // 0, so in the later comparisons a missing line (-1) fails rather than passing as
        // "earlier".
        int At(string line) => lines.FindIndex(l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.True(At("ChangeScene: end:Initialize next:InitializeAR D:True F:True L:True") >= 0);
        Assert.True(At("ARMode: PlatformTracking") > At("ChangeScene: end:Initialize next:InitializeAR"));
        Assert.True(At("ChangeScene: end:InitializeAR next:Title D:True F:True L:False") > At("ARMode: PlatformTracking"));
        Assert.Equal(ARManager.ARMode.PlatformTracking, ARManager.arMode);
        // the AR manager lives on under the persistent root; the start-up scenes are gone
        Assert.NotNull(host.Find("/System/ARManager"));
        Assert.Null(host.Find("/SceneInitialize"));
        Assert.Null(host.Find("/SceneInitializeAR"));
        Assert.True(SceneTitle.Instance);
        Assert.False(SystemRoot.initializing);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.False(Input.multiTouchEnabled);
        // leaving the two start-up scenes never fades
        Assert.DoesNotContain(lines, l => l.Contains("fade"));
    }

    [Fact]
    public void A_kit_that_never_initialises_still_reaches_the_title()
    {
        // Set before Boot, as the start-up scenes read it while they run. The kit then never
        // reports ready, and the start-up has to go on without it, with ARMode None.
        platform.AR.FramesToInitialize = -1;
        host.Boot("Initialize");
        Assert.True(host.RunUntil(AtTitle, 30));
        Assert.Equal(ARManager.ARMode.None, ARManager.arMode);
        Assert.Contains(host.LogLines(LogLevel.Error), l => l.Contains("did not initialise"));
    }

    [Fact]
    public void A_refused_camera_permission_quits()
    {
        platform.Permissions.DefaultAnswer = false;
        host.Boot("Initialize");
        ConfirmDialog? dialog = null;
        // The lambda assigns dialog on each poll. Until the canvas and its dialog exist the chain
        // yields null, which is not true, so polling goes on without throwing.
        Assert.True(host.RunUntil(() => (dialog = host.Find("/PermissionCanvas/PermissionDialog")?.GetComponent<ConfirmDialog>())?.isDisplay == true, 5));
        Assert.False(host.QuitRequested); // the player is told before the game goes
        Assert.NotSame(dialog, ConfirmDialog.instance); // the shared confirm dialog stays the one other code opens
        dialog!.OnClickDecide();
        Assert.True(host.RunUntil(() => host.QuitRequested, 1));
        Assert.False(SceneSequence.Instance!.nowScene == "InitializeAR");
    }

    [Fact]
    public void Get_local_save_path_joins_with_one_slash_unchecked()
    {
        Assert.Equal(Application.persistentDataPath, SystemRoot.GetLocalSavePath(null));
        Assert.Equal(Application.persistentDataPath, SystemRoot.GetLocalSavePath(""));
        // The ".." segment stays in the result: the path is joined as text and not resolved. Null
        // and "" above return the bare folder with no trailing slash.
        Assert.Equal(Application.persistentDataPath + "/a/../b", SystemRoot.GetLocalSavePath("a/../b"));
    }

    [Fact]
    public void Singleton_of_an_inactive_manager_is_not_found_and_logs()
    {
        host.Step(1);
        var go = new GameObject("Seq", typeof(SceneSequence));
        go.SetActive(false);
        Assert.Null(SceneSequence.Instance);
        Assert.Contains("An instance of Kelva.Game.Core.SceneSequence is needed in the scene, but there is none.", host.LogLines(LogLevel.Error));
        // The failed lookup above must not be remembered, or the component would stay unfound
        // after it becomes active.
        go.SetActive(true);
        Assert.Same(go.GetComponent<SceneSequence>(), SceneSequence.Instance);
        // Immediate destruction lets the next line look again without stepping a frame.
        EngineObject.DestroyImmediate(go);
        Assert.Null(SceneSequence.Instance); // a destroyed instance is looked up again
    }
}
