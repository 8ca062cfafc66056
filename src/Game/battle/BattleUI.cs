using System.Collections;
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Fitting;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Battle;

/// <summary>
/// The battle's overlay: the player's master panel with the command-sigil icon, a panel per figure, the turn
/// counter, the two drawn cards, the speed button, the start banner, the full-screen fade, the menu with its give-up
/// question, the command-sigil flow with its spell, and the way into the result and record screens. It keeps no
/// rules: the turn machine calls each operation when its turn comes and waits on the tasks that some of them are.
/// </summary>
public class BattleUI : Singleton<BattleUI>
{
    public const string UICanvasName = "UICanvas";
    public const string DialogCanvasName = "UIDialogCanvas";
    public const string WorldCanvasName = "WorldCanvas";
    public const string WorldTexturePath = "WorldCanvas/SafeArea/WorldRenderTexture";
    public const string BackgroundName = "Background";
    public const string DamagePath = "Effects/Damage";
    public const string SigilDetailPath = "Dialogs/SigilDetailDialog";
    public const string SigilConfirmPath = "Dialogs/SigilConfirm";
    public const string TurnInfo = "Turn";
    public const float WorldFieldOfView = 40f;
    public const int TurnLimit = BattleRules.TurnLimit;
    public const string SpellSound = "SPELL";
    public const string SigilStatePrefix = "eff_commandSigil_";

    // the HUD's own waits, in game time
    private const float BannerDelay = 0.5f;
    private const float BannerTime = 1.6f;
    private const float PollTime = 0.1f;
    private const float SpellTime = 1.7f;
    private const float ResultWaitTime = 4f;
    private const float CardTurnTime = 0.2f;

    public CameraControl? cameraControl;
    public GameObject? hud;
    public GameObject?[] masters = [];
    public GameObject?[] championTop = [];
    public GameObject?[] buttons = [];
    public GameObject? information;
    public GameObject? cards;
    public GameObject? skillEffect;
    public GameObject? battleStart;
    public GameObject? grandBattleStart;
    public GameObject? wipe;
    public Image? fade;
    public Image? speedButton;
    public Animator?[] cardAnimators = [];
    public Image?[] cardImages = [];
    public Sprite?[] speedImages = [];
    public Sprite?[] masterImages = [];
    public Sprite?[] masterIcons = [];
    public Sprite?[] playerCardImages = [];
    public Sprite?[] enemyCardImages = [];
    /// <summary>The player decided to use a command sigil in the last command-sigil flow.</summary>
    [NonSerialized] public bool isUseSigil;
    [NonSerialized] public UISigilIcon? sigilIcon;
    [NonSerialized] public GameObject? uiCanvas;
    [NonSerialized] public Transform? background;
    [NonSerialized] public BattleWorld? world;
    [NonSerialized] public BattleUIMenu? menu;
    [NonSerialized] public BattleUIResult? result;
    [NonSerialized] public GameObject? damage;
    [NonSerialized] public SigilDetailDialog? sigilDetail;
    [NonSerialized] public ConfirmDialog? sigil;
    [NonSerialized] public bool isSigilConfirm;
    [NonSerialized] public List<BattleUIChampion[]> champions = new();
    [NonSerialized] public Dictionary<string, Text> infos = new(StringComparer.Ordinal);

    public bool fadeEnabled
    {
        get => fade is not null && fade.enabled;
        set { if (fade is not null) fade.enabled = value; }
    }

    public bool isGiveup => menu is { isGiveup: true };

    public bool isEnd => result is { isEnd: true };

    public float speed => BattleManager.HasInstance ? BattleManager.Instance!.speed : 1f;

