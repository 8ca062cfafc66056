using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Figures;

namespace Kelva.Game.Battle;

/// <summary>
/// One figure's panel: its name, class icon, the cards of each kind not dealt yet and its life gauge and value. The
/// counters only ever count down, one per dealt card, so a deck under fifteen cards that is dealt again runs them
/// below zero.
/// </summary>
public class BattleUIChampion : Behaviour
{
    public const string NamePath = "Name";
    public const string ClassPath = "Class";
    public const string HpValuePath = "HP/Value";
    public const string HpGaugePath = "HP/Back/Value";
    public const string BrutePath = "Card/Brute";
    public const string ArcanePath = "Card/Arcane";
    public const string QuickPath = "Card/Quick";
    /// <summary>The gauge's end stays this far inside its frame.</summary>
    public const float GaugeMargin = 20f;
    /// <summary>Once its figure's fade has less than this share left, the panel goes.</summary>
    public const float HideRatio = 0.1f;

    [NonSerialized] public KelvaChampion? champion;
    [NonSerialized] public Text? championName;
    [NonSerialized] public RectTransform? hpGauge;
    [NonSerialized] public float hpGaugeWidth;
    [NonSerialized] public Text? hpValue;
    [NonSerialized] public int countBrute;
    [NonSerialized] public int countArcane;
    [NonSerialized] public int countQuick;
    [NonSerialized] public Text? bruteValue;
    [NonSerialized] public Text? arcaneValue;
    [NonSerialized] public Text? quickValue;

    protected override void Awake()
    {
        hpValue = transform.Find(HpValuePath)?.GetComponent<Text>();
        hpGauge = transform.Find(HpGaugePath) as RectTransform;
        hpGaugeWidth = hpGauge?.rect.width ?? 0f;
    }

    /// <summary>Binds the panel to <paramref name="champion"/> and shows its name, class and full counts.</summary>
    public void Initiallize(KelvaChampion champion)
    {
        this.champion = champion;
        championName = transform.Find(NamePath)?.GetComponent<Text>();
        if (championName is not null) championName.text = champion.kelvaName;
        var info = champion.info;
        transform.Find(ClassPath)?.GetComponent<UIClassIcon>()?.SetIcon(champion.classType, info?.iconFrameRarity ?? champion.rarity);
        bruteValue = transform.Find(BrutePath)?.GetComponent<Text>();
        arcaneValue = transform.Find(ArcanePath)?.GetComponent<Text>();
        quickValue = transform.Find(QuickPath)?.GetComponent<Text>();
        countBrute = info?.countBruteCard ?? 0;
        countArcane = info?.countArcaneCard ?? 0;
        countQuick = info?.countQuickCard ?? 0;
        UpdateCardCount();
        UpdateHPGauge();
    }

    /// <summary>One card of the dealt kind fewer: 0 Arcane, 1 Brute, anything else Quick.</summary>
    public void DrawCard(int card)
    {
        if (card == BattleRules.Arcane) countArcane--;
        else if (card == BattleRules.Brute) countBrute--;
        else countQuick--;
        UpdateCardCount();
    }

    public void UpdateCardCount()
    {
        Show(bruteValue, countBrute);
        Show(arcaneValue, countArcane);
        Show(quickValue, countQuick);
    }

    private static void Show(Text? text, int count)
    {
        if (text is not null) text.text = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The gauge's right edge follows the life share; the value shows the life with separators.</summary>
    public void UpdateHPGauge()
    {
        if (champion is null) return;
        if (hpGauge is not null)
        {
            var ratio = champion.lifeMax > 0 ? champion.life / (float)champion.lifeMax : 0f;
            var max = hpGauge.offsetMax;
            hpGauge.offsetMax = new Vector2(hpGaugeWidth * ratio - hpGaugeWidth - GaugeMargin, max.Y);
        }
        if (hpValue is not null) hpValue.text = champion.life.ToString("#,0", CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (champion is null || !champion || (BattleManager.HasInstance && BattleManager.Instance!.isSuspend)) return;
        UpdateHPGauge();
        if (champion.isDestroy && champion.destroyTimeRatio < HideRatio) gameObject.SetActive(false);
    }
}
