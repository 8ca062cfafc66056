using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Figures;

namespace Kelva.Game.Battle;

/// <summary>
/// What the battle rules keep of one figure: its life, its card deck, its damage coefficients and the last hit it
/// received. The figure actor owns one and shows what it records; the hit, the extras and the recovery are
/// worked out here so that they can be checked without a scene.
/// </summary>
public class BattleChampion
{
    public const float DefaultDamageCoefficient = 0.23f;

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public readonly PlayerData.KelvaInfo info;
    public readonly ChampionDB.ChampionClass classType;
    public readonly int attribute;
    /// <summary>The figure's gender: the first entry of its record's genders, 0 when it has none.</summary>
    public readonly int gender;

    public int life;
    public int lifeMax;

    /// <summary>The deck of battle cards and the position of the card dealt last.</summary>
    public readonly List<int> cards = new();
    public int cardIndex;

    public float damageCoefficient = DefaultDamageCoefficient;
    public float damageClassCorrection;
    public float damageBase;

    /// <summary>A hit was received and is not shown yet; the actor clears it once it has shown the hit.</summary>
    public bool isDamage;
    public bool isDestroy;
    public int damage;
    public int damageCard;
    public int damageCompatibility;

    public BattleChampion(PlayerData.KelvaInfo info)
    {
        this.info = info;
        classType = info.classType;
        attribute = info.attribute;
        gender = info.gender is { Length: > 0 } g ? g[0] : 0;
        life = lifeMax = info.battleHp;
        damageClassCorrection = ChampionDB.GetClassCorrection(classType);
        damageBase = (float)(damageClassCorrection * (float)(damageCoefficient * (float)info.battleAttack));
        foreach (var card in info.cards ?? []) cards.Add(BattleRules.ToBattleCard(card));
        // the first deal runs past the end and so shuffles
        cardIndex = cards.Count;
    }

    public bool isDead => life <= 0;

    /// <summary>Deals the next card; past the last one the deck is shuffled and dealt from the start.</summary>
    public int GetCard()
    {
        if (cards.Count == 0)
        {
            // a figure always has cards; without any the battle goes on with Arcane, as an unknown letter reads
            Debug.LogError("BattleChampion.GetCard() : no card in the deck of " + info.name + ", Arcane is dealt.");
            return BattleRules.Arcane;
        }
        cardIndex++;
        if (cardIndex >= cards.Count)
        {
            cardIndex = 0;
            Shuffle();
        }
        return cards[cardIndex];
    }

    // a fresh random key per card, then the cards in key order
    private void Shuffle()
    {
        var keyed = cards.Select(c => (key: EngineRandom.Range(0, int.MaxValue), card: c)).ToList();
        keyed.Sort((x, y) => x.key.CompareTo(y.key));
        cards.Clear();
        cards.AddRange(keyed.Select(k => k.card));
    }

    /// <summary>Strikes <paramref name="target"/> with <paramref name="card"/>; the target receives the hit. Answers the damage dealt.</summary>
    public int Hit(BattleChampion target, int card, bool ignoreDamage) => Hit(target, card, ignoreDamage, BattleRules.RandomFactor());

    /// <summary>The same with the random factor given (already cut to three decimals).</summary>
    public int Hit(BattleChampion target, int card, bool ignoreDamage, float random)
    {
        int value = HitDamage(target, ignoreDamage, random, out int compatibility);
        target.Damage(value, card, compatibility);
        return value;
    }

    /// <summary>The damage of a strike on <paramref name="target"/> and the compatibility code of the hit, without
    /// handing it over: the figure actor passes the hit to its target's own receiving hook.</summary>
    public int HitDamage(BattleChampion target, bool ignoreDamage, float random, out int compatibility)
    {
        float c = ChampionDB.GetClassCompatibility(classType, target.classType);
        float a = ChampionDB.GetAttributeCompatibility((ChampionDB.Attribute)attribute, (ChampionDB.Attribute)target.attribute);
        int up = CalcExtraAttckCoefficient(target);
        int down = target.CalcExtraTargetCoefficient(this);
        float e = (float)((float)(up + 100 - down) * 0.01f);
        // single precision in exactly this grouping: the game's numbers depend on where it rounds
        float product = (float)(random * (float)(e * (float)(a * (float)(c * damageBase))));
        // defence beyond the attack's own share would heal the target; a hit never does
        int value = Math.Max(0, (int)product);
        DeviceLog.Log("Damage total:" + value + " (attack:" + info.battleAttack + " coefficient:" + F(damageCoefficient)
            + " class:" + F(damageClassCorrection) + " class comp:" + F(c) + " attribute comp:" + F(a) + " extra:" + F(e)
            + " random:" + F(random) + ")\n");
        if (ignoreDamage) value = 0;
        compatibility = BattleRules.CompatibilityCode(c);
        return value;
    }

    private static string F(float v) => v.ToString(Invariant);

    /// <summary>Receives a hit: a figure already down ignores it; life stops at exactly 0, which destroys the figure.</summary>
    public void Damage(int damage, int card, int compatibility)
    {
        if (isDestroy || life <= 0) return;
        this.damage = damage;
        damageCard = card;
        damageCompatibility = compatibility;
        isDamage = true;
        life -= damage;
        if (life > 0) return;
        life = 0;
        isDestroy = true;
    }

