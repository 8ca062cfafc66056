namespace Kelva.Engine;

/// <summary>
/// The simulated kit in the desktop window: W, A, S and D walk the camera, Q and E raise and lower it, the arrow
/// keys turn and pitch it, a mouse click taps (unless it lands on a control of the interface, which takes it), M
/// shows or hides the marker (which lies on the ground where the middle of the screen points when it is shown).
/// </summary>
public sealed class DesktopTrackingKit(PlatformOptions options) : SimulatedTrackingKit(options)
{
    private float yaw;
    private float pitch = 30f;

    public override void Tick(World world)
    {
        var input = world.Input;
        var dt = world.Time.unscaledDeltaTime;
        var moved = false;
        var forward = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        var right = new Vector3(forward.Z, 0, -forward.X);
        var step = 1.0f * dt;
        if (input.GetKey(KeyCode.W)) { cameraPosition += forward * step; moved = true; }
        if (input.GetKey(KeyCode.S)) { cameraPosition -= forward * step; moved = true; }
        if (input.GetKey(KeyCode.D)) { cameraPosition += right * step; moved = true; }
        if (input.GetKey(KeyCode.A)) { cameraPosition -= right * step; moved = true; }
        if (input.GetKey(KeyCode.Q)) { cameraPosition += Vector3.UnitY * step; moved = true; }
        if (input.GetKey(KeyCode.E)) { cameraPosition -= Vector3.UnitY * step; moved = true; }
        if (input.GetKey(KeyCode.LeftArrow)) { yaw -= 60f * dt; moved = true; }
        if (input.GetKey(KeyCode.RightArrow)) { yaw += 60f * dt; moved = true; }
        if (input.GetKey(KeyCode.UpArrow)) { pitch = Math.Max(-80f, pitch - 45f * dt); moved = true; }
        if (input.GetKey(KeyCode.DownArrow)) { pitch = Math.Min(89f, pitch + 45f * dt); moved = true; }
        if (moved) SetCameraPose(cameraPosition, yaw, pitch);
        if (input.GetKeyDown(KeyCode.M))
        {
            if (!markerFound && HitTestGround(new Vector2(world.ScreenWidth / 2f, world.ScreenHeight / 2f), out var at)) markerPosition = at;
            SetMarkerFound(!markerFound);
        }
        if (input.mouseDown && !(EventSystem.current?.RaycastAll(input.mousePosition).Count > 0)) Tap(input.mousePosition);
        base.Tick(world);
    }
}
