/*
 * Carries out the script's rows on the scene's objects: backgrounds, characters, talk window,
 * choices, fades, sound and scripted effects. Plain methods finish within the call, while those
 * returning IEnumerator hold the script until a flag clears or a set time passes. Rows build on
 * what earlier ones left: choice texts gather in listSelectText until CommandEndSelect shows them,
 * and playingSE keeps the sound that CommandPlaySEWaitEnd waits for. Most scene references may be
 * null, and a missing one skips its part of the command.
 */
using System.Collections;
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.UI.Tweens;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenario;

/// <summary>One handler per script command; the ones that take time are tasks the row loop awaits.</summary>
public partial class SceneScenario
{
    public const string BgmSlot = "BGM0";
    public const string SePhaseshift = "OTHER_1";
    public const string SeCombineFirst = "ad153";
    public const string SeCombineSecond = "co10";
    public const string SeChalice = "bas2";
    public const string SeDistortion = "ad193";
    public const string SeAttack = "GUU_M";
    public const string TweenKeyDead = "Dead";

    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>
    /// Script times are whole tenths of a second, so 15 gives 1.5 seconds.
    /// </summary>
    private static float Seconds(int tenths) => tenths / 10f;

    private static Color FadeColor(int param) => param != 0 ? White : Black;

    private GameObject? talkWindow => talkMessage != null ? talkMessage.gameObject : null;

    private GameObject? charaRoot => charaRootTween != null ? charaRootTween.gameObject : null;

    /// <summary>
    /// Closes the talk window and the choices, so a new background or cast does not appear behind
    /// the previous line; CommandTalk opens the window again.
    /// </summary>
    private void ShowStoryArea()
    {
        bgRoot?.SetActive(true);
        talk?.SetActive(true);
        talkWindow?.SetActive(false);
        talkSelect?.gameObject.SetActive(false);
    }

    private Image? Chara(int index) => index < charas.Length ? charas[index] : null;

    private void ShowChara(int index, int charaId)
    {
        if (Chara(index) is not { } image) return;
        // Hidden before the checks, so an id of zero or less, or one with no picture, empties the
        // place instead of leaving the previous character there.
        image.gameObject.SetActive(false);
        if (charaId <= 0) return;
        // a character whose picture failed to load stays hidden; the rest of the row still runs
        if (!dicCharaImage.TryGetValue(charaId, out var sprite)) return;
        image.sprite = sprite;
        image.gameObject.SetActive(true);
        // Undoes the grey that CommandBlackoutChara may have left on this image.
        image.color = White;
    }

    public void CommandBackground(ScenarioDB.Talk talk)
    {
        ShowStoryArea();
        // Walks all loaded backgrounds, so an id that is not among them leaves every one hidden.
        foreach (var (id, bg) in dicBGImage)
            if (bg != null) bg.SetActive(id == talk.param1);
    }

    public void CommandDispChara(ScenarioDB.Talk talk)
    {
        ShowStoryArea();
        charaRoot?.SetActive(true);
        ShowChara(0, talk.param1);
        ShowChara(1, talk.param2);
        Chara(2)?.gameObject.SetActive(false);
    }

    public void CommandDispCharaBoss(ScenarioDB.Talk talk)
    {
        ShowStoryArea();
        charaRoot?.SetActive(true);
        // Clears the left and right places as well, since the boss stands alone; an id of zero or
        // less leaves the stage empty.
        for (var i = 0; i < 3; i++) Chara(i)?.gameObject.SetActive(false);
        if (talk.param1 > 0) ShowChara(2, talk.param1);
    }

    public void CommandBlackoutChara(ScenarioDB.Talk talk)
    {
        // Only tints the images: a nonzero param greys that side, zero restores it, and neither
        // shows nor hides anyone.
        if (Chara(0) is { } left) left.color = talk.param1 != 0 ? Grey : White;
        if (Chara(1) is { } right) right.color = talk.param2 != 0 ? Grey : White;
    }