    protected override void Awake()
    {
        uiCanvas = transform.Find(UICanvasName)?.gameObject;
        background = uiCanvas?.transform.Find(BackgroundName);
        world = transform.parent?.GetComponentInChildren<BattleWorld>(true);
        menu = GetComponentInChildren<BattleUIMenu>(true);
        result = GetComponentInChildren<BattleUIResult>(true);
        // the dialogs stand on their own canvas over the shared dimmer
        var dialogs = transform.Find(DialogCanvasName) ?? uiCanvas?.transform;
        sigilDetail = dialogs?.Find(SigilDetailPath)?.GetComponent<SigilDetailDialog>();
        sigil = dialogs?.Find(SigilConfirmPath)?.GetComponent<ConfirmDialog>();
        damage = uiCanvas?.transform.Find(DamagePath)?.gameObject;
        if (background is null || damage is null) Debug.LogError("BattleUI: no " + UICanvasName + "/" + BackgroundName + " or " + DamagePath + "; no damage numbers show");

        var worldCamera = ARManager.HasInstance ? ARManager.Instance!.targetWorldCamera : null;
        // the orbit camera and the AR placement move one camera
        if (cameraControl?.touchCamera is { } touch) touch.targetCamera = worldCamera;

        champions.Clear();
        foreach (var top in championTop) champions.Add(top is null ? [] : top.GetComponentsInChildren<BattleUIChampion>(true));
        infos.Clear();
        if (information is not null)
            foreach (var text in information.GetComponentsInChildren<Text>(true)) infos[text.gameObject.name] = text;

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
        var ar = ARManager.HasInstance ? ARManager.Instance! : null;
        FitDamageFrame(ar?.targetWorldCamera);
        if (cameraControl is not { isEnabled: true } || ar?.targetWorldCamera is not { } worldCamera) return;
        worldCamera.fieldOfView = ar.isAREnabled && ar.arCamera is { } arCamera ? arCamera.fieldOfView : WorldFieldOfView;
    }

