using Kelva.Engine;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Terminal;

/// <summary>The one-time login bonus; the home scene grants the jewels when it has closed.</summary>
public class LoginBonusDialog : Dialog
{
    public delegate void OnClosed();

    public static LoginBonusDialog? instance { get; private set; }

    static LoginBonusDialog() => World.Started += _ => instance = null;

    public OnClosed? onClosed;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnEnable() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Open(OnClosed? onClosed)
    {
        base.Open();
        this.onClosed = onClosed;
    }

    public void OnClickClose() => Close();

    public override void Closed()
    {
        base.Closed();
        var callback = onClosed;
        onClosed = null;
        callback?.Invoke();
    }
}
