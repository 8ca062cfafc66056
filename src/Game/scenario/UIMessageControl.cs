using System.Collections;
using System.Text.RegularExpressions;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.UI.Texts;

namespace Kelva.Game.Scenario;

/// <summary>
/// The talk window: fills the player's name and gender wording into a line, types it, then waits for a tap. Taps
/// count only once the whole line shows and the wait has begun.
/// </summary>
public class UIMessageControl : Behaviour
{
    public static bool isTextSE;

    static UIMessageControl() => GameStatics.ResetOnWorldStart(() => isTextSE = false);

    public GameObject? panel;
    public RectTransform? waitImage;
    public TextTalk? textTalk;

    public bool touch;
    public bool active;
    public bool waitTalk;

    private static readonly Regex GenderChoice = new("[[]&(.*?):(.*?)[]]", RegexOptions.CultureInvariant);

    /// <summary>The line with the name and the gender choices put in; the name is plain text, never markup.</summary>
    public static string FormatText(string text) => FormatText(text, PlayerData.MasterName ?? "", PlayerData.MasterGender);

    internal static string FormatText(string text, string masterName, int gender)
    {
        // The choices are resolved before the name goes in, so a ":" or "]" in a name cannot end a choice early;
        // the name then goes in as plain text, so neither ruby nor tags inside it are ever read.
        text ??= "";
        for (var m = GenderChoice.Match(text); m.Success; m = GenderChoice.Match(text))
        {
            var chosen = gender == 1 ? m.Groups[1].Value : m.Groups[2].Value;
            var at = text.IndexOf(m.Value, StringComparison.Ordinal);
            text = text[..at] + chosen + text[(at + m.Value.Length)..];
        }
        return text.Replace("{master}", TextTalk.PlainText(masterName), StringComparison.Ordinal);
    }

    public IEnumerator OpenNonClose(string text, bool wait, bool icon)
    {
        panel?.SetActive(true);
        var line = FormatText(text);
        waitTalk = true;
        textTalk?.Play(line);
        while (waitTalk) yield return null;
        if (wait) yield return Wait(icon);
    }

    public IEnumerator Open(string text, bool wait, bool icon)
    {
        yield return OpenNonClose(text, wait, icon);
        Close();
    }

    public void Close() => panel?.SetActive(false);

    public IEnumerator Wait(bool icon)
    {
        waitImage?.gameObject.SetActive(icon);
        touch = false;
        active = true;
        while (!touch) yield return null;
        if (isTextSE) AudioManager.PlaySE("TextNext", 1f);
        active = false;
        waitImage?.gameObject.SetActive(false);
    }

    public void OnFinished() => waitTalk = false;

    public void OnClickButton()
    {
        if (active) touch = true;
    }
}
