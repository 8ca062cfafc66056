using System.Globalization;
using Kelva.Engine;

namespace Kelva.Game.Battle;

/// <summary>
/// The floating number of one received hit: a plate of the hit's colour (blue weak, silver neutral, red effective)
/// that follows the hit figure's damage point on screen for one second of game time. Its place is worked out on a
/// screen 1080 units high, from the lower-left corner of its parent.
/// </summary>
public class BattleUIDamage : Behaviour
{
    public const string PanelPath = "Panel/";
    public const string ValueName = "Value";
    /// <summary>The reference screen the number's place is measured on: 1080 high, 16:9 at 1920 wide.</summary>
    public const float ReferenceHeight = 1080f;
    public const float ReferenceAspect = 1.7777778f;
    public const float ReferenceWidth = 1920f;
    public static readonly IReadOnlyList<string> Plates = ["Blue", "Silver", "Red"];

    [NonSerialized] public Camera? mainCamera;
    [NonSerialized] public KelvaChampion? target;
    [NonSerialized] public RectTransform? rectTransform;
    public float time = 1f;
    [NonSerialized] public Vector3 halfCamera;
    [NonSerialized] public Vector3 halfScreen;
    [NonSerialized] public float correctPosition;

    /// <summary>The plate shown for a compatibility code: 1 blue, 2 silver, any other red.</summary>
    public static string Plate(int compatibility) => compatibility switch { 1 => Plates[0], 2 => Plates[1], _ => Plates[2] };

    /// <summary>A number of <paramref name="damage"/> on the plate of <paramref name="compatibility"/>, following <paramref name="target"/>.</summary>
    public static BattleUIDamage New(GameObject template, Transform parent, KelvaChampion target, int damage, int compatibility)
    {
        var go = Instantiate(template, parent, false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        go.transform.localScale = Vector3.One;
        go.name = "Damage" + damage.ToString(CultureInfo.InvariantCulture);
        go.SetActive(true);
        var number = go.GetComponent<BattleUIDamage>() ?? go.AddComponent<BattleUIDamage>();
        number.Initialize(target, damage, compatibility);
        return number;
    }

    public void Initialize(KelvaChampion target, int damage, int compatibility)
    {
        this.target = target;
        rectTransform = transform as RectTransform;
        var shown = Plate(compatibility);
        foreach (var plate in Plates)
        {
            var child = transform.Find(PanelPath + plate);
            if (child is null) continue;
            child.gameObject.SetActive(plate == shown);
            if (plate == shown && child.Find(ValueName)?.GetComponent<Text>() is { } value)
                value.text = damage.ToString("#,0", CultureInfo.InvariantCulture);
        }
        mainCamera = ARManager.HasInstance ? ARManager.Instance!.targetWorldCamera : null;
        if (mainCamera is null)
        {
            Debug.LogWarning("BattleUIDamage.Initialize() : no world camera; the number stays where it is");
            return;
        }
        // a camera drawing to the screen has no texture: its own pixel size stands in
        var (w, h) = mainCamera.targetTexture is { } texture ? (texture.width, texture.height) : (mainCamera.pixelWidth, mainCamera.pixelHeight);
        halfCamera = new Vector3(w / 2, h / 2, 0f);
        halfScreen = new Vector3(mainCamera.aspect / ReferenceAspect * ReferenceWidth * 0.5f, ReferenceHeight * 0.5f, 0f);
        correctPosition = h > 0 ? ReferenceHeight / h : 1f;
        // a number made during a frame is first updated in the next one: placed now, it never shows at the corner
        Follow();
    }

    /// <summary>Where a point of the world camera's picture lands on the reference screen.</summary>
    public Vector2 ToAnchored(Vector3 screenPoint)
    {
        var p = (screenPoint - halfCamera) * correctPosition + halfScreen;
        return new Vector2(p.X, p.Y);
    }

    protected override void Update()
    {
        time -= Time.deltaTime;
        if (time <= 0f) Destroy(gameObject);
    }

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (target is null || !target || mainCamera is null || rectTransform is null) return;
        var point = target.damageUI ? target.damageUI!.position : target.transform.position;
        rectTransform.anchoredPosition = ToAnchored(mainCamera.WorldToScreenPoint(point));
    }
}
