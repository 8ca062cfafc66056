/*
 * Gives a graphic one of two colours by a toggle's value, naming that toggle to its base class
 * through followedToggle and applying the colour in OnValueChanged.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Controls;

/// <summary>Older on/off colour of a graphic, driven by a plain toggle.</summary>
[TemplateComponent]
public class ColorToggle : LegacyToggle
{
    [SerializeField] private Graphic? m_TargetGraphic;
    [SerializeField] private Toggle? m_TargetToggle;
    [SerializeField] private Color m_OffColor = Color.grey;
    [SerializeField] private Color m_OnColor = Color.white;

    public Graphic? targetGraphic { get => m_TargetGraphic; set => m_TargetGraphic = value; }
    public Toggle? targetToggle { get => m_TargetToggle; set => m_TargetToggle = value; }
    public Color offColor { get => m_OffColor; set => m_OffColor = value; }
    public Color onColor { get => m_OnColor; set => m_OnColor = value; }

    protected override void Awake() => Debug.LogWarning(name + "<ColorToggle> : this component is legacy, use UIToggle & GraphicToggle!");

    /// <summary>
    /// Reads the field on each access, so a reassigned targetToggle is what the base class gets the
    /// next time it asks.
    /// </summary>
    protected override Toggle? followedToggle => m_TargetToggle;

    protected override void OnValueChanged(bool on)
    {
        // The pattern turns away both a null and a destroyed graphic.
        if (m_TargetGraphic is { IsDestroyed: false } g) g.color = on ? m_OnColor : m_OffColor;
    }
}
