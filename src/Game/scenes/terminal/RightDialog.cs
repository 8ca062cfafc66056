using Kelva.Game.Core;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Terminal;

/// <summary>The rights notice of my room. It closes without the plain dialog's close sound.</summary>
public class RightDialog : Dialog
{
    private static readonly InstanceSlot<RightDialog> slot = new();

    public static RightDialog? instance => slot.Value;

    protected override void Awake()
    {
        base.Awake();
        slot.Claim(this);
    }

    protected override void OnDestroy()
    {
        slot.Release(this);
    }

    public void OnClickClose() => Close();

    public override void Close()
    {
        state = State.Closing;
        EnableUI(false);
        DialogBackground.instance?.Close();
    }
}
