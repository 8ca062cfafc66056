namespace Kelva.Engine;

/// <summary>Input frames for common gestures, for tests and tools that drive the headless host.</summary>
public static class TouchScript
{
    /// <summary>One finger put down at <paramref name="from"/>, moved in <paramref name="steps"/> equal steps to <paramref name="to"/>, lifted.</summary>
    public static List<InputFrame> Drag(Vector2 from, Vector2 to, int steps)
    {
        var frames = new List<InputFrame>();
        for (var i = 0; i <= steps; i++) frames.Add(new InputFrame().Finger(0, Vector2.Lerp(from, to, i / (float)Math.Max(1, steps))));
        frames.Add(new InputFrame());
        return frames;
    }

    /// <summary>Two fingers at <paramref name="a"/> and <paramref name="b"/> moved together by <paramref name="delta"/> in <paramref name="steps"/> steps, lifted.</summary>
    public static List<InputFrame> TwoFingerPan(Vector2 a, Vector2 b, Vector2 delta, int steps)
    {
        var frames = new List<InputFrame>();
        for (var i = 0; i <= steps; i++)
        {
            var d = delta * (i / (float)Math.Max(1, steps));
            frames.Add(new InputFrame().Finger(0, a + d).Finger(1, b + d));
        }
        frames.Add(new InputFrame());
        return frames;
    }

    /// <summary>Two fingers on a horizontal line through <paramref name="centre"/>, their distance going from one value to the other, lifted.</summary>
    public static List<InputFrame> Pinch(Vector2 centre, float fromDistance, float toDistance, int steps)
    {
        var frames = new List<InputFrame>();
        for (var i = 0; i <= steps; i++)
        {
            var half = Mathf.LerpUnclamped(fromDistance, toDistance, i / (float)Math.Max(1, steps)) / 2f;
            frames.Add(new InputFrame().Finger(0, centre - new Vector2(half, 0)).Finger(1, centre + new Vector2(half, 0)));
        }
        frames.Add(new InputFrame());
        return frames;
    }

    public static List<InputFrame> Tap(Vector2 at) => new() { new InputFrame().Finger(0, at), new InputFrame() };

    /// <summary>Runs one frame per input frame; <paramref name="afterFrame"/> sees the frame's index after it ran.</summary>
    public static void PlayInput(this HeadlessHost host, IEnumerable<InputFrame> frames, Action<int>? afterFrame = null)
    {
        var i = 0;
        foreach (var f in frames)
        {
            host.NextInput = f;
            host.Step();
            afterFrame?.Invoke(i++);
        }
        host.NextInput = new InputFrame();
    }
}
