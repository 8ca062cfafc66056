using Kelva.Engine;
using Kelva.Game.UI.Kit;

namespace Kelva.Game.Battle;

/// <summary>
/// An orbit camera around the world origin driven by touches: one finger turns it (elevation or azimuth, whichever
/// the drag favours), two fingers moving apart or together change its distance, two fingers moving the same way
/// pan it. Every parameter is kept inside its range.
/// </summary>
public class TouchCamera : Behaviour
{
    public enum State { None = 0, Rotate = 1, Translate = 2, Distance = 3 }

    public enum TransMode { World = 0, Screen = 1 }

    [Serializable]
    public class Clamp
    {
        public MinMax fixScreenX = new(-1f, 1f);
        public MinMax fixScreenY = new(-1f, 1f);
        public MinMax translateX = new(-10f, 10f);
        public MinMax translateY = new(1f, 20f);
        public MinMax translateZ = new(-10f, 10f);
        public MinMax rotateX = new(10f, 80f);
        public MinMax distance = new(0.1f, 50f);
    }

    [Serializable]
    public class Sensitivity
    {
        public Vector3 translate = new(2f, 2f, 2f);
        public Vector2 rotate = new(30f, 30f);
        public float distance = 6f;
    }

    public Camera? targetCamera;
    public bool interactable = true;
    public TransMode transMode = TransMode.World;
    public Vector2 fixScreen;
    public Vector3 fixation;
    public Vector2 rotation = new(0f, -90f);
    public float distance = 12f;
    public float worldScale = 1f;
    public float worldRotation;
    public Clamp clamp = new();
    public Sensitivity sensitivity = new();
    public float threshold = 0.01f;
    [NonSerialized] public Vector2 nowPosition;
    [NonSerialized] public Vector2 oldPosition;
    [NonSerialized] public Vector2 deltaPosition;
    [NonSerialized] public float deltaDistance;
    [NonSerialized] private State m_State = State.None;
    [NonSerialized] private Vector2 m_DefaultFixScreen;
    [NonSerialized] private Vector3 m_DefaultFixation;
    [NonSerialized] private Vector2 m_DefaultRotation;
    [NonSerialized] private float m_DefaultDistance;
    [NonSerialized] private float m_DefaultFOV;
    [NonSerialized] public bool touchCount2;

    // Whether this frame's touches measured a movement. Fingers that rest, move in no clear direction, or are
    // left after a pinch keep the gesture's state but must not replay an old movement: replayed every frame it
    // would drift the camera to the end of its range.
    [NonSerialized] private bool measured;

    public State state { get => m_State; set => m_State = value; }
    public Vector2 defaultFixScreen { get => m_DefaultFixScreen; set => m_DefaultFixScreen = value; }
    public Vector3 defaultFixation { get => m_DefaultFixation; set => m_DefaultFixation = value; }
    public Vector2 defaultRotation { get => m_DefaultRotation; set => m_DefaultRotation = value; }
    public float defaultDistance { get => m_DefaultDistance; set => m_DefaultDistance = value; }
    public float defaultFOV { get => m_DefaultFOV; set => m_DefaultFOV = value; }

    protected override void Awake()
    {
        defaultFixScreen = fixScreen;
        defaultFixation = fixation;
        defaultRotation = rotation;
        defaultDistance = distance;
    }

    protected override void Start()
    {
        if (targetCamera) defaultFOV = targetCamera!.fieldOfView;
        state = State.None;
        ResetCamera();
    }

    protected override void OnApplicationPause(bool paused)
    {
        state = State.None;
        touchCount2 = false;
    }

    protected override void LateUpdate()
    {
        if (!ReadTouches()) return;
        if (!interactable) return;
        if (measured) ApplyGesture();
        UpdateCamera();
    }

    public void ResetCamera()
    {
        fixScreen = defaultFixScreen;
        fixation = defaultFixation;
        rotation = defaultRotation;
        distance = defaultDistance;
        UpdateCamera();
    }

    public void AddDistance(float value)
    {
        distance += value;
        UpdateCamera();
    }

