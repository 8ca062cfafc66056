using Kelva.Engine;

namespace Kelva.Game.UI.Controls;

/// <summary>
/// What the older toggle-driven components share: while enabled they listen to their plain toggle's value event,
/// applying its current value at once, and they stop listening when disabled.
/// </summary>
public abstract class LegacyToggle : Behaviour
{
    [NonCloned] private Toggle? listened;

    /// <summary>The plain toggle followed.</summary>
    protected abstract Toggle? followedToggle { get; }

    /// <summary>Shows the on or off value.</summary>
    protected abstract void OnValueChanged(bool on);

    protected override void OnEnable()
    {
        if (followedToggle is not { IsDestroyed: false } toggle) return;
        listened = toggle;
        listened.onValueChanged.AddListener(OnValueChanged);
        OnValueChanged(listened.isOn);
    }

    protected override void OnDisable()
    {
        listened?.onValueChanged.RemoveListener(OnValueChanged);
        listened = null;
    }
}
