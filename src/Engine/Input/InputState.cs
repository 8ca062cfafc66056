namespace Kelva.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
}

/// <summary>Keys the game and its tools read. Escape is the phone's back key.</summary>
public enum KeyCode
{
    None, Escape, Return, Backspace, Delete, Tab, Space, LeftArrow, RightArrow, UpArrow, DownArrow, Home, End,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9, PageUp, PageDown,
}

/// <summary>What one frame of input looks like, as a back end or a test script reports it.</summary>
public sealed class InputFrame
{
    /// <summary>Touches given whole (phase and delta included); when empty, touches follow <see cref="Fingers"/>.</summary>
    public List<Touch> Touches { get; } = new();

    /// <summary>Fingers down this frame by id and position; phases and deltas come from the previous frame.</summary>
    public List<(int id, Vector2 position)> Fingers { get; } = new();

    public HashSet<KeyCode> KeysHeld { get; } = new();
    public string Text { get; set; } = "";

    /// <summary>Text pasted this frame (from the clipboard on the desktop).</summary>
    public string Paste { get; set; } = "";
    public Vector2 MousePosition { get; set; }
    public bool MouseLeft { get; set; }
    public float Scroll { get; set; }

    /// <summary>Puts a finger down (or keeps it down) at a position.</summary>
    public InputFrame Finger(int id, Vector2 position)
    {
        Fingers.RemoveAll(f => f.id == id);
        Fingers.Add((id, position));
        return this;
    }

    public InputFrame Key(params KeyCode[] keys)
    {
        KeysHeld.UnionWith(keys);
        return this;
    }
}

/// <summary>Per-frame input state. Positions are in screen pixels with y up from the bottom edge.</summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> held = new();
    private readonly HashSet<KeyCode> down = new();
    private readonly HashSet<KeyCode> up = new();
    private readonly List<Touch> touches = new();
    private bool mouseWas;
    private readonly List<(int id, Vector2 position)> lastFingers = new();

    public bool multiTouchEnabled { get; set; } = true;
    public string inputString { get; private set; } = "";
    public string pasteString { get; private set; } = "";
    public Vector2 mousePosition { get; private set; }
    public bool mouseHeld { get; private set; }
    public bool mouseDown { get; private set; }
    public bool mouseUp { get; private set; }
    public float scrollDelta { get; private set; }
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>Takes the frame's raw input; computes the pressed and released sets against the last frame.</summary>
    public void Apply(InputFrame f)
    {
        down.Clear();
        up.Clear();
        foreach (var k in f.KeysHeld) if (!held.Contains(k)) down.Add(k);
        foreach (var k in held) if (!f.KeysHeld.Contains(k)) up.Add(k);
        held.Clear();
        held.UnionWith(f.KeysHeld);
        inputString = f.Text;
        pasteString = f.Paste;
        mousePosition = f.MousePosition;
        mouseDown = f.MouseLeft && !mouseWas;
        mouseUp = !f.MouseLeft && mouseWas;
        mouseHeld = f.MouseLeft;
        mouseWas = f.MouseLeft;
        scrollDelta = f.Scroll;
        touches.Clear();
        if (f.Touches.Count > 0)
        {
            foreach (var t in f.Touches)
            {
                if (!multiTouchEnabled && touches.Count >= 1) break;
                touches.Add(t);
            }
            lastFingers.Clear();
            return;
        }
        FingersToTouches(f.Fingers);
    }

    private void FingersToTouches(List<(int id, Vector2 position)> fingers)
    {
        // without multi-touch only the first finger counts, as on the phone
        var now = multiTouchEnabled ? fingers : fingers.Take(1).ToList();
        foreach (var (id, pos) in now)
        {
            var prev = lastFingers.FindIndex(x => x.id == id);
            if (prev < 0)
            {
                touches.Add(new Touch { fingerId = id, position = pos, phase = TouchPhase.Began, tapCount = 1 });
                continue;
            }
            var d = pos - lastFingers[prev].position;
            touches.Add(new Touch { fingerId = id, position = pos, deltaPosition = d, phase = d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, tapCount = 1 });
        }
        foreach (var (id, pos) in lastFingers)
            if (!now.Any(x => x.id == id))
                touches.Add(new Touch { fingerId = id, position = pos, phase = TouchPhase.Ended, tapCount = 1 });
        lastFingers.Clear();
        lastFingers.AddRange(now);
    }

    public bool GetKey(KeyCode k) => held.Contains(k);
    public bool GetKeyDown(KeyCode k) => down.Contains(k);
    public bool GetKeyUp(KeyCode k) => up.Contains(k);
}

/// <summary>Static facade over the current world's input.</summary>
public static class Input
{
    private static InputState S => World.Current.Input;
    public static bool multiTouchEnabled { get => S.multiTouchEnabled; set => S.multiTouchEnabled = value; }
    public static int touchCount => S.Touches.Count;
    public static Touch GetTouch(int index) => S.Touches[index];
    public static Touch[] touches => S.Touches.ToArray();
    public static Vector2 mousePosition => S.mousePosition;
    public static string inputString => S.inputString;
    public static string pasteString => S.pasteString;
    public static bool touchSupported => true;
    public static bool anyKeyDown => Enum.GetValues<KeyCode>().Any(S.GetKeyDown) || S.mouseDown;
    public static float mouseScrollDelta => S.scrollDelta;
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static bool GetMouseButton(int button) => button == 0 && S.mouseHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.mouseDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.mouseUp;
}
