/*
 * Fills the player panel from PlayerData.player and swaps the home figure through slides. A tap
 * plays Out, ShowFigure then loads the next figure, and the finished load plays In, whose end
 * makes the button usable again. TweenChampion keeps one pending callback in callbackTween and
 * OnFinishedTween runs it when the tween reports its end.
 */
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Content.Assets;
using Kelva.Game.Figures;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Tweens;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Terminal;

/// <summary>The player panel: name, gender icon, command sigils, jewels and the home figure, which a tap on it
/// switches to the next complete deck slot.</summary>
public class TerminalPlayer : Behaviour
{
    public const int HomeHelpId = 102;

    public UIKelvaGraphImage? championImage;
    public TweenPosition? championTween;
    public UIButton? buttonChampion;
    public Image? masterIcon;
    public UISigilIcon? sigilIcon;
    public Text? masterName;
    public Text? jewelCount;
    public Text? levelText;
    public Image? levelGauge;
    public Image? levelFill;
    public Sprite?[] masterIconSprites = new Sprite?[2];
    public Action? callbackTween;

    /// <summary>
    /// Safe to repeat: it only copies current values into the widgets. The scene builder also binds
    /// it to the atlas's arrival, so the master's marks are picked again from the filled lists.
    /// </summary>
    public void Refresh()
    {
        var info = PlayerData.player;
        if (info is null) return;
        if (masterName is not null) masterName.text = info.name;
        // Gender 1 takes sprite 0 and any other value sprite 1. With fewer than two sprites, or an
        // empty entry, the icon keeps the picture it has.
        var icon = masterIconSprites.Length > 1 ? masterIconSprites[info.gender == 1 ? 0 : 1] : null;
        if (masterIcon is not null && icon is not null) masterIcon.sprite = icon;
        sigilIcon?.Refresh();
        if (jewelCount is not null) jewelCount.text = info.jewel.ToString(CultureInfo.InvariantCulture);
    }

    public void RefreshFigure()
    {
        // The figure is chosen before the slide starts, so the callback shows that one even if the
        // deck changes meanwhile.
        var figure = PlayerData.player?.GetTerminalKelva();
        TweenChampion("Init", () => ShowFigure(figure));
    }

    public void OnClickChampion()
    {
        Debug.Log("TerminalPlayer.OnClickChampion()");
        var info = PlayerData.player;
        if (info is null) return;
        // Keeps a second tap from replacing the pending callback in mid-slide. Each way through
        // ShowFigure has to turn it on again: at once when there is no figure, otherwise after In.
        if (buttonChampion is not null) buttonChampion.interactable = false;
        AudioManager.PlaySE("BUTTON_PUSH_1", 1f);
        var figure = info.GetNextTerminalKelva();
        TweenChampion("Out", () => ShowFigure(figure));
    }

    /// <summary>Loads the figure into the panel; no figure, or a slot whose parts are not all there, shows none.</summary>
    private void ShowFigure(PlayerData.KelvaInfo? figure)
    {
        if (figure is null || !figure.isEnable || championImage is null)
        {
            championImage?.gameObject.SetActive(false);
            if (buttonChampion is not null) buttonChampion.interactable = true;
            return;
        }
        championImage.gameObject.SetActive(true);
        // In starts only from the load's callback, so the panel stays empty until the picture is
        // there.
        championImage.Load(figure.headId, figure.bodyId, figure.landId, _ => TweenChampion("In", () =>
        {
            if (buttonChampion is not null) buttonChampion.interactable = true;
        }));
    }

    public void OnClickSigil()
    {
        Debug.Log("TerminalPlayer.OnClickSigil()");
        SigilDetailDialog.instance?.Open(SigilDetailDialog.Mode.Normal);
    }

    public void OnClickHelp()
    {
        Debug.Log("TerminalPlayer.OnClickHelp()");
        HelpDialog.instance?.Open(HomeHelpId, null, true);
    }

    public void OnFinishedTween()
    {
        Debug.Log("TerminalPlayer.OnFinishedTween()");
        var callback = callbackTween;
        // Cleared before the call because the callback can lead to TweenChampion storing a new
        // one.
        callbackTween = null;
        callback?.Invoke();
    }

    /// <summary>Plays a slide and keeps its callback for the slide's end; without the slide the callback runs at once.</summary>
    public void TweenChampion(string key, Action? callback)
    {
        callbackTween = callback;
        if (championTween is null || !championTween.ContainsKey(key) || !championTween.isActiveAndEnabled)
        {
            callbackTween = null;
            callback?.Invoke();
            return;
        }
        championTween.Play(key);
    }
}
