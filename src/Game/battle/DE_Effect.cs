using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.UI.Effects;

namespace Kelva.Game.Battle;

/// <summary>
/// A timed battle effect: plays its animators, particles and sound when it starts, lives for
/// <see cref="lifeTIme"/> seconds of game time, then hides its visible part and deactivates or destroys itself.
/// </summary>
[TemplateComponent]
public class DE_Effect : Behaviour
{
    public float lifeTIme;
    public float delayTime;
    public string se = "";
    public bool playWhenEnabled = true;
    public bool destroyFlag;
    public bool disableFlag = true;
    public bool rotationDisableFlag;
    public GameObject? top;
    [NonSerialized] public bool isSuspend;
    [NonSerialized] public Animator[] animators = [];
    [NonSerialized] public ParticleSystem[] particles = [];
    [NonSerialized] public float time;
    [NonSerialized] public float delay;

    /// <summary>Effects run on game time; the battle speed never reaches them.</summary>
    public float speed => 1f;

    /// <summary>Lets bundle templates carry the effect components and what effects are made of.</summary>
    public static void RegisterTemplateComponents()
    {
        ComponentRegistry.Register<KelvaResource>();
        ComponentRegistry.Register<DE_Effect>();
        ComponentRegistry.Register<DE_Billboard>();
        ComponentRegistry.Register<DE_AnimationEvent>();
        ComponentRegistry.Register<BattleEffectSkin>();
        ComponentRegistry.Register<ZorqEffectSheetAnimation>();
        ComponentRegistry.Register<Animator>();
        ComponentRegistry.Register<ParticleSystem>();
        ComponentRegistry.Register<ParticleSystemRenderer>();
        ComponentRegistry.Register<QuadRenderer>();
    }

    /// <summary>
    /// A copy of <paramref name="template"/> under <paramref name="parent"/> (none puts it at the top of the
    /// scene) at a world position and a world rotation in degrees, activated. Without <paramref name="playSE"/>
    /// the copy plays silently. A missing template (the registry has reported it) gives no effect.
    /// </summary>
    public static DE_Effect? New(DE_Effect? template, float x, float y, float z, float rx, float ry, float rz, Transform? parent, bool playSE)
    {
        if (!template) return null;
        // The copy is made under an inactive holder so that even a template left active in the scene starts
        // its copy only once it is placed and its sound is settled.
        var holder = new GameObject("DE_Effect.New");
        holder.SetActive(false);
        var go = Instantiate(template!.gameObject, holder.transform);
        go.SetActive(false);
        go.transform.SetParent(parent, true);
        DestroyImmediate(holder);
        go.transform.position = new Vector3(x, y, z);
        go.transform.eulerAngles = new Vector3(rx, ry, rz);
        var effect = go.GetComponent<DE_Effect>()!;
        if (!playSE) effect.se = "";
        go.SetActive(true);
        return effect;
    }

    protected override void Awake()
    {
        animators = GetComponentsInChildren<Animator>(true);
        particles = GetComponentsInChildren<ParticleSystem>(true);
    }

    protected override void OnEnable()
    {
        if (playWhenEnabled && delayTime <= 0f) Play("");
        delay = delayTime;
    }

    /// <summary>Starts the effect: <paramref name="name"/> is the animation state its animators play (none when empty).</summary>
    public void Play(string name)
    {
        isSuspend = false;
        time = lifeTIme;
        if (top) top!.SetActive(true);
        if (!string.IsNullOrEmpty(name))
            foreach (var a in animators) a.Play(name);
        foreach (var p in particles) p.Play(false);
        if (!string.IsNullOrEmpty(se)) AudioManager.PlaySE(se, 1f);
    }

    public void Suspend()
    {
        isSuspend = true;
        foreach (var a in animators) a.speed = 0f;
        foreach (var p in particles) p.Pause(false);
    }

    public void Resume()
    {
        isSuspend = false;
        foreach (var a in animators) a.speed = 1f;
        foreach (var p in particles) p.Play(false);
    }

    protected override void Update()
    {
        if (isSuspend) return;
        if (delay > 0f)
        {
            delay -= Time.deltaTime;
            if (delay <= 0f) Play("");
            return;
        }
        if (rotationDisableFlag) transform.rotation = Quaternion.Identity;
        time -= Time.deltaTime;
        if (time > 0f) return;
        if (top) top!.SetActive(false);
        if (destroyFlag) Destroy(gameObject);
        else if (disableFlag) gameObject.SetActive(false);
    }
}
