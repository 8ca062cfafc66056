using Kelva.Engine;

namespace Kelva.Game.Battle;

/// <summary>
/// The pointer input over the battle's world view. A drag hands the gesture to the orbit camera for as long as the
/// finger stays down; a tap (down and up without a drag) runs the tap events, as it does whenever the control is
/// switched off. The camera's placement values are read from and written to the orbit camera.
/// </summary>
public class CameraControl : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public TouchCamera? touchCamera;
    public GameObject? controlMask;
    public Vector2 defaultRotation = new(0f, -90f);
    public UIEvent upEvents = new();
    [NonSerialized] public bool isTouch;
    [NonSerialized] public bool isMove;
    [NonSerialized] public bool _isEnabled;

    // the control's first enabling comes from its start; later ones recompute the pose as they happen
    [NonSerialized] private bool started;

    public bool isEnabled
    {
        get => _isEnabled;
        set
        {
            _isEnabled = value;
            if (touchCamera) touchCamera!.enabled = value;
            if (value && started) touchCamera?.UpdateCamera();
        }
    }

    public Camera? targetCamera
    {
        get => touchCamera?.targetCamera;
        set => Set(t => t.targetCamera = value);
    }

    public Vector3 fixation
    {
        get => touchCamera?.fixation ?? Vector3.Zero;
        set => Set(t => t.fixation = value);
    }

    public Vector2 rotation
    {
        get => touchCamera?.rotation ?? Vector2.Zero;
        set => Set(t => t.rotation = value);
    }

    public float distance
    {
        get => touchCamera?.distance ?? 0f;
        set => Set(t => t.distance = value);
    }

    public float worldScale
    {
        get => touchCamera?.worldScale ?? 0f;
        set => Set(t => t.worldScale = value);
    }

    public float worldRotation
    {
        get => touchCamera?.worldRotation ?? 0f;
        set => Set(t => t.worldRotation = value);
    }

    private void Set(Action<TouchCamera> write)
    {
        if (!touchCamera) return;
        write(touchCamera!);
        touchCamera!.UpdateCamera();
    }

    protected override void Start()
    {
        if (touchCamera) touchCamera!.interactable = false;
        controlMask?.SetActive(false);
        touchCamera?.UpdateCamera();
        started = true;
        isEnabled = true;
    }

    protected override void OnApplicationPause(bool paused) => Stop();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!isEnabled) return;
        isTouch = true;
        isMove = false;
        controlMask?.SetActive(true);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!isEnabled)
        {
            upEvents.Invoke();
            return;
        }
        if (!isMove) upEvents.Invoke();
        else if (touchCamera) touchCamera!.interactable = false;
        controlMask?.SetActive(false);
        isTouch = false;
        isMove = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!isEnabled || !isTouch || isMove) return;
        isMove = true;
        if (!touchCamera) return;
        touchCamera!.interactable = true;
        touchCamera.UpdateCamera();
    }

    public void Stop()
    {
        if (!isTouch) return;
        isTouch = false;
        if (touchCamera) touchCamera!.interactable = false;
        controlMask?.SetActive(false);
    }
}
