using Kelva.Engine;
using Kelva.Game.Figures;

namespace Kelva.Game.Battle;

/// <summary>
/// One side of the battle: its master (gender, name, command sigils shown) and its figure. The player's side takes
/// the master from the player record; the enemy's side is the city's champion "Dravik".
/// </summary>
public class BattleUser : Behaviour
{
    public const string EnemyMasterName = "Dravik";
    public const int EnemyMasterGender = 1;
    public const int EnemyMasterSigil = 3;
    public const float SideDistance = 1.5f;
    public const float EventSideDistance = 2.5f;
    public const int SkillCount = 3;
    public const int SkillChance = 70;

    public KelvaChampion?[] kelva = [];
    public bool isPlayer;
    public int masterGender;
    public int masterSigil;
    public string masterName = "";
    public bool isUseSkill;
    [NonSerialized] public bool[] usedSkills = new bool[SkillCount];

    /// <summary>The side's figure; the battle uses the first.</summary>
    private KelvaChampion? first => kelva.Length > 0 && kelva[0] ? kelva[0] : null;

    public bool isInitialized => first is { initializing: false };

    public bool isDead => first is not { } f || f.life <= 0;

    public bool isUseSigil => PlayerData.player is { sigil: > 0 };

    protected override void Awake() => usedSkills = new bool[SkillCount];

    public void Initialize(bool isPlayer)
    {
        this.isPlayer = isPlayer;
        if (isPlayer)
        {
            var p = PlayerData.player;
            if (p is null) Debug.LogError("BattleUser.Initialize(True) : no player record, the master stays unnamed");
            masterGender = p?.gender ?? 0;
            masterName = p?.name ?? "";
            masterSigil = p?.sigil ?? 0;
        }
        else
        {
            masterGender = EnemyMasterGender;
            masterName = EnemyMasterName;
            masterSigil = EnemyMasterSigil;
        }
        var isEvent = BattleManager.HasInstance && BattleManager.Instance!.isEvent;
        var x = isEvent ? EventSideDistance : SideDistance;
        transform.localPosition = new Vector3(isPlayer ? x : -x, 0f, 0f);

        var figure = first;
        var context = BattleContext.Instance;
        var info = isPlayer ? context?.playerInfo : context?.enemyInfo;
        if (figure is null || info is null)
        {
            Debug.LogError("BattleUser.Initialize(" + isPlayer + ") : " + (figure is null ? "no figure object" : "no figure set up for the battle") + " on " + name);
            return;
        }
        figure.gameObject.SetActive(true);
        figure.Load(info, isPlayer, isEvent);
    }

    /// <summary>Spends command sigils: the player's from the record (saved), the enemy's from the shown count.</summary>
    public void UseSigil(int count)
    {
        if (isPlayer)
        {
            PlayerData.UseSigil(count);
            masterSigil = PlayerData.player?.sigil ?? masterSigil;
        }
        else masterSigil -= count;
    }

    public void Attack(BattleUser target, int card)
    {
        if (first is { } f && target.first is { } t) f.Attack(t, card);
    }

    public void Draw(BattleUser target, int card)
    {
        if (first is { } f && target.first is { } t) f.Draw(t, card);
    }

    public void InitializeSkill() => isUseSkill = false;

    public void UseSkill() => isUseSkill = true;

    /// <summary>Takes, for each skill not used yet in turn, a 30 % chance; the first taken is marked used and its
    /// number plus 1 returned; 0 when none is taken.</summary>
    public int RandomSkill()
    {
        for (var i = 0; i < SkillCount; i++)
        {
            if (usedSkills[i]) continue;
            if (EngineRandom.Range(0, 100) < SkillChance) continue;
            usedSkills[i] = true;
            return i + 1;
        }
        return 0;
    }
}
