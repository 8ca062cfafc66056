/*
 * Shows one of two sprites on an image according to a plain toggle. LegacyToggle does the
 * listening: its OnEnable subscribes OnValueChanged and calls it once with the current value, and
 * its OnDisable unsubscribes.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Controls;

/// <summary>Older on/off sprite of an image, driven by a plain toggle.</summary>
[TemplateComponent]
public class ImageToggle : LegacyToggle
{
    [SerializeField] private Image? m_TargetImage;
    [SerializeField] private Toggle? m_TargetToggle;
    [SerializeField] private Sprite? m_OffSprite;
    [SerializeField] private Sprite? m_OnSprite;

    public Image? targetImage { get => m_TargetImage; set => m_TargetImage = value; }
    public Toggle? targetToggle { get => m_TargetToggle; set => m_TargetToggle = value; }
    public Sprite? offSprite { get => m_OffSprite; set => m_OffSprite = value; }
    public Sprite? onSprite { get => m_OnSprite; set => m_OnSprite = value; }

    protected override void Awake() => Debug.LogWarning(name + "<ImageToggle> : this component is legacy, use UIToggle & GraphicToggle!");

    /// <summary>
    /// LegacyToggle reads this when the component is enabled, so a toggle assigned later is
    /// followed from the next enable on.
    /// </summary>
    protected override Toggle? followedToggle => m_TargetToggle;

    protected override void OnValueChanged(bool on)
    {
        if (m_TargetImage is { IsDestroyed: false } img) img.sprite = on ? m_OnSprite : m_OffSprite;
    }
}
