/*
 * Holds the list of toggles that form a radio group and answers questions about it. It does not
 * watch the toggles: UIToggle.Set reads the list, AnyTogglesOn and allowSwitchOff, and turns the
 * others off itself.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Controls;

/// <summary>A radio group over the toggles listed in it: at most one on, and at least one unless switching off
/// is allowed.</summary>
[TemplateComponent]
public class UIToggleGroup : Behaviour
{
    [SerializeField] private bool m_AllowSwitchOff;
    [SerializeField] private UIToggle[] m_Toggles = [];

    public bool allowSwitchOff { get => m_AllowSwitchOff; set => m_AllowSwitchOff = value; }
    public UIToggle[] toggles { get => m_Toggles; set => m_Toggles = value ?? []; }

    public bool ContainsToggle(UIToggle toggle) => Array.IndexOf(m_Toggles, toggle) >= 0;

    public UIToggle? GetToggle(int index) => index >= 0 && index < m_Toggles.Length ? m_Toggles[index] : null;

    /// <summary>
    /// Finds the first live toggle whose object has exactly this name, or null.
    /// </summary>
    public UIToggle? GetToggle(string name)
    {
        foreach (var t in m_Toggles)
            if (t is not null && !t.IsDestroyed && t.gameObject.name == name) return t;
        return null;
    }

    public bool AnyTogglesOn() => GetTogglesOn() is not null;

    /// <summary>
    /// Returns the first live toggle that is on, in list order, or null when all are off.
    /// </summary>
    public UIToggle? GetTogglesOn()
    {
        foreach (var t in m_Toggles)
            if (t is not null && !t.IsDestroyed && t.isOn) return t;
        return null;
    }

    public void SetAllTogglesOff(bool callback)
    {
        var old = m_AllowSwitchOff;
        // Without this, the last active toggle to go off would find no other on and switch itself
        // back on. The finally block restores the setting even if a change handler throws.
        m_AllowSwitchOff = true;
        try
        {
            foreach (var t in m_Toggles)
                if (t is not null && !t.IsDestroyed) t.Set(false, callback);
        }
        finally { m_AllowSwitchOff = old; }
    }
}
