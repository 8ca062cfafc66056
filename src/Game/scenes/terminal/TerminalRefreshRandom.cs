/*
 * Limits how often the free-stage list can be redrawn. A confirmed click sets nextTime, an
 * absolute server time, and has the menu redraw the list; Countdown shows the remaining seconds
 * and resets nextTime to -1 when it is over. Since the menu hides and shows this object, OnDisable
 * stops the countdown and OnEnable resumes it from nextTime.
 */
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Terminal;

/// <summary>The free-stage list's refresh button, with its cooldown counted in server time.</summary>
public class TerminalRefreshRandom : Behaviour
{
    public const string LocalizeSheet = "ui";
    public const int RefreshTime = 10;

    public UIButton? button;
    public Text? counter;
    public Image? mask;
    public long nextTime = -1;

    public void SetActive(bool active) => gameObject.SetActive(active);

    protected override void OnEnable()
    {
        // A cooldown that ran out while the button was hidden is cleared here too, as Countdown
        // ends on its first check.
        if (nextTime > 0) StartTask(Countdown());
    }

    protected override void OnDisable() => StopAllTasks();

    public void OnClick()
    {
        if (nextTime >= 0)
        {
            MessageDialog.instance?.Open(LocalizeDB.Translate(LocalizeSheet, "refresh_random_title"),
                LocalizeDB.Translate(LocalizeSheet, "refresh_random_error"), null, null, true);
            return;
        }
        ConfirmDialog.instance?.Open(LocalizeDB.Translate(LocalizeSheet, "refresh_random_title"),
            LocalizeDB.Translate(LocalizeSheet, "refresh_random_text"), result =>
            {
                if (result == ConfirmDialog.Result.Decided) Decided();
            }, null, null, true, true);
    }

    private void Decided()
    {
        // The extra second lets the full count be seen: confirmed at 1000, nextTime is 1011, the
        // counter shows 10 while 11 or 10 seconds are left, and the button is free at 1011.
        nextTime = GameTime.ServerUnixTime() + RefreshTime + 1;
        // If the object is inactive when the dialog answers, OnEnable starts the countdown later.
        if (isActiveAndEnabled) StartTask(Countdown());
        SceneTerminal.Instance?.menu?.RefreshRandomQuest();
    }

    private System.Collections.IEnumerator Countdown()
    {
        mask?.gameObject.SetActive(GameTime.ServerUnixTime() < nextTime);
        while (true)
        {
            var now = GameTime.ServerUnixTime();
            if (now >= nextTime)
            {
                mask?.gameObject.SetActive(false);
                nextTime = -1;
                yield break;
            }
            yield return new WaitForEndOfFrame();
            var left = nextTime - GameTime.ServerUnixTime();
            if (counter is not null)
                counter.text = left > 0 ? Math.Min(RefreshTime, left).ToString(CultureInfo.InvariantCulture) : "";
        }
    }
}
