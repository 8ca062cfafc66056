namespace Kelva.Engine;

/// <summary>
/// Turns a mouse into phone touches: the left button is one finger; a right-button drag is a two-finger pan;
/// the wheel, or a drag with Ctrl held, is a pinch (up spreads the fingers, down closes them).
/// </summary>
public sealed class MouseTouchEmulator
{
    /// <summary>Half the distance between the two emulated fingers at the start of a pan or pinch, in screen pixels.</summary>
    public float Spread { get; set; } = 60f;

    /// <summary>Pixels of finger distance per wheel notch.</summary>
    public float WheelStep { get; set; } = 24f;

    /// <summary>Frames without wheel movement after which a wheel pinch lifts its fingers.</summary>
    public int WheelIdleFrames { get; set; } = 8;

    private Vector2? ctrlAnchor;
    private float wheelHalf;
    private Vector2 wheelCentre;
    private int wheelIdle = -1;
    private float wheelPending;

    public void Fill(InputFrame f, Vector2 mouse, bool left, bool right, bool ctrl, float wheel)
    {
        if (wheel != 0 || wheelPending != 0)
        {
            if (wheelIdle < 0)
            {
                // The fingers go down first; a touch that has just begun carries no movement, so the notch that
                // started the pinch spreads them in the next frame instead of being lost.
                wheelCentre = mouse;
                wheelHalf = Spread;
                wheelPending = wheel;
            }
            else
            {
                wheelHalf = MathF.Max(4f, wheelHalf + (wheelPending + wheel) * WheelStep / 2f);
                wheelPending = 0;
            }
            wheelIdle = 0;
        }
        else if (wheelIdle >= 0 && ++wheelIdle > WheelIdleFrames) wheelIdle = -1;

        if (wheelIdle >= 0)
        {
            f.Finger(0, wheelCentre - new Vector2(wheelHalf, 0)).Finger(1, wheelCentre + new Vector2(wheelHalf, 0));
            return;
        }
        if (left && ctrl)
        {
            ctrlAnchor ??= mouse;
            var half = MathF.Max(4f, Spread + (mouse.Y - ctrlAnchor.Value.Y) / 2f);
            f.Finger(0, ctrlAnchor.Value - new Vector2(half, 0)).Finger(1, ctrlAnchor.Value + new Vector2(half, 0));
            return;
        }
        ctrlAnchor = null;
        if (right)
        {
            f.Finger(0, mouse - new Vector2(Spread, 0)).Finger(1, mouse + new Vector2(Spread, 0));
            return;
        }
        if (left) f.Finger(0, mouse);
    }
}
