using Kelva.Engine;

namespace Kelva.Game.Battle;

/// <summary>The tracking kit's background plane: the camera's newest picture on a quad that fills the AR camera's
/// view from behind everything the camera sees, cropped to the screen's shape.</summary>
public class CameraPicturePlane : Behaviour
{
    [NonSerialized] public QuadRenderer? quad;
    [NonSerialized] private CameraFeed? feed;
    [NonSerialized] private TrackingCamera? owner;

    protected override void Awake()
    {
        quad = gameObject.AddComponent<QuadRenderer>();
        quad.sharedMaterial = new Material(Shader.Find(Shader.UnlitTexture)!) { name = "CameraPicture" };
        quad.enabled = false;
    }

    /// <summary>Shows <paramref name="picture"/>'s frames; none hides the plane.</summary>
    public void Show(CameraFeed? picture, TrackingCamera by)
    {
        feed = picture;
        owner = by;
        if (quad is null) return;
        quad.enabled = picture is not null;
        quad.sharedMaterial!.mainTexture = picture?.texture;
        Fit();
    }

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (quad is null || feed is null || owner?.arCamera is not { } cam) return;
        var d = owner.pictureDistance;
        var height = 2f * d * MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad / 2f);
        var width = height * cam.aspect;
        // the picture covers the view: its own shape kept, the overhang cut off by the screen's edges
        var pictureAspect = feed.height > 0 ? feed.width / (float)feed.height : cam.aspect;
        if (pictureAspect > cam.aspect) width = height * pictureAspect;
        else height = width / pictureAspect;
        transform.localPosition = new Vector3(0f, 0f, d);
        transform.localRotation = Quaternion.Identity;
        quad.size = new Vector2(width, height);
    }
}
