using Kelva.Engine;

namespace Kelva.Game.UI;

/// <summary>
/// The one-button system message on a window. This holds what callers give it and answers its close callback;
/// the window itself (panel, fade, labels, the shared dimmer) belongs to the window kit.
/// </summary>
public class SystemMessage : Behaviour
{
    public delegate void OnClosed();

    public static SystemMessage? instance;

    public string? title;
    public string? message;
    public string? okText;
    public string defaultOK = "";
    public bool onCloseBG;
    public OnClosed? onClosed;

    /// <summary>True from <see cref="Open"/> until the player's OK closes it.</summary>
    public bool isOpen { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnEnable() => instance = this;

    public void Open(string? title, string? message, OnClosed? onClosed, string? okText, bool onCloseBG)
    {
        isOpen = true;
        this.title = title;
        this.message = message;
        this.okText = string.IsNullOrEmpty(okText) ? defaultOK : okText;
        this.onClosed = onClosed;
        this.onCloseBG = onCloseBG;
    }

    public void OnClickOk()
    {
        if (!isOpen) return;
        isOpen = false;
        var callback = onClosed;
        onClosed = null;
        callback?.Invoke();
    }
}
