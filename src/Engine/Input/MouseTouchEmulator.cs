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

    /// <summary>The closest the two wheel fingers come, in screen pixels from the centre.</summary>
    private const float MinHalf = 4f;

    public void Fill(InputFrame f, Vector2 mouse, bool left, bool right, bool ctrl, float wheel)
    {
        var notches = wheelPending + wheel;
        if (notches != 0)
        {
            if (wheelIdle < 0)
            {
                // The fingers go down first; a touch that has just begun carries no movement, so the notch that
                // started the pinch spreads them in the next frame instead of being lost.
                wheelCentre = mouse;
                wheelHalf = MathF.Max(Spread, 2f * MinHalf);
                wheelPending = notches;
                wheelIdle = 0;
            }
            else if (wheelHalf <= MinHalf && notches < 0)
            {
                // Closed as far as they go: the fingers lift for a frame and come down wide apart again, keeping
                // the notch, so a long spin down zooms as far as a long spin up.
                wheelPending = notches;
                wheelIdle = -1;
                return;
            }
            else
            {
                var half = wheelHalf + notches * WheelStep / 2f;
                // what does not fit before the fingers meet waits for the next pinch
                wheelPending = half < MinHalf ? (half - MinHalf) / (WheelStep / 2f) : 0f;
                wheelHalf = MathF.Max(MinHalf, half);
                wheelIdle = 0;
            }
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
            var half = MathF.Max(MinHalf, Spread + (mouse.Y - ctrlAnchor.Value.Y) / 2f);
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
