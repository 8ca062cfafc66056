using Kelva.Engine;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.MyRoom;

/// <summary>The rights notice of my room. It closes without the plain dialog's close sound.</summary>
public class RightDialog : Dialog
{
    public static RightDialog? instance { get; private set; }

    static RightDialog() => World.Started += _ => instance = null;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void OnClickClose() => Close();

    public override void Close()
    {
        state = State.Closing;
        EnableUI(false);
        DialogBackground.instance?.Close();
    }
}
