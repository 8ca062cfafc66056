/*
 * Runs the title as a chain of coroutine states behind a cover that fades up and down.
 * OnInitializeScene puts the cover up, then OnReadyScene either resumes a patch download or checks
 * the saved data and the service before the first state. ChangeState drives the chain: it stops
 * the running state's task by name and starts the next, which ends by calling ChangeState again
 * or, on the title screen, waits for a tap. Fades and dialogs report back through callbacks and
 * share isFadeOut, so a step can ask for a covered or clear screen without knowing the current
 * one.
 */
using System.Collections;
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Network;
using Kelva.Game.Content.Patch;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Title;

/// <summary>
/// The title: every start of the game runs through its states, from the service check and the splash screens to
/// the terms, the name, the content patch and the data load, and leaves for the opening story or the home scene.
/// The scene covers and uncovers the screen itself; <see cref="isFadeOut"/> says whether its cover is up.
/// </summary>
public partial class SceneTitle : SceneMain
{
    public enum TitleState
    {
        /// <summary>
        /// ChangeState builds the task's method name from the member's name, so Splash runs
        /// StateSplash. Renaming a member means renaming its method too.
        /// </summary>
        Splash = 0, Title = 1, Agreement = 2, BranchPatch = 3, SetName = 4, PatchOpening = 5, PatchLogin = 6,
        PatchContinue = 7, LoadData = 8, MoveOpening = 9, MoveTerminal = 10,
    }

    public const float FadeTime = 0.3f;
    public const string TitleBGM = "101TITLE";
    public const string PatchBGM = "107LOADING";

    private static readonly InstanceSlot<SceneTitle> slot = new();

    public static SceneTitle? Instance => slot.Value;

    /// <summary>
    /// Static, so the start-up time is taken by the first title of a run and shown again unchanged
    /// by later ones, until the world-start reset clears it.
    /// </summary>
    public static bool onLoadOnce;
    public static float onLoadTime;

    static SceneTitle() => GameStatics.ResetOnWorldStart(() =>
    {
        onLoadOnce = false;
        onLoadTime = 0f;
        storageNoticeShown = false;
        isBackDownload = endBackDownload = resultBackDownload = false;
    });

    public GameObject? panel;
    public GameObject[] splash = [];
    public GameObject? panelTitle;
    public GameObject? titleOnClick;
    public UIAgreement? dialogAgreement;
    public UIPatchProgress? dialogProgress;
    public Text? initTime;
    public Color FadeColor = Color.black;

    /// <summary>
    /// Name of the running state without the "State" prefix; empty until the first ChangeState,
    /// which then has no task to stop.
    /// </summary>
    public string state = "";
    public string playBGM = "";
    /// <summary>
    /// Flips when a fade begins, not when it ends, so it tells which way the cover is heading.
    /// </summary>
    public bool isFadeOut;

    protected override void Awake()
    {
        panel?.SetActive(false);
        slot.Claim(this);
    }

    protected override void OnDestroy()
    {
        slot.Release(this);
    }

    protected override void Start()
    {
        if (!onLoadOnce)
        {
            onLoadOnce = true;
            onLoadTime = Time.realtimeSinceStartup;
        }
        // The invariant culture keeps a point as decimal mark on every device: 3.27 shows as "Init
        // Time : 3.3sec."
        if (initTime is not null)
            initTime.text = "Init Time : " + onLoadTime.ToString("F1", CultureInfo.InvariantCulture) + "sec.";
    }

    public override void OnInitializeScene()
    {
        // a forced return from a running game comes back under black; every other entry under white
        UIForeground.Fadeout(-1f, isBackDownload || KelvaTimer.reloadTitle ? Color.black : Color.white);
        // The cover goes up here without Fade, so the flag is set by hand; left false, the first
        // unforced FadeIn would skip its fade and leave the screen covered.
        isFadeOut = true;
        panel?.SetActive(true);
        panelTitle?.SetActive(false);
    }

    public override void OnReadyScene()
    {
        Debug.Log("isBackDownload[" + Bool(isBackDownload) + "]");
        if (isBackDownload)
        {
            // The resumed download skips the storage and service checks and the splash;
            // StateBranchPatch sees isBackDownload and goes on to PatchContinue.
            PlayerData.isEndOpening = true;
            ChangeState(TitleState.BranchPatch);
            return;
        }
        KelvaTimer.reloadTitle = false;
        StartTask(StartChecks());
    }

