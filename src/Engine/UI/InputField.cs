/*
 * Keeps an editable string and shows it through an optional label and placeholder. Changes from
 * code, typing, paste and backspace go through SetText, which cleans the value, refreshes the
 * label and raises onValueChanged unless told not to. Editing is a flag set by selection or
 * activation and cleared by DeactivateInputField, which raises onEndEdit; OnUpdateSelected reads
 * the keyboard only while that flag is set.
 */
namespace Kelva.Engine;

/// <summary>The text the system would paste; the desktop host keeps it in step with the window's clipboard.</summary>
public static class Clipboard
{
    public static string text { get; set; } = "";
}

/// <summary>
/// An editable line (or lines) of text. Tapping it starts editing; typed text, backspace and paste change it;
/// return (single line) or a tap elsewhere ends the edit, and the end-edit event fires before that tap is handled.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler, ISubmitHandler
{
    public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }
    public sealed class OnChangeEvent : UIEvent<string> { }
    public sealed class SubmitEvent : UIEvent<string> { }

    private string m_Text = "";
    private int limit;
    private bool focused;

    public Text? textComponent { get; set; }
    public Graphic? placeholder { get; set; }
    public LineType lineType { get; set; } = LineType.SingleLine;
    public OnChangeEvent onValueChanged { get; set; } = new();
    public SubmitEvent onEndEdit { get; set; } = new();

    /// <summary>At most this many characters (0: no limit).</summary>
    public int characterLimit { get => limit; set { limit = Math.Max(0, value); SetText(m_Text, true); } }

    public bool isFocused => focused;

    public bool multiLine => lineType != LineType.SingleLine;

    public string text { get => m_Text; set => SetText(value, true); }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private string Clean(string v)
    {
        v ??= "";
        // Only SingleLine strips line breaks, so pasted breaks survive in MultiLineSubmit although
        // return ends the edit there.
        if (!multiLine) v = v.Replace("\r", "").Replace("\n", "");
        if (limit > 0 && v.Length > limit) v = v[..limit];
        return v;
    }

    private void SetText(string value, bool notify)
    {
        var v = Clean(value);
        // Equal text raises no event, so a handler that assigns the same text again does not loop;
        // the label is still brought up to date.
        if (v == m_Text) { UpdateLabel(); return; }
        m_Text = v;
        UpdateLabel();
        if (notify) onValueChanged.Invoke(m_Text);
    }

    private void UpdateLabel()
    {
        if (textComponent is not null) textComponent.text = m_Text;
        if (placeholder is not null) placeholder.enabled = m_Text.Length == 0;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable()) return;
        // The alreadySelecting test avoids starting a selection change from inside another one.
        if (EventSystem.current is { } es && !ReferenceEquals(es.currentSelectedGameObject, gameObject) && !es.alreadySelecting)
            es.SetSelectedGameObject(gameObject);
        // Set here too, because an object that is already selected gets no new selection.
        focused = true;
    }

    public void DeactivateInputField()
    {
        if (!focused) return;
        // Cleared before the event, so it fires once per edit and a handler that deselects the
        // field finds nothing left to end.
        focused = false;
        onEndEdit.Invoke(m_Text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        if (IsInteractable()) focused = true;
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (!focused) ActivateInputField();
    }

    /// <summary>Inserts text at the end as if typed or pasted (limited and cleaned like any change).</summary>
    public void Append(string s)
    {
        if (string.IsNullOrEmpty(s)) return;
        SetText(m_Text + s, true);
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!focused) return;
        var control = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (control && Input.GetKeyDown(KeyCode.V)) Append(Clipboard.text);
        else if (control && Input.GetKeyDown(KeyCode.C)) Clipboard.text = m_Text;
        if (Input.GetKeyDown(KeyCode.Backspace) && m_Text.Length > 0)
        {
            var cut = m_Text.Length - 1;
            // Removes a surrogate pair as one character: a letter plus an emoji has length 3, and
            // cut moves from 2 to 1.
            if (cut > 0 && char.IsLowSurrogate(m_Text[cut]) && char.IsHighSurrogate(m_Text[cut - 1])) cut--;
            SetText(m_Text[..cut], true);
        }
        var typed = Input.inputString;
        // With control held, the letters of shortcuts are kept out of the text.
        if (!control && typed.Length > 0)
        {
            var sb = new System.Text.StringBuilder();
            foreach (var ch in typed)
            {
                // A typed backspace only drops a character collected this frame; the stored text
                // was already shortened by the key check above.
                if (ch == '\b') { if (sb.Length > 0) sb.Length--; continue; }
                if (ch is '\n' or '\r')
                {
                    if (lineType == LineType.MultiLineNewline) sb.Append('\n');
                    continue;
                }
                if (!char.IsControl(ch)) sb.Append(ch);
            }
            Append(sb.ToString());
        }
        if (Input.GetKeyDown(KeyCode.Return) && lineType != LineType.MultiLineNewline)
        {
            // Runs after this frame's characters were added, so onEndEdit carries them; the
            // deselection that follows finds editing already ended.
            DeactivateInputField();
            EventSystem.current?.SetSelectedGameObject(null);
        }
        eventData.Use();
    }
}
