using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Figures;

namespace Kelva.Game.Battle;

/// <summary>
/// One figure on the battle field: it loads the head and body models (the event boss is one model of its own),
/// places the head on the body, plays the strikes, hits, idles and entry, shows the hit effects and asks the HUD for
/// the damage number, fades the figure out once it is knocked out and recovers it by a command sigil. Its life, deck
/// and damage coefficients are kept by <see cref="BattleChampion"/>, which the battle rules work on.
/// </summary>
public class KelvaChampion : Behaviour
{
    /// <summary>The letters of the battle cards Arcane, Brute and Quick, as animation and effect names spell them.</summary>
    public static readonly IReadOnlyList<string> cardName = ["P", "G", "C"];

    public const string HeadAssetFormat = "Kelva/Head/Svh{0:D3}";
    public const string BodyAssetFormat = "Kelva/Body/Svb{0:D3}";
    public const string ModelName = "Model";
    public const string BodyPosPath = "body_pos";
    public const string BodyPath = "body_pos/body";
    public const string HeadPosPath = "body_pos/body/head_pos";
    public const string HeadPath = "body_pos/body/head_pos/head";
    public const string IdleState = "Idle";
    public const string DamageState = "Damage";

    // anchors are texels of the 1024 texel part picture; a texel is 0.00002 units of the model's frame
    private const int AnchorCentre = 512;
    private const float TexelUnit = 0.00001f;
    private const float EnemyDepth = -0.001f;
    private const float BossHitRaise = 1.7f;
    private const float BossDeathRaise = 2f;
    private const float BossDeathScale = 3f;
    private static readonly Vector3 TurnedAround = new(0f, 180f, 0f);
    private static readonly Quaternion PicturesTurn = Rotations.Euler(0f, 180f, 0f);

    public string kelvaName = "";
    public int headID;
    public int bodyID;
    public int landID;
    public int classType;
    public int rarity;
    public int gender;
    public string cardString = "";
    public Transform? damageUI;
    [NonSerialized] public bool initializing;
    [NonSerialized] public bool isPlayer;
    [NonSerialized] public bool isEvent;
    [NonSerialized] public bool isDraw;
    [NonSerialized] public PlayerData.KelvaInfo? info;
    [NonSerialized] public Transform? model;
    [NonSerialized] public Animator? animator;
    [NonSerialized] public Animator? modelAnimator;
    [NonSerialized] public KelvaParts? partsHead;
    [NonSerialized] public KelvaBody? partsBody;
    [NonSerialized] public AnimatorStateInfo animatorInfo;
    [NonSerialized] public AnimatorStateInfo prevAnimatorInfo;
    [NonSerialized] public KelvaChampion? attackTarget;
    [NonSerialized] public int attackCard;
    [NonSerialized] public int attackCompatibility;
    public float speed = 1f;
    public float destroyTime = 5f;
    [NonSerialized] public float destroyTimer;
    [NonSerialized] public bool isSuspend;

    /// <summary>The figure's battle values: life, deck, coefficients and the last hit received. None before set-up.</summary>
    [NonSerialized] public BattleChampion? rules;

    // the knock-out effect is shown once per fall, also when a frame takes no time
    [NonSerialized] private bool deathShown;
    // a knocked-out model stays in its hit pose whatever speed the battle gives the animations later
    [NonSerialized] private bool poseHeld;

    public int life
    {
        get => rules?.life ?? 0;
        set { if (rules is not null) rules.life = value; }
    }

    public bool isDamage
    {
        get => rules?.isDamage ?? false;
        set { if (rules is not null) rules.isDamage = value; }
    }

    public bool isDestroy
    {
        get => rules?.isDestroy ?? false;
        set { if (rules is not null) rules.isDestroy = value; }
    }

    public int lifeMax => rules?.lifeMax ?? 0;
    public IReadOnlyList<int> cards => rules?.cards ?? [];
    public int cardIndex => rules?.cardIndex ?? 0;
    public int damage => rules?.damage ?? 0;
    public int damageCard => rules?.damageCard ?? 0;
    public int damageCompatibility => rules?.damageCompatibility ?? 0;
    public float damageBase => rules?.damageBase ?? 0f;
    public float damageClassCorrection => rules?.damageClassCorrection ?? 0f;
    public float damageCoefficient => rules?.damageCoefficient ?? BattleChampion.DefaultDamageCoefficient;

    /// <summary>The enemy of the event boss battle.</summary>
    public bool isBoss => isEvent && !isPlayer;

    public float lifeRatio => lifeMax > 0 ? life / (float)lifeMax : 0f;

