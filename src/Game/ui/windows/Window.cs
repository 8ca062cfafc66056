using Kelva.Engine;
using Kelva.Game.UI.Controls;

namespace Kelva.Game.UI.Windows;

/// <summary>
/// A screen-filling panel that fades in and out at 6 alpha a second. An invisible touch catcher behind it keeps
/// touches off whatever lies underneath from Open until Closed; the panel itself takes touches only while shown.
/// </summary>
public class Window : Windowable
{
    /// <summary>Alpha gained or lost per second of game time.</summary>
    public const float FadeSpeed = 6f;

    public CanvasGroup? panel;
    public NullImage? background;
    public Text? title;
    public Button? closeButton;

    public override void Initialize()
    {
        base.Initialize();
        SetAlpha(0f);
        SetPanelActive(false);
        SetBackground(false);
        EnableUI(false);
    }

    public override void Open()
    {
        base.Open();
        SetPanelActive(true);
        SetBackground(true);
        EnableUI(false);
    }

    protected override void OpeningState()
    {
        if (FadePanel(panel, +1f) >= 1f) Opened();
    }

    public override void Opened()
    {
        base.Opened();
        SetAlpha(1f);
        SetBackground(true);
        EnableUI(true);
    }

    public override void Close()
    {
        base.Close();
        SetBackground(true);
        EnableUI(false);
    }

    protected override void ClosingState()
    {
        if (FadePanel(panel, -1f) <= 0f) Closed();
    }

    public override void Closed()
    {
        base.Closed();
        SetAlpha(0f);
        SetPanelActive(false);
        SetBackground(false);
        EnableUI(false);
    }

    /// <summary>Lets the panel take touches or shuts it off from them (while a confirmation waits over it).</summary>
    public void EnableUI(bool enable)
    {
        if (panel is not null) panel.blocksRaycasts = enable;
    }

    private void SetAlpha(float a)
    {
        if (panel is not null) panel.alpha = a;
    }

    private void SetPanelActive(bool on) => panel?.gameObject.SetActive(on);

    private void SetBackground(bool on)
    {
        if (background is not null) background.enabled = on;
    }

    /// <summary>One frame of a panel fade; returns the alpha read back after writing (the end test uses it).
    /// Without a panel the fade counts as finished at once.</summary>
    internal static float FadePanel(CanvasGroup? group, float direction)
    {
        if (group is null) return direction > 0 ? 1f : 0f;
        group.alpha = group.alpha + Time.deltaTime * FadeSpeed * direction;
        return group.alpha;
    }
}
