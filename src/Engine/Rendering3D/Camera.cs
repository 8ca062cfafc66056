namespace Kelva.Engine;

public enum CameraClearFlags { SolidColor, Depth, Nothing }

/// <summary>
/// A perspective (vertical field of view) or orthographic (half height) camera. Camera space looks down -z;
/// screen points are in target pixels (the target texture when there is one) with y up and z the distance in
/// front of the camera.
/// </summary>
public sealed class Camera : Behaviour, ICameraView
{
    private float? fixedAspect;

    public bool orthographic { get; set; }
    public float fieldOfView { get; set; } = 60f;
    public float orthographicSize { get; set; } = 5f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;

    /// <summary>The normalised viewport rectangle inside the target.</summary>
    public Rect rect { get; set; } = new(0, 0, 1, 1);

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color backgroundColor { get; set; } = new(0.19215687f, 0.3019608f, 0.4745098f, 0f);
    public float depth { get; set; }

    /// <summary>Layers drawn: bit n for layer n.</summary>
    public int cullingMask { get; set; } = -1;

    public RenderTexture? targetTexture { get; set; }

    /// <summary>Width over height; follows the pixel rectangle unless set.</summary>
    public float aspect
    {
        get
        {
            if (fixedAspect is { } a) return a;
            var p = pixelRect;
            return p.height > 0 ? p.width / p.height : 1f;
        }
        set => fixedAspect = value;
    }

    public void ResetAspect() => fixedAspect = null;

    /// <summary>The camera that is drawing now (set during its render), else null.</summary>
    public static Camera? current { get; internal set; }

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main => allCameras.FirstOrDefault(c => c.gameObject.tag == "MainCamera");

    /// <summary>Enabled cameras on active objects, in hierarchy order.</summary>
    public static Camera[] allCameras => FindObjectsOfType<Camera>().Where(c => c.enabled).ToArray();

    public (int width, int height) TargetSize =>
        targetTexture is { } t && !t.IsDestroyed ? (t.width, t.height) : (World.Current.ScreenWidth, World.Current.ScreenHeight);

    public Rect pixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            var r = rect;
            var x0 = Math.Clamp(r.xMin, 0f, 1f) * w;
            var y0 = Math.Clamp(r.yMin, 0f, 1f) * h;
            var x1 = Math.Clamp(r.xMax, 0f, 1f) * w;
            var y1 = Math.Clamp(r.yMax, 0f, 1f) * h;
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }
    }

    public int pixelWidth => (int)pixelRect.width;
    public int pixelHeight => (int)pixelRect.height;

    /// <summary>World to camera space (row vectors, p * M); camera space looks down -z.</summary>
    public Matrix4x4 worldToCameraMatrix => transform.worldToLocalMatrix * Matrix4x4.CreateScale(1, 1, -1);

    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.Invert(worldToCameraMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>Camera space to clip space (row vectors), depth 0 at the near plane and 1 at the far plane.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            var near = MathF.Max(nearClipPlane, 1e-5f);
            var far = MathF.Max(farClipPlane, near + 1e-4f);
            if (orthographic)
            {
                var h = orthographicSize * 2f;
                return Matrix4x4.CreateOrthographic(h * aspect, h, near, far);
            }
            var fov = Math.Clamp(fieldOfView, 0.01f, 179f) * Mathf.Deg2Rad;
            return Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, near, far);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(c, 1f), projectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1f) / 2f, (clip.Y / w + 1f) / 2f, -c.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var p = pixelRect;
        return new Vector3(p.x + v.X * p.width, p.y + v.Y * p.height, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var nx = viewport.X * 2f - 1f;
        var ny = viewport.Y * 2f - 1f;
        var d = viewport.Z;
        Vector3 c;
        if (orthographic)
            c = new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, -d);
        else
        {
            var t = MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * Mathf.Deg2Rad / 2f);
            c = new Vector3(nx * d * t * aspect, ny * d * t, -d);
        }
        return Vector3.Transform(c, cameraToWorldMatrix);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var p = pixelRect;
        return new Vector3(p.width > 0 ? (screen.X - p.x) / p.width : 0, p.height > 0 ? (screen.Y - p.y) / p.height : 0, screen.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through the screen point.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var v = ScreenToViewportPoint(screen);
        var a = ViewportToWorldPoint(new Vector3(v.X, v.Y, nearClipPlane));
        var b = ViewportToWorldPoint(new Vector3(v.X, v.Y, nearClipPlane + 1f));
        return new Ray(a, b - a);
    }

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var a = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane));
        var b = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane + 1f));
        return new Ray(a, b - a);
    }

    /// <summary>Draws this camera once now, into its target, through the world's draw back end; returns its draw list.</summary>
    public DrawList Render()
    {
        var list = CameraRenderPass.RenderCamera(this);
        var frame = new FrameDrawing();
        frame.Lists.Add(list);
        World.Current.Services.TryGet<IDrawBackend>()?.Draw(frame);
        targetTexture?.MarkRendered();
        return list;
    }
}
