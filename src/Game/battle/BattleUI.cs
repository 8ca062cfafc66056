using System.Collections;
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.UI.Fitting;

namespace Kelva.Game.Battle;

/// <summary>
/// The battle's overlay. What stands here so far: the camera input over the world view, the world picture that the
/// world camera draws into, and the members the turn machine and the figures call. The panels, cards, banners,
/// fade, menu and result screens come later.
/// </summary>
public class BattleUI : Singleton<BattleUI>
{
    public const string UICanvasName = "UICanvas";
    public const string WorldCanvasName = "WorldCanvas";
    public const string WorldTexturePath = "WorldCanvas/SafeArea/WorldRenderTexture";
    public const float WorldFieldOfView = 40f;

    public CameraControl? cameraControl;
    public Image? fade;
    [NonSerialized] public GameObject? uiCanvas;

    protected override void Awake()
    {
        uiCanvas = transform.Find(UICanvasName)?.gameObject;
        var worldCamera = ARManager.HasInstance ? ARManager.Instance!.targetWorldCamera : null;
        // the orbit camera and the AR placement move one camera
        if (cameraControl?.touchCamera is { } touch) touch.targetCamera = worldCamera;
        SetUpWorldTexture(worldCamera);
    }

    /// <summary>Shows the world camera's picture at the texture's own size, or switches the world canvas off when the
    /// camera draws to the screen.</summary>
    private void SetUpWorldTexture(Camera? worldCamera)
    {
        var canvas = transform.Find(WorldCanvasName)?.gameObject;
        if (canvas is null) return;
        if (worldCamera?.targetTexture is not { } texture)
        {
            canvas.SetActive(false);
            return;
        }
        canvas.SetActive(true);
        var size = new Vector2(texture.width, texture.height);
        if (canvas.GetComponent<CanvasScaler>() is { } scaler) scaler.referenceResolution = size;
        if (canvas.transform.Find("SafeArea")?.GetComponent<SafeAreaCanvas>() is { } safe) safe.resolutionLimit = size;
        if (transform.Find(WorldTexturePath) is RectTransform picture)
        {
            picture.sizeDelta = size;
            if (picture.GetComponent<RawImage>() is { } raw) raw.texture = texture;
        }
    }

    protected override void LateUpdate()
    {
        if (cameraControl is not { isEnabled: true } || !ARManager.HasInstance) return;
        var ar = ARManager.Instance!;
        if (ar.targetWorldCamera is not { } worldCamera) return;
        worldCamera.fieldOfView = ar.isAREnabled && ar.arCamera is { } arCamera ? arCamera.fieldOfView : WorldFieldOfView;
    }

    /// <summary>A colour fade of the full-screen image. The fade itself comes with the HUD's screens; until then the
    /// battle shows no fade and goes on at once.</summary>
    public IEnumerator Fade(Color start, Color end, float time, bool hold)
    {
        yield break;
    }

    /// <summary>A hit has landed on <paramref name="target"/>: the floating damage number of that amount and
    /// compatibility code follows the figure.</summary>
    public virtual void Damage(KelvaChampion target, int damage, int compatibility)
    {
    }
}