    public IEnumerator CommandTalk(ScenarioDB.Talk talk)
    {
        bgRoot?.SetActive(true);
        this.talk?.SetActive(true);
        talkWindow?.SetActive(true);
        // the speaker column takes the same markup as the line ("{master}" is the player)
        var speaker = string.IsNullOrEmpty(talk.param3) ? "" : UIMessageControl.FormatText(talk.param3);
        if (string.IsNullOrEmpty(speaker))
        {
            talkNameFrame?.gameObject.SetActive(false);
        }
        else if (talkNameFrame is not null)
        {
            talkNameFrame.gameObject.SetActive(true);
            if (talkName is not null) talkName.text = speaker;
            // Measured on the formatted name, not the raw markup: five characters give 247 + 30 =
            // 277. The height is kept.
            talkNameFrame.sizeDelta = new Vector2(NameFrameWidth(speaker), talkNameFrame.sizeDelta.Y);
        }
        if (talkMessage is not null) yield return talkMessage.OpenNonClose(talk.param4, true, true);
    }

    /// <summary>The name frame grows by 30 for every character past the fourth.</summary>
    public static float NameFrameWidth(string name) => name.Length <= 4 ? 247f : 247f + 30f * (name.Length - 4);

    /// <summary>
    /// param1 is the length in tenths of a second, and a nonzero param2 picks white instead of
    /// black.
    /// </summary>
    public IEnumerator CommandFadeIn(ScenarioDB.Talk talk)
    {
        UIForeground.Fadein(Seconds(talk.param1), FadeColor(talk.param2));
        while (UIForeground.isFade) yield return null;
    }

    public IEnumerator CommandFadeOut(ScenarioDB.Talk talk)
    {
        UIForeground.Fadeout(Seconds(talk.param1), FadeColor(talk.param2));
        while (UIForeground.isFade) yield return null;
    }

    public IEnumerator CommandWait(ScenarioDB.Talk talk)
    {
        yield return new WaitForSeconds(Seconds(talk.param1));
    }

    /// <summary>
    /// Uses the overlay inside the story picture, which stays solid after the fade. With a zero
    /// time isFade is never raised, so the script goes on without waiting.
    /// </summary>
    public IEnumerator CommandInSceneFadeOut(ScenarioDB.Talk talk)
    {
        if (foreground is null) yield break;
        foreground.Fadeout(Seconds(talk.param1), FadeColor(talk.param2));
        while (foreground.isFade) yield return null;
    }

    public void CommandStartSelect(ScenarioDB.Talk talk)
    {
        // Drops the texts of the previous choice; without this they would be offered again ahead
        // of the new ones.
        listSelectText.Clear();
        listSelectText.Add(talk.param4);
    }

    public void CommandAddSelect(ScenarioDB.Talk talk) => listSelectText.Add(talk.param4);

    public IEnumerator CommandEndSelect()
    {
        if (talkSelect is null) yield break;
        talkSelect.gameObject.SetActive(true);
        // SetButtons raises isWait before the loop below first reads it, and a press lowers it.
        talkSelect.SetButtons(listSelectText.ToArray(), index => Debug.Log("OnClickIndex:" + index.ToString(CultureInfo.InvariantCulture)));
        while (talkSelect.isWait) yield return null;
        talkSelect.gameObject.SetActive(false);
    }

    /// <summary>
    /// Holds the script while the music loads, so the following rows do not run ahead of it.
    /// </summary>
    public IEnumerator CommandPlayBGM(string bgm)
    {
        AudioManager.PlayBGM(BgmSlot, bgm, true, 1f, 0f, false);
        while (AudioManager.isLoadingBGM) yield return null;
    }

    public void CommandStopBGM() => AudioManager.StopBGM(BgmSlot, 0f);

    /// <summary>
    /// Remembers only the latest sound; a second call before CommandPlaySEWaitEnd means the first
    /// is no longer waited for.
    /// </summary>
    public void CommandPlaySE(string se) => playingSE = AudioManager.PlaySE(se, 1f);

    public IEnumerator CommandPlaySEWaitEnd()
    {
        while (playingSE != null && playingSE.isPlaying) yield return null;
    }