    public float destroyTimeRatio => destroyTime > 0f ? destroyTimer / destroyTime : 0f;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        model = transform.Find(ModelName);
        if (model is null) return;
        modelAnimator = model.GetComponent<Animator>();
        if (modelAnimator is not null) animatorInfo = prevAnimatorInfo = modelAnimator.GetCurrentAnimatorStateInfo(0);
    }

    // ---- loading ----

    public void Load(PlayerData.KelvaInfo info, bool isPlayer, bool isEvent)
    {
        ArgumentNullException.ThrowIfNull(info);
        model?.gameObject.SetActive(false);
        initializing = true;
        this.info = info;
        headID = info.headId;
        bodyID = info.bodyId;
        landID = info.landId;
        this.isPlayer = isPlayer;
        this.isEvent = isEvent;
        if (isBoss)
        {
            var bossKey = Key(BodyAssetFormat, bodyID);
            AssetLoader.Load(bossKey, o =>
            {
                if (!this) return;
                partsBody = Place(o, bossKey, bodyID, transform) as KelvaBody;
                Initialize();
            });
            return;
        }
        var headKey = Key(HeadAssetFormat, headID);
        AssetLoader.Load(headKey, o =>
        {
            if (!this) return;
            partsHead = Place(o, headKey, headID, model?.Find(HeadPath));
            var bodyKey = Key(BodyAssetFormat, bodyID);
            AssetLoader.Load(bodyKey, b =>
            {
                if (!this) return;
                partsBody = Place(b, bodyKey, bodyID, model?.Find(BodyPath)) as KelvaBody;
                Initialize();
            });
        });
    }

    private static string Key(string format, int id) => string.Format(CultureInfo.InvariantCulture, format, id);

    /// <summary>A copy of the arrived part under <paramref name="parent"/>. A missing asset leaves the part out; the
    /// figure is still set up so that the battle goes on without that model.</summary>
    private KelvaParts? Place(EngineObject? loaded, string key, int id, Transform? parent)
    {
        if (loaded is not GameObject template || !template)
        {
            Debug.LogWarning("Resource not found! :" + key);
            Debug.LogError("KelvaChampion.Load() : " + key + " is missing, the figure goes on without it");
            return null;
        }
        if (parent is null)
            Debug.LogError("KelvaChampion.Load() : " + name + " has no place for " + key + ", it stands at the figure itself");
        return KelvaParts.New(template, id, parent ?? transform);
    }

    // ---- set-up ----

    public void Initialize()
    {
        if (info is null)
        {
            Debug.LogError("KelvaChampion.Initialize() : " + name + " has no figure loaded");
            initializing = false;
            return;
        }
        rules = new BattleChampion(info);
        kelvaName = info.name;
        rarity = info.rarity;
        classType = (int)info.classType;
        gender = rules.gender;
        cardString = info.card;
        destroyTimer = destroyTime;
        deathShown = false;
        poseHeld = false;
        if (isBoss)
        {
            transform.localEulerAngles = TurnedAround;
            model = partsBody?.transform;
            modelAnimator = partsBody?.GetComponentInChildren<Animator>(true);
            if (modelAnimator is not null) animatorInfo = prevAnimatorInfo = modelAnimator.GetCurrentAnimatorStateInfo(0);
            partsBody?.gameObject.SetActive(false);
        }
        else
        {
            PlaceHead();
        }
        initializing = false;
    }

    /// <summary>The layout row of a part; a missing row counts as anchors at the centre, scale 1 and direction 0.</summary>
    private static ChampionDB.Parts? Layout(int id)
    {
        var row = ChampionDB.GetParts(id);
        if (row is null) Debug.LogError("KelvaChampion.Initialize() : no layout row for part " + id + ", the centre anchors are used");
        return row;
    }

    /// <summary>Puts the head on the body by the body's anchors and matches the head's scale to the body's.</summary>
    private void PlaceHead()
    {
        var head = Layout(headID);
        var body = Layout(bodyID);
        int hx = body?.head_x ?? AnchorCentre, hy = body?.head_y ?? AnchorCentre;
        if (body is not null && headID != bodyID && body.head_x2 != 0 && body.head_y2 != 0)
        {
            hx = body.head_x2;
            hy = body.head_y2;
        }
        int bx = body?.body_x ?? AnchorCentre, by = body?.body_y ?? AnchorCentre;
        int bodyDirection = body?.direction ?? 0, headDirection = head?.direction ?? 0;

        var headOffsetX = (float)((float)((AnchorCentre - hx) * TexelUnit) * 2f);
        var headOffsetY = (float)((float)((AnchorCentre - hy) * TexelUnit) * 2f);
        var bodyOffsetX = (float)((float)((bx - AnchorCentre) * TexelUnit) * 2f);
        var bodyOffsetY = (float)((float)((by - AnchorCentre) * TexelUnit) * 2f);

        if (model is null) Debug.LogError("KelvaChampion.Initialize() : " + name + " has no " + ModelName + " to place the parts in");
        var headPos = model?.Find(HeadPosPath);
        if (headPos is not null) headPos.localPosition = new Vector3(bodyDirection == 2 ? -headOffsetX : headOffsetX, headOffsetY, 0f);
        var bodyPos = model?.Find(BodyPosPath);
        // the anchor's vertical becomes the model's depth axis; the enemy's body sits a hair lower
        if (bodyPos is not null) bodyPos.localPosition = new Vector3(bodyOffsetX, isPlayer ? 0f : EnemyDepth, bodyOffsetY);

        if (partsHead)
        {
            var ratio = (float)((body?.scale ?? 1f) / (head?.scale ?? 1f));
            if (!float.IsFinite(ratio)) ratio = 1f;
            var s = partsHead!.transform.localScale;
            partsHead.transform.localScale = new Vector3(s.X * ratio, s.Y * ratio, s.Z);
            partsHead.transform.localEulerAngles = headDirection >= 2 ? TurnedAround : Vector3.Zero;
        }
        if (partsBody)
        {
            partsBody!.transform.localEulerAngles = bodyDirection >= 2 ? TurnedAround : Vector3.Zero;
            partsBody.offsetHead = new Vector3(hx, hy, 0f);
            partsBody.offsetBody = new Vector3(bx, by, 0f);
        }
    }

    // ---- battle operations ----

    public void SetAnimationSpeed(float speed)
    {
        this.speed = speed;
        ApplySpeed();
    }

    private void ApplySpeed()
    {
        var s = isSuspend ? 0f : speed;
        if (animator) animator!.speed = s;
        if (modelAnimator) modelAnimator!.speed = poseHeld ? 0f : s;
    }

    /// <summary>Deals the next card of the deck.</summary>
    public int GetCard()
    {
        if (rules is null)
        {
            Debug.LogError("KelvaChampion.GetCard() : " + name + " is not set up, Arcane is dealt");
            return BattleRules.Arcane;
        }
        return rules.GetCard();
    }

    public void Attack(KelvaChampion target, int card)
    {
        ArgumentNullException.ThrowIfNull(target);
        var c = ChampionDB.GetClassCompatibility((ChampionDB.ChampionClass)classType, (ChampionDB.ChampionClass)target.classType);
        attackTarget = target;
        attackCard = card;
        attackCompatibility = BattleRules.CompatibilityCode(c);
        var variant = attackCompatibility == BattleRules.Effective ? "2" : "";
        string state;
        if (isBoss) state = "AttackB";
        else if (isPlayer && isEvent) state = "AttackR" + variant;
        else state = "Attack" + variant;
        animator?.Play(state);
        modelAnimator?.Play("Attack" + Letter(card) + "0" + (isBoss ? BattleRules.Weak : attackCompatibility).ToString(CultureInfo.InvariantCulture));
    }

    public void Draw(KelvaChampion target, int card)
    {
        ArgumentNullException.ThrowIfNull(target);
        attackTarget = target;
        attackCard = card;
        isDraw = true;
        animator?.Play(isBoss ? "DrawB" : isPlayer && isEvent ? "DrawR" : "Draw");
        modelAnimator?.Play("AttackDraw");
    }

    private static string Letter(int card) => card >= 0 && card < cardName.Count ? cardName[card] : cardName[BattleRules.Quick];

    /// <summary>The strike lands (an event of the strike and draw clips): the hit goes to the target.</summary>
    public virtual void Damage()
    {
        if (attackTarget is null || !attackTarget || rules is null || attackTarget.rules is null)
        {
            Debug.LogWarning("KelvaChampion.Damage() : " + name + " strikes without a set-up target");
            return;
        }
        var ignore = BattleManager.HasInstance && BattleManager.Instance!.debugIgnoreDamage;
        var value = rules.HitDamage(attackTarget.rules, ignore, BattleRules.RandomFactor(), out var code);
        attackTarget.Damage(value, attackCard, code);
    }

    /// <summary>A hit is received: ignored once the figure is down; shown in the next frame.</summary>
    public virtual void Damage(int damage, int card, int compatibility) => rules?.Damage(damage, card, compatibility);

    /// <summary>The command sigil's recovery: a living figure returns to full life with the "Recover" effect.</summary>
    public bool Recover()
    {
        if (rules is null || !rules.Recover()) return false;
        var e = Effect("Recover");
        if (e is not null) DE_Effect.New(e, transform.position.X, transform.position.Y, transform.position.Z,
            transform.eulerAngles.X, transform.eulerAngles.Y, transform.eulerAngles.Z, transform, true);
        return true;
    }

    public void Entry()
    {
        model?.gameObject.SetActive(true);
        modelAnimator?.Play("Entry");
    }

    public void Suspend()
    {
        isSuspend = true;
        ApplySpeed();
    }

    public void Resume()
    {
        isSuspend = false;
        ApplySpeed();
    }

    /// <summary>Back to full life and in view again.</summary>
    public void Continue()
    {
        if (rules is not null)
        {
            rules.life = rules.lifeMax;
            rules.isDestroy = false;
            rules.isDamage = false;
        }
        destroyTimer = destroyTime;
        deathShown = false;
        poseHeld = false;
        foreach (var part in Parts())
        {
            part.BlendAlpha(1f);
            part.gameObject.SetActive(true);
        }
        ApplySpeed();
        Entry();
    }

    private IEnumerable<KelvaParts> Parts()
    {
        if (partsBody) yield return partsBody!;
        if (partsHead) yield return partsHead!;
    }

    private static DE_Effect? Effect(string name) => KelvaResource.HasInstance ? KelvaResource.Instance!.GetEffect(name) : null;

    // ---- every frame ----

    protected override void Update()
    {
        if (isSuspend || (BattleManager.HasInstance && BattleManager.Instance!.isSuspend)) return;
        if (isDamage) ShowHit();
        FollowModelState();
        if (isDestroy) Fade();
    }

    private void ShowHit()
    {
        if (!isDraw) modelAnimator?.Play(DamageState);
        var effectName = isDraw ? "DamageDraw" : "Damage" + Letter(damageCard) + "0" + damageCompatibility.ToString(CultureInfo.InvariantCulture);
        var e = Effect(effectName);
        if (e is not null)
        {
            var at = partsBody ? partsBody!.transform.position : transform.position;
            if (isBoss) at.Y += BossHitRaise;
            var turn = transform.eulerAngles;
            DE_Effect.New(e, at.X, at.Y, at.Z, turn.X, turn.Y, turn.Z, null, !isDestroy);
        }
        if (BattleUI.HasInstance) BattleUI.Instance!.Damage(this, damage, damageCompatibility);
        isDamage = false;
        isDraw = false;
    }

    /// <summary>After an action the model returns to "Idle"; the figure then takes the idle of its class, or, once
    /// knocked out, holds its hit pose.</summary>
    private void FollowModelState()
    {
        if (!modelAnimator) return;
        prevAnimatorInfo = animatorInfo;
        animatorInfo = modelAnimator!.GetCurrentAnimatorStateInfo(0);
        if (animatorInfo.shortNameHash == prevAnimatorInfo.shortNameHash || !animatorInfo.IsName(IdleState)) return;
        if (!isBoss)
        {
            var idle = classType is >= 1 and <= 13 ? classType : 1;
            modelAnimator.Play(string.Format(CultureInfo.InvariantCulture, "Idle{0:00}", idle));
        }
        if (isDestroy)
        {
            modelAnimator.Play(DamageState);
            poseHeld = true;
            modelAnimator.speed = 0f;
        }
    }

    /// <summary>The knock-out: the effect once, then the figure fades over <see cref="destroyTime"/> seconds of game
    /// time, whatever the battle speed, and is hidden.</summary>
    private void Fade()
    {
        if (!deathShown && destroyTimeRatio >= 1f)
        {
            deathShown = true;
            foreach (var part in Parts()) part.EnableShadow(false, true);
            var e = Effect("Death001");
            if (e is not null)
            {
                var at = partsBody ? partsBody!.transform : transform;
                var p = at.position;
                // a part's pictures lie turned half round in their model (the anchors' frame is seen from behind),
                // so the fall is turned with them and shows its face as the body does; the boss's model is not
                var r = partsBody && !isBoss ? Rotations.ToEuler(PicturesTurn.Then(at.rotation)) : at.eulerAngles;
                var copy = DE_Effect.New(e, p.X, p.Y, p.Z, r.X, r.Y, r.Z, at, true);
                if (copy is not null && isBoss)
                {
                    copy.transform.localPosition += new Vector3(0f, BossDeathRaise, 0f);
                    copy.transform.localScale = Vector3.One * BossDeathScale;
                }
            }
        }
        destroyTimer = Math.Clamp(destroyTimer - Time.deltaTime, 0f, destroyTime);
        var ratio = destroyTimeRatio;
        foreach (var part in Parts()) part.BlendAlpha(ratio);
        if (destroyTimer <= 0f && Parts().Any(p => p.gameObject.activeSelf))
            foreach (var part in Parts()) part.gameObject.SetActive(false);
    }
}
