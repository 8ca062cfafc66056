using Kelva.Engine;

namespace Kelva.Game.UI.Windows;

/// <summary>
/// A modal panel that fades in and out over the one shared dimmer. The dimmer keeps no count: every dialog
/// open opens it and every base close closes it, so a dialog shown over another one closes quietly.
/// </summary>
public class Dialog : Windowable
{
    public CanvasGroup? panel;
    public Text? title;
    public Button? closeButton;

    public override void Initialize()
    {
        base.Initialize();
        SetAlpha(0f);
        panel?.gameObject.SetActive(false);
    }

    public override void Open()
    {
        base.Open();
        panel?.gameObject.SetActive(true);
        EnableUI(false);
        DialogBackground.instance?.Open();
    }

    protected override void OpeningState()
    {
        if (Window.FadePanel(panel, +1f) >= 1f) Opened();
    }

    public override void Opened()
    {
        base.Opened();
        SetAlpha(1f);
        EnableUI(true);
    }

    public override void Close()
    {
        base.Close();
        EnableUI(false);
        DialogBackground.instance?.Close();
    }

    protected override void ClosingState()
    {
        if (Window.FadePanel(panel, -1f) <= 0f) Closed();
    }

    public override void Closed()
    {
        base.Closed();
        SetAlpha(0f);
        panel?.gameObject.SetActive(false);
        EnableUI(true);
    }

    /// <summary>Lets the panel take touches or shuts it off from them.</summary>
    public void EnableUI(bool enable)
    {
        if (panel is not null) panel.blocksRaycasts = enable;
    }

    private void SetAlpha(float a)
    {
        if (panel is not null) panel.alpha = a;
    }
}
