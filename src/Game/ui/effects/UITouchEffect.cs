using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.UI.Effects;

/// <summary>
/// Spawns the touch effect where a finger lands on the screen: one per frame, for the first finger only, and
/// removes it once its longest particle system has had time to play out.
/// </summary>
[TemplateComponent]
public class UITouchEffect : Singleton<UITouchEffect>
{
    /// <summary>How much longer than its longest particle system an effect is kept.</summary>
    private const float LifetimeFactor = 1.1f;

    public Transform? instanceRoot;
    public GameObject? effectPrefab;
    public Canvas? canvas;

    protected override void LateUpdate() => InputTouch();

    public void InputTouch()
    {
        if (Input.touchCount <= 0) return;
        var touch = Input.GetTouch(0);
        if (touch.phase == TouchPhase.Began) CreateEffect(touch.position);
    }

    public void CreateEffect(Vector2 _screenPosition)
    {
        // wired by the content; until then a touch shows nothing
        if (effectPrefab is null || canvas is null || canvas.transform is not RectTransform area) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, _screenPosition, canvas.worldCamera, out var local)) return;
        var instance = Instantiate(effectPrefab, instanceRoot);
        if (instance.transform is RectTransform rt) rt.anchoredPosition = local;
        else instance.transform.localPosition = new Vector3(local.X, local.Y, 0f);
        var p = instance.transform.localPosition;
        instance.transform.localPosition = new Vector3(p.X, p.Y, 0f);
        instance.transform.localScale = Vector3.One;
        instance.SetActive(true);
        Destroy(instance, Lifetime(instance));
    }

    /// <summary>Seconds an effect instance is kept: a little longer than its longest active particle system.</summary>
    private static float Lifetime(GameObject effect)
    {
        var longest = 0f;
        foreach (var ps in effect.GetComponentsInChildren<ParticleSystem>())
            longest = Math.Max(longest, ps.main.duration);
        return longest * LifetimeFactor;
    }
}
