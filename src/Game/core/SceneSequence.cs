/*
 * Carries a scene change through two tasks that never call each other. ChangeScene checks the
 * request, stores its options in the fields and starts EndSequence, which clears away the old
 * scene and ends by loading or reactivating the next. The next controller's OnEnable then calls
 * StartScene, which starts StartSequence to find the controller and run its opening hooks. The
 * flag changing spans both tasks, so the stored options hold still until the second one ends or
 * the change is cancelled.
 */
using System.Collections;
using Kelva.Engine;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Core;

/// <summary>
/// Moves the game from scene to scene: runs the leaving controller's hooks, fades to black, shows the loading
/// indicator, destroys or parks the old scene, loads or reactivates the next one and runs its hooks in a fixed
/// order with fixed waits. One change at a time; a change asked for while one runs is refused.
/// </summary>
public class SceneSequence : Singleton<SceneSequence>
{
    /// <summary>Scenes that bring up their screen themselves: the sequencer never fades them in.</summary>
    private static readonly IReadOnlySet<string> SelfFadingScenes = new HashSet<string>(StringComparer.Ordinal)
    {
        "Initialize", "InitializeAR", "Title", "Scenario", "Terminal", "Formation", "Summon", "QR", "Ending",
    };

    public bool destroy;
    public bool force;
    /// <summary>
    /// Read by both tasks: EndSequence shows the indicator and StartSequence hides it again.
    /// </summary>
    public bool loading;
    public bool changing;
    public bool fadeout = true;

    public string previousScene { get; set; } = "";
    /// <summary>
    /// Keeps the leaving scene's name until StartSequence copies nextScene into it.
    /// </summary>
    public string nowScene { get; set; } = "";
    public string nextScene { get; set; } = "";
    public SceneMain? sceneMain { get; set; }
    public bool sceneChanging => changing;

    protected override void Awake()
    {
        // The first scene starts without ChangeScene, so nextScene must already hold its name when
        // StartSequence copies it.
        var active = SceneManager.GetActiveScene().name;
        previousScene = nowScene = nextScene = active;
    }

    public static bool ChangeScene(string sceneName, int integer, string? message, bool loading, bool destroy, bool force, bool fadeout)
    {
        var seq = Instance;
        if (seq is null)
        {
            Debug.LogError("fail ChangeScene: Instance null");
            return false;
        }
        if (seq.changing)
        {
            Debug.LogError("fail ChangeScene: changeing flag true");
            return false;
        }
        // A scene the game does not hold would leave a black loading screen for ever: refuse it while the current
        // scene is still up and playable.
        if (!SceneManager.IsRegistered(sceneName))
        {
            Debug.LogError("fail ChangeScene: scene not registered: " + sceneName);
            return false;
        }
        // Set only after every check, so a refused call leaves the running scene's argument alone.
        // From here on the leaving controller's last hooks already read the new values.
        SceneMain.SetNextSceneArgument(integer, message);
        seq.loading = loading;
        seq.destroy = destroy;
        seq.force = force;
        seq.fadeout = fadeout;
        seq.changing = true;
        // Started by name because CancelChangeScene stops it by the same name.
        seq.StartTask("EndSequence", sceneName);
        Debug.Log("ChangeScene: end:" + seq.nowScene + " next:" + sceneName + " D:" + B(destroy) + " F:" + B(force) + " L:" + B(loading));
        return true;
    }

    public static bool ChangeSceneForce(string sceneName, int integer, string? message, bool loading, bool fadeout) =>
        ChangeScene(sceneName, integer, message, loading: loading, destroy: true, force: true, fadeout: fadeout);

    public static void CancelChangeScene()
    {
        var seq = Instance;
        if (seq is null || !seq.changing) return;
        // Lets ChangeScene accept requests again; steps already taken, such as a fade or a hook,
        // are not undone.
        seq.changing = false;
        seq.StopTask("EndSequence");
        seq.StopTask("StartSequence");
        Debug.LogWarning("change scene canceled");
    }

    public static bool StartScene()
    {
        var seq = Instance;
        if (seq is null)
        {
            Debug.LogError("fail StartScene: Instance null");
            return false;
        }
        seq.StartTask("StartSequence");
        return true;
    }

