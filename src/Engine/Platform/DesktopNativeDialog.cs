namespace Kelva.Engine;

/// <summary>
/// The native dialog in the desktop window: a panel in the middle of the screen with two buttons, answered with the
/// mouse or the keyboard (left and right choose, Return presses; Escape does nothing, the dialog is not
/// cancellable). The window host draws <see cref="Layout"/>.
/// </summary>
public sealed class DesktopNativeDialog : NativeDialogBase, IPlatformTicker
{
    /// <summary>Screen rectangles of the dialog's parts, in pixels with y up from the bottom edge.</summary>
    public readonly record struct DialogLayout(Rect Panel, Rect Positive, Rect Negative);

    /// <summary>The button the keyboard would press: true for the positive one.</summary>
    public bool positiveSelected { get; private set; }

    public DialogLayout Layout(int screenWidth, int screenHeight)
    {
        var w = screenWidth * 0.8f;
        var h = Math.Min(screenHeight * 0.3f, w * 0.6f);
        var panel = new Rect((screenWidth - w) / 2, (screenHeight - h) / 2, w, h);
        var bw = w * 0.4f;
        var bh = h * 0.22f;
        var by = panel.y + h * 0.08f;
        var negative = new Rect(panel.x + w * 0.06f, by, bw, bh);
        var positive = new Rect(panel.x + w - w * 0.06f - bw, by, bw, bh);
        return new DialogLayout(panel, positive, negative);
    }

    public void Tick(World world)
    {
        if (!isShowing) { positiveSelected = false; return; }
        var input = world.Input;
        if (input.GetKeyDown(KeyCode.LeftArrow)) positiveSelected = false;
        if (input.GetKeyDown(KeyCode.RightArrow)) positiveSelected = true;
        if (input.GetKeyDown(KeyCode.Return)) { Press(positiveSelected); return; }
        if (!input.mouseUp) return;
        var layout = Layout(world.ScreenWidth, world.ScreenHeight);
        var p = input.mousePosition;
        if (layout.Positive.Contains(p)) Press(true);
        else if (layout.Negative.Contains(p)) Press(false);
    }
}