    /// <summary>The command sigil's recovery: a living figure returns to full life; a fallen one cannot.</summary>
    public bool Recover()
    {
        if (life <= 0) return false;
        life = lifeMax;
        return true;
    }

    /// <summary>A part row is out of an extra's reach when it carries the extra's excluding trait.</summary>
    public static bool CheckExtraExclude(ChampionDB.Extra extra, ChampionDB.Champion? row) =>
        extra.target_exclude_param != 0 && row is not null && row.Traits.Contains(extra.target_exclude_param);

    /// <summary>The attack percentage points this figure's extras add against <paramref name="target"/>.</summary>
    public int CalcExtraAttckCoefficient(BattleChampion target)
    {
        int total = 0;
        foreach (var extra in Extras((int)ChampionDB.ExtraAffect.Attack))
        {
            int p = extra.affect_param;
            int param = extra.target_param;
            switch (extra.Target)
            {
                case ChampionDB.ExtraTarget.All:
                    foreach (var row in target.info.partsDB ?? [])
                    {
                        if (row is null || CheckExtraExclude(extra, row)) continue;
                        total += p;
                        Debug.Log("Attack extra target champion +" + p + "%");
                    }
                    break;
                case ChampionDB.ExtraTarget.Class:
                    if ((int)target.classType != param) break;
                    total += p;
                    Debug.Log("Attack extra target class:" + (ChampionDB.ChampionClass)param + " +" + p + "%");
                    break;
                case ChampionDB.ExtraTarget.Trait:
                    foreach (int trait in target.info.traits ?? [])
                    {
                        if (trait != param) continue;
                        total += p;
                        Debug.Log("Attack extra target trait:" + trait + " +" + p + "%");
                    }
                    break;
                case ChampionDB.ExtraTarget.Attribute:
                    if (target.attribute != param || (target.info.partsDB ?? []).Any(row => CheckExtraExclude(extra, row))) break;
                    total += p;
                    Debug.Log("Attack extra target attribute:" + (ChampionDB.Attribute)param + " +" + p + "%");
                    break;
                case ChampionDB.ExtraTarget.Gender:
                    total += GenderShare("Attack", " +", param, p, target.gender);
                    break;
            }
        }
        Debug.Log("Attack extra total +" + total + "%");
        return total;
    }

    /// <summary>The defence percentage points this figure's extras take off a hit by <paramref name="attacker"/>.</summary>
    public int CalcExtraTargetCoefficient(BattleChampion attacker)
    {
        int total = 0;
        foreach (var extra in Extras((int)ChampionDB.ExtraAffect.Defense))
        {
            int p = extra.affect_param;
            int param = extra.target_param;
            switch (extra.Target)
            {
                case ChampionDB.ExtraTarget.All:
                    total += p;
                    Debug.Log("Defense extra target champion -" + p + "%");
                    break;
                case ChampionDB.ExtraTarget.Class:
                    if ((int)attacker.classType != param) break;
                    total += p;
                    Debug.Log("Defense extra target class:" + (ChampionDB.ChampionClass)param + " -" + p + "%");
                    break;
                case ChampionDB.ExtraTarget.Trait:
                    foreach (int trait in attacker.info.traits ?? [])
                    {
                        if (trait != param) continue;
                        total += p;
                        Debug.Log("Defense extra target trait:" + trait + " -" + p + "%");
                    }
                    break;
                case ChampionDB.ExtraTarget.Attribute:
                    if (attacker.attribute != param) break;
                    total += p;
                    Debug.Log("Defense extra target attribute:" + (ChampionDB.Attribute)param + " -" + p + "%");
                    break;
                case ChampionDB.ExtraTarget.Gender:
                    total += GenderShare("Defense", " -", param, p, attacker.gender);
                    break;
            }
        }
        Debug.Log("Defense Extra total -" + total + "%");
        return total;
    }

    // below 4 the extra names one gender the other figure must have; 4 and above it asks for the opposite gender
    private int GenderShare(string side, string sign, int param, int p, int otherGender)
    {
        bool differentGender = param >= (int)ChampionDB.ExtraTargetGender.Different;
        bool counts = differentGender ? IsOpposite(gender, otherGender) : otherGender == param;
        if (!counts) return 0;
        Debug.Log(side + " extra target " + (differentGender ? "different gender:" : "gender:") + (ChampionDB.Gender)otherGender + sign + p + "%");
        return p;
    }

    private static bool IsOpposite(int a, int b) =>
        (a == (int)ChampionDB.Gender.Male && b == (int)ChampionDB.Gender.Female) || (a == (int)ChampionDB.Gender.Female && b == (int)ChampionDB.Gender.Male);

    // the extra rows of this figure with that effect, in the order of its extra ids; an id without its row was
    // already reported by the lookup and is left out, since the battle cannot weigh what it cannot read
    private IEnumerable<ChampionDB.Extra> Extras(int affectType)
    {
        foreach (int id in info.extras ?? [])
        {
            var extra = ChampionDB.GetExtra(id);
            if (extra is not null && extra.affect_type == affectType) yield return extra;
        }
    }
}