    private static string B(bool b) => b ? "True" : "False";

    private IEnumerator EndSequence(string sceneName)
    {
        Debug.Log("scene end sequence...");
        previousScene = nowScene;
        nextScene = sceneName;
        // There is no controller when the last StartSequence found none; hooks, fade and clearing
        // are then skipped.
        if (sceneMain is null)
        {
            yield return null;
        }
        else
        {
            sceneMain.OnEndScene();
            if (nowScene != "Initialize" && nowScene != "InitializeAR" && fadeout)
                UIForeground.Fadeout(0.6f, Color.black);
            // Outlasts the 0.6 s fade by 0.1 s, so the screen is black before the scene goes; it
            // also runs when no fade was asked for.
            yield return new WaitForSeconds(0.7f);
            if (loading) UILoading.NowLoading(true, true);
            var leaving = sceneMain;
            leaving.OnDestroyScene();
            while (leaving.destroying) yield return null;
            yield return null;
            if (destroy)
            {
                // Parked controllers are inactive children of this object, hence the true; the
                // leaving one stands outside this tree and is destroyed separately below.
                foreach (var parked in GetComponentsInChildren<SceneMain>(true))
                    if (parked.gameObject.name != "Scenes") Destroy(parked.gameObject);
                Destroy(leaving.gameObject);
                Debug.Log("destroy all scene");
            }
            else
            {
                // Parked here, the scene can be found by name on a later change and resumes with
                // its state.
                leaving.transform.SetParent(transform, false);
                leaving.gameObject.SetActive(false);
            }
            sceneMain = null;
            yield return null;
        }
        GC.Collect();
        Debug.Log("change scene ..................................................");
        // A forced change replaces the loaded scenes and never looks for a parked copy.
        if (force)
        {
            SceneManager.LoadScene(nextScene, LoadSceneMode.Single);
            Debug.Log("force change next scene :" + nextScene);
            yield break;
        }
        SceneMain? found = null;
        foreach (var c in GetComponentsInChildren<SceneMain>(true))
            if (c.gameObject.name == "Scene" + nextScene) { found = c; break; }
        if (found is not null)
        {
            // Back to the top level before activation, because activation starts StartSequence,
            // which looks for "/Scene" plus the name there: "Title" gives "/SceneTitle".
            found.transform.SetParent(null, false);
            found.gameObject.SetActive(true);
            Debug.Log("next scene exist :" + nextScene);
        }
        else
        {
            SceneManager.LoadScene(nextScene, LoadSceneMode.Additive);
            Debug.Log("additive next scene :" + nextScene);
        }
    }

    private IEnumerator StartSequence()
    {
        Debug.Log("scene start sequence...");
        // a full collection, in the background: the frame that enters the scene does not wait for it
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        nowScene = nextScene;
        yield return null;
        while (SystemRoot.initializing) yield return null;
        var root = GameObject.Find("/Scene" + nowScene);
        if (root is null)
        {
            sceneMain = null;
            Debug.LogError("SceneMain component not found: " + nowScene);
            // Without this, every later ChangeScene would be refused.
            changing = false;
            yield break;
        }
        sceneMain = root.GetComponent<SceneMain>();
        if (sceneMain is null)
        {
            Debug.LogError("SceneMain component not found: " + nowScene);
            changing = false;
            yield break;
        }
        var main = sceneMain;
        // A controller that sets initializing in this hook holds the sequence until it clears the
        // flag; otherwise OnReadyScene follows in the same frame.
        main.OnInitializeScene();
        while (main.initializing) yield return null;
        main.OnReadyScene();
        yield return new WaitForSeconds(Time.deltaTime);
        yield return new WaitForSeconds(Time.deltaTime);
        if (loading) UILoading.NowLoading(false, true);
        if (!SelfFadingScenes.Contains(nowScene)) UIForeground.Fadein(0.6f, Color.black);
        // Shorter than the 0.6 s fade, so OnStartScene runs about 0.1 s before the picture is
        // fully up.
        yield return new WaitForSeconds(0.5f);
        main.OnStartScene();
        // Cleared after OnStartScene, so during a change a ChangeScene called directly from that
        // hook is refused.
        changing = false;
    }
}