    /// <summary>Keeps every parameter in its range and places the camera; others call it after setting parameters.</summary>
    public void UpdateCamera()
    {
        fixScreen.X = Mathf.Clamp(fixScreen.X, clamp.fixScreenX.min, clamp.fixScreenX.max);
        fixScreen.Y = Mathf.Clamp(fixScreen.Y, clamp.fixScreenY.min, clamp.fixScreenY.max);
        fixation.X = Mathf.Clamp(fixation.X, clamp.translateX.min, clamp.translateX.max);
        fixation.Y = Mathf.Clamp(fixation.Y, clamp.translateY.min, clamp.translateY.max);
        fixation.Z = Mathf.Clamp(fixation.Z, clamp.translateZ.min, clamp.translateZ.max);
        rotation.X = Mathf.Clamp(rotation.X, clamp.rotateX.min, clamp.rotateX.max);
        rotation.Y = Wrap(rotation.Y);
        distance = Mathf.Clamp(distance, clamp.distance.min, clamp.distance.max);
        if (!targetCamera) return;

        var t = targetCamera!.transform;
        var r = distance * worldScale;
        var theta = (90f - rotation.X) * Mathf.Deg2Rad;
        var phi = rotation.Y * Mathf.Deg2Rad;
        t.position = new Vector3(r * MathF.Sin(theta) * MathF.Cos(phi), r * MathF.Cos(theta), r * MathF.Sin(theta) * MathF.Sin(phi));
        t.LookAt(Vector3.Zero);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, worldRotation);
        t.position += fixation;
        t.position += t.right * fixScreen.X + t.up * fixScreen.Y;
    }

    /// <summary>An azimuth brought into [-180, 180).</summary>
    private static float Wrap(float degrees)
    {
        var a = (degrees + 180f) % 360f;
        if (a < 0f) a += 360f;
        if (a >= 360f) a -= 360f; // a tiny negative remainder rounds up to a full turn
        return a - 180f;
    }

    /// <summary>Reads this frame's touches into the gesture; false when no finger touches.</summary>
    private bool ReadTouches()
    {
        measured = false;
        var count = Input.touchCount;
        if (count == 0)
        {
            state = State.None;
            touchCount2 = false;
            return false;
        }
        var first = Input.GetTouch(0);
        oldPosition = first.phase == TouchPhase.Began ? first.position : nowPosition;
        nowPosition = first.position;
        if (count == 2)
        {
            touchCount2 = true;
            var second = Input.GetTouch(1);
            var d0 = first.deltaPosition;
            var d1 = second.deltaPosition;
            // a finger that did not move has no direction: the gesture is not clear this frame
            if (d0 == Vector2.Zero || d1 == Vector2.Zero) return true;
            var dot = Vector2.Dot(Vector2.Normalize(d0), Vector2.Normalize(d1));
            if (dot < -0.5f)
            {
                state = State.Distance;
                var span = second.position - first.position;
                deltaDistance = span.Length() - (span - (d1 - d0)).Length();
                measured = true;
            }
            else if (dot > 0.5f)
            {
                state = State.Translate;
                deltaPosition = (d0 + d1) / 2f;
                measured = true;
            }
            return true;
        }
        if (count == 1 && !touchCount2)
        {
            state = State.Rotate;
            deltaPosition = nowPosition - oldPosition;
            measured = true;
        }
        return true;
    }

    private void ApplyGesture()
    {
        var dpi = Screen.dpi;
        switch (state)
        {
            case State.Distance:
                Debug.LogWarning("deltaDistance = " + deltaDistance.ToString(System.Globalization.CultureInfo.InvariantCulture));
                distance -= deltaDistance * sensitivity.distance / dpi;
                break;
            case State.Translate:
            {
                var v = DeadZone(new Vector2(deltaPosition.X / dpi, deltaPosition.Y / dpi));
                if (transMode == TransMode.Screen)
                {
                    fixScreen -= v;
                }
                else
                {
                    var turn = targetCamera ? targetCamera!.transform.rotation : Quaternion.Identity;
                    fixation += Vector3.Transform(new Vector3(-v.X, -v.Y, 0f), turn) * sensitivity.translate;
                }
                break;
            }
            case State.Rotate:
            {
                // a vertical drag changes the elevation, a horizontal drag the azimuth; only the larger one counts
                var v = DeadZone(new Vector2(deltaPosition.Y / dpi, deltaPosition.X / dpi));
                if (MathF.Abs(v.X) > MathF.Abs(v.Y)) v.Y = 0f;
                else v.X = 0f;
                rotation -= v * sensitivity.rotate;
                break;
            }
        }
    }

    private Vector2 DeadZone(Vector2 v)
    {
        if (MathF.Abs(v.X) < threshold) v.X = 0f;
        if (MathF.Abs(v.Y) < threshold) v.Y = 0f;
        return v;
    }
}
