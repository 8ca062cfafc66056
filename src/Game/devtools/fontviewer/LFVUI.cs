using System.Globalization;
using System.Text;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;

namespace Kelva.Game.DevTools.FontViewer;

/// <summary>
/// The font viewer's panel: the composed name of the first, middle and last selectors in the game's font (its parts
/// in three colours) and in the second font, its length, and its flavour text; at its first start it searches the
/// part list for the longest name and flavour parts and collects every letter the flavour texts use, for the
/// letter area. Lengths count the text's 16-bit units, as the name plates and text boxes measure them.
/// </summary>
public class LFVUI : Behaviour
{
    /// <summary>The brightness of the three colours of a composed name.</summary>
    public const int NameBright = 221;

    private static readonly InstanceSlot<LFVUI> slot = new();

    public static LFVUI? Instance => slot.Value;

    public Text? uiStatus;
    public Text? uiZorqFontName;
    public Text? uiLumvoFontName;
    public Text? uiNameLength;
    public Text? uiKelvaText;
    public GameObject? kelvaTextArea;
    public GameObject? lumvoFontAllArea;
    /// <summary>The letter area's text, in the second font: every letter the flavour texts use.</summary>
    public Text? uiLumvoFontAll;
    public LFVChampionSelector? firstSelector;
    public LFVChampionSelector? middleSelector;
    public LFVChampionSelector? lastSelector;
    public LFVChampionSelector? allSelector;

    protected override void Awake() => slot.Claim(this);

    protected override void OnDestroy() => slot.Release(this);

    protected override void Start()
    {
        SetKelvaName();
        CheckLongestKelvaName();
        CheckLongestKelvaText();
        var letters = GetKelvaTextAllLetters();
        if (uiLumvoFontAll is not null) uiLumvoFontAll.text = string.Concat(letters);
    }

    private int FirstId => firstSelector?.championId ?? 0;
    private int MiddleId => middleSelector?.championId ?? 0;
    private int LastId => lastSelector?.championId ?? 0;

    /// <summary>Composes the panel from the first, middle and last selectors.</summary>
    public void SetKelvaName()
    {
        int first = FirstId, middle = MiddleId, last = LastId;
        var plain = TestUtil.GetKelvaName(first, middle, last, false, NameBright);
        if (uiZorqFontName is not null) uiZorqFontName.text = TestUtil.GetKelvaName(first, middle, last, true, NameBright);
        if (uiLumvoFontName is not null) uiLumvoFontName.text = plain;
        if (uiNameLength is not null) uiNameLength.text = string.Format(CultureInfo.InvariantCulture, "({0})", plain.Length);
        if (uiKelvaText is not null) uiKelvaText.text = TestUtil.GetKelvaText(first, middle, last);
    }

    /// <summary>The ids whose first, middle and last name parts are the longest, in list order; the status shows
    /// them with the name their first ids compose.</summary>
    public void CheckLongestKelvaName()
    {
        Debug.Log("CheckLongestKelvaName...");
        var (first, middle, last) = Longest(row => (row.first_ja_JP, row.middle_ja_JP, row.last_ja_JP));
        if (uiStatus is null) return;
        // without any name row the lists are empty and there is no name to compose
        var any = first.Count > 0 && middle.Count > 0 && last.Count > 0;
        var name = any ? TestUtil.GetKelvaName(first[0], middle[0], last[0], true, NameBright) : "";
        var plainLength = any ? TestUtil.GetKelvaName(first[0], middle[0], last[0], false, NameBright).Length : 0;
        uiStatus.text = string.Format(CultureInfo.InvariantCulture, "Max={0}{1}{2} {3} ({4})", ListToString(first), ListToString(middle), ListToString(last), name, plainLength);
    }

    /// <summary>The same search over the flavour parts, logged only; a first part counts from its first line break
    /// on, since the composed text starts a new row there.</summary>
    public void CheckLongestKelvaText()
    {
        Debug.Log("CheckLongestKelvaText...");
        Longest(row => (AfterFirstBreak(row.flavor_first_ja_JP), row.flavor_middle_ja_JP, row.flavor_last_ja_JP));
    }

    private static string AfterFirstBreak(string text)
    {
        var at = text.IndexOf('\n');
        return at < 0 ? text : text[(at + 1)..];
    }

    /// <summary>Three lists of the ids whose part has the greatest length, in list order; ids without a row are
    /// passed over. Each list is logged.</summary>
    private static (List<int> first, List<int> middle, List<int> last) Longest(Func<ChampionDB.Localize, (string first, string middle, string last)> parts)
    {
        var lists = new[] { new List<int>(), new List<int>(), new List<int>() };
        var best = new int[3];
        foreach (var id in TestUtil.allChampionIds)
        {
            if (ChampionDB.GetLocalize(id) is not { } row) continue;
            var (a, b, c) = parts(row);
            string[] texts = [a, b, c];
            for (var i = 0; i < 3; i++)
            {
                var length = texts[i].Length;
                if (length > best[i])
                {
                    lists[i].Clear();
                    best[i] = length;
                }
                if (length == best[i]) lists[i].Add(id);
            }
        }
        Debug.Log("MaxFirstIds = " + ListToString(lists[0]));
        Debug.Log("MaxMiddleIds = " + ListToString(lists[1]));
        Debug.Log("MaxLastIds = " + ListToString(lists[2]));
        return (lists[0], lists[1], lists[2]);
    }

    /// <summary>Every letter the listed parts' flavour texts use, once each, sorted by code, without line breaks.
    /// A letter outside the basic plane stays one letter (its two halves are never split apart).</summary>
    public List<string> GetKelvaTextAllLetters()
    {
        var letters = new HashSet<Rune>();
        foreach (var id in TestUtil.allChampionIds)
        {
            if (ChampionDB.GetLocalize(id) is not { } row) continue;
            foreach (var rune in (row.flavor_first_ja_JP + row.flavor_middle_ja_JP + row.flavor_last_ja_JP).EnumerateRunes())
                letters.Add(rune);
        }
        letters.Remove(new Rune('\n'));
        var sorted = letters.OrderBy(r => r.Value).Select(r => r.ToString()).ToList();
        Debug.Log("GetKelvaTextAllLetters=" + sorted.Count.ToString(CultureInfo.InvariantCulture));
        Debug.Log(string.Concat(sorted));
        return sorted;
    }

    /// <summary>"[012,101]".</summary>
    public static string ListToString(IEnumerable<int> list) =>
        "[" + string.Join(",", list.Select(id => id.ToString("000", CultureInfo.InvariantCulture))) + "]";

    public void OnClick_KelvaText() => ShowArea(text: true);

    public void OnClick_LumvoFontAll() => ShowArea(text: false);

    private void ShowArea(bool text)
    {
        kelvaTextArea?.SetActive(text);
        lumvoFontAllArea?.SetActive(!text);
    }

    public void OnClick_ExitButton() => SceneSequence.ChangeSceneForce("Title", 0, null, true, true);
}