    public IEnumerator CommandPhaseshift()
    {
        bgRoot?.SetActive(false);
        talk?.SetActive(false);
        talkWindow?.SetActive(false);
        charaRoot?.SetActive(false);
        phaseshift?.SetActive(true);
        AudioManager.PlaySE(SePhaseshift, 1f);
        yield return new WaitForSeconds(4.7f);
        // Started, not yielded: the next rows run while the phaseshift screen still shows, and it
        // goes 2 seconds later, about 6.7 seconds after it appeared.
        StartTask(PhaseshiftOff());
    }

    public IEnumerator PhaseshiftOff()
    {
        yield return new WaitForSeconds(2f);
        phaseshift?.SetActive(false);
    }

    public IEnumerator CommandCombineChampion()
    {
        talkWindow?.SetActive(false);
        AudioManager.PlaySE(SeCombineFirst, 1f);
        CreateEffect((int)Effect.CombineChampion, Vector3.Zero);
        UIForeground.Fadeout(3f, White);
        yield return new WaitForSeconds(0.3f);
        // Kept in playingSE, so a later CommandPlaySEWaitEnd also waits for this sound.
        playingSE = AudioManager.PlaySE(SeCombineSecond, 1f);
        // Brings the whole command to 5 seconds, 2 more than the fade to white takes.
        yield return new WaitForSeconds(4.7f);
    }

    public IEnumerator CommandDeadChara()
    {
        talkWindow?.SetActive(false);
        var root = charaRoot;
        charaRootTween?.Play(TweenKeyDead);
        // The scene builder gives both tweens 1.2 seconds under this key, so waiting for the move
        // alone covers the fade. If their lengths are made to differ, the loop below must wait for
        // the longer.
        root?.GetComponent<TweenCanvasAlpha>()?.Play(TweenKeyDead);
        while (charaRootTween != null && charaRootTween.isPlaying) yield return null;
        // The images are hidden before the root's position and alpha are restored; the other way
        // round, the dead characters could reappear at full strength. The reset readies the root
        // for the next cast.
        for (var i = 0; i < 3; i++) Chara(i)?.gameObject.SetActive(false);
        if (root is null) yield break;
        if (root.transform is RectTransform rt) rt.anchoredPosition = Vector2.Zero;
        if (root.GetComponent<CanvasGroup>() is { } group) group.alpha = 1f;
    }

    public IEnumerator CommandAppearChalice()
    {
        talkWindow?.SetActive(false);
        AudioManager.PlaySE(SeChalice, 1f);
        CreateEffect((int)Effect.Chalice, Vector3.Zero);
        // A fixed wait that does not follow the effect, so a longer effect template needs a longer
        // time here.
        yield return new WaitForSeconds(3f);
    }

    public IEnumerator CommandDistortion()
    {
        // Stays raised from the switch to the distorted picture until just before the switch back.
        isPlayRenderEffect = true;
        SetRenderImage((int)RenderType.Distortion);
        AudioManager.PlaySE(SeDistortion, 1f);
        renderEffect?.StartDistortion(1.3f, 0, 0.5f, 0.5f, 0.8f, 0.4f, 15f);
        yield return new WaitForSeconds(1.3f);
        yield return new WaitForSeconds(0.3f);
        renderEffect?.StopDistortion(1.2f, null);
        // Matches the time given to StopDistortion, so the plain picture returns only once that
        // has run out. The command takes 1.3 + 0.3 + 1.2 = 2.8 seconds in all.
        yield return new WaitForSeconds(1.2f);
        isPlayRenderEffect = false;
        SetRenderImage((int)RenderType.Normal);
    }

    /// <summary>
    /// The talk window is closed first and stays closed until a later talk row opens it.
    /// </summary>
    public IEnumerator CommandAttack()
    {
        talkWindow?.SetActive(false);
        AudioManager.PlaySE(SeAttack, 1f);
        CreateEffect((int)Effect.Attack, Vector3.Zero);
        yield return new WaitForSeconds(1.2f);
    }
}
