using Kelva.Engine;

namespace Kelva.Game.Battle;

/// <summary>Turns its object toward the battle camera after every frame's updates, keeping the frozen axes of its own position.</summary>
[TemplateComponent]
public class DE_Billboard : Behaviour
{
    public const string CameraTag = "WorldCamera";

    public bool freezeX;
    public bool freezeY;
    public bool freezeZ;
    public Transform? upReference;
    public Camera? referenceCamera;

    protected override void Awake() => referenceCamera = GameObject.FindWithTag(CameraTag)?.GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (!referenceCamera) return;
        var up = upReference ? upReference!.up : Vector3.UnitY;
        var own = transform.position;
        var aim = referenceCamera!.transform.position;
        if (freezeX) aim.X = own.X;
        if (freezeY) aim.Y = own.Y;
        if (freezeZ) aim.Z = own.Z;
        transform.LookAt(aim, up);
    }
}