    private IEnumerator StartChecks()
    {
        // Must finish before the first state starts, as StateSplash reads and writes a saved
        // value.
        yield return CheckStorage();
        // Quitting does not end this coroutine by itself, so it stops here before the service
        // check could open another dialog.
        if (quitting) yield break;
        yield return CheckServiceStatus(true, s =>
        {
            if (s is KelvaTimer.State.SERVICE1 or KelvaTimer.State.SERVICE2) ChangeState(TitleState.Splash);
        });
    }

    /// <summary>Stops the running state's task and starts the new one; tasks of the checks and fades live on.</summary>
    public void ChangeState(TitleState next)
    {
        // The states shown make this call their last step, because it stops the very task that is
        // calling.
        if (state.Length > 0) StopTask("State" + state);
        var name = next.ToString();
        Debug.Log("change state[" + state + "]->[" + name + "]");
        state = name;
        StartTask("State" + name);
    }

    public void OnClick_Title()
    {
        // Hidden at once so a second tap cannot start a second check; StateTitle shows it again
        // after its fade.
        titleOnClick?.SetActive(false);
        StartTask(CheckServiceStatus(false, s =>
        {
            // A failed connection comes here once its dialog is closed: the screen is covered and
            // the Title state entered afresh, which brings the tap target back.
            if (s is KelvaTimer.State.SERVICE1 or KelvaTimer.State.SERVICE2) ChangeState(TitleState.Agreement);
            else FadeOut(() => ChangeState(TitleState.Title), false);
        }));
    }

    /// <summary>Asks the service clock until it has an answer the caller can use. A closed service ends the game
    /// after its dialog, so the callback never comes then.</summary>
    public IEnumerator CheckServiceStatus(bool readyScene, KelvaTimer.CallbackStatus callback)
    {
        var result = KelvaTimer.State.CONNECT_ERROR;
        var repeat = true;
        while (repeat)
        {
            // Set anew each round. Only a usable answer or a closed error dialog clears it; the
            // two closed-service cases leave it set, which holds the loop until the game quits.
            var waiting = true;
            KelvaTimer.CheckService(s =>
            {
                switch (s)
                {
                    case KelvaTimer.State.SERVICE1:
                    case KelvaTimer.State.SERVICE2:
                        result = s;
                        repeat = false;
                        waiting = false;
                        break;
                    case KelvaTimer.State.END_SERVICE:
                        OpenMessageDialog(LocalizeDB.Translate("title", "after_service_title"), LocalizeDB.Translate("title", "after_service"), Application.Quit);
                        break;
                    case KelvaTimer.State.BEFORE_SERVICE:
                        OpenMessageDialog(LocalizeDB.Translate("title", "before_service_title"), LocalizeDB.Translate("title", "before_service"), Application.Quit);
                        break;
                    default:
                        result = KelvaTimer.State.CONNECT_ERROR;
                        // At scene start (true) a connection error asks again after the dialog, so
                        // the caller only ever gets SERVICE1 or SERVICE2. After a tap (false) the
                        // loop ends and the caller receives CONNECT_ERROR.
                        repeat = readyScene;
                        OpenMessageDialog(null, LocalizeDB.Translate("title", "network_error"), () => waiting = false);
                        break;
                }
            });
            while (waiting) yield return null;
        }
        callback(result);
    }

    /// <summary>The shared message; while the cover is up it fades away for the dialog and comes back after.</summary>
    public void OpenMessageDialog(string? title, string message, Action? callback)
    {
        // Read before FadeIn changes the flag; the closing handler needs the earlier value to
        // decide whether the cover must return.
        var covered = isFadeOut;
        if (covered) FadeIn(null, false);
        var dialog = MessageDialog.instance;
        if (dialog is null)
        {
            Debug.LogError("SceneTitle: no message dialog for \"" + message + "\"");
            return;
        }
        dialog.Open(title, message, () =>
        {
            if (covered) FadeOut(callback, false);
            else callback?.Invoke();
        }, null, true);
    }

    public void FadeIn(Action? callback, bool force)
    {
        // Without force, a screen already clear or clearing starts no fade and the callback runs
        // at once, inside this call.
        if (force || isFadeOut) StartTask(Fade(true, FadeTime, FadeColor, callback));
        else callback?.Invoke();
    }

    public void FadeOut(Action? callback, bool force)
    {
        if (force || !isFadeOut) StartTask(Fade(false, FadeTime, FadeColor, callback));
        else callback?.Invoke();
    }

