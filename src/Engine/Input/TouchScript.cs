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

    /// <summary>The centre of a control on the screen, in pixels (y up).</summary>
    public static Vector2 ScreenCentre(RectTransform control) => RectTransformUtility.ScreenRect(control).center;

    /// <summary>
    /// Taps the active control at <paramref name="path"/> (as <see cref="GameObject.Find"/> reads it) where a player
    /// would: a finger down on its centre for one frame and lifted the next, through the host's scripted input.
    /// Fails when the control is missing, off the screen, or covered there by another touch target, so a test can
    /// only reach what a player can.
    /// </summary>
    public static GameObject Tap(this HeadlessHost host, string path)
    {
        var go = GameObject.Find(path) ?? throw new InvalidOperationException($"tap: no active object at {path}");
        host.Tap(go);
        return go;
    }

    /// <summary>Taps a control where a player would (see <see cref="Tap(HeadlessHost, string)"/>).</summary>
    public static void Tap(this HeadlessHost host, GameObject control) => host.PlayInput(Tap(TapPoint(host, control)));

    /// <summary>Taps a component's object where a player would.</summary>
    public static void Tap(this HeadlessHost host, Component control) => host.Tap(control.gameObject);

    /// <summary>Holds a finger on a control's centre for <paramref name="seconds"/> of game time, then lifts it.</summary>
    public static void Press(this HeadlessHost host, GameObject control, double seconds)
    {
        var at = TapPoint(host, control);
        host.NextInput = new InputFrame().Finger(0, at);
        host.RunFor(seconds);
        host.NextInput = new InputFrame();
        host.Step();
    }

    /// <summary>
    /// Where a tap on the control lands: its screen centre, checked to be on the screen and to reach the control
    /// (the topmost touch target there is the control or lies inside it).
    /// </summary>
    public static Vector2 TapPoint(HeadlessHost host, GameObject control)
    {
        if (!control.activeInHierarchy) throw new InvalidOperationException($"tap: {PathOf(control)} is not shown");
        if (control.transform is not RectTransform rt) throw new InvalidOperationException($"tap: {PathOf(control)} has no rect");
        var at = ScreenCentre(rt);
        var w = host.World;
        if (at.X < 0 || at.Y < 0 || at.X >= w.ScreenWidth || at.Y >= w.ScreenHeight)
            throw new InvalidOperationException($"tap: {PathOf(control)} has its centre {at} off the {w.ScreenWidth}x{w.ScreenHeight} screen");
        var hits = EventSystem.current?.RaycastAll(at) ?? [];
        if (hits.Count == 0) throw new InvalidOperationException($"tap: nothing at {at} takes the touch meant for {PathOf(control)}");
        var top = hits[0].gameObject!;
        if (!top.transform.IsChildOf(control.transform))
            throw new InvalidOperationException($"tap: {PathOf(control)} is covered at {at} by {PathOf(top)}");
        return at;
    }

    /// <summary>Types text into the focused input field in one frame, as a keyboard would.</summary>
    public static void Type(this HeadlessHost host, string text)
    {
        host.NextInput = new InputFrame { Text = text };
        host.Step();
        host.NextInput = new InputFrame();
        host.Step();
    }

    /// <summary>Presses and releases keys (the back key is Escape, the end of editing Return).</summary>
    public static void PressKey(this HeadlessHost host, params KeyCode[] keys)
    {
        host.NextInput = new InputFrame().Key(keys);
        host.Step();
        host.NextInput = new InputFrame();
        host.Step();
    }

    /// <summary>Drags a finger from a control's centre by a screen offset in <paramref name="steps"/> steps.</summary>
    public static void Drag(this HeadlessHost host, GameObject control, Vector2 by, int steps = 10)
    {
        var from = TapPoint(host, control);
        host.PlayInput(Drag(from, from + by, steps));
    }

    /// <summary>The object's path from its root, for messages.</summary>
    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return "/" + string.Join("/", names);
    }
}
