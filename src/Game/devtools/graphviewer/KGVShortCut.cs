using Kelva.Engine;

namespace Kelva.Game.DevTools.GraphViewer;

/// <summary>
/// The key repeat of the graph viewer's editors. A press starts only on a key going down (a key already held when
/// an editor is switched on does nothing), steps at once, waits half a second, then steps once a frame while any
/// of the keys stays held. A step is one unit: D beats A, S beats W; Z and X, where watched, take 0.01 off or add it,
/// and both together cancel.
/// </summary>
public static class KGVShortCut
{
    public const float RepeatDelay = 0.5f;
    public const float ScaleStep = 0.01f;

    public static readonly KeyCode[] OffsetKeys = [KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D];
    public static readonly KeyCode[] ScaleKeys = [KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.Z, KeyCode.X];

    /// <summary>One frame of the repeat over <paramref name="keys"/>, following the press in the editor's own
    /// <paramref name="keyDown"/> and <paramref name="keyTime"/>; true when this frame steps.</summary>
    public static bool Read(IReadOnlyList<KeyCode> keys, ref bool keyDown, ref float keyTime, out Vector2 move, out float scale)
    {
        move = Vector2.Zero;
        scale = 0f;
        if (!keys.Any(Input.GetKey))
        {
            keyDown = false;
            keyTime = 0f;
            return false;
        }
        if (!keyDown)
        {
            if (!keys.Any(Input.GetKeyDown)) return false;
            keyDown = true;
            keyTime = 0f;
        }
        var step = keyTime == 0f || keyTime > RepeatDelay;
        if (step)
        {
            bool Held(KeyCode k) => keys.Contains(k) && Input.GetKey(k);
            move = new Vector2(Held(KeyCode.D) ? 1 : Held(KeyCode.A) ? -1 : 0, Held(KeyCode.S) ? -1 : Held(KeyCode.W) ? 1 : 0);
            scale = (Held(KeyCode.X) ? ScaleStep : 0f) - (Held(KeyCode.Z) ? ScaleStep : 0f);
        }
        keyTime += Time.deltaTime;
        return step;
    }
}