    private IEnumerator Fade(bool fadeIn, float time, Color color, Action? callback)
    {
        isFadeOut = !fadeIn;
        if (fadeIn) UIForeground.Fadein(time, color);
        else UIForeground.Fadeout(time, color);
        while (UIForeground.isFade) yield return null;
        callback?.Invoke();
    }

    public void PlayTitleBGM(bool play) => PlayMusic(play, TitleBGM);

    public void PlayPatchBGM(bool play) => PlayMusic(play, PatchBGM);

    private void PlayMusic(bool play, string name)
    {
        // Asking for the track already playing is ignored, so returning to the title does not
        // restart its music.
        if (!play || playBGM == name) return;
        AudioManager.PlayBGM("BGM0", name, true, 1f, 0f, true);
        playBGM = name;
    }

    public IEnumerator StateSplash()
    {
        // A missing value reads as -1 and shows the splash; any stored time, even 0, skips it.
        if (SaveData.GetInt(SaveDataKey.Login.FirstBootTime, -1) >= 0)
        {
            yield return new WaitForSeconds(0.5f);
            ChangeState(TitleState.Title);
            yield break;
        }
        foreach (var screen in splash)
        {
            if (screen is null) continue;
            screen.SetActive(true);
            // These fades bypass Fade and leave isFadeOut true. That still holds after the last
            // screen, since each round ends covered, so StateTitle's FadeIn really fades.
            UIForeground.Fadein(0.6f, Color.white);
            while (UIForeground.isFade) yield return null;
            yield return new WaitForSeconds(1.5f);
            UIForeground.Fadeout(0.6f, Color.white);
            while (UIForeground.isFade) yield return null;
            screen.SetActive(false);
        }
        // Stored only after the last screen, so a first start broken off midway shows the splash
        // again.
        SaveData.SetInt(SaveDataKey.Login.FirstBootTime, (int)GameTime.ServerUnixTime());
        yield return new WaitForEndOfFrame();
        yield return new WaitForSeconds(0.5f);
        ChangeState(TitleState.Title);
    }

    public IEnumerator StateTitle()
    {
        yield return new WaitForEndOfFrame();
        PlayTitleBGM(true);
        panelTitle?.SetActive(true);
        // The tap target appears only when the fade has ended, or at once if no cover was up, as
        // after declined terms.
        FadeIn(() => titleOnClick?.SetActive(true), false);
    }

    public IEnumerator StateAgreement()
    {
        if (PlayerData.isAgreement)
        {
            ChangeState(TitleState.BranchPatch);
            yield break;
        }
        UIAgreement.Result? answer = null;
        if (dialogAgreement is null) Debug.LogError("SceneTitle: no terms dialog");
        else dialogAgreement.Open(r => answer = r, UIAgreement.Mode.Button);
        while (answer is null) yield return null;
        if (answer == UIAgreement.Result.Agree)
        {
            PlayerData.isAgreement = true;
            FadeOut(() => ChangeState(TitleState.BranchPatch), false);
        }
        else
        {
            Debug.LogError("is not agree.");
            ChangeState(TitleState.Title);
        }
    }

    public IEnumerator StateBranchPatch()
    {
        yield return new WaitForEndOfFrame();
        // A resumed download outranks the rest. Otherwise a named player goes to PatchLogin if the
        // opening was seen and to PatchOpening if not, and an unnamed one to SetName under the
        // cover.
        if (isBackDownload) ChangeState(TitleState.PatchContinue);
        else if (PlayerData.isNamed) ChangeState(PlayerData.isEndOpening ? TitleState.PatchLogin : TitleState.PatchOpening);
        else FadeOut(() => ChangeState(TitleState.SetName), false);
    }

    public IEnumerator StateSetName()
    {
        var window = NameEntryWindow.instance;
        var named = false;
        if (window is null) Debug.LogError("SceneTitle: no name entry window");
        else
        {
            window.Open((name, gender) =>
            {
                // Only the first confirmation counts; the window stays open during the fade and
                // could report again.
                if (named) return;
                PlayerData.SetMasterName(name, (int)gender);
                named = true;
            });
        }
        FadeIn(null, false);
        while (!named) yield return null;
        // Waits for the full cover before closing the window, so the player does not see it
        // vanish.
        var faded = false;
        FadeOut(() => faded = true, false);
        while (!faded) yield return null;
        window?.Close();
        ChangeState(TitleState.PatchOpening);
    }

    private static string Bool(bool b) => b ? "True" : "False";
}
