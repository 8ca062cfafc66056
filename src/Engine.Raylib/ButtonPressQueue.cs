namespace Kelva.Engine.Raylib;

/// <summary>
/// The mouse buttons' presses and releases in the order the window reported them, given back one change a frame:
/// a click whose press and release both came in between two frames is down for one frame and up the next, so it is
/// a tap rather than nothing, and two such clicks are two taps. Each change keeps where the pointer was when it came,
/// since a slow frame may find the pointer moved on by then. When nothing is waiting the button is as the window says
/// it is now.
/// </summary>
internal sealed class ButtonPressQueue
{
    /// <summary>Left, right and middle, numbered as the window numbers them.</summary>
    public const int Buttons = 3;

    /// <summary>Changes kept per button; a stall long enough to gather more keeps the first ones, and the button
    /// comes to its present state after them.</summary>
    public const int Limit = 32;

    private readonly Queue<(bool down, Vector2 at)>[] changes = Enumerable.Range(0, Buttons).Select(_ => new Queue<(bool, Vector2)>()).ToArray();
    private readonly bool[] shown = new bool[Buttons];
    private readonly Lock gate = new();

    /// <summary>Notes a press (<paramref name="down"/>) or release of <paramref name="button"/> with the pointer at
    /// <paramref name="at"/> (window pixels); other buttons are not kept.</summary>
    public void Add(int button, bool down, Vector2 at)
    {
        if ((uint)button >= Buttons) return;
        lock (gate)
        {
            if (changes[button].Count < Limit) changes[button].Enqueue((down, at));
        }
    }

    /// <summary>Whether <paramref name="button"/> counts as down this frame: the next waiting change that changes it,
    /// or else <paramref name="now"/>, the state the window reports at present. <paramref name="at"/> is where the
    /// pointer was at the change taken, null when none was.</summary>
    public bool Next(int button, bool now, out Vector2? at)
    {
        lock (gate)
        {
            var waiting = changes[button];
            while (waiting.TryDequeue(out var change))
                if (change.down != shown[button])
                {
                    at = change.at;
                    return shown[button] = change.down;
                }
            at = null;
            return shown[button] = now;
        }
    }
}
