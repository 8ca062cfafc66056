/*
 * Offers the choices and reports the press: SetButtons raises isWait and hides the buttons beyond
 * the texts, OnClickButton lowers isWait and calls the callback, and the caller polls isWait to
 * know when to go on.
 */
using Kelva.Engine;
using Kelva.Game.UI.Controls;

namespace Kelva.Game.Scenario;

/// <summary>The row of choice buttons: one button per choice text, the pressed index handed to the answer once.</summary>
public class ScenarioSelectControl : Behaviour
{
    public UIButton?[] buttons = [];
    public Text?[] texts = [];
    public Action<int>? callback;

    public bool isWait { get; private set; }

    public void SetButtons(string[] buttonTexts, Action<int>? callback)
    {
        buttonTexts ??= [];
        isWait = true;
        this.callback = callback;
        for (var i = 0; i < buttons.Length; i++)
        {
            var button = buttons[i];
            if (button is null) continue;
            var shown = i < buttonTexts.Length;
            button.gameObject.SetActive(shown);
            if (shown && i < texts.Length && texts[i] is { } label) label.text = buttonTexts[i] ?? "";
        }
    }

    public void OnClickButton(int index)
    {
        isWait = false;
        if (callback is not { } answer) return;
        // Cleared before the call, so an answer that calls SetButtons again keeps its new
        // callback.
        callback = null;
        answer(index);
    }
}