    /// <summary>Lays the damage numbers' frame over what the world camera draws, where the screen shows it (within
    /// the picture on the world canvas, which a tablet or a wide phone shows in a band, or straight on the screen),
    /// 1080 of the frame's units high, so that a number stands on its figure whatever the screen's shape.</summary>
    private void FitDamageFrame(Camera? worldCamera)
    {
        if (background is not RectTransform frame || uiCanvas?.transform is not RectTransform canvas) return;
        var shown = worldCamera?.pixelRect ?? new Rect(0, 0, Screen.width, Screen.height);
        if (worldCamera?.targetTexture is { width: > 0, height: > 0 } texture && transform.Find(WorldTexturePath) is RectTransform picture && picture.gameObject.activeInHierarchy)
        {
            var p = RectTransformUtility.ScreenRect(picture);
            float X(float x) => p.xMin + x / texture.width * p.width;
            float Y(float y) => p.yMin + y / texture.height * p.height;
            shown = Rect.MinMaxRect(X(shown.xMin), Y(shown.yMin), X(shown.xMax), Y(shown.yMax));
        }
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas, shown.min, null, out var min)
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas, shown.max, null, out var max) || max.Y <= min.Y) return;
        var scale = (max.Y - min.Y) / BattleUIDamage.ReferenceHeight;
        frame.anchorMin = frame.anchorMax = canvas.pivot;
        frame.pivot = Vector2.Zero;
        frame.anchoredPosition = min;
        frame.sizeDelta = new Vector2((max.X - min.X) / scale, BattleUIDamage.ReferenceHeight);
        frame.localScale = new Vector3(scale, scale, 1f);
    }

    private BattleUser? User(int index) => world is { } w && w.users.Length > index ? w.users[index] : null;

    // ---- set-up ----

    /// <summary>Fills the HUD and leaves it hidden with every group off, for the start banner to show.</summary>
    public void Initialize()
    {
        SetupHud();
        hud?.SetActive(false);
        SetupButtons(false, false, false, false);
    }

    public void SetupHud()
    {
        hud?.SetActive(true);
        SetupMaster(0);
        SetupChampions();
        UpdateInformations(1);
    }

    /// <summary>The master panel of side <paramref name="index"/>: its icon by gender, its sigils and its name.</summary>
    public void SetupMaster(int index)
    {
        if (index >= masters.Length || masters[index] is not { } panel || User(index) is not { } user) return;
        if (panel.transform.Find("Button/Image")?.GetComponent<Image>() is { } icon) icon.sprite = Pick(masterIcons, user.masterGender == 1 ? 0 : 1);
        sigilIcon = panel.transform.Find("Sigil/Icon")?.GetComponent<UISigilIcon>();
        sigilIcon?.SetIcon(user.masterGender, user.masterSigil);
        if (panel.transform.Find("Name") is { } nameRow && nameRow.Find("Text")?.GetComponent<Text>() is { } text) text.text = user.masterName;
    }

    /// <summary>One panel per figure of each side, the panels left over switched off.</summary>
    public void SetupChampions()
    {
        for (var side = 0; side < champions.Count; side++)
        {
            var figures = User(side)?.kelva ?? [];
            var panels = champions[side];
            for (var j = 0; j < panels.Length; j++)
            {
                var figure = j < figures.Length ? figures[j] : null;
                panels[j].gameObject.SetActive(figure);
                if (figure) panels[j].Initiallize(figure!);
            }
        }
    }

    public void SetupButtons(bool group1, bool group2, bool group3, bool group4)
    {
        bool[] flags = [group1, group2, group3];
        for (var i = 0; i < buttons.Length && i < flags.Length; i++) buttons[i]?.SetActive(flags[i]);
        cards?.SetActive(group4);
    }

    public void UpdateInformations(int count)
    {
        if (infos.TryGetValue(TurnInfo, out var text))
            text.text = LocalizeDB.Translate("battle", "info_turn", count.ToString(CultureInfo.InvariantCulture) + "/" + TurnLimit.ToString(CultureInfo.InvariantCulture));
    }

    // ---- the start ----

    /// <summary>The start banner: half a second of nothing, then the wipe and the banner (the event battle's own)
    /// for 1.6 s, then the HUD.</summary>
    public IEnumerator BattleStart(bool isEvent)
    {
        hud?.SetActive(false);
        SetupButtons(false, false, false, false);
        yield return new WaitForSeconds(BannerDelay);
        wipe?.SetActive(true);
        yield return Fade(Color.black, Color.clear, 0f, false);
        var banner = isEvent ? grandBattleStart : battleStart;
        banner?.SetActive(true);
        yield return new WaitForSeconds(BannerTime);
        banner?.SetActive(false);
        wipe?.SetActive(false);
        hud?.SetActive(true);
        SetupButtons(true, true, true, true);
    }

    /// <summary>A colour fade of the full-screen image over <paramref name="time"/> seconds of game time; at its end
    /// the image stays on only when <paramref name="hold"/>.</summary>
    public IEnumerator Fade(Color start, Color end, float time, bool hold)
    {
        if (fade is null) yield break;
        fade.enabled = true;
        if (time <= 0f)
        {
            fade.color = end;
            fade.enabled = hold;
            yield break;
        }
        var remaining = time;
        fade.color = start;
        while (remaining > 0f)
        {
            yield return null;
            remaining = Math.Max(0f, remaining - Time.deltaTime);
            fade.color = Color.Lerp(end, start, remaining / time);
        }
        yield return null;
        fade.color = end;
        fade.enabled = hold;
    }

    // ---- a turn ----

    public void MyTurn()
    {
        hud?.SetActive(true);
        SetupButtons(true, true, true, true);
        UpdateInformations(BattleManager.HasInstance ? BattleManager.Instance!.turn.count : 1);
    }

    /// <summary>Both drawn cards turn up, and each side's panel counts its card down. Answers the cards' turn time.</summary>
    public float DrawCard(int pcard, int ecard)
    {
        SetupButtons(true, true, true, true);
        if (champions.Count > 0 && champions[0] is [{ } player, ..]) player.DrawCard(pcard);
        if (champions.Count > 1 && champions[1] is [{ } enemy, ..]) enemy.DrawCard(ecard);
        SetCardSpeed(speed);
        if (cardImages.Length > 0 && cardImages[0] is { } p) p.sprite = Pick(playerCardImages, pcard);
        if (cardImages.Length > 1 && cardImages[1] is { } e) e.sprite = Pick(enemyCardImages, ecard);
        PlayCards("Battle", "Battle");
        return CardTurnTime;
    }

    /// <summary>The cards show who won the match: the winner's card "Win", the other "Lose", both "Lose" on a draw.</summary>
    public float DrawCard2(int jkresult)
    {
        PlayCards(jkresult == BattleRules.PlayerAttacks ? "Win" : "Lose", jkresult == BattleRules.EnemyAttacks ? "Win" : "Lose");
        return 0f;
    }

    /// <summary>At the end of the battle the winner's card of the last turn goes down; a drawn turn leaves both.</summary>
    public void EndCard(int jkresult)
    {
        if (jkresult == BattleRules.PlayerAttacks) Card(0)?.Play("Lose");
        else if (jkresult == BattleRules.EnemyAttacks) Card(1)?.Play("Lose");
    }

    public void Attack() => SetupButtons(true, true, true, true);

    /// <summary>A hit has landed on <paramref name="target"/>: the floating damage number of that amount and
    /// compatibility code follows the figure.</summary>
    public virtual void Damage(KelvaChampion target, int damage, int compatibility)
    {
        if (this.damage is null || background is null) return;
        BattleUIDamage.New(this.damage, background, target, damage, compatibility);
    }

    public void ChangeSpeed(float speed)
    {
        if (speedButton is null) return;
        speedButton.sprite = Pick(speedImages, speed < 2f ? 0 : speed == 2f ? 1 : 2);
    }

    private Animator? Card(int index) => index < cardAnimators.Length && cardAnimators[index] ? cardAnimators[index] : null;

    private void PlayCards(string player, string enemy)
    {
        Card(0)?.Play(player, 0, 0f);
        Card(1)?.Play(enemy, 0, 0f);
    }

    private void SetCardSpeed(float s)
    {
        foreach (var a in cardAnimators)
            if (a) a!.speed = s;
    }

    private static Sprite? Pick(Sprite?[] sprites, int index) => index >= 0 && index < sprites.Length ? sprites[index] : null;

    // ---- the menu ----

    /// <summary>The cards hold while the menu is open; the caller reads <see cref="isGiveup"/> afterwards.</summary>
    public IEnumerator Menu()
    {
        SetCardSpeed(0f);
        if (menu is not null)
        {
            menu.Open();
            do yield return new WaitForSeconds(PollTime);
            while (!menu.isHidden);
        }
        SetCardSpeed(speed);
    }

    // ---- the command sigils ----

    /// <summary>The use button of the command-sigil help.</summary>
    public void OnClickSigil() => isSigilConfirm = true;

    private bool playerDead => User(0) is not { } u || u.isDead;

    /// <summary>The command-sigil flow: the help with its use button, the question naming the figure, the spell.
    /// A fall of the player's figure meanwhile closes whichever dialog is open and uses nothing.</summary>
    public IEnumerator Sigil()
    {
        SetCardSpeed(0f);
        isSigilConfirm = false;
        isUseSigil = false;
        if (sigilDetail is not null)
        {
            sigilDetail.Open(SigilDetailDialog.Mode.Normal);
            while (!sigilDetail.isHidden)
            {
                yield return new WaitForSeconds(PollTime);
                if (playerDead)
                {
                    if (sigilDetail.isOpen) sigilDetail.Close();
                    isSigilConfirm = false;
                }
                else if (isSigilConfirm && sigilDetail.isOpen) sigilDetail.Close();
            }
        }
        if (isSigilConfirm && sigil is not null)
        {
            var figureName = User(0)?.kelva is [{ } k, ..] && k ? k.kelvaName : "";
            sigil.Open(null, LocalizeDB.Translate("battle", "use_sigil_confirm", figureName), r => { if (r == ConfirmDialog.Result.Decided) isUseSigil = true; },
                null, null, true, true);
            while (!sigil.isHidden)
            {
                yield return new WaitForSeconds(PollTime);
                if (!playerDead) continue;
                if (sigil.isOpen) sigil.Close();
                isUseSigil = false;
            }
            // a fall that came while the question faded out still uses nothing
            if (playerDead) isUseSigil = false;
        }
        if (isUseSigil) yield return SigilEffect();
        SetCardSpeed(speed);
    }

    /// <summary>The spell: the master's portrait and the sigil that turns over, 1.7 s, with only the cards shown.</summary>
    public IEnumerator SigilEffect()
    {
        var remembered = buttons.Select(b => b is not null && b.activeSelf).ToArray();
        SetupButtons(false, false, false, true);
        if (skillEffect is not null)
        {
            if (skillEffect.transform.Find("Master/Image")?.GetComponent<Image>() is { } portrait) portrait.sprite = GetMasterImage(0);
            AudioManager.PlaySE(SpellSound, 1f);
            skillEffect.SetActive(true);
            var user = User(0);
            var letter = user?.masterGender == 1 ? "m" : "f";
            var number = 4 - (user?.masterSigil ?? 0);
            skillEffect.transform.Find("Master/Sigil")?.GetComponent<Animator>()?.Play(SigilStatePrefix + letter + number.ToString(CultureInfo.InvariantCulture));
        }
        yield return new WaitForSeconds(SpellTime);
        skillEffect?.SetActive(false);
        for (var i = 0; i < buttons.Length && i < remembered.Length; i++) buttons[i]?.SetActive(remembered[i]);
        cards?.SetActive(true);
    }

    public Sprite? GetMasterImage(int user) => Pick(masterImages, User(user)?.masterGender == 1 ? 0 : 1);

    // ---- the end ----

    /// <summary>Four seconds of game time after the last turn, or until the player taps the battle view.</summary>
    public IEnumerator ResultWait()
    {
        var timer = ResultWaitTime;
        cameraControl?.upEvents.AddListener(() => timer = 0f);
        while (timer > 0f)
        {
            yield return null;
            timer -= Time.deltaTime;
        }
        cameraControl?.upEvents.RemoveAllListeners();
    }

    public IEnumerator Result(BattleManager.Result outcome)
    {
        SetupButtons(false, false, false, false);
        if (result is not null) yield return result.Open(outcome);
    }

    public IEnumerator Record(bool isEvent)
    {
        SetupButtons(false, false, false, false);
        if (result is not null) yield return result.Record(isEvent);
    }
}
