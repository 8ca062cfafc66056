/*
 * Drives a sliding menu and the scene changes its buttons start. OnClickMenu and OnClickClose play
 * the slide, while SetMenuButton keeps menuMode and the objects that depend on it in step. The
 * destination handlers go through Leave, which records the target in mode, and UpdateUI turns that
 * value into button states. FadeIn and FadeOut run the screen fade as a task and report its end
 * through a callback.
 */
using System.Collections;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.Network;
using Kelva.Game.Core;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Tweens;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Terminal;

/// <summary>The slide-up menu at the bottom of the home area, leading to formation, summon, QR and my room. The
/// scene that holds it is parked while the destination runs.</summary>
public class UIFooter : Behaviour
{
    public enum FooterMenuMode { None = 0, Combine = 1, Summon = 2, QR = 3, MyRoom = 4 }
    public enum MenuMode { Open = 0, Close = 1 }

    public const float ClosePositionY = -142f;

    public RectTransform? footerRoot;
    public GameObject? panel;
    public TweenPosition? tween;
    public RectTransform? widget;
    public GameObject? blockObject;
    public GameObject? openPanelObject;
    public GameObject? closePanelObject;
    public UIButton? combineButton;
    public UIButton? summonButton;
    public UIButton? qrButton;
    public UIButton? myRoomButton;
    public UIButton? friendButton;
    public GameObject? friendBadge;
    public Text? friendBadgeCount;
    /// <summary>
    /// Leave writes the chosen destination here; None keeps all four destination buttons pressable.
    /// </summary>
    public FooterMenuMode mode;
    public MenuMode menuMode { get; private set; } = MenuMode.Close;

    public bool display
    {
        get => panel is not null && panel.activeSelf;
        set => panel?.SetActive(value);
    }

    protected override void Awake()
    {
        SetClosePosition();
        panel?.SetActive(true);
    }

    /// <summary>
    /// A menu left open when the object was disabled comes back shut, without a slide.
    /// </summary>
    protected override void OnEnable() => SetClosePosition();

    private void SetClosePosition()
    {
        if (footerRoot is not null) footerRoot.anchoredPosition = new Vector2(footerRoot.anchoredPosition.X, ClosePositionY);
        SetMenuButton(MenuMode.Close);
    }

    public void SetMenuButton(MenuMode state)
    {
        menuMode = state;
        blockObject?.SetActive(state == MenuMode.Open);
        openPanelObject?.SetActive(state == MenuMode.Open);
        closePanelObject?.SetActive(state == MenuMode.Close);
    }

    public void OnClickMenu()
    {
        Debug.Log("TerminalFooter.OnClickMenu()");
        AudioManager.PlaySE("MENU_UP", 1f);
        tween?.Play("Open");
        // Set at the tap rather than at the end of the slide, so blockObject is already active
        // while the menu moves.
        SetMenuButton(MenuMode.Open);
    }

    public void OnClickClose()
    {
        Debug.Log("TerminalFooter.OnClickClose()");
        AudioManager.PlaySE("MENU_DOWN", 1f);
        // the state follows when the slide has run out
        if (tween is null || !tween.ContainsKey("Close") || !tween.isActiveAndEnabled) SetMenuButton(MenuMode.Close);
        else tween.Play("Close");
    }

    public void OnFinishedTween()
    {
        // The key is checked because the end of the "Open" slide must not mark the menu closed.
        if (tween?.currentKey == "Close") SetMenuButton(MenuMode.Close);
    }

    public void OnClickCombine() => Leave("OnClickCombine", FooterMenuMode.Combine, "Formation");

    public void OnClickSummon() => Leave("OnClickSummon", FooterMenuMode.Summon, "Summon");

    public void OnClickQR() => Leave("OnClickQR", FooterMenuMode.QR, "QR");

    public void OnClickMyRoom() => Leave("OnClickMyRoom", FooterMenuMode.MyRoom, "MyRoom");

    /// <summary>
    /// The handler name serves the log alone; destination and scene must be passed as a matching
    /// pair, since nothing here checks one against the other.
    /// </summary>
    private void Leave(string handler, FooterMenuMode destination, string scene)
    {
        Debug.Log("TerminalFooter." + handler + "()");
        KelvaTimer.CheckBackTitleOpenDialog(back =>
        {
            if (back) return;
            // Recorded only once the check lets the tap through, so a dropped tap leaves mode as
            // it was. With destroy false, this scene is kept for the return.
            mode = destination;
            SceneSequence.ChangeScene(scene, 0, null, loading: true, destroy: false, force: false, fadeout: true);
        });
    }

    public void UpdateUI()
    {
        // With mode at Summon, summonButton is disabled and the other three are enabled;
        // friendButton is not touched.
        if (combineButton is not null) combineButton.interactable = mode != FooterMenuMode.Combine;
        if (summonButton is not null) summonButton.interactable = mode != FooterMenuMode.Summon;
        if (qrButton is not null) qrButton.interactable = mode != FooterMenuMode.QR;
        if (myRoomButton is not null) myRoomButton.interactable = mode != FooterMenuMode.MyRoom;
    }

    public void FadeIn(Action? callback) => StartTask(Fade(true, callback));

    public void FadeOut(Action? callback) => StartTask(Fade(false, callback));

    private static IEnumerator Fade(bool fadeIn, Action? callback)
    {
        if (fadeIn) UIForeground.Fadein(SceneTerminal.FadeTime, SceneTerminal.FadeColor);
        else UIForeground.Fadeout(SceneTerminal.FadeTime, SceneTerminal.FadeColor);
        // Gives the requested fade a frame before isFade is polled, so one not yet flagged as
        // running is not taken for finished. The callback therefore never runs within the call
        // that started the fade.
        yield return null;
        while (UIForeground.isFade) yield return null;
        callback?.Invoke();
    }

    public void CloseAllWindow() { }
}
