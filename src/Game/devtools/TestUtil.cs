using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;
using Kelva.Game.UI.Texts;

namespace Kelva.Game.DevTools;

/// <summary>
/// What the makers' viewers share: the fixed list of part ids they step through, the loaders of a part's card art
/// and 3D models, and the composed name and flavour text of three part ids. One per tool scene.
/// </summary>
public class TestUtil : Behaviour
{
    public const string MissingText = "(null)";
    public const int KelvaTextRowLength = 28;

    private static readonly InstanceSlot<TestUtil> slot = new();

    public static TestUtil? Instance => slot.Value;

    /// <summary>Every part id the tools offer, in the order they step through them: the ids without a part of their
    /// own are left out.</summary>
    public static readonly IReadOnlyList<int> allChampionIds = Enumerable.Range(1, 306)
        .Except([83, 149, 151, 152, 168, 240])
        .Concat(Enumerable.Range(401, 7))
        .ToArray();

    public static readonly Color32 WHITE = new(255, 255, 255, 255);
    public static readonly Color32 RED = new(255, 128, 128, 255);
    public static readonly Color32 YELLOW = new(255, 255, 0, 255);

    /// <summary>The part icons (the icon loader's atlas, handed over by the scene).</summary>
    public SpriteAtlas? championIconAtlas;

    protected override void Awake()
    {
        slot.Claim(this);
        Debug.Log("TestUtil AllChampionIds.Count = " + allChampionIds.Count.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnDestroy()
    {
        slot.Release(this);
    }

    /// <summary>The id after <paramref name="id"/>, wrapping; an unlisted id gives the first.</summary>
    public static int NextAllChampionId(int id) => Step(id, 1);

    /// <summary>The id before <paramref name="id"/>, wrapping; an unlisted id gives the last but one.</summary>
    public static int PrevAllChampionId(int id) => Step(id, -1);

    private static int Step(int id, int by)
    {
        var ids = (int[])allChampionIds;
        var n = ids.Length;
        var p = Array.IndexOf(ids, id);
        return ids[(p + by + n) % n];
    }

    /// <summary>The icon of part <paramref name="id"/>; null when the atlas has none or no atlas is there.</summary>
    public static Sprite? GetChampionIcon(int id) =>
        Instance is { championIconAtlas: { } atlas } ? atlas.GetSprite(ChampionIconLoader.SpriteName(id)) : null;

    /// <summary>Loads the part's card and answers its back art and name plate; two nulls when it is missing.</summary>
    public static void LoadFigureCard(int id, Action<Texture2D?, Texture2D?>? callback)
    {
        AssetLoader.Load(string.Format(CultureInfo.InvariantCulture, "FigureCard/FigureCard{0:000}", id), o =>
        {
            Texture2D? back = null, name = null;
            var found = false;
            if (o is GameObject template && template != null)
            {
                var instance = Instantiate(template);
                try
                {
                    if (instance.GetComponent<AttachTexture>() is { } holder)
                    {
                        found = true;
                        back = holder.GetTexture(0);
                        name = holder.GetTexture(1);
                    }
                }
                finally { DestroyImmediate(instance); }
            }
            if (!found) Debug.LogError("TestUtil.LoadFigureCard(" + Num(id) + ") : not found");
            callback?.Invoke(back, name);
        }, typeof(GameObject));
    }

    /// <summary>Loads the head model of part <paramref name="id"/>; the instance is the caller's.</summary>
    public static void LoadKelvaHead(int id, Action<KelvaParts?>? callback) =>
        LoadModel<KelvaParts>("LoadKelvaHead", "Kelva/Head/Svh{0:000}", ".Head", id, callback);

    /// <summary>Loads the body model of part <paramref name="id"/>; the instance is the caller's.</summary>
    public static void LoadKelvaBody(int id, Action<KelvaBody?>? callback) =>
        LoadModel<KelvaBody>("LoadKelvaBody", "Kelva/Body/Svb{0:000}", ".Body", id, callback);

    private static void LoadModel<T>(string method, string pathFormat, string suffix, int id, Action<T?>? callback) where T : KelvaParts
    {
        AssetLoader.Load(string.Format(CultureInfo.InvariantCulture, pathFormat, id), o =>
        {
            T? part = null;
            if (o is GameObject template && template != null)
            {
                var instance = Instantiate(template);
                instance.name = instance.name.Replace("(Clone)", suffix, StringComparison.Ordinal);
                part = instance.GetComponent<T>();
                // a template without the part component is no model: nobody could reach the copy to remove it
                if (part is null) DestroyImmediate(instance);
            }
            if (part is null) Debug.LogError("TestUtil." + method + "(" + Num(id) + ") : not found");
            callback?.Invoke(part);
        }, typeof(GameObject));
    }

    /// <summary>The first name part of <paramref name="firstId"/>, the middle of <paramref name="middleId"/> and the
    /// last of <paramref name="lastId"/>; with <paramref name="color"/> each in its own colour tag (red, green, blue
    /// at <paramref name="bright"/>).</summary>
    public static string GetKelvaName(int firstId, int middleId, int lastId, bool color, int bright)
    {
        var first = ChampionDB.GetLocalize(firstId)?.first_ja_JP ?? MissingText;
        var middle = ChampionDB.GetLocalize(middleId)?.middle_ja_JP ?? MissingText;
        var last = ChampionDB.GetLocalize(lastId)?.last_ja_JP ?? MissingText;
        if (!color) return first + middle + last;
        var c = CultureInfo.InvariantCulture;
        return string.Format(c, "<color=#{0:X2}0000>", bright) + first + "</color>"
            + string.Format(c, "<color=#00{0:X2}00>", bright) + middle + "</color>"
            + string.Format(c, "<color=#0000{0:X2}>", bright) + last + "</color>";
    }

    /// <summary>The three flavour parts joined and broken into indented rows of 28 cells.</summary>
    public static string GetKelvaText(int firstId, int middleId, int lastId)
    {
        var text = (ChampionDB.GetLocalize(firstId)?.flavor_first_ja_JP ?? MissingText)
            + (ChampionDB.GetLocalize(middleId)?.flavor_middle_ja_JP ?? MissingText)
            + (ChampionDB.GetLocalize(lastId)?.flavor_last_ja_JP ?? MissingText);
        return TextHyphenationJa.HyphenationJa(text, KelvaTextRowLength, true);
    }

    private static string Num(int id) => id.ToString(CultureInfo.InvariantCulture);
}
